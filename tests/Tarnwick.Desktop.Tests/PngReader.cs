/*
 * Decodes a PNG held in memory into tightly packed RGBA rows, top row first. Read walks the chunks
 * until IEND, checking each one's CRC before using it, and collects the IDAT data; only then does
 * it inflate that data and undo the row filters. No state is kept between calls, and BitwiseCrc32
 * also serves tests directly as a reference.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Tarnwick.Desktop.Tests;

/// <summary>
/// A small independent PNG reader (8-bit RGBA, all five row filters) that checks every chunk's
/// CRC with a bit-at-a-time CRC-32, so the encoder is judged by code it does not share.
/// </summary>
internal static class PngReader
{
    public static (int Width, int Height, byte[] PixelColor) Read(byte[] png)
    {
        byte[] signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (!png.AsSpan(0, 8).SequenceEqual(signature))
        {
            throw new InvalidDataException("not a PNG signature");
        }

        int width = 0, height = 0;
        using var idat = new MemoryStream();
        int pos = 8;
        bool ended = false;
        while (!ended)
        {
            // The length counts the data alone. Four bytes each of length, type and CRC surround
            // it, which is why the position advances by 12 + length; the CRC covers type and data
            // but not the length.
            int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(pos));
            ReadOnlySpan<byte> typeAndData = png.AsSpan(pos + 4, 4 + length);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(pos + 8 + length));
            if (BitwiseCrc32(typeAndData) != crc)
            {
                throw new InvalidDataException($"bad CRC on chunk at {pos}");
            }

            string type = System.Text.Encoding.ASCII.GetString(typeAndData[..4]);
            ReadOnlySpan<byte> data = typeAndData[4..];
            switch (type)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(data);
                    height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                    if (data[8] != 8 || data[9] != 6 || data[12] != 0)
                    {
                        throw new InvalidDataException("only 8-bit RGBA, non-interlaced is read here");
                    }

                    break;
                case "IDAT":
                    // The IDAT chunks together form one zlib stream that may be split at any byte,
                    // so they are joined before inflating.
                    idat.Write(data);
                    break;
                case "IEND":
                    ended = true;
                    break;
            }

            pos += 12 + length;
        }

        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        byte[] filtered = raw.ToArray();
        int stride = width * 4;
        // Each row starts with one filter byte: 37 by 23 pixels give a stride of 148 and 23 * 149
        // = 3427 bytes.
        if (filtered.Length != height * (stride + 1))
        {
            throw new InvalidDataException("image data has the wrong length");
        }

        var rgba = new byte[height * stride];
        for (int y = 0; y < height; y++)
        {
            int filter = filtered[y * (stride + 1)];
            for (int i = 0; i < stride; i++)
            {
                int x = filtered[y * (stride + 1) + 1 + i];
                // Neighbours come from the decoded output, not the filtered input, so rows must
                // run top down and bytes left to right. The left neighbour is 4 bytes back, the
                // same channel of the previous pixel; anything outside the image counts as 0.
                int a = i >= 4 ? rgba[y * stride + i - 4] : 0;
                int b = y > 0 ? rgba[(y - 1) * stride + i] : 0;
                int c = i >= 4 && y > 0 ? rgba[(y - 1) * stride + i - 4] : 0;
                int predictor = filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"unknown filter {filter}"),
                };
                // The cast wraps modulo 256, as the filters require: 200 + 100 becomes 44.
                rgba[y * stride + i] = (byte)(x + predictor);
            }
        }

        return (width, height, rgba);
    }

    /// <summary>The textbook bit-serial CRC-32, slow but too simple to get wrong.</summary>
    public static uint BitwiseCrc32(ReadOnlySpan<byte> data)
    {
        uint crc = 0xFFFFFFFF;
        foreach (byte b in data)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++)
            {
                crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320 : crc >> 1;
            }
        }

        return ~crc;
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour closest to a + b - c. Ties must go to a, then b, then c, or the
        // decoded bytes differ.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}

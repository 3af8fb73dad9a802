/*
 * Turns a straight-alpha RGBA buffer into a complete PNG byte array in memory. The canvas overload
 * passes its pixels and size to the span overload, which checks them and then writes the
 * signature, IHDR, a single IDAT and IEND, in the order the format demands. WriteChunk frames the
 * chunks with a length and a checksum, so IDAT must be fully compressed before it is written.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Tarnwick.Assets;

/// <summary>
/// Writes 8-bit RGBA PNGs: enough to look at generated art and to save atlases, without
/// pulling in an imaging library. Rows are stored with the "Up" filter, which suits the
/// smooth gradients the art is made of.
/// </summary>
public static class PngEncoder
{
    private static readonly byte[] Signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    public static byte[] Encode(PixelCanvas canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        return Encode(canvas.Pixels, canvas.Width, canvas.Height);
    }

    public static byte[] Encode(ReadOnlySpan<byte> rgba, int width, int height)
    {
        if (width < 1 || height < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"Image size must be positive, got {width}x{height}.");
        }

        // Widening to long stops the product wrapping: 32768 x 16384 x 4 is 2^31, one past int's
        // maximum. A match with the span's int length also proves that stride and the row offsets
        // below fit in int.
        if ((long)width * height * 4 != rgba.Length)
        {
            throw new ArgumentException($"Expected {(long)width * height * 4} RGBA bytes for {width}x{height}, got {rgba.Length}.", nameof(rgba));
        }

        using var output = new MemoryStream();
        output.Write(Signature);

        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8;  // bits per channel
        header[9] = 6;  // colour type: RGBA
        header[10] = 0; // deflate
        header[11] = 0; // adaptive filtering
        header[12] = 0; // no interlace
        WriteChunk(output, "IHDR"u8, header);

        int stride = width * 4;
        using (var compressed = new MemoryStream())
        {
            // Disposing the zlib stream writes its final block and checksum, so this scope must
            // close before compressed is read for IDAT.
            using (var z = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true))
            {
                // One filter byte precedes the pixels; the buffer is reused because every row
                // overwrites all of it.
                var row = new byte[stride + 1];
                for (int y = 0; y < height; y++)
                {
                    ReadOnlySpan<byte> cur = rgba.Slice(y * stride, stride);
                    if (y == 0)
                    {
                        row[0] = 0;
                        cur.CopyTo(row.AsSpan(1));
                    }
                    else
                    {
                        row[0] = 2; // Up
                        ReadOnlySpan<byte> prev = rgba.Slice((y - 1) * stride, stride);
                        for (int i = 0; i < stride; i++)
                        {
                            // The difference wraps modulo 256: 10 under 250 gives -240, stored as
                            // 16, and a decoder's 250 + 16 wraps back to 10.
                            row[i + 1] = (byte)(cur[i] - prev[i]);
                        }
                    }

                    z.Write(row);
                }
            }

            WriteChunk(output, "IDAT"u8, compressed.ToArray());
        }

        WriteChunk(output, "IEND"u8, []);
        return output.ToArray();
    }

    private static void WriteChunk(Stream output, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        output.Write(word);
        output.Write(type);
        output.Write(data);
        // The checksum covers type and data but not the length, which itself counts data bytes
        // only.
        uint crc = Crc32.Finish(Crc32.Append(Crc32.Append(Crc32.Start, type), data));
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        output.Write(word);
    }
}

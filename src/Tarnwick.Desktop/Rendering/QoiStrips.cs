using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace Tarnwick.Desktop.Rendering;

/// <summary>
/// A QOI picture read whole into native memory and checked, then decoded a strip of rows at a time
/// into one small buffer as 8-bit RGBA (a picture without alpha opaque), so the pixels can go to a
/// texture without a whole decoded image ever being held. The pixels are the ones raylib's own decoder
/// makes of the same file.
/// </summary>
internal sealed unsafe class QoiStrips : IDisposable
{
    /// <summary>Takes the rows <paramref name="y"/> to <paramref name="y"/> + <paramref name="rows"/>, 4 bytes a
    /// pixel; the span is only valid during the call.</summary>
    public delegate void Sink(int y, int rows, ReadOnlySpan<byte> rgba);

    private const int HeaderSize = 14;
    private const byte OpRgb = 0xfe;
    private const byte OpRgba = 0xff;

    private static ReadOnlySpan<byte> Magic => "qoif"u8;

    private static ReadOnlySpan<byte> End => [0, 0, 0, 0, 0, 0, 0, 1];

    private byte* _bytes;
    private readonly int _length;

    private QoiStrips(byte* bytes, int length, int width, int height)
    {
        _bytes = bytes;
        _length = length;
        Width = width;
        Height = height;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>
    /// Reads the file at <paramref name="path"/> and checks it is a whole QOI picture of
    /// <paramref name="width"/> x <paramref name="height"/> whose every chunk decodes; null otherwise (a
    /// missing or unreadable file included), so a caller can rely on <see cref="Decode"/> before it lets go
    /// of anything.
    /// </summary>
    public static QoiStrips? Open(string path, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (width <= 0 || height <= 0) return null;
        byte* bytes = null;
        try
        {
            using var handle = File.OpenHandle(path);
            var length = RandomAccess.GetLength(handle);
            if (length < HeaderSize + End.Length || length > int.MaxValue) return null;
            bytes = (byte*)NativeMemory.Alloc((nuint)length);
            var span = new Span<byte>(bytes, (int)length);
            var read = 0;
            while (read < span.Length)
            {
                var n = RandomAccess.Read(handle, span[read..], read);
                if (n <= 0) break;
                read += n;
            }
            if (read != span.Length) return Refuse(bytes);
            var strips = new QoiStrips(bytes, read, width, height);
            if (!strips.Whole())
            {
                strips.Dispose();
                return null;
            }
            return strips;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Refuse(bytes);
        }
    }

    private static QoiStrips? Refuse(byte* bytes)
    {
        if (bytes is not null) NativeMemory.Free(bytes);
        return null;
    }

    /// <summary>Hands the pixels to <paramref name="sink"/> top to bottom, <paramref name="stripRows"/> rows at a time
    /// (fewer in the last strip).</summary>
    public void Decode(int stripRows, Sink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        ArgumentOutOfRangeException.ThrowIfLessThan(stripRows, 1);
        ObjectDisposedException.ThrowIf(_bytes is null, this);
        var rowBytes = Width * 4;
        var strip = new byte[rowBytes * Math.Min(stripRows, Height)];
        var alpha = _bytes[12] == 4;
        var index = stackalloc uint[64];
        new Span<uint>(index, 64).Clear();
        byte r = 0, g = 0, b = 0, a = 255;
        var run = 0;
        // Checked whole when opened: every chunk lies inside the bytes and they hold every pixel.
        var p = _bytes + HeaderSize;
        var y = 0;
        fixed (byte* first = strip)
        {
            var o = first;
            for (var row = 0; row < Height; row++)
            {
                for (var x = 0; x < Width; x++)
                {
                    if (run > 0)
                    {
                        run--;
                    }
                    else
                    {
                        int b1 = *p++;
                        if (b1 == OpRgb)
                        {
                            (r, g, b) = (p[0], p[1], p[2]);
                            p += 3;
                        }
                        else if (b1 == OpRgba)
                        {
                            (r, g, b, a) = (p[0], p[1], p[2], p[3]);
                            p += 4;
                        }
                        else
                        {
                            switch (b1 >> 6)
                            {
                                case 0: // an index into the colours seen
                                    var c = index[b1];
                                    (r, g, b, a) = ((byte)c, (byte)(c >> 8), (byte)(c >> 16), (byte)(c >> 24));
                                    break;
                                case 1: // a small difference in each channel
                                    r += (byte)(((b1 >> 4) & 3) - 2);
                                    g += (byte)(((b1 >> 2) & 3) - 2);
                                    b += (byte)((b1 & 3) - 2);
                                    break;
                                case 2: // the green difference, and red's and blue's against it
                                    int b2 = *p++;
                                    var vg = (b1 & 0x3f) - 32;
                                    r += (byte)(vg - 8 + ((b2 >> 4) & 0x0f));
                                    g += (byte)vg;
                                    b += (byte)(vg - 8 + (b2 & 0x0f));
                                    break;
                                default: // the same pixel again, this and that many more times
                                    run = b1 & 0x3f;
                                    break;
                            }
                        }
                        index[(r * 3 + g * 5 + b * 7 + a * 11) % 64] = (uint)(r | (g << 8) | (b << 16) | (a << 24));
                    }
                    o[0] = r;
                    o[1] = g;
                    o[2] = b;
                    o[3] = alpha ? a : (byte)255;
                    o += 4;
                }
                var filled = (int)(o - first);
                if (filled < strip.Length && row < Height - 1) continue;
                var rows = filled / rowBytes;
                sink(y, rows, strip.AsSpan(0, filled));
                y += rows;
                o = first;
            }
        }
    }

    // The header names this size and a format the decoder knows, the file ends as every whole one does,
    // and its chunks, walked by their lengths alone, hold every pixel without running into that end
    // (a decoder would otherwise fill what is missing with the last colour).
    private bool Whole()
    {
        var file = new ReadOnlySpan<byte>(_bytes, _length);
        if (!file[..4].SequenceEqual(Magic) || !file[^End.Length..].SequenceEqual(End)) return false;
        if (BinaryPrimitives.ReadUInt32BigEndian(file[4..]) != (uint)Width || BinaryPrimitives.ReadUInt32BigEndian(file[8..]) != (uint)Height
            || file[12] is not (3 or 4)) return false;
        var chunksEnd = file.Length - End.Length;
        var pixels = (long)Width * Height;
        long seen = 0;
        var p = HeaderSize;
        while (seen < pixels)
        {
            if (p >= chunksEnd) return false;
            int b1 = file[p];
            p += b1 switch
            {
                OpRgb => 4,
                OpRgba => 5,
                _ => (b1 >> 6) == 2 ? 2 : 1,
            };
            if (p > chunksEnd) return false;
            seen += (b1 >> 6) == 3 && b1 < OpRgb ? (b1 & 0x3f) + 1 : 1;
        }
        return true;
    }

    public void Dispose()
    {
        if (_bytes is null) return;
        NativeMemory.Free(_bytes);
        _bytes = null;
    }
}

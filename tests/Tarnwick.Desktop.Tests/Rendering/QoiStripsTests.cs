using Raylib_cs;
using Tarnwick.Desktop.Rendering;

namespace Tarnwick.Desktop.Tests.Rendering;

/// <summary>
/// The atlas's art read again a strip at a time must be exactly the pixels raylib's decoder made of the
/// same file at start (the texture's art is replaced by it), every row once and in order; and a file
/// that would not decode whole is refused before anything relies on it.
/// </summary>
public sealed class QoiStripsTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tarnwick-qoi-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private const int W = 71;
    private const int H = 29;

    /// <summary>A picture whose rows make the encoder use every kind of chunk: runs (long ones too),
    /// small and larger steps, colours seen before, unrelated colours and changes of alpha.</summary>
    private unsafe string WritePicture(bool alpha)
    {
        var image = Raylib.GenImageColor(W, H, Color.Blank);
        var data = (byte*)image.Data;
        var random = new Random(5);
        for (var y = 0; y < H; y++)
            for (var x = 0; x < W; x++)
            {
                var i = (y * W + x) * 4;
                (byte r, byte g, byte b, byte a) = (y % 6) switch
                {
                    0 => ((byte)40, (byte)90, (byte)200, (byte)255),                                           // one run longer than 62
                    1 => ((byte)(x + y), (byte)(x * 2 - 7), (byte)(200 - x), (byte)255),                         // small steps
                    2 => ((byte)(x * 9), (byte)(x * 11), (byte)(x * 13), (byte)255),                             // larger steps
                    3 => ((byte)((x % 4) * 60), (byte)((x % 4) * 30), (byte)((x % 3) * 90), (byte)255),          // colours seen before
                    4 => ((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256), (byte)255),   // unrelated
                    _ => ((byte)(x * 3), (byte)77, (byte)(255 - x), (byte)(x * 4 + 3)),                         // alpha changing
                };
                (data[i], data[i + 1], data[i + 2], data[i + 3]) = (r, g, b, a);
            }
        if (!alpha) Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
        var path = Path.Combine(_dir, alpha ? "rgba.qoi" : "rgb.qoi");
        Assert.True(Raylib.ExportImage(image, path));
        Raylib.UnloadImage(image);
        return path;
    }

    /// <summary>What raylib decodes the file to, as RGBA.</summary>
    private static unsafe byte[] RaylibPixels(string path)
    {
        var image = Raylib.LoadImage(path);
        Assert.True(Raylib.IsImageValid(image));
        if (image.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        var pixels = new ReadOnlySpan<byte>(image.Data, W * H * 4).ToArray();
        Raylib.UnloadImage(image);
        return pixels;
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(true, 7)]      // the last strip shorter than the others
    [InlineData(true, H)]
    [InlineData(true, 64)]     // more rows a strip than the picture has
    [InlineData(false, 4)]     // a picture without alpha comes out opaque
    public void The_strips_are_raylib_s_pixels_in_order(bool alpha, int stripRows)
    {
        var path = WritePicture(alpha);
        var expected = RaylibPixels(path);
        using var strips = QoiStrips.Open(path, W, H);
        Assert.NotNull(strips);
        var got = new List<byte>();
        var next = 0;
        strips.Decode(stripRows, (y, rows, rgba) =>
        {
            Assert.Equal(next, y);
            Assert.InRange(rows, 1, stripRows);
            Assert.Equal(rows * W * 4, rgba.Length);
            got.AddRange(rgba.ToArray());
            next = y + rows;
        });
        Assert.Equal(H, next);
        Assert.Equal(expected, got.ToArray());
        // The same bytes decode the same way again.
        var again = new List<byte>();
        strips.Decode(H, (_, _, rgba) => again.AddRange(rgba.ToArray()));
        Assert.Equal(expected, again.ToArray());
    }

    [Theory]
    [InlineData("cut short")]
    [InlineData("chunks end early")]   // the end marker intact, pixels missing
    [InlineData("other size")]
    [InlineData("missing")]
    [InlineData("not a picture")]
    [InlineData("empty")]
    public void A_file_that_would_not_decode_whole_is_refused(string damage)
    {
        var path = WritePicture(alpha: true);
        var bytes = File.ReadAllBytes(path);
        var (width, height) = (W, H);
        switch (damage)
        {
            case "cut short": File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]); break;
            case "chunks end early": File.WriteAllBytes(path, [.. bytes[..(bytes.Length / 2)], .. bytes[^8..]]); break;
            case "other size": height = H + 1; break;
            case "missing": File.Delete(path); break;
            case "not a picture": File.WriteAllText(path, "{\"width\": 71, \"height\": 29, \"padding\": 0}"); break;
            default: File.WriteAllBytes(path, []); break;
        }
        Assert.Null(QoiStrips.Open(path, width, height));
    }

    [Fact]
    public void Decoding_after_dispose_is_refused()
    {
        var strips = QoiStrips.Open(WritePicture(alpha: true), W, H);
        Assert.NotNull(strips);
        strips.Dispose();
        strips.Dispose();
        Assert.Throws<ObjectDisposedException>(() => strips.Decode(4, (_, _, _) => { }));
    }
}

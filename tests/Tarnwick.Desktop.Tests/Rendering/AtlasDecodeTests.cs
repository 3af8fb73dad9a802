using Raylib_cs;
using Tarnwick.Desktop.Rendering;

namespace Tarnwick.Desktop.Tests.Rendering;

/// <summary>
/// The atlas decoded on its own thread hands over exactly the file's pixels, reports a damaged or
/// missing file as an invalid image (which the texture then refuses), and frees pixels nobody took.
/// </summary>
public sealed class AtlasDecodeTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tarnwick-decode-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>A small picture with a different colour in every pixel, written as QOI.</summary>
    private unsafe string WritePicture(out byte[] pixels)
    {
        var image = Raylib.GenImageColor(37, 23, Color.Blank);
        var data = (byte*)image.Data;
        pixels = new byte[37 * 23 * 4];
        for (var i = 0; i < pixels.Length; i++) pixels[i] = data[i] = (byte)(i * 7 + i / 4);
        var path = Path.Combine(_dir, "atlas.qoi");
        Assert.True(Raylib.ExportImage(image, path));
        Raylib.UnloadImage(image);
        return path;
    }

    [Fact]
    public unsafe void The_decoded_image_is_the_file_s_pixels()
    {
        var path = WritePicture(out var pixels);
        using var decode = AtlasDecode.Start(path);
        var image = decode.Take();
        try
        {
            Assert.Equal((37, 23, PixelFormat.UncompressedR8G8B8A8), (image.Width, image.Height, image.Format));
            Assert.True(new ReadOnlySpan<byte>(image.Data, pixels.Length).SequenceEqual(pixels));
            Assert.Throws<InvalidOperationException>(() => decode.Take());
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    [Theory]
    [InlineData("cut short")]
    [InlineData("missing")]
    [InlineData("not a picture")]
    public void A_damaged_file_decodes_to_an_invalid_image(string damage)
    {
        var path = WritePicture(out _);
        switch (damage)
        {
            case "cut short": File.WriteAllBytes(path, File.ReadAllBytes(path)[..40]); break;
            case "missing": File.Delete(path); break;
            default: File.WriteAllText(path, "{\"width\": 37}"); break;
        }

        using var decode = AtlasDecode.Start(path);
        Assert.False(Raylib.IsImageValid(decode.Take()));
    }

    [Fact]
    public void Pixels_nobody_took_are_freed_once()
    {
        var decode = AtlasDecode.Start(WritePicture(out _));
        decode.Dispose();
        decode.Dispose();
        Assert.Throws<InvalidOperationException>(() => decode.Take());
    }
}

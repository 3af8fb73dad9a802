using SkiaSharp;

namespace Tarnwick.Desktop.Tests.Assets;

/// <summary>All sprites and the atlas, generated once for the whole test run: they are deterministic and take a moment to draw.</summary>
internal static class GeneratedArt
{
    private static readonly Lazy<IReadOnlyDictionary<string, SKBitmap>> LazySprites = new(ArtGenerator.GenerateAll);
    private static readonly Lazy<Atlas> LazyAtlas = new(() => AtlasBuilder.Build(Sprites));

    public static IReadOnlyDictionary<string, SKBitmap> Sprites => LazySprites.Value;

    public static Atlas Atlas => LazyAtlas.Value;

    /// <summary>The straight-alpha RGBA bytes of a sprite, row after row (the sprites have no row padding).</summary>
    public static byte[] Bytes(SKBitmap k)
    {
        Assert.Equal(SKColorType.Rgba8888, k.ColorType);
        Assert.Equal(k.Width * 4, k.RowBytes);
        return k.GetPixelSpan().ToArray();
    }

    /// <summary>A bitmap of one colour, in the sprites' own format.</summary>
    public static SKBitmap Solid(int w, int h, SKColor c)
    {
        var k = Blank(w, h);
        k.Erase(c);
        return k;
    }

    public static SKBitmap Blank(int w, int h)
    {
        var k = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        k.GetPixelSpan().Clear();
        return k;
    }

    /// <summary>Writes one straight-alpha pixel, byte for byte.</summary>
    public static void Put(SKBitmap k, int x, int y, SKColor c)
    {
        Span<byte> px = k.GetPixelSpan().Slice((y * k.Width + x) * 4, 4);
        (px[0], px[1], px[2], px[3]) = (c.Red, c.Green, c.Blue, c.Alpha);
    }

    /// <summary>Reads a PNG back into straight-alpha RGBA, the atlas's own format.</summary>
    public static SKBitmap DecodePng(byte[] png)
    {
        using var codec = SKCodec.Create(new MemoryStream(png)) ?? throw new InvalidDataException("not an image Skia can read");
        var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var bitmap = new SKBitmap(info);
        Assert.Equal(SKCodecResult.Success, codec.GetPixels(info, bitmap.GetPixels()));
        return bitmap;
    }

    public static (double R, double G, double B) MeanColour(SKBitmap c, int x0 = 0, int y0 = 0, int x1 = -1, int y1 = -1)
    {
        if (x1 < 0)
        {
            x1 = c.Width;
        }

        if (y1 < 0)
        {
            y1 = c.Height;
        }

        double r = 0, g = 0, b = 0, w = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                SKColor p = c.GetPixel(x, y);
                double a = p.Alpha / 255.0;
                r += p.Red * a;
                g += p.Green * a;
                b += p.Blue * a;
                w += a;
            }
        }

        return w == 0 ? (0, 0, 0) : (r / w, g / w, b / w);
    }

    public static double Luminance(SKColor p) => 0.2126 * p.Red + 0.7152 * p.Green + 0.0722 * p.Blue;
}

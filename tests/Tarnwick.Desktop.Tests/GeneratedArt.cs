/*
 * Builds the sprites and the atlas on first use and offers colour measures for judging them.
 * Reading Atlas runs a factory that reads Sprites, so the sprites are always generated first, and
 * Lazy's default locking lets parallel tests share one build.
 */
namespace Tarnwick.Desktop.Tests;

/// <summary>All sprites and the atlas, generated once for the whole test run: they are deterministic and take a moment to draw.</summary>
internal static class GeneratedArt
{
    private static readonly Lazy<IReadOnlyDictionary<string, PixelCanvas>> LazySprites = new(ArtGenerator.GenerateAll);
    private static readonly Lazy<Atlas> LazyAtlas = new(() => AtlasBuilder.Build(Sprites));

    public static IReadOnlyDictionary<string, PixelCanvas> Sprites => LazySprites.Value;

    public static Atlas Atlas => LazyAtlas.Value;

    /// <summary>
    /// Averages weighted by alpha; x1 and y1 are exclusive, and a negative one means the canvas
    /// edge. Red 200 at alpha 255 with red 80 at alpha 51 gives (200 + 16) / 1.2 = 180.
    /// </summary>
    public static (double R, double G, double B) MeanColour(PixelCanvas c, int x0 = 0, int y0 = 0, int x1 = -1, int y1 = -1)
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
                PixelColor p = c.GetPixel(x, y);
                double a = p.A / 255.0;
                r += p.R * a;
                g += p.G * a;
                b += p.B * a;
                w += a;
            }
        }

        // A region with no visible pixel has no weight; black stands in for a division by zero.
        return w == 0 ? (0, 0, 0) : (r / w, g / w, b / w);
    }

    public static double Luminance(PixelColor p) => 0.2126 * p.R + 0.7152 * p.G + 0.0722 * p.B;
}

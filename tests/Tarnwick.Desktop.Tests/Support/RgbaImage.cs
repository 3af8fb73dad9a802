using Tarnwick.Desktop.Rendering;

namespace Tarnwick.Desktop.Tests.Support;

/// <summary>A screenshot as bare RGBA bytes, with the few measurements the window tests make.</summary>
internal sealed class RgbaImage(byte[] pixels, int width, int height)
{
    public int Width { get; } = width;
    public int Height { get; } = height;

    /// <summary>Keeps the picture as a PNG file, for a person to look at.</summary>
    public void SavePng(string path) => File.WriteAllBytes(path, PngBytes.Encode(pixels[..(Width * Height * 4)], Width, Height));

    public static RgbaImage FromRaw(byte[] bytes, int width, int height)
    {
        if (bytes.Length < width * height * 4)
            throw new InvalidDataException($"a {width}x{height} screenshot needs {width * height * 4} bytes, got {bytes.Length}");
        return new RgbaImage(bytes, width, height);
    }

    public (int R, int G, int B) Pixel(int x, int y)
    {
        x = Math.Clamp(x, 0, Width - 1);
        y = Math.Clamp(y, 0, Height - 1);
        var i = (y * Width + x) * 4;
        return (pixels[i], pixels[i + 1], pixels[i + 2]);
    }

    /// <summary>Mean colour of a square around a point.</summary>
    public (double R, double G, double B) Mean(int cx, int cy, int half)
    {
        double r = 0, g = 0, b = 0;
        var n = 0;
        for (var y = cy - half; y <= cy + half; y++)
            for (var x = cx - half; x <= cx + half; x++)
            {
                var p = Pixel(x, y);
                r += p.R; g += p.G; b += p.B; n++;
            }
        return (r / n, g / n, b / n);
    }

    /// <summary>How many pixels of a rectangle satisfy a test.</summary>
    public int Count(int x0, int y0, int x1, int y1, Func<(int R, int G, int B), bool> test)
    {
        var n = 0;
        for (var y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
            for (var x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
                if (test(Pixel(x, y))) n++;
        return n;
    }

    /// <summary>Number of distinct colours after coarse quantising: a blank or broken frame has very few.</summary>
    public int DistinctColours()
    {
        var seen = new HashSet<int>();
        for (var i = 0; i + 3 < Width * Height * 4; i += 4 * 7)
            seen.Add((pixels[i] >> 4) << 8 | (pixels[i + 1] >> 4) << 4 | (pixels[i + 2] >> 4));
        return seen.Count;
    }

    /// <summary>The share of the picture's pixels that have its most common colour exactly: 1 for one flat colour.</summary>
    public double MostCommonShare()
    {
        var counts = new Dictionary<int, int>();
        for (var i = 0; i + 3 < Width * Height * 4; i += 4)
        {
            var c = pixels[i] << 16 | pixels[i + 1] << 8 | pixels[i + 2];
            counts[c] = counts.GetValueOrDefault(c) + 1;
        }
        return counts.Count == 0 ? 1 : counts.Values.Max() / (double)(Width * Height);
    }
}

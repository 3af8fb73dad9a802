namespace Tarnwick.Desktop.Tests.Support;

/// <summary>
/// How sharp light text on a dark ground is in a screenshot: along every row, the pixels a rising edge
/// takes from the ground (a fifth of the way to the text's brightness) to the text (four fifths). Text
/// rasterised at the size it is drawn rises in one or two pixels; a small texture stretched up smears
/// each edge over as many pixels as it was stretched.
/// </summary>
internal static class TextEdges
{
    /// <summary>The brightness (0 to 255) of every pixel of a box of the picture, row by row.</summary>
    public static float[,] Luminance(RgbaImage image, int x0, int y0, int x1, int y1)
    {
        var values = new float[y1 - y0, x1 - x0];
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
            {
                var (r, g, b) = image.Pixel(x, y);
                values[y - y0, x - x0] = 0.2126f * r + 0.7152f * g + 0.0722f * b;
            }
        return values;
    }

    /// <summary>The widths of the rising edges found, in pixels; empty where there is no text.</summary>
    public static List<int> RisingEdges(float[,] values)
    {
        var all = new List<float>(values.Length);
        foreach (var v in values) all.Add(v);
        all.Sort();
        var ground = all[(int)(all.Count * 0.2)];
        var text = all[(int)(all.Count * 0.998)];
        var widths = new List<int>();
        if (text - ground < 60f) return widths;
        var low = ground + 0.2f * (text - ground);
        var high = ground + 0.8f * (text - ground);
        var w = values.GetLength(1);
        for (var y = 0; y < values.GetLength(0); y++)
            for (var x = 0; x + 1 < w; x++)
            {
                if (values[y, x] > low || values[y, x + 1] <= low) continue;
                // From the last pixel of the ground to the first that is text, while it keeps rising.
                var j = x + 1;
                while (j < w && values[y, j] < high && values[y, j] >= values[y, j - 1] && j - x < 12) j++;
                if (j < w && values[y, j] >= high) widths.Add(j - x);
            }
        return widths;
    }

    /// <summary>Middle value of the widths.</summary>
    public static double Median(List<int> widths)
    {
        var sorted = widths.Order().ToArray();
        return sorted.Length == 0 ? double.NaN : sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2.0;
    }

    /// <summary>
    /// The same box as a texture of 1/<paramref name="factor"/> the size would show stretched back up
    /// with bilinear filtering: what the game would draw if it up-scaled a small rendering.
    /// </summary>
    public static float[,] StretchedFromSmaller(float[,] values, int factor)
    {
        var h = values.GetLength(0) / factor;
        var w = values.GetLength(1) / factor;
        var small = new float[h, w];
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                float sum = 0;
                for (var dy = 0; dy < factor; dy++)
                    for (var dx = 0; dx < factor; dx++) sum += values[y * factor + dy, x * factor + dx];
                small[y, x] = sum / (factor * factor);
            }
        var big = new float[h * factor, w * factor];
        for (var y = 0; y < h * factor; y++)
            for (var x = 0; x < w * factor; x++)
            {
                var sy = Math.Clamp((y + 0.5f) / factor - 0.5f, 0f, h - 1f);
                var sx = Math.Clamp((x + 0.5f) / factor - 0.5f, 0f, w - 1f);
                int y0 = (int)sy, x0 = (int)sx, y1 = Math.Min(y0 + 1, h - 1), x1 = Math.Min(x0 + 1, w - 1);
                float fy = sy - y0, fx = sx - x0;
                big[y, x] = (small[y0, x0] * (1 - fx) + small[y0, x1] * fx) * (1 - fy) + (small[y1, x0] * (1 - fx) + small[y1, x1] * fx) * fy;
            }
        return big;
    }

    /// <summary>Rows of the box with text in them: from the first to the last row where some pixel is text.</summary>
    public static int TextHeight(float[,] values)
    {
        float max = 0;
        foreach (var v in values) max = Math.Max(max, v);
        int first = -1, last = -1;
        for (var y = 0; y < values.GetLength(0); y++)
            for (var x = 0; x < values.GetLength(1); x++)
                if (values[y, x] >= max * 0.8f)
                {
                    if (first < 0) first = y;
                    last = y;
                    break;
                }
        return first < 0 ? 0 : last - first + 1;
    }
}

namespace Tarnwick.Desktop.Rendering;

/// <summary>
/// Makes a label's text fit its box: a text that is too wide is broken between words onto as many
/// lines as the label allows, and drawn smaller only when that is not enough. A message of any length,
/// a file name, a long skin name, so never runs past its panel or the window.
/// </summary>
internal static class TextFit
{
    /// <summary>Below this share of its size a text would stop being readable; past it the text only shrinks.</summary>
    public const float ReadableScale = 0.6f;

    /// <summary>The height of one line for a size, as the window draws lines under one another.</summary>
    public const float LineHeight = 1.1f;

    private const float Step = 0.94f;

    /// <summary>
    /// The text as it is to be drawn (with its line breaks) and the size to draw it at.
    /// <paramref name="measure"/> gives the width of one line at a size; <paramref name="width"/> and
    /// <paramref name="height"/> are the box (0 or less: no limit), <paramref name="maxLines"/> how many
    /// lines the label may take (1: it is never broken, only shrunk).
    /// </summary>
    public static (string Text, float Size) Fit(string text, float size, float width, float height, int maxLines, Func<string, float, float> measure)
    {
        if (width <= 0f || text.Length == 0 || size <= 0f) return (text, size);
        // Lines the text breaks itself stay; breaking may add lines up to the label's allowance.
        var allowed = Math.Max(maxLines, LineCount(text));
        if (Fits(text, size, width, maxLines > 1 ? height : 0f, allowed, measure)) return (text, size);
        for (var s = size; s >= size * ReadableScale; s *= Step)
        {
            var candidate = maxLines > 1 ? Wrap(text, s, width, measure) : text;
            if (Fits(candidate, s, width, maxLines > 1 ? height : 0f, allowed, measure)) return (candidate, s);
        }
        // Not even at the smallest readable size: broken as well as it goes, then shrunk to fit.
        var last = maxLines > 1 ? Wrap(text, size * ReadableScale, width, measure) : text;
        var widest = Widest(last, size, measure);
        var lines = LineCount(last);
        var scale = widest > width ? width / widest : 1f;
        if (maxLines > 1 && height > 0f && lines * size * LineHeight * scale > height) scale = height / (lines * size * LineHeight);
        return (last, size * scale);
    }

    private static bool Fits(string text, float size, float width, float height, int allowed, Func<string, float, float> measure)
    {
        var lines = LineCount(text);
        if (lines > allowed) return false;
        // A box's height only binds a label that may be broken: one-line labels are laid out by their size.
        if (height > 0f && lines * size * LineHeight > height + 0.5f) return false;
        return Widest(text, size, measure) <= width + 0.5f;
    }

    private static int LineCount(string text)
    {
        var n = 1;
        foreach (var c in text) if (c == '\n') n++;
        return n;
    }

    private static float Widest(string text, float size, Func<string, float, float> measure)
    {
        var widest = 0f;
        foreach (var line in text.Split('\n')) widest = MathF.Max(widest, measure(line, size));
        return widest;
    }

    /// <summary>Greedy breaking between words: each line takes as many words as fit; a word longer than
    /// a line stands on a line of its own.</summary>
    internal static string Wrap(string text, float size, float width, Func<string, float, float> measure)
    {
        var result = new System.Text.StringBuilder(text.Length + 8);
        foreach (var paragraph in text.Split('\n'))
        {
            if (result.Length > 0) result.Append('\n');
            var line = "";
            foreach (var word in paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var longer = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && measure(longer, size) > width)
                {
                    result.Append(line).Append('\n');
                    line = word;
                }
                else line = longer;
            }
            result.Append(line);
        }
        return result.ToString();
    }
}

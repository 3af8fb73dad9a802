using SkiaSharp;
using Tarnwick.Platform;

namespace Tarnwick.Desktop.Tests.Support;

/// <summary>
/// Text measured as the window lays it out, with the font the window draws it in: the font is loaded
/// with its ascent-to-descent height at the label's size (not its em), plus 4% of the size between
/// letters. Widths are in the units of the size given (canvas units for a label's own size).
/// </summary>
internal sealed class WindowFont : IDisposable
{
    private static readonly string Assets = Tarnwick.Desktop.Loading.GameAssets.DefaultFolder;

    /// <summary>The game's own typeface where the build shipped it, else the fallback font the window uses then.</summary>
    public static readonly string FontFile =
        File.Exists(Path.Combine(Assets, Tarnwick.Desktop.Rendering.GameFonts.DisplayFontFile))
            ? Path.Combine(Assets, Tarnwick.Desktop.Rendering.GameFonts.DisplayFontFile)
            : Path.Combine(Assets, Tarnwick.Desktop.Rendering.GameFonts.FallbackFontFile);

    private readonly SKTypeface _face;
    private readonly float _emPerHeight;

    private WindowFont(SKTypeface face)
    {
        _face = face;
        using var probe = new SKFont(face, 100f);
        _emPerHeight = 100f / (probe.Metrics.Descent - probe.Metrics.Ascent);
    }

    public static bool Available => File.Exists(FontFile);

    public static WindowFont Load() => new(SKTypeface.FromFile(FontFile));

    /// <summary>The width of one line of text at a size.</summary>
    public float Width(string line, float size)
    {
        if (line.Length == 0) return 0f;
        using var font = new SKFont(_face, size * _emPerHeight);
        return font.MeasureText(line) + size * 0.04f * (line.Length - 1);
    }

    public float Width(Label label) => Width(label.Text, label.FontSize);

    public void Dispose() => _face.Dispose();
}

using SkiaSharp;
using Tarnwick.Platform;

namespace Tarnwick.Desktop.Tests.Rendering;

/// <summary>
/// Every pill button's caption, measured in the font the window draws it with, stands clear of the
/// button's icon and of its rounded ends, so no caption reads as squeezed against its picture or edge.
/// </summary>
public sealed class ButtonCaptionTests
{
    // The game's own typeface where the build shipped it, else the system font the window falls back to.
    private static readonly string FontFile = File.Exists(Path.Combine(Tarnwick.Desktop.Loading.GameAssets.DefaultFolder, Tarnwick.Desktop.Rendering.GameFonts.DisplayFontFile))
        ? Path.Combine(Tarnwick.Desktop.Loading.GameAssets.DefaultFolder, Tarnwick.Desktop.Rendering.GameFonts.DisplayFontFile)
        : "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";

    /// <summary>The caption's width in canvas units, as the renderer lays it out: the font is loaded with
    /// its ascent-to-descent height at the label's size (not its em), plus 4% of the size between letters.</summary>
    private static float CaptionWidth(SKTypeface face, Label label)
    {
        using var probe = new SKFont(face, 100f);
        var metrics = probe.Metrics;
        using var font = new SKFont(face, label.FontSize * 100f / (metrics.Descent - metrics.Ascent));
        return font.MeasureText(label.Text) + label.FontSize * 0.04f * (label.Text.Length - 1);
    }

    [SkippableFact]
    public void EveryCaptionClearsItsIconAndTheButtonsEnds()
    {
        Skip.IfNot(File.Exists(FontFile), "the window's font is not installed");
        using var face = SKTypeface.FromFile(FontFile);
        using var host = new HeadlessHost();
        var checkedButtons = 0;
        var faults = new List<string>();
        foreach (var (path, button) in host.Game.Controls)
        {
            var caption = button.Node.Find("Caption")?.GetComponent<Label>();
            var box = button.Node.GetComponent<BoxCollider>();
            if (caption is null || box is null || caption.Text.Length == 0) continue;
            checkedButtons++;
            var width = CaptionWidth(face, caption);
            var left = caption.Node.LocalPosition.X - width * 0.5f;
            var right = caption.Node.LocalPosition.X + width * 0.5f;
            // A rounded end is half the button's height across; the text keeps out of most of it.
            var end = box.Width * 0.5f - box.Height * 0.3f;
            if (right > end) faults.Add($"{path}: \"{caption.Text}\" ends at {right:F0}, past {end:F0}");
            var icon = button.Node.Find("Icon");
            var iconSprite = icon?.GetComponent<Sprite>();
            var start = -end;
            if (icon is not null && iconSprite is not null && icon.ActiveSelf)
                start = icon.LocalPosition.X + iconSprite.Width * 0.5f + box.Height * 0.2f;
            if (left < start) faults.Add($"{path}: \"{caption.Text}\" starts at {left:F0}, before {start:F0}");
        }
        Assert.True(checkedButtons >= 8, $"only {checkedButtons} captioned buttons found");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}

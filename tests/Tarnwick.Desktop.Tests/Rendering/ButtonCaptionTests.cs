using Tarnwick.Platform;
using Tarnwick.Desktop.Tests.Support;

namespace Tarnwick.Desktop.Tests.Rendering;

/// <summary>
/// Every pill button's caption, measured in the font the window draws it with, stands clear of the
/// button's icon and of its rounded ends, so no caption reads as squeezed against its picture or edge.
/// </summary>
public sealed class ButtonCaptionTests
{
    [SkippableFact]
    public void EveryCaptionClearsItsIconAndTheButtonsEnds()
    {
        Skip.IfNot(WindowFont.Available, "the window's font is not installed");
        using var font = WindowFont.Load();
        using var host = new HeadlessHost();
        var checkedButtons = 0;
        var faults = new List<string>();
        foreach (var (path, button) in host.Game.Controls)
        {
            var caption = button.Node.Find("Caption")?.GetComponent<Label>();
            var box = button.Node.GetComponent<BoxCollider>();
            if (caption is null || box is null || caption.Text.Length == 0) continue;
            checkedButtons++;
            var width = font.Width(caption);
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

using System.Numerics;
using Tarnwick.Platform;
using Tarnwick.Desktop.Rendering;
using Tarnwick.Desktop.Services;
using Tarnwick.Desktop.Storage;
using Tarnwick.Desktop.Tests.Support;

namespace Tarnwick.Desktop.Tests.Rendering;

/// <summary>
/// Every message and every caption fits its panel: measured in the window's font, as the window breaks
/// and sizes it, each stays inside the sprite it stands on (or the canvas) and readable. The canvas is
/// letterboxed into the window whole, so what fits the canvas fits at every window size.
/// </summary>
public sealed class TextFitTests
{
    /// <summary>A caption drawn at less than this share of its size reads as squeezed.</summary>
    private const float SqueezedBelow = 0.8f;

    // A font of fixed-width letters, ten units each at size 10.
    private static float Fixed(string line, float size) => line.Length * size;

    [Theory]
    [InlineData("short", 10f, 100f, 0f, 1, "short", 10f)]
    [InlineData("one two three", 10f, 100f, 30f, 2, "one two\nthree", 10f)]
    [InlineData("one two three four five six", 10f, 100f, 30f, 2, "one two three\nfour five six", 7.34f)]
    [InlineData("a long line", 10f, 55f, 0f, 1, "a long line", 5f)]
    [InlineData("abcdefghijklmnopqrst", 10f, 100f, 30f, 2, "abcdefghijklmnopqrst", 5f)]
    [InlineData("first\nsecond", 10f, 100f, 12f, 1, "first\nsecond", 10f)]
    public void ATextIsBrokenBetweenWordsAndShrunkOnlyWhenBreakingIsNotEnough(string text, float size, float width, float height, int lines, string expected, float expectedSize)
    {
        var (fitted, fittedSize) = TextFit.Fit(text, size, width, height, lines, Fixed);
        Assert.Equal(expected, fitted);
        Assert.Equal(expectedSize, fittedSize, 0.05f);
        foreach (var line in fitted.Split('\n')) Assert.True(Fixed(line, fittedSize) <= width + 0.5f, $"\"{line}\" is wider than {width}");
    }

    [SkippableFact]
    public void EveryMessageFitsTheMessageRibbonReadably()
    {
        Skip.IfNot(WindowFont.Available, "the window's font is not installed");
        using var font = WindowFont.Load();
        using var host = new HeadlessHost();
        var texts = host.Services.Localization;
        PreferenceNotices.SetTexts(texts);
        var messages = new List<string>();
        foreach (var key in new[] { "INFO_NATIVE_ADS_REWARDED_COMPLETE", "INFO_NATIVE_ADS_REWARDED_SKIP", "INFO_NATIVE_GS_LOGIN_SUCCESS",
                     "INFO_NATIVE_GS_LOGIN_FAILED", Axe.AxeEarnedKey, WebLink.NotOpenedKey, PreferenceNotices.SetAsideKey,
                     PreferenceNotices.NewerVersionKey, PreferenceNotices.NotSavingKey, PreferenceNotices.SavingFailsKey })
        {
            Assert.True(texts.Has(key), $"no text for {key}");
            messages.Add(texts.Get(key));
        }
        // The skins screen names the skin it unlocked, every one of them.
        var caption = host.Game.Skins.Node.FindDeep("SkinName")!.GetComponent<Label>()!;
        for (var i = 0; i < host.Game.Skins._totalSkins; i++)
        {
            host.Game.Skins.SelectSkin(string.Format(System.Globalization.CultureInfo.InvariantCulture, "skin_{0:00}", i + 1));
            messages.Add(string.Format(System.Globalization.CultureInfo.InvariantCulture, texts.Get(SkinsShop.SkinUnlockedKey), caption.Text));
        }
        messages.AddRange(SharingMessages());

        var label = host.Game.Informer.Node.GetComponentInChildren<Label>()!;
        var panel = host.Game.Informer.Node.Find("Back")!.GetComponent<Sprite>()!;
        Assert.True(label.Width <= panel.Width - 20f, "the ribbon's text box reaches its rounded ends");
        var faults = new List<string>();
        foreach (var message in messages)
        {
            var (text, size) = TextFit.Fit(message, label.FontSize, label.Width, label.Height, label.MaxLines, font.Width);
            if (size < label.FontSize * SqueezedBelow)
                faults.Add($"\"{message}\" only fits at {size / label.FontSize:P0} of its size, as \"{text.Replace("\n", "|", StringComparison.Ordinal)}\"");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>What the share button says, with the file name and folder a real share gives.</summary>
    private static List<string> SharingMessages()
    {
        var told = new List<string>();
        var folder = Directory.CreateTempSubdirectory("tarnwick-pictures-").FullName;
        try
        {
            var sharing = new DesktopSharing(() => System.IO.Path.Combine(folder, "Pictures"), _ => { }, told.Add, new DebugLog(), () => new DateTime(2026, 12, 25, 16, 20, 49));
            var picture = new Picture(2, 2, new byte[16]);
            sharing.ShareText("I scored 120", "");
            sharing.ShareImage(picture, "Tarnwick", "I scored 120", "");
            var broken = new DesktopSharing(() => throw new IOException("read-only"), _ => { }, told.Add, new DebugLog(), () => DateTime.Now);
            broken.ShareImage(picture, "Tarnwick", "I scored 120", "");
        }
        finally
        {
            System.IO.Directory.Delete(folder, recursive: true);
        }
        Assert.Equal(3, told.Count);
        return told;
    }

    [SkippableFact]
    public void EveryCaptionFitsThePanelItStandsOn()
    {
        Skip.IfNot(WindowFont.Available, "the window's font is not installed");
        using var font = WindowFont.Load();
        using var host = new HeadlessHost();
        host.Step(GameController.StartupDelay + 0.1f);
        var labels = new List<Label>();
        host.Scene.Root.GetComponentsInChildren(labels);
        var faults = new List<string>();
        var measured = 0;
        foreach (var label in labels)
        {
            // Pool prototypes are copied before they show, with their own texts.
            if (label.Text.Length == 0 || Path(label.Node).StartsWith("Scene/Templates/", StringComparison.Ordinal)) continue;
            measured++;
            var (text, size) = TextFit.Fit(label.Text, label.FontSize, label.Width, label.Height, label.MaxLines, font.Width);
            var name = Path(label.Node) + $" \"{label.Text.Replace("\n", "|", StringComparison.Ordinal)}\"";
            if (size < label.FontSize * SqueezedBelow) faults.Add($"{name} only fits its box at {size / label.FontSize:P0} of its size");
            var width = text.Split('\n').Max(line => font.Width(line, size));
            var at = label.Node.WorldPosition - ScreenOffset(label.Node);
            var left = label.Alignment switch
            {
                TextAlignment.Left => at.X,
                TextAlignment.Right => at.X - width,
                _ => at.X - width * 0.5f,
            };
            var (panelName, pl, pr) = PanelOf(label, at);
            if (left < pl - 0.5f || left + width > pr + 0.5f)
                faults.Add($"{name} runs {left:F0}..{left + width:F0}, past {panelName} ({pl:F0}..{pr:F0})");
        }
        Assert.True(measured > 40, $"only {measured} captions found");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>Where the label's screen stands hidden, so every screen is measured where it rests when shown.</summary>
    private static Vector3 ScreenOffset(SceneNode node)
    {
        var screen = node;
        while (screen.Parent is not null && screen.Parent.Parent is not null) screen = screen.Parent;
        var rest = screen.GetComponent<TweenPosition>() is { } slide ? slide.To : screen.LocalPosition;
        return screen.LocalPosition - rest;
    }

    /// <summary>The smallest sprite, on one of the label's ancestors or beside one, that the label's
    /// anchor stands on; the canvas when there is none.</summary>
    private static (string Name, float Left, float Right) PanelOf(Label label, Vector3 at)
    {
        var best = ("the canvas", -GameSceneBuilder.CanvasWidth * 0.5f, GameSceneBuilder.CanvasWidth * 0.5f);
        var bestArea = float.MaxValue;
        for (var node = label.Node.Parent; node is not null; node = node.Parent)
        {
            foreach (var candidate in node.Children.Prepend(node))
            {
                // The keys' focus ring travels from button to button: a highlight, not a panel.
                if (candidate == label.Node || !candidate.ActiveSelf || candidate.Name == "FocusRing") continue;
                foreach (var sprite in candidate.Components.OfType<Sprite>())
                {
                    var c = candidate.WorldPosition - ScreenOffset(candidate);
                    var s = candidate.WorldScale;
                    var halfW = sprite.Width * 0.5f * Math.Abs(s.X);
                    var halfH = sprite.Height * 0.5f * Math.Abs(s.Y);
                    if (halfW >= GameSceneBuilder.CanvasWidth * 0.5f) continue;
                    if (at.X < c.X - halfW || at.X > c.X + halfW || at.Y < c.Y - halfH || at.Y > c.Y + halfH) continue;
                    if (halfW * halfH >= bestArea) continue;
                    bestArea = halfW * halfH;
                    best = (Path(candidate) + " " + sprite.SpriteName, c.X - halfW, c.X + halfW);
                }
            }
        }
        return best;
    }

    private static string Path(SceneNode node) => node.Parent is null ? node.Name : Path(node.Parent) + "/" + node.Name;
}

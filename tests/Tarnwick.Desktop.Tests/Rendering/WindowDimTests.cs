using Tarnwick.Desktop.Tests.Support;

namespace Tarnwick.Desktop.Tests.Rendering;

/// <summary>
/// In a window wider than the game's canvas, the dark cover behind a dialog or an advert card reaches
/// the bars beside the canvas too: just outside the canvas edge the window is as dark as just inside it.
/// </summary>
public sealed class WindowDimTests : IDisposable
{
    private const int Seed = 4242;
    private readonly string _data = Directory.CreateTempSubdirectory("tarnwick-data-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
    }

    // A square window shows the tall canvas with bars beside it; a very wide one the widest canvas
    // with bars beside that (a window of an ordinary shape has no bars: the wide canvas fills it).
    [SkippableTheory]
    [InlineData("rewarded card", 1000, 1000)]
    [InlineData("pause", 1000, 1000)]
    [InlineData("pause", 1270, 400)]
    public void TheCoverBehindACardFillsTheWholeWideWindow(string cover, int width, int height)
    {
        Display.Require();
        DataFolders.ReturningPlayer(_data);
        using var game = new GameProcess(_data, Seed, width, height, "--eea", "out");
        game.WaitForSettled("Menu");
        if (cover == "pause")
        {
            game.TapKey("Return");
            game.WaitForSettled("GamePlay");
            game.TapKey("p");
            game.WaitForState("Pause");
        }
        else
        {
            game.Command("console ShowRewarded");
            game.WaitFor(s => s["card"] == "rewarded", "the rewarded card");
        }
        // The cover fully faded in before the pixels are judged.
        game.WaitForSettled(s => cover == "pause" ? s["state"] == "Pause" : s["card"] == "rewarded", "the cover");
        var camera = game.Camera();
        Assert.True(camera.OffsetX > 100f, "the window is not wider than the canvas");
        var shot = game.Screenshot();
        var y = (int)(shot.Height * 0.9f);
        var inside = shot.Mean((int)camera.OffsetX + 6, y, 3);
        var outside = shot.Mean((int)camera.OffsetX - 6, y, 3);
        var farOutside = shot.Mean(8, y, 3);
        foreach (var bar in new[] { outside, farOutside })
        {
            Assert.True(Math.Abs(bar.R - inside.R) + Math.Abs(bar.G - inside.G) + Math.Abs(bar.B - inside.B) < 30,
                $"{cover}: the bar beside the canvas is {bar}, the canvas by its edge {inside}");
        }
    }
}

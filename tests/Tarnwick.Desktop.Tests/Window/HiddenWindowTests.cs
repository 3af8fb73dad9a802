using System.Globalization;
using Tarnwick.Desktop.Tests.Support;

namespace Tarnwick.Desktop.Tests.Window;

/// <summary>
/// A minimised window draws nothing, yet the game goes on: it keeps its frames (and so its clock)
/// running, sends a game to the pause screen as going to the background does, and draws again as
/// soon as the window is back.
/// </summary>
public sealed class HiddenWindowTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("tarnwick-data-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
    }

    [SkippableFact]
    public void A_minimised_window_draws_nothing_until_it_is_restored()
    {
        Display.Require();
        using var game = new GameProcess(_data, 5, 450, 844, "--bench-board", "20");
        game.WaitForState("GamePlay");

        game.Minimise(true);
        // Minimising is going to the background: the game in progress pauses.
        var hidden = game.WaitFor(s => s["state"] == "Pause" && Hidden(s) > 0, "the minimised game to pause");

        // A screenshot is taken only as part of drawing a frame: asked for now, it waits while a
        // second's worth of frames go by undrawn.
        var shot = game.RequestScreenshot();
        var from = Hidden(hidden);
        var later = game.WaitFor(s => Hidden(s) >= from + 60, "a second of frames while minimised");
        Assert.Equal("0", later["screenshots"]);
        Assert.False(File.Exists(shot), "a frame was drawn while the window was minimised");

        game.Minimise(false);
        game.WaitFor(s => s["screenshots"] == "1", "the first frame drawn after the window came back");
        Assert.True(File.Exists(shot));
        Assert.Equal("Pause", game.State()["state"]);
    }

    private static long Hidden(IReadOnlyDictionary<string, string> state) =>
        long.Parse(state.GetValueOrDefault("hidden_frames", "0"), CultureInfo.InvariantCulture);
}

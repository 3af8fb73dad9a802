using System.Globalization;
using Tarnwick.Desktop.Tests.Support;

namespace Tarnwick.Desktop.Tests.Harness;

/// <summary>
/// The window tests hold keys and the pointer for a number of the game's own frames: the wait must end
/// only once the game has run those passes of its loop, whatever time goes by, and must not hang while
/// the game runs them without drawing.
/// </summary>
public sealed class FrameWaitWindowTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("tarnwick-data-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
    }

    [SkippableFact]
    public void A_frame_wait_ends_only_with_the_games_own_passes_drawn_or_not()
    {
        Display.Require();
        using var game = new GameProcess(_data, 5, 450, 844, "--bench-board", "20");
        game.WaitForSettled("GamePlay");
        var running = game.WaitFrames(GameProcess.HeldFrames);

        // A stopped game runs no pass: a second and a half is some ninety frames of time, and no frame.
        Signal(game.Pid, "STOP");
        try
        {
            var stopped = Assert.Throws<Xunit.Sdk.XunitException>(() => game.WaitFrames(2, TimeSpan.FromSeconds(1.5)));
            Assert.Contains("timed out waiting for 2 frames", stopped.Message, StringComparison.Ordinal);
        }
        finally
        {
            Signal(game.Pid, "CONT");
        }
        Assert.True(game.WaitFrames(2) >= running + 2);

        // Paused, the screen stands and is drawn again only a couple of times a second, yet every pass
        // is told: thirty one-frame waits go by in a few passes each. Told only with the frames drawn,
        // each would wait some thirty passes for the next one.
        game.Key("Escape");
        game.WaitForSettled("Pause");
        var still = game.WaitFrames(1);
        var last = still;
        for (var i = 0; i < 30; i++) last = game.WaitFrames(1);
        Assert.True(last - still < 300, $"thirty one-frame waits on the still pause screen took {last - still} passes");

        // Minimised, the game draws nothing and its passes go on: every one of them counted is a hidden one.
        game.Minimise(true);
        var before = game.WaitFor(s => Hidden(s) > 0, "the minimised window's first frames");
        var reached = game.WaitFrames(60);
        var after = game.WaitFor(s => Frame(s) >= reached, "a report as late as the frames waited for");
        Assert.True(Frame(after) - Frame(before) >= 60);
        Assert.Equal(Frame(after) - Frame(before), Hidden(after) - Hidden(before));
    }

    private static void Signal(int pid, string signal) =>
        GameProcess.Run("kill", ["-" + signal, pid.ToString(CultureInfo.InvariantCulture)], allowFailure: false);

    private static long Frame(IReadOnlyDictionary<string, string> state) => long.Parse(state["frame"], CultureInfo.InvariantCulture);

    private static long Hidden(IReadOnlyDictionary<string, string> state) => long.Parse(state["hidden_frames"], CultureInfo.InvariantCulture);
}

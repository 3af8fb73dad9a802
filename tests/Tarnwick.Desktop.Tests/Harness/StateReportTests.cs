using Tarnwick.Desktop.Harness;

namespace Tarnwick.Desktop.Tests.Harness;

/// <summary>
/// The state report's word that the game has settled, on the stepped clock of the headless host: the
/// window tests wait on it instead of sleeping, so it must never say settled while a screen still
/// moves, and must say it once the game stands.
/// </summary>
public sealed class StateReportTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tarnwick-report-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private sealed class Run(HeadlessHost host, string path)
    {
        private readonly StateReport _report = new(path, host.Game, null, host.Log);

        /// <summary>One frame of the game and the report after it, as the harness writes it.</summary>
        public IReadOnlyDictionary<string, string> Frame()
        {
            host.StepFrames(1);
            _report.Write(host.Scene, 0);
            return File.Exists(path)
                ? File.ReadAllLines(path).Where(l => l.Contains('=')).ToDictionary(l => l[..l.IndexOf('=')], l => l[(l.IndexOf('=') + 1)..])
                : new Dictionary<string, string>();
        }

        /// <summary>
        /// Frames until the report says the game settled in <paramref name="expected"/> (as a test waits,
        /// the report of an earlier state does not count), checking then that no screen moves.
        /// </summary>
        public IReadOnlyDictionary<string, string> UntilSettled(string expected, int maxFrames = 600)
        {
            for (var i = 0; i < maxFrames; i++)
            {
                var state = Frame();
                if (state.GetValueOrDefault("settled") != "1" || state["state"] != expected) continue;
                var gate = host.Game.Gate;
                Assert.DoesNotContain(gate._screens, gate.IsMoving);
                Assert.False(host.Game.GameController.StartingUp);
                return state;
            }
            throw new Xunit.Sdk.XunitException("the report never said settled");
        }
    }

    [Fact]
    public void It_says_settled_only_once_the_start_up_and_every_slide_are_over()
    {
        using var host = new HeadlessHost(7);
        var run = new Run(host, Path.Combine(_dir, "state.txt"));

        // Through the start-up delay nothing is settled, though the menu is drawn already.
        for (var frame = 0; frame < (int)(GameController.StartupDelay * 60) - 2; frame++)
        {
            var early = run.Frame();
            if (early.Count > 0) Assert.Equal(("0", "starting"), (early["settled"], early["busy"]));
        }
        Assert.Equal("", run.UntilSettled("Menu")["busy"]);
        SavingData.SetData(SavingData.TUTORIAL, 0);

        // A press on Play: the menu slides out and the game slides in; settled only in play, once it stands.
        host.Tap("Menu/Play");
        var moving = run.Frame();
        for (var i = 0; i < 12 && moving["settled"] == "1"; i++) moving = run.Frame();
        Assert.Equal("0", moving["settled"]);
        Assert.NotEqual("", moving["busy"]);
        run.UntilSettled("GamePlay");

        // Paused, the pause screen slides in over the game; settled again once it stands.
        host.Tap("Game/Pause");
        run.UntilSettled("Pause");
    }

    [Fact]
    public void It_tells_the_game_clock_in_whole_seconds()
    {
        using var host = new HeadlessHost(7);
        var run = new Run(host, Path.Combine(_dir, "state.txt"));
        host.Step(3.2f);
        var state = run.UntilSettled("Menu");
        Assert.Equal(((long)host.Scene.Clock.Time).ToString(System.Globalization.CultureInfo.InvariantCulture), state["seconds"]);
    }
}

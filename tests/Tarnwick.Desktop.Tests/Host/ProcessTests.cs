using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Tarnwick.Desktop.Storage;
using Tarnwick.Desktop.Tests.Storage;
using Tarnwick.Desktop.Tests.Support;

namespace Tarnwick.Desktop.Tests.Host;

/// <summary>
/// The game as a process among others: what it refuses before it opens a window, a second game on
/// one data folder, stopping it at any moment of its start, and clicks and key taps that arrive
/// pressed and released at once.
/// </summary>
public sealed class ProcessTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("tarnwick-proc-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
    }

    [SkippableFact]
    public void Without_a_display_one_line_says_so_and_the_game_exits_1()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the display check is for X11");
        var (code, output) = Run(["--data-dir", _data], env => env.Remove("DISPLAY"));
        Assert.Equal(1, code);
        var line = Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("xvfb-run -a", line, StringComparison.Ordinal);
    }

    public static TheoryData<string, string> BadPaths() => new()
    {
        { "--state-file", "FOLDER" },
        { "--state-file", "MISSING/state.txt" },
        { "--frames-report", "MISSING/frames.txt" },
        { "--control-file", "FIFO" },
    };

    [SkippableTheory]
    [MemberData(nameof(BadPaths))]
    public void Paths_that_cannot_work_are_refused_up_front_like_other_bad_options(string option, string path)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "FIFOs are made with mkfifo");
        PreferenceFileDamageTests.MakeFifo(Path.Combine(_data, "FIFO"));
        Directory.CreateDirectory(Path.Combine(_data, "FOLDER"));
        var (code, output) = Run(["--data-dir", Path.Combine(_data, "d"), option, Path.Combine(_data, path)]);
        Assert.Equal(2, code);
        Assert.StartsWith("tarnwick: " + option, output, StringComparison.Ordinal);
    }

    [SkippableFact]
    public void A_fifo_as_the_preference_file_is_refused_at_once()
    {
        Display.Require();
        PreferenceFileDamageTests.MakeFifo(Path.Combine(_data, FilePreferenceStore.FileName));
        var (code, output) = Run(["--data-dir", _data]);
        Assert.Equal(1, code);
        Assert.Contains("not a regular file", output, StringComparison.Ordinal);
    }

    [SkippableFact]
    public void Every_line_it_prints_is_its_own_also_without_an_audio_device()
    {
        Display.Require();
        var (code, output) = Run(["--data-dir", _data, "--exit-after", "1.5"]);
        Assert.Equal(0, code);
        var foreign = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => !l.StartsWith("[tarnwick] ", StringComparison.Ordinal)).ToList();
        Assert.True(foreign.Count == 0, "lines from libraries:\n" + string.Join("\n", foreign));
    }

    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_terminal_gets_warnings_and_errors_only_unless_asked_for_every_line(bool verbose)
    {
        Display.Require();
        string[] args = verbose ? ["--data-dir", _data, "--exit-after", "1.5", "--verbose"] : ["--data-dir", _data, "--exit-after", "1.5"];
        var (code, output) = Run(args);
        Assert.Equal(0, code);
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var plain = lines.Where(l => !l.StartsWith("[tarnwick] warning: ", StringComparison.Ordinal) && !l.StartsWith("[tarnwick] error: ", StringComparison.Ordinal)).ToList();
        // The banner routine logs its first line on every launch.
        var routine = lines.Any(l => l.Contains("ShowBannerRoutine :: GlobalDataPrivacyConsent", StringComparison.Ordinal));
        if (verbose) Assert.True(routine, "--verbose left out the routine's line:\n" + output);
        else Assert.True(plain.Count == 0, "plain lines on the terminal:\n" + string.Join("\n", plain));
    }

    [SkippableFact]
    public void A_second_game_on_the_same_data_folder_is_refused_and_the_first_plays_on()
    {
        Display.Require();
        using var first = new GameProcess(_data, 7, 450, 844);
        first.WaitForState("Menu");

        var (code, output) = Run(["--data-dir", _data]);
        Assert.Equal(1, code);
        Assert.Contains("already running", output, StringComparison.Ordinal);
        Assert.False(first.HasExited);
        first.WaitForState("Menu");
    }

    [SkippableTheory]
    [InlineData("TERM", 0)]
    [InlineData("TERM", 250)]
    [InlineData("TERM", 600)]
    [InlineData("TERM", 1000)]
    [InlineData("TERM", 1600)]
    [InlineData("INT", 400)]
    [InlineData("INT", 1000)]
    public void Stopping_the_game_at_any_moment_of_its_start_never_crashes_it(string signal, int afterMs)
    {
        Display.Require();
        using var game = new GameProcess(_data, 7, 450, 844);
        Thread.Sleep(afterMs);
        GameProcess.Run("kill", ["-" + signal, game.Pid.ToString(CultureInfo.InvariantCulture)], allowFailure: true);
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(30)), "the game did not stop\n" + game.Log);
        // 143 and 130 are the runtime ending on the signal before the game had registered for it.
        Assert.True(game.ExitCode is 0 or 143 or 130, $"exit {game.ExitCode}\n{game.Log}");
        Assert.DoesNotContain("Unhandled exception", game.Log, StringComparison.Ordinal);
    }

    // The interrupt cases above hold only if the game is started hearing SIGINT, which a test run from a
    // shell without job control (a script's "&") would not give it unless asked.
    [Theory]
    [InlineData("SigIgn:\t0000000000001006", 2, true)]
    [InlineData("SigIgn:\t0000000000001006", 15, false)]
    [InlineData("SigIgn:\t0000000000001006", 13, true)]
    [InlineData("SigIgn:\t0000000000000000", 2, false)]
    [InlineData("SigCgt:\t0000000000000002", 2, false)]
    [InlineData("SigIgn:\tnot hex", 2, false)]
    public void The_drivers_reading_of_an_ignored_signal(string line, int signal, bool ignored) =>
        Assert.Equal(ignored, GameProcess.SignalIgnored(["Name:\tdotnet", line, "SigBlk:\t0000000000000000"], signal));

    [SkippableFact]
    public void Clicks_and_key_taps_pressed_and_released_at_once_count_once_each()
    {
        Display.Require();
        var places = Places.Make();
        DataFolders.ReturningPlayer(_data);
        using var game = new GameProcess(_data, 7, 450, 844);
        game.WaitForSettled("Menu");

        game.QuickClick(places.Play);
        game.WaitForSettled("GamePlay");
        game.QuickClick(places.Pause);
        // The pause screen slides in; its buttons take presses once it stands.
        game.WaitForSettled("Pause");
        game.QuickClick(places.Resume);
        game.WaitForSettled("GamePlay");

        foreach (var key in new[] { "p", "Escape" })
        {
            game.TapKey(key);
            game.WaitForSettled("Pause");
            game.TapKey(key);
            game.WaitForSettled("GamePlay");
        }
    }

    [SkippableFact]
    public void Screens_never_draw_into_the_bars_beside_the_canvas()
    {
        Display.Require();
        var places = Places.Make();
        DataFolders.ReturningPlayer(_data);
        // Square: the tall canvas with bars beside it (a window of a wide shape gets the wide canvas, no bars).
        using var game = new GameProcess(_data, 7, 1000, 1000);
        game.WaitForState("Menu");
        var camera = game.Camera();
        Assert.True(camera.OffsetX > 100, "the window must leave bars beside the canvas");
        game.WaitForSettled("Menu");
        // The bars show the backdrop, which stands still; only the screens move.
        var still = game.Screenshot();
        var left = (int)camera.OffsetX - 2;
        var right = (int)(camera.OffsetX + camera.CanvasWidth * camera.Scale) + 2;

        game.QuickClick(places.Play);
        // The menu slides out and the game slides in: every frame of it keeps to the canvas.
        for (var i = 0; i < 4; i++)
        {
            var shot = game.Screenshot();
            var stray = Changed(shot, still, 0, left) + Changed(shot, still, right, shot.Width);
            Assert.True(stray == 0, $"shot {i}: {stray} pixels drawn in the bars");
        }
    }

    /// <summary>Pixels of the columns x0..x1 that differ between two pictures of the same size.</summary>
    private static int Changed(RgbaImage a, RgbaImage b, int x0, int x1)
    {
        var n = 0;
        for (var y = 0; y < a.Height; y++)
            for (var x = Math.Max(0, x0); x < Math.Min(a.Width, x1); x++)
                if (a.Pixel(x, y) != b.Pixel(x, y)) n++;
        return n;
    }

    /// <summary>Where the buttons stand, as the headless host with the same scene has them.</summary>
    private sealed record Places(Vector3 Play, Vector3 Pause, Vector3 Resume)
    {
        public static Places Make()
        {
            using var host = new HeadlessHost(7);
            host.Step(1.35f);
            // A returning player, as the windows of these tests are: Play goes straight to a game.
            SavingData.SetData(SavingData.TUTORIAL, 0);
            var play = host.Game.Control("Menu/Play").Node.WorldPosition;
            host.Tap("Menu/Play");
            Assert.True(host.StepUntil(() => host.State == EGameState.GamePlay));
            host.Step(1f);
            var pause = host.Game.Control("Game/Pause").Node.WorldPosition;
            host.Tap("Game/Pause");
            host.Step(1f);
            return new Places(play, pause, host.Game.Control("Pause/Resume").Node.WorldPosition);
        }
    }

    /// <summary>The harness run to its end: its exit code and everything it printed.</summary>
    internal static (int Code, string Output) Run(string[] args, Action<IDictionary<string, string?>>? environment = null) =>
        GameProcess.RunToExit(GameProcess.HarnessDll(), args, environment);
}

/*
 * Starts the shipped build as a child process and judges it by its window, exit codes, printed
 * text and the bytes of its dll. One test finds the window by process id, captures it until a
 * drawn frame appears, asks it to close and checks how the process ended. The others run the dll
 * to its exit with chosen options, or look through its assembly and file for the harness's types
 * and switches. The option names come from lists in DesktopOptionsTests, so an option added there
 * is checked here too. xUnit makes a new instance per test, which gives each its own data folder.
 */
using System.Diagnostics;
using System.Globalization;
using Tarnwick.Desktop.Harness;
using Tarnwick.Desktop.Storage;
using Tarnwick.Desktop.Tests.Support;

namespace Tarnwick.Desktop.Tests.Host;

/// <summary>
/// The executable players get, checked from outside as a player would meet it: no harness, no
/// automation options, nothing but its window. It opens, shows the game, and ends cleanly when closed.
/// </summary>
public sealed class ShippedGameTests : IDisposable
{
    /// <summary>
    /// An upper bound for each wait, not for the whole test: finding the window, seeing a drawn
    /// frame and closing may take 60 seconds apiece before the test gives up.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    private readonly string _data = Directory.CreateTempSubdirectory("tarnwick-shipped-").FullName;

    public void Dispose()
    {
        // A file that is still in use must not turn a passed test into a failed one, so an
        // IOException here is dropped and the folder stays behind.
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
    }

    [SkippableFact]
    public void Its_window_appears_shows_the_game_and_closing_it_ends_the_game_with_0()
    {
        Display.Require();
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        // ArgumentList hands over each entry as one argument, so a temporary path with spaces
        // needs no quoting.
        foreach (var a in new[] { GameProcess.ShippedDll(), "--data-dir", _data }) start.ArgumentList.Add(a);
        using var game = Process.Start(start)!;
        // Both pipes are drained from the start, because a child that fills an unread pipe blocks
        // on its next write and could then neither draw nor exit.
        var stderr = game.StandardError.ReadToEndAsync();
        var stdout = game.StandardOutput.ReadToEndAsync();
        try
        {
            var window = FindWindow(game);
            // Until its first frames are drawn a window holds one flat colour; the game's menu holds many.
            RgbaImage? shot = null;
            var until = DateTime.UtcNow + Patience;
            while (DateTime.UtcNow < until && !game.HasExited)
            {
                shot = X11.Capture(window);
                // Both measures must hold in the same capture: 50 colours with one of them
                // covering 70% of the window is still polled again, as is a capture that returned
                // null.
                if (shot is not null && shot.DistinctColours() >= 40 && shot.MostCommonShare() < 0.5) break;
                Thread.Sleep(100);
            }
            // The loop also ends on a timeout or an early exit. The exit is tested first because
            // it explains a missing or blank picture better than the checks below.
            Assert.False(game.HasExited, "the game ended by itself");
            Assert.NotNull(shot);
            // Saved before the colours are judged, so that a failing picture is there to look at.
            shot.SavePng(Path.Combine(Screenshots(), "shipped-window.png"));
            Assert.True(shot.DistinctColours() >= 40, $"the window shows {shot.DistinctColours()} colours");
            Assert.True(shot.MostCommonShare() < 0.5, $"{shot.MostCommonShare():P0} of the window is one colour");

            X11.SendDeleteWindow(window);
            Assert.True(game.WaitForExit(Patience), "closing the window did not end the game");
            Assert.Equal(0, game.ExitCode);
            // Closed as a player closes it, the game kept its preferences in the folder it was given.
            Assert.True(File.Exists(Path.Combine(_data, FilePreferenceStore.FileName)), "no preference file in the data folder");
        }
        finally
        {
            // After a failed assertion the game may still be running. Killing the whole tree also
            // ends the children that could hold the pipes open, so the two reads can finish.
            if (!game.HasExited) game.Kill(entireProcessTree: true);
            game.WaitForExit();
        }
        Assert.DoesNotContain("Unhandled exception", stderr.Result + stdout.Result, StringComparison.Ordinal);
    }

    [Fact]
    public void Its_own_code_carries_none_of_the_automation()
    {
        var shipped = typeof(Tarnwick.Desktop.Host.DesktopGame).Assembly;
        // Simple names are compared without their namespaces, so a tool moved to another namespace
        // would still be found.
        var types = shipped.GetTypes().Select(t => t.Name).ToHashSet(StringComparer.Ordinal);
        foreach (var tool in new[] { nameof(StateReport), nameof(AutomationControl), nameof(FrameCounter), nameof(FrameTimes), nameof(SlowSaves), "BareLoop",
                     nameof(ThreadCpu), nameof(HarnessObserver), nameof(RefusedSignIn), nameof(PreferenceFileFuzz), nameof(Screenshot) })
            Assert.DoesNotContain(tool, types);
        Assert.DoesNotContain(shipped.GetReferencedAssemblies(), a => a.Name == typeof(HarnessObserver).Assembly.GetName().Name);
        // Nor the options or switches that would reach it: string literals are kept in the file as UTF-16.
        var code = File.ReadAllBytes(GameProcess.ShippedDll());
        // IndexOf gives -1 when the bytes are absent. A longer literal that merely contains one of
        // these texts counts as a find too.
        foreach (var text in DesktopOptionsTests.AutomationOptions.Concat([HarnessObserver.PlainCellsVariable, HarnessObserver.PlainStillVariable, HarnessObserver.DrawEveryFrameVariable, SlowSaves.Variable]))
            Assert.True(code.AsSpan().IndexOf(System.Text.Encoding.Unicode.GetBytes(text)) < 0, $"the shipped game still knows '{text}'");
    }

    [Theory]
    [InlineData("--screenshot", "shot.png")]
    [InlineData("--state-file", "state.txt")]
    [InlineData("--autoplay", null)]
    [InlineData("--bench-board", "10")]
    public void Automation_options_are_unknown_to_it_with_a_message_and_exit_2(string option, string? value)
    {
        // A null value stands for an option given alone, so it adds no second argument. The
        // message must name the option, not its value.
        var (code, output) = GameProcess.RunToExit(GameProcess.ShippedDll(), value is null ? [option] : [option, value]);
        Assert.Equal(2, code);
        Assert.StartsWith($"tarnwick: unknown option '{option}'", output, StringComparison.Ordinal);
    }

    [Fact]
    public void Its_help_lists_the_players_options_and_the_harnesss_lists_its_own_too()
    {
        var (code, shipped) = GameProcess.RunToExit(GameProcess.ShippedDll(), ["--help"]);
        Assert.Equal(0, code);
        foreach (var option in DesktopOptionsTests.PlayerOptions) Assert.Contains(option, shipped, StringComparison.Ordinal);
        // These are substring checks over the whole help text, so a description that mentions an
        // automation option fails as well.
        foreach (var option in DesktopOptionsTests.AutomationOptions) Assert.DoesNotContain(option, shipped, StringComparison.Ordinal);

        var (harnessCode, harness) = GameProcess.RunToExit(GameProcess.HarnessDll(), ["--help"]);
        Assert.Equal(0, harnessCode);
        foreach (var option in DesktopOptionsTests.PlayerOptions.Concat(DesktopOptionsTests.AutomationOptions))
            Assert.Contains(option, harness, StringComparison.Ordinal);
    }

    /// <summary>
    /// Polls xdotool until it prints a window id, and gives up early if the game exits. A search
    /// with no match makes xdotool fail, which is normal while the game starts, hence allowFailure.
    /// Ids come one per line and the first is taken: "123\n456" gives 123.
    /// </summary>
    private static ulong FindWindow(Process game)
    {
        var until = DateTime.UtcNow + Patience;
        while (DateTime.UtcNow < until && !game.HasExited)
        {
            var found = GameProcess.Run("xdotool", ["search", "--pid", game.Id.ToString(CultureInfo.InvariantCulture), "--name", "Tarnwick"], allowFailure: true).Trim();
            if (found.Length > 0) return ulong.Parse(found.Split('\n')[0].Trim(), CultureInfo.InvariantCulture);
            Thread.Sleep(100);
        }
        throw new Xunit.Sdk.XunitException(game.HasExited ? $"the game exited ({game.ExitCode}) before its window appeared" : "the game's window did not appear");
    }

    private static string Screenshots()
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(folder);
        return folder;
    }
}

/*
 * Drives AutomationControl through a real control file: a test writes the lines, polls for some
 * frames, then reads the requests and counts the warnings in the log. xUnit creates a new instance
 * of the class for each test, so the folder and the log start empty every time, and Dispose
 * removes the folder with whatever was left in it.
 */
using Tarnwick.Platform;
using Tarnwick.Desktop.Harness;
using Tarnwick.Desktop.Tests.Storage;

namespace Tarnwick.Desktop.Tests.Harness;

public sealed class AutomationControlTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tarnwick-control-").FullName;
    private readonly DebugLog _log = new();

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string ControlFile => Path.Combine(_dir, "control.txt");

    /// <summary>
    /// Polls several times, so a test does not depend on which pass reads the file, and a command
    /// carried out twice has a chance to show.
    /// </summary>
    private static void Frames(AutomationControl control, int n = 5)
    {
        for (var i = 0; i < n; i++) control.Poll();
    }

    [Fact]
    public void Unknown_lines_are_logged_by_number_never_by_their_text()
    {
        File.WriteAllLines(ControlFile, ["quit", "password=hunter2", "", "screenshot /tmp/a.png", "rm -rf /"]);
        var control = new AutomationControl(ControlFile, _log);
        Frames(control);

        Assert.True(control.QuitRequested);
        Assert.Equal("/tmp/a.png", control.PendingScreenshot);
        Assert.False(File.Exists(ControlFile));
        var lines = _log.Recent.ToList();
        Assert.Equal(["warning: unknown automation command on line 2 of the control file", "warning: unknown automation command on line 5 of the control file"], lines);
        Assert.DoesNotContain(lines, l => l.Contains("hunter2", StringComparison.Ordinal) || l.Contains("rm -rf", StringComparison.Ordinal));
    }

    [SkippableFact]
    public void A_fifo_put_in_its_place_is_never_opened()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "FIFOs are made with mkfifo");
        PreferenceFileDamageTests.MakeFifo(ControlFile);
        var control = new AutomationControl(ControlFile, _log);
        Frames(control, 50); // would block on the first read
        // Fifty polls meet the same FIFO, yet the warning comes once.
        Assert.Equal(1, _log.Count("not a regular file"));
        Assert.False(control.QuitRequested);
    }

    [Theory]
    [InlineData(typeof(UnauthorizedAccessException))]
    [InlineData(typeof(IOException))]
    public void A_file_that_cannot_be_removed_gives_its_commands_once(Type failure)
    {
        File.WriteAllLines(ControlFile, ["screenshot /tmp/b.png"]);
        // The injected delete replaces the real removal and throws the given exception, so the
        // file stays on disk and every later poll finds the same command again.
        var control = new AutomationControl(ControlFile, _log, delete: _ => throw (Exception)Activator.CreateInstance(failure, "refused")!);
        Frames(control);
        Assert.Equal("/tmp/b.png", control.PendingScreenshot);
        // Finishing the screenshot clears the request. The fifty polls after it must not raise it
        // again from the file that is still there, so the count stays at 1.
        control.ScreenshotDone();
        Frames(control, 50);
        Assert.Null(control.PendingScreenshot);
        Assert.Equal(1, control.ScreenshotsTaken);
        Assert.Equal(1, _log.Count("cannot be removed"));
    }

    /// <summary>
    /// Whole numbers from 1 to 36000 are taken, with extra spaces allowed around them. Zero, 36001,
    /// any sign, a fraction, a word or a missing number makes the line unknown.
    /// </summary>
    [Theory]
    [InlineData("frames 600", 600)]
    [InlineData("frames 1", 1)]
    [InlineData("frames  36000 ", 36000)]
    [InlineData("frames 0", 0)]
    [InlineData("frames 36001", 0)]
    [InlineData("frames -5", 0)]
    [InlineData("frames +5", 0)]
    [InlineData("frames 1.5", 0)]
    [InlineData("frames abc", 0)]
    [InlineData("frames", 0)]
    public void A_frames_line_asks_for_a_whole_number_of_passes_within_bounds(string line, int asked)
    {
        File.WriteAllLines(ControlFile, [line]);
        var control = new AutomationControl(ControlFile, _log);
        Frames(control);

        Assert.Equal(asked, control.TakeFramesAsked());
        // Zero can double as the mark of a refused line because it is never a valid request:
        // "frames 600" gives 600 and no warning, "frames 0" gives 0 and one warning.
        Assert.Equal(asked == 0 ? 1 : 0, _log.Count("unknown automation command on line 1"));
    }

    [Fact]
    public void Frames_asked_are_handed_on_once_the_longest_asking_winning()
    {
        // The largest wins: not the last (5), nor the sum (635). Taking it resets it, so the
        // second call gives 0.
        File.WriteAllLines(ControlFile, ["frames 30", "frames 600", "frames 5"]);
        var control = new AutomationControl(ControlFile, _log);
        Frames(control);

        Assert.Equal(600, control.TakeFramesAsked());
        Assert.Equal(0, control.TakeFramesAsked());
    }
}

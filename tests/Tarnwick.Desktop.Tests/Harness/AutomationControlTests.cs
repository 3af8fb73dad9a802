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
        Assert.Equal(1, _log.Count("not a regular file"));
        Assert.False(control.QuitRequested);
    }

    [Theory]
    [InlineData(typeof(UnauthorizedAccessException))]
    [InlineData(typeof(IOException))]
    public void A_file_that_cannot_be_removed_gives_its_commands_once(Type failure)
    {
        File.WriteAllLines(ControlFile, ["screenshot /tmp/b.png"]);
        var control = new AutomationControl(ControlFile, _log, delete: _ => throw (Exception)Activator.CreateInstance(failure, "refused")!);
        Frames(control);
        Assert.Equal("/tmp/b.png", control.PendingScreenshot);
        control.ScreenshotDone();
        Frames(control, 50);
        Assert.Null(control.PendingScreenshot);
        Assert.Equal(1, control.ScreenshotsTaken);
        Assert.Equal(1, _log.Count("cannot be removed"));
    }
}

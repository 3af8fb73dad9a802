using Tarnwick.Platform;
using Tarnwick.Desktop.Storage;

namespace Tarnwick.Desktop.Harness;

/// <summary>
/// For automated runs: a command file the game looks at a few times a second. A line
/// "screenshot PATH" asks for the next drawn frame to be written to PATH (".png", or ".raw" for
/// bare RGBA bytes); "console COMMAND" runs a debug-console command as if typed there; "quit" closes
/// the game as the window's close button does; "frames N" has the count of the loop's passes told
/// after each of the next N passes (<see cref="FrameCounter"/>), for a driver that holds a key or the
/// pointer for a number of the game's own frames. The file is removed once read, so a test knows its
/// command was taken.
/// </summary>
/// <remarks>
/// Only a regular file is read: a FIFO put in its place would block the game for ever. A file that
/// cannot be removed would hand out its commands again at every look, so after the first such
/// failure the file is not read any more. Unknown lines are logged by number only: a file given here
/// by mistake may hold anything.
/// </remarks>
internal sealed class AutomationControl(string path, DebugLog log, IDebugConsole? console = null, Action<string>? delete = null)
{
    private readonly Action<string> _delete = delete ?? File.Delete;
    private long _frames;
    private bool _stopped;

    public string? PendingScreenshot { get; private set; }

    public bool QuitRequested { get; private set; }

    public int ScreenshotsTaken { get; private set; }

    /// <summary>The most passes to count at one asking: ten minutes at 60 frames a second.</summary>
    public const int MostFramesAsked = 36_000;

    /// <summary>Passes a "frames" line asked to have counted, not yet handed on (0 for none).</summary>
    public int FramesAsked { get; private set; }

    /// <summary>Hands on the passes asked for since the last call, and forgets them.</summary>
    public int TakeFramesAsked()
    {
        var asked = FramesAsked;
        FramesAsked = 0;
        return asked;
    }

    public void Poll()
    {
        if (_stopped || ++_frames % 5 != 0) return;
        var kind = NativeFiles.KindOf(path);
        if (kind == FileKind.Missing) return;
        if (kind != FileKind.Regular)
        {
            Stop($"the control file '{path}' is not a regular file; it is not read");
            return;
        }
        string[] lines;
        try
        {
            lines = File.ReadAllLines(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return; // still being written, or not readable yet; look again next time
        }
        try
        {
            _delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Stop($"the control file '{path}' cannot be removed ({e.Message}); its commands are taken this once and it is not read again");
        }
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0) continue;
            if (line.StartsWith("screenshot ", StringComparison.Ordinal)) PendingScreenshot = line["screenshot ".Length..].Trim();
            else if (line == "quit") QuitRequested = true;
            else if (line.StartsWith("console ", StringComparison.Ordinal) && console is not null) console.Run(line["console ".Length..]);
            else if (line.StartsWith("frames ", StringComparison.Ordinal) && FramesCount(line["frames ".Length..]) is { } frames)
                FramesAsked = Math.Max(FramesAsked, frames);
            else log.Warning($"unknown automation command on line {i + 1} of the control file");
        }
    }

    /// <summary>A whole number of passes from 1 to <see cref="MostFramesAsked"/>; anything else is no "frames" line.</summary>
    private static int? FramesCount(string text) =>
        int.TryParse(text.Trim(), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n)
        && n is >= 1 and <= MostFramesAsked ? n : null;

    public void ScreenshotDone()
    {
        PendingScreenshot = null;
        ScreenshotsTaken++;
    }

    private void Stop(string why)
    {
        _stopped = true;
        log.Warning(why);
    }
}

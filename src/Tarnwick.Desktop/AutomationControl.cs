using Tarnwick.Platform;

namespace Tarnwick.Desktop;

/// <summary>
/// For automated runs: a command file the game looks at a few times a second. A line
/// "screenshot PATH" asks for the next drawn frame to be written to PATH (".png", or ".raw" for
/// bare RGBA bytes); "console COMMAND" runs a debug-console command as if typed there; "quit" closes
/// the game as the window's close button does. The file is removed once read, so a test knows its
/// command was taken.
/// </summary>
internal sealed class AutomationControl(string path, DebugLog log, IDebugConsole? console = null)
{
    private long _frames;

    public string? PendingScreenshot { get; private set; }

    public bool QuitRequested { get; private set; }

    public int ScreenshotsTaken { get; private set; }

    public void Poll()
    {
        if (++_frames % 5 != 0 || !File.Exists(path)) return;
        string[] lines;
        try
        {
            lines = File.ReadAllLines(path);
            File.Delete(path);
        }
        catch (IOException)
        {
            return; // still being written; read it next time
        }
        foreach (var raw in lines)
        {
            var line = raw.Trim();
            if (line.Length == 0) continue;
            if (line.StartsWith("screenshot ", StringComparison.Ordinal)) PendingScreenshot = line["screenshot ".Length..].Trim();
            else if (line == "quit") QuitRequested = true;
            else if (line.StartsWith("console ", StringComparison.Ordinal) && console is not null) console.Run(line["console ".Length..]);
            else log.Warning("unknown automation command: " + line);
        }
    }

    public void ScreenshotDone()
    {
        PendingScreenshot = null;
        ScreenshotsTaken++;
    }
}

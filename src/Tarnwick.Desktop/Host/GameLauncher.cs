using Tarnwick.Desktop.Storage;

namespace Tarnwick.Desktop.Host;

/// <summary>
/// The start every host of the desktop game shares once its command line is read: the data folder
/// is claimed for this process alone and its preference file checked before any window opens.
/// </summary>
internal static class GameLauncher
{
    public static int Launch(DesktopOptions options, GameObserver? observer = null)
    {
        // A record to verify needs no window, no data folder and no lock.
        if (options.VerifyPath is { } record) return RecordCheck.Run(record, Console.Out, Console.Error);
        string dataDir;
        try
        {
            dataDir = Path.GetFullPath(options.DataDir ?? FilePreferenceStore.DefaultDataDirectory());
        }
        catch (InvalidOperationException e)
        {
            return Usage(e.Message);
        }
        using var folderLock = DataFolderLock.TryAcquire(dataDir, out var lockProblem);
        if (folderLock is null) return Refuse(lockProblem!);
        var prefsPath = Path.Combine(dataDir, FilePreferenceStore.FileName);
        if (NativeFiles.KindOf(prefsPath) is FileKind.Directory or FileKind.Special)
            return Refuse($"'{prefsPath}' is not a regular file (a folder, FIFO, socket or device); move it away and start again");
        return new DesktopGame(options with { DataDir = dataDir }, Refuse, observer).Run();
    }

    /// <summary>A bad command line: what was wrong, where to look, and exit code 2.</summary>
    public static int Usage(string error)
    {
        Console.Error.WriteLine("tarnwick: " + error);
        Console.Error.WriteLine("Try --help.");
        return DesktopOptionsResult.UsageExitCode;
    }

    /// <summary>One line on the error stream and exit code 1: the game cannot run as things stand.</summary>
    public static int Refuse(string problem)
    {
        Console.Error.WriteLine("tarnwick: " + problem);
        return 1;
    }
}

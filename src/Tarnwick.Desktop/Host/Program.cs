/*
 * Turns the command line into one run of the game and the process's exit code. Main goes through
 * its checks in order and returns at the first that fails, so DesktopGame is built only once the
 * data folder is locked. Usage answers a bad command line with 2; Refuse answers other obstacles
 * with 1 and is also handed to the game.
 */
using Tarnwick.Desktop.Harness;
using Tarnwick.Desktop.Storage;
using Tarnwick.Desktop.Window;

namespace Tarnwick.Desktop.Host;

internal static class Program
{
    private static int Main(string[] args)
    {
        var parsed = DesktopOptions.Parse(args);
        if (parsed.Error is { } error) return Usage(error);
        // Parse fills either Error or Options, so past the check above Options cannot be null.
        var options = parsed.Options!;
        if (options.ShowHelp)
        {
            Console.WriteLine(DesktopOptions.HelpText);
            return 0;
        }
        if (OptionPathCheck.Problem(options) is { } badPath) return Usage(badPath);
        string dataDir;
        try
        {
            dataDir = Path.GetFullPath(options.DataDir ?? FilePreferenceStore.DefaultDataDirectory());
        }
        catch (InvalidOperationException e)
        {
            return Usage(e.Message);
        }
        // Held until Main returns, so the lock spans the whole of Run.
        using var folderLock = DataFolderLock.TryAcquire(dataDir, out var lockProblem);
        if (folderLock is null) return Refuse(lockProblem!);
        var prefsPath = Path.Combine(dataDir, FilePreferenceStore.FileName);
        if (NativeFiles.KindOf(prefsPath) is FileKind.Directory or FileKind.Special)
            return Refuse($"'{prefsPath}' is not a regular file (a folder, FIFO, socket or device); move it away and start again");
        // The game gets the resolved path, the same folder that was locked above.
        return new DesktopGame(options with { DataDir = dataDir }, Refuse).Run();
    }

    private static int Usage(string error)
    {
        Console.Error.WriteLine("tarnwick: " + error);
        Console.Error.WriteLine("Try --help.");
        return DesktopOptionsResult.UsageExitCode;
    }

    /// <summary>One line on the error stream and exit code 1: the game cannot run as things stand.</summary>
    internal static int Refuse(string problem)
    {
        Console.Error.WriteLine("tarnwick: " + problem);
        return 1;
    }
}

using Tarnwick.Desktop.Storage;

namespace Tarnwick.Desktop.Harness;

/// <summary>
/// Checks the files named on the command line before anything starts, so that a folder or a FIFO
/// in the wrong place is a clear message with the other bad options instead of a crash or a hang later.
/// </summary>
internal static class OptionPathCheck
{
    /// <summary>The first problem with the options' paths, or null when they will do.</summary>
    public static string? Problem(HarnessOptions options) =>
        Check("--state-file", options.StateFile)
        ?? Check("--frames-report", options.FramesReportPath)
        ?? Check("--frame-log", options.FrameLogPath)
        ?? Check("--control-file", options.ControlFile);

    /// <summary>
    /// The game writes the reports and reads and removes the control file: each one's folder must
    /// exist, and its name must be free or a regular file, never a folder or something that could block.
    /// </summary>
    internal static string? Check(string option, string? path)
    {
        if (path is null) return null;
        string full = Path.GetFullPath(path);
        string? folder = Path.GetDirectoryName(full);
        if (folder is not null && NativeFiles.KindOf(folder) != FileKind.Directory)
            return $"{option} '{path}': the folder '{folder}' does not exist";
        return NativeFiles.KindOf(full) switch
        {
            FileKind.Directory => $"{option} '{path}' is a folder, not a file",
            FileKind.Special => $"{option} '{path}' is not a regular file (a FIFO, socket or device)",
            _ => null,
        };
    }
}

using System.Runtime.InteropServices;

namespace Tarnwick.Desktop.Storage;

/// <summary>
/// One running game per data folder. Two games on one folder would each write their own stale copy
/// of the preferences back over the other's best score; so the first takes an exclusive lock on a
/// file in the folder, and a second one is told so and stops. The system drops the lock when the
/// process ends in any way, a kill included, so a crash never leaves the folder locked.
/// </summary>
internal sealed partial class DataFolderLock : IDisposable
{
    public const string FileName = "tarnwick.lock";

    private const int LockExclusive = 2;
    private const int LockNonBlocking = 4;

    // The runtime's own lock on the file (Windows share modes, a shared lock elsewhere) already refuses a second open.
    // (Windows reports it as a sharing violation; elsewhere as the lock's "would block" error number.)
    private const int SharingViolation = unchecked((int)0x80070020);
    private const int WouldBlockLinux = 11;
    private const int WouldBlockBsd = 35;

    private readonly FileStream _stream;

    private DataFolderLock(FileStream stream) => _stream = stream;

    /// <summary>Takes the lock, or gives the message to show when it cannot be had.</summary>
    public static DataFolderLock? TryAcquire(string folder, out string? problem)
    {
        string path = Path.Combine(folder, FileName);
        FileStream stream;
        try
        {
            Directory.CreateDirectory(folder);
            // A link is not followed either: opening it would create or lock a file somewhere else.
            if (NativeFiles.EntryKindOf(path) is FileKind.Directory or FileKind.Special or FileKind.Link)
            {
                problem = $"'{path}' is not a regular file; remove it and start again";
                return null;
            }

            // Windows enforces the share mode itself; elsewhere it is an advisory lock, taken below.
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite,
                OperatingSystem.IsWindows() ? FileShare.None : FileShare.ReadWrite);
        }
        catch (IOException e) when (e.HResult == SharingViolation || (!OperatingSystem.IsWindows() && e.HResult is WouldBlockLinux or WouldBlockBsd))
        {
            problem = AlreadyRunning(folder);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"the data folder '{folder}' cannot be used: {e.Message}";
            return null;
        }

        if (!OperatingSystem.IsWindows() && Flock(stream.SafeFileHandle.DangerousGetHandle().ToInt32(), LockExclusive | LockNonBlocking) != 0)
        {
            stream.Dispose();
            problem = AlreadyRunning(folder);
            return null;
        }

        problem = null;
        return new DataFolderLock(stream);
    }

    public void Dispose() => _stream.Dispose();

    private static string AlreadyRunning(string folder) =>
        $"another Tarnwick is already running with the data folder '{folder}'; close it first, or give this one its own folder with --data-dir";

    [LibraryImport("libc", EntryPoint = "flock")]
    private static partial int Flock(int fd, int operation);
}

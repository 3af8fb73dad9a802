using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Tarnwick.Desktop.Storage;

/// <summary>
/// The few file-system questions .NET cannot answer without opening the file: what kind of thing a
/// path names (a FIFO would block the open itself), and flushing a folder so a rename survives a power cut.
/// </summary>
internal static partial class NativeFiles
{
    private const int AtFdCwd = -100;
    private const int StatxType = 0x1;
    private const int ModeTypeMask = 0xF000;
    private const int ModeRegular = 0x8000;
    private const int ModeDirectory = 0x4000;
    private const int StatxNoFollow = 0x100;
    private const int StatxEmptyPath = 0x1000;
    private const int ModeLink = 0xA000;
    private const int OpenReadOnly = 0;
    private const int OpenNonBlocking = 0x800;
    private const int OpenCloseOnExec = 0x80000;
    private const int PermissionDenied = 13;

    // Two open flags differ between the Arm family and every other Linux architecture.
    private static readonly bool ArmFlags = RuntimeInformation.ProcessArchitecture is Architecture.Arm or Architecture.Arm64;
    private static readonly int OpenDirectory = ArmFlags ? 0x4000 : 0x10000;
    private static readonly int OpenNoFollow = ArmFlags ? 0x8000 : 0x20000;

    /// <summary>What <paramref name="path"/> names, following symbolic links, without opening it.</summary>
    public static FileKind KindOf(string path)
    {
        if (OperatingSystem.IsLinux())
        {
            // statx has one layout on every Linux architecture, unlike struct stat.
            Span<byte> buffer = stackalloc byte[256];
            if (Statx(AtFdCwd, path, 0, StatxType, ref MemoryMarshal.GetReference(buffer)) != 0) return FileKind.Missing;
            return ModeKind(buffer);
        }

        if (Directory.Exists(path)) return FileKind.Directory;
        return File.Exists(path) ? FileKind.Regular : FileKind.Missing;
    }

    /// <summary>What stands at <paramref name="path"/> itself: a symbolic link is <see cref="FileKind.Link"/>, not what it points to.</summary>
    public static FileKind EntryKindOf(string path)
    {
        if (OperatingSystem.IsLinux())
        {
            Span<byte> buffer = stackalloc byte[256];
            if (Statx(AtFdCwd, path, StatxNoFollow, StatxType, ref MemoryMarshal.GetReference(buffer)) != 0) return FileKind.Missing;
            return ModeKind(buffer);
        }

        var info = new FileInfo(path);
        if (info.Exists || Directory.Exists(path))
        {
            return info.LinkTarget is not null ? FileKind.Link : KindOf(path);
        }

        return info.Attributes == (FileAttributes)(-1) ? FileKind.Missing : FileKind.Link;
    }

    /// <summary>
    /// Opens <paramref name="path"/> for reading only if it is a regular file there and then: a symbolic
    /// link is not followed, and a FIFO or device that was swapped in after a look at the path cannot
    /// block the open or be read. Null, with what stood there, when it is anything else.
    /// </summary>
    public static FileStream? OpenRegularForRead(string path, out FileKind found)
    {
        if (!OperatingSystem.IsLinux())
        {
            found = EntryKindOf(path);
            return found == FileKind.Regular ? new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite) : null;
        }

        // Non-blocking, so a FIFO opens at once instead of waiting for a writer; it is then refused below.
        int fd = Open(path, OpenReadOnly | OpenNonBlocking | OpenNoFollow | OpenCloseOnExec);
        if (fd < 0)
        {
            int error = Marshal.GetLastPInvokeError();
            found = EntryKindOf(path);
            if (found is FileKind.Missing or FileKind.Link) return null;
            string message = Marshal.GetPInvokeErrorMessage(error);
            throw error == PermissionDenied ? new UnauthorizedAccessException(message) : new IOException(message);
        }

        var handle = new SafeFileHandle(fd, ownsHandle: true);
        Span<byte> buffer = stackalloc byte[256];
        found = Statx(fd, "", StatxEmptyPath, StatxType, ref MemoryMarshal.GetReference(buffer)) == 0 ? ModeKind(buffer) : FileKind.Special;
        if (found != FileKind.Regular)
        {
            handle.Dispose();
            return null;
        }

        return new FileStream(handle, FileAccess.Read);
    }

    private static FileKind ModeKind(ReadOnlySpan<byte> statx) =>
        (BitConverter.ToUInt16(statx[28..30]) & ModeTypeMask) switch
        {
            ModeRegular => FileKind.Regular,
            ModeDirectory => FileKind.Directory,
            ModeLink => FileKind.Link,
            _ => FileKind.Special,
        };

    /// <summary>
    /// Makes a rename inside <paramref name="folder"/> durable: on Linux the new name is only on disk
    /// once the folder itself is flushed. Elsewhere (and where it fails) there is nothing more to do.
    /// </summary>
    public static void FlushFolder(string folder)
    {
        if (!OperatingSystem.IsLinux()) return;
        int fd = Open(folder, OpenReadOnly | OpenDirectory | OpenCloseOnExec);
        if (fd < 0) return;
        _ = Fsync(fd);
        _ = Close(fd);
    }

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Statx(int dirFd, string path, int flags, int mask, ref byte buffer);

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync")]
    private static partial int Fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}

using System.Runtime.InteropServices;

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
    private const int OpenReadOnly = 0;
    private const int OpenDirectory = 0x10000;
    private const int OpenCloseOnExec = 0x80000;

    /// <summary>What <paramref name="path"/> names, following symbolic links, without opening it.</summary>
    public static FileKind KindOf(string path)
    {
        if (OperatingSystem.IsLinux())
        {
            // statx has one layout on every Linux architecture, unlike struct stat.
            Span<byte> buffer = stackalloc byte[256];
            if (Statx(AtFdCwd, path, 0, StatxType, ref MemoryMarshal.GetReference(buffer)) != 0) return FileKind.Missing;
            int mode = BitConverter.ToUInt16(buffer[28..30]) & ModeTypeMask;
            return mode switch
            {
                ModeRegular => FileKind.Regular,
                ModeDirectory => FileKind.Directory,
                _ => FileKind.Special,
            };
        }

        if (Directory.Exists(path)) return FileKind.Directory;
        return File.Exists(path) ? FileKind.Regular : FileKind.Missing;
    }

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

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync")]
    private static partial int Fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}

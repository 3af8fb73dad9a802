using System.Globalization;
using System.Text;

namespace Tarnwick.Desktop.Storage;

/// <summary>
/// The one way the game reads and writes a file of its data folder (preferences, window placement,
/// leaderboards, and whatever comes next). Reading opens only a regular file, never through a
/// symbolic link, and never reads more than a cap, so a FIFO, a device or a huge file put in a
/// file's place cannot hang or flood a start. Writing replaces the whole file at once through a
/// fresh temporary file beside it (see <see cref="AtomicFile"/>), so a crash leaves the old file or
/// the new one, and a planted link at a temporary name is never opened.
/// </summary>
/// <remarks>
/// For a file kept from run to run, <see cref="GuardedDataFile"/> adds the rules around these:
/// what is damaged is set aside, what a newer game wrote is never written over, and each is said once.
/// </remarks>
public static class DataFile
{
    /// <summary>How many names <see cref="SetAside"/> tries within one second.</summary>
    public const int AsideNamesPerSecond = 10;

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>
    /// Reads <paramref name="path"/> if it is a regular file of at most <paramref name="maxBytes"/> bytes.
    /// Throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when a regular file is there but cannot be read.
    /// </summary>
    public static DataFileRead Read(string path, int maxBytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        using FileStream? stream = NativeFiles.OpenRegularForRead(path, out FileKind found);
        if (stream is null)
        {
            return new DataFileRead(found == FileKind.Missing ? DataFileStatus.Missing : DataFileStatus.NotRegular, [], found);
        }

        // The length a file claims is not trusted: it can grow while it is read, or lie (procfs).
        var buffer = new MemoryStream();
        var chunk = new byte[Math.Min(64 * 1024, maxBytes + 1)];
        int read;
        while (buffer.Length <= maxBytes && (read = stream.Read(chunk, 0, (int)Math.Min(chunk.Length, maxBytes + 1 - buffer.Length))) > 0)
        {
            buffer.Write(chunk, 0, read);
        }

        return buffer.Length > maxBytes
            ? new DataFileRead(DataFileStatus.TooLarge, [], FileKind.Regular)
            : new DataFileRead(DataFileStatus.Read, buffer.ToArray(), FileKind.Regular);
    }

    /// <summary>
    /// Replaces <paramref name="path"/> with <paramref name="bytes"/> all at once and durably (data and
    /// folder flushed), creating the folder when needed. Throws <see cref="IOException"/> or
    /// <see cref="UnauthorizedAccessException"/> when it cannot; the old file is then as it was.
    /// </summary>
    /// <param name="pause">Held half-way through the write and before the rename, only for the crash tests.</param>
    public static void Write(string path, ReadOnlySpan<byte> bytes, TimeSpan pause = default)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        AtomicFile.Write(path, bytes, durable: true, pause);
    }

    /// <summary><see cref="Write"/> for text, as UTF-8 without a byte-order mark.</summary>
    public static void WriteText(string path, string text) => Write(path, Utf8.GetBytes(text));

    /// <summary>
    /// Renames <paramref name="path"/> to a fresh <c>NAME.broken-YYYYMMDDHHMMSS[-N]</c> beside it and
    /// returns that name; nothing is deleted. Throws when the rename fails, and when all
    /// <see cref="AsideNamesPerSecond"/> names of this second are taken (something is wrong with the folder then).
    /// </summary>
    public static string SetAside(string path)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        string aside = $"{path}.broken-{stamp}";
        for (int n = 1; n < AsideNamesPerSecond && NativeFiles.EntryKindOf(aside) != FileKind.Missing; n++)
        {
            aside = $"{path}.broken-{stamp}-{n}";
        }

        File.Move(path, aside);
        return aside;
    }

    /// <summary>Deletes temporary files of <paramref name="path"/> left by writes that never reached their rename; only while no one else writes here.</summary>
    public static void RemoveStaleTemps(string path) => AtomicFile.RemoveStaleTemps(path);

    /// <summary>What stood where a regular file was expected, for a log line.</summary>
    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.Directory => "a folder",
        FileKind.Link => "a symbolic link",
        FileKind.Special => "a FIFO, socket or device",
        FileKind.Missing => "missing",
        _ => "a regular file",
    };
}

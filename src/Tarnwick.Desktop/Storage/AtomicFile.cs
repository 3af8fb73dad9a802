
namespace Tarnwick.Desktop.Storage;

/// <summary>
/// Replaces a file's content all at once: the bytes go to a new temporary file beside it, which is
/// flushed to disk and renamed over the old one, and then the folder is flushed so the rename lasts.
/// A crash at any instant leaves the old file or the new one, never a mix.
/// </summary>
/// <remarks>
/// The temporary file gets a fresh random name and is created only if nothing stands at that name
/// yet, so a planted file or symbolic link is never opened, followed or overwritten.
/// </remarks>
internal static class AtomicFile
{
    /// <summary>Temporary files are named <c>NAME.XXXXXXXXXXXX.tmp</c>, which <see cref="RemoveStaleTemps"/> recognises.</summary>
    public const string TempSuffix = ".tmp";

    /// <param name="durable">Flush the data and the folder to disk; off for throw-away reports.</param>
    /// <param name="pause">Waited half-way through the write and before the rename (only to let the crash tests hit a save).</param>
    public static void Write(string path, ReadOnlySpan<byte> bytes, bool durable, TimeSpan pause = default)
    {
        string folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        string temp = CreateTemp(path, out FileStream stream);
        try
        {
            using (stream)
            {
                int half = bytes.Length / 2;
                stream.Write(bytes[..half]);
                if (pause > TimeSpan.Zero)
                {
                    stream.Flush();
                    Thread.Sleep(pause);
                }

                stream.Write(bytes[half..]);
                stream.Flush(flushToDisk: durable);
            }

            if (pause > TimeSpan.Zero) Thread.Sleep(pause);
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }

        if (durable) NativeFiles.FlushFolder(folder);
    }

    /// <summary>
    /// Deletes temporary files of <paramref name="path"/> left by saves that never reached their
    /// rename. Deleting a planted link removes the link only. Only safe while no one else saves here.
    /// </summary>
    public static void RemoveStaleTemps(string path)
    {
        string folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        string name = Path.GetFileName(path);
        try
        {
            foreach (string stale in Directory.EnumerateFiles(folder, name + ".*" + TempSuffix))
            {
                TryDelete(stale);
            }

            TryDelete(path + TempSuffix);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder that cannot be listed has nothing we could clean either.
        }
    }

    private static string CreateTemp(string path, out FileStream stream)
    {
        for (int attempt = 0; ; attempt++)
        {
            // The name only has to differ from others' (CreateNew refuses one that exists), not be
            // unguessable: the system's crypto library, and its start-up, are not needed for it.
            string temp = $"{path}.{Random.Shared.NextInt64(1L << 48):x12}{TempSuffix}";
            try
            {
                // CreateNew fails on anything already there, a dangling symbolic link included.
                stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None);
                return temp;
            }
            catch (IOException e) when (e is not DirectoryNotFoundException && attempt < 8)
            {
                // Someone holds that name: draw another.
            }
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A leftover temporary file is harmless: it is never read, and cleaned at the next start.
        }
    }
}

namespace Tarnwick.Desktop.Storage;

/// <summary>
/// Reads a record file the player names (--verify, --replay) safely: only a regular file is opened (a
/// FIFO would block the open, a device never end), and never more than the largest record allowed, so no
/// file can hang or flood the game. A link the player gives is followed, as they meant; the records the
/// game keeps in its data folder are read through <see cref="RecordFileWriter.TryRead"/>, which follows none.
/// </summary>
public static class RecordFileReader
{
    public static bool TryRead(string path, out byte[] bytes, out string reason)
    {
        bytes = [];
        switch (NativeFiles.KindOf(path))
        {
            case FileKind.Missing: reason = "no such file"; return false;
            case FileKind.Directory: reason = "a folder, not a record file"; return false;
            case FileKind.Special: reason = "not a regular file (a FIFO, socket or device)"; return false;
        }
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            var limit = RecordJson.MaxBytes + 1;
            var buffer = new byte[Math.Min(limit, Math.Max(0, stream.Length) + 1)];
            var read = 0;
            while (read < buffer.Length)
            {
                var n = stream.Read(buffer, read, buffer.Length - read);
                if (n == 0) break;
                read += n;
                if (read == buffer.Length && buffer.Length < limit) Array.Resize(ref buffer, Math.Min(limit, buffer.Length * 2));
            }
            if (read > RecordJson.MaxBytes) { reason = $"the record is too large (more than {RecordJson.MaxBytes} bytes)"; return false; }
            bytes = buffer[..read];
            reason = "";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            reason = "cannot be read (" + e.Message + ")";
            return false;
        }
    }
}

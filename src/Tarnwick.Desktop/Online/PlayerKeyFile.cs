using System.Security.Cryptography;
using Tarnwick.Desktop.Storage;

namespace Tarnwick.Desktop.Online;

/// <summary>
/// The player's key pair, made on first use and kept in the data folder, readable by its owner only. The
/// server knows a player by this key alone: a lost data folder is a new player.
/// </summary>
internal static class PlayerKeyFile
{
    public const string FileName = "player-key.pem";
    private const int MaxBytes = 16 * 1024;

    public static ECDsa LoadOrCreate(string dataDirectory, Action<string> warn)
    {
        var path = Path.Combine(dataDirectory, FileName);
        if (Read(path, warn) is { } key) return key;
        key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        Write(path, key.ExportPkcs8PrivateKeyPem());
        return key;
    }

    private static ECDsa? Read(string path, Action<string> warn)
    {
        // The data folder's one way in: a regular file only, never through a link, never more than the cap.
        DataFileRead read;
        try { read = DataFile.Read(path, MaxBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"{FileName} cannot be read ({e.Message}); move it away to start as a new player", e);
        }
        if (read.Status == DataFileStatus.Missing) return null;
        if (read.Status != DataFileStatus.Read)
        {
            SetAside(path, warn, read.Status == DataFileStatus.TooLarge ? "is too large for a key" : "is not a key file");
            return null;
        }
        if (!OperatingSystem.IsWindows() && (File.GetUnixFileMode(path) & (UnixFileMode.GroupRead | UnixFileMode.OtherRead | UnixFileMode.GroupWrite | UnixFileMode.OtherWrite)) != 0)
        {
            // Someone widened it: close it again rather than refuse the player their identity.
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            warn($"{FileName} was readable by others; it is now readable by its owner only");
        }
        try
        {
            var key = ECDsa.Create();
            key.ImportFromPem(System.Text.Encoding.UTF8.GetString(read.Bytes));
            if (key.KeySize == 256) return key;
            key.Dispose();
        }
        catch (Exception e) when (e is CryptographicException or ArgumentException) { }
        SetAside(path, warn, "is damaged");
        return null;
    }

    private static void Write(string path, string pem)
    {
        // Created with the owner-only mode from the start, under a fresh name, then moved into place.
        var temp = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Options = FileOptions.WriteThrough };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var stream = new FileStream(temp, options))
        using (var writer = new StreamWriter(stream))
        {
            writer.Write(pem);
            writer.Flush();
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, path, overwrite: true);
    }

    private static void SetAside(string path, Action<string> warn, string why)
    {
        var aside = DataFile.SetAside(path);
        warn($"{FileName} {why}; it was set aside as {Path.GetFileName(aside)} and a new player key made");
    }
}

namespace Tarnwick.Desktop.Storage;

/// <summary>
/// The way records of the data folder reach the disk: the data folder's one path (<see cref="DataFile"/>),
/// all at once through a fresh temporary file, flushed with its folder, so a crash leaves the old record
/// or the new one and a link planted at a temporary name is never followed.
/// </summary>
public sealed class RecordFileWriter
{
    public void Write(string path, string text)
    {
        // Named as the crash tests aim at it ("records/current.json"), and held as long as every kept file's save.
        GuardedDataFile.AnnounceSave(FileRecordStore.FolderName + "/" + Path.GetFileName(path));
        DataFile.Write(path, System.Text.Encoding.UTF8.GetBytes(text), GuardedDataFile.SlowSavePause);
    }

    public void Delete(string path)
    {
        if (File.Exists(path)) File.Delete(path);
    }

    /// <summary>Moves a damaged record aside under a free name beside it, as every kept file is; the new name.</summary>
    public string? SetAside(string path) => DataFile.SetAside(path);

    /// <summary>
    /// A record of the data folder, read the data folder's way: a regular file only, never through a link,
    /// and never more than the largest record allowed.
    /// </summary>
    public static bool TryRead(string path, out byte[] bytes, out string reason)
    {
        var read = DataFile.Read(path, RecordJson.MaxBytes);
        bytes = read.Bytes;
        reason = read.Status switch
        {
            DataFileStatus.Read => "",
            DataFileStatus.Missing => "no such file",
            DataFileStatus.TooLarge => $"the record is too large (more than {RecordJson.MaxBytes} bytes)",
            _ => DataFile.Describe(read.Found) + ", not a regular file",
        };
        return read.Status == DataFileStatus.Read;
    }
}

using System.Globalization;

namespace Tarnwick.Desktop.Storage;

/// <summary>
/// Records as files in the data folder's "records" folder: current.json (the saved game's record),
/// best.json and recent-00.json .. recent-19.json (00 newest). A file that does not read as a record
/// is set aside with one warning and read as none; a write that fails is logged and the game goes on.
/// </summary>
public sealed class FileRecordStore : IRecordStore
{
    public const string FolderName = "records";
    private const string CurrentName = "current.json";
    private const string BestName = "best.json";

    private readonly RecordFileWriter _writer = new();
    private readonly Action<string> _warn;

    public FileRecordStore(string dataDirectory, Action<string> warn)
    {
        Folder = Path.Combine(dataDirectory, FolderName);
        _warn = warn;
    }

    public string Folder { get; }

    private string PathOf(string name) => Path.Combine(Folder, name);

    private static string RecentName(int i) => "recent-" + i.ToString("00", CultureInfo.InvariantCulture) + ".json";

    public void SaveCurrent(GameRecord record) => Write(CurrentName, record);

    public GameRecord? LoadCurrent() => Read(CurrentName);

    public void ClearCurrent() => Try(() => _writer.Delete(PathOf(CurrentName)), "remove the current record");

    public void SaveFinished(GameRecord record)
    {
        Try(() =>
        {
            Directory.CreateDirectory(Folder);
            // Oldest out, the others one place down, the new one first.
            _writer.Delete(PathOf(RecentName(IRecordStore.RecentCount - 1)));
            for (var i = IRecordStore.RecentCount - 2; i >= 0; i--)
                if (File.Exists(PathOf(RecentName(i)))) File.Move(PathOf(RecentName(i)), PathOf(RecentName(i + 1)), overwrite: true);
        }, "make room among the last games");
        Write(RecentName(0), record);
        var best = Read(BestName);
        if (best?.Final is null || record.Final is { } final && final.Score > best.Final.Score) Write(BestName, record);
    }

    public GameRecord? LoadBest() => Read(BestName);

    public IReadOnlyList<GameRecord> LoadRecent()
    {
        var list = new List<GameRecord>();
        for (var i = 0; i < IRecordStore.RecentCount; i++)
            if (Read(RecentName(i)) is { } record) list.Add(record);
        return list;
    }

    private void Write(string name, GameRecord record) => Try(() =>
    {
        Directory.CreateDirectory(Folder);
        _writer.Write(PathOf(name), RecordJson.Write(record));
    }, "write " + name);

    private GameRecord? Read(string name)
    {
        var path = PathOf(name);
        if (NativeFiles.KindOf(path) == FileKind.Missing) return null;
        string why;
        try
        {
            if (RecordFileWriter.TryRead(path, out var bytes, out why) && RecordJson.TryRead(bytes, out var record, out why)) return record;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { why = "cannot be read (" + e.Message + ")"; }
        string? aside = null;
        Try(() => aside = _writer.SetAside(path), "set aside " + name);
        _warn($"[Records] {name} cannot be read ({why}); " + (aside is null ? "it is left where it is" : $"set aside as {Path.GetFileName(aside)}"));
        return null;
    }

    private void Try(Action action, string what)
    {
        try { action(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _warn($"[Records] could not {what}: {e.Message}");
        }
    }
}

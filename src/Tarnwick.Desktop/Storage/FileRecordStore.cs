using System.Globalization;

namespace Tarnwick.Desktop.Storage;

/// <summary>
/// Records as files in the data folder's "records" folder: current.json (the saved game's record),
/// best.json, recent-00.json .. recent-19.json (00 newest) and the twenty best finished games as
/// top-SCORE-WHEN.json (the score and the finishing time in the name, so the list reads without opening
/// a record). A file that does not read as a record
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
        KeepAmongTop(record);
        var best = Read(BestName);
        if (best?.Final is null || record.Final is { } final && final.Score > best.Final.Score) Write(BestName, record);
    }

    public GameRecord? LoadBest() => Read(BestName);

    /// <summary>How many of the best finished games are kept, each apart.</summary>
    public const int TopCount = 20;

    /// <summary>The best finished games, best first (the earlier of equal scores first): score, when it finished, and its record to load.</summary>
    public IReadOnlyList<(long Score, DateTime Finished, Func<GameRecord?> Load)> LoadTop()
    {
        var top = TopFiles();
        if (top.Count == 0 && KeepKeptGamesAmongTop()) top = TopFiles();
        return top.Select(t => (t.Score, t.Finished, (Func<GameRecord?>)(() => Read(t.Name)))).ToList();
    }

    /// <summary>
    /// Games finished before the best ones were kept apart are not lost to the list: the first time it is
    /// read, the best game and the last ones join it, each dated by its file. True when any did.
    /// </summary>
    private bool KeepKeptGamesAmongTop()
    {
        var any = false;
        foreach (var name in new[] { BestName }.Concat(Enumerable.Range(0, IRecordStore.RecentCount).Select(RecentName)))
        {
            var path = PathOf(name);
            if (!File.Exists(path) || Read(name) is not { Final: { Over: true } final } record) continue;
            if (name == BestName && LoadRecent().Any(r => RecordJson.Write(r) == RecordJson.Write(record))) continue;
            WriteTop(record, final.Score, File.GetLastWriteTimeUtc(path));
            any = true;
        }
        return any;
    }

    private void KeepAmongTop(GameRecord record)
    {
        if (record.Final is not { Over: true } final) return;
        WriteTop(record, final.Score, DateTime.UtcNow);
        Try(() =>
        {
            foreach (var extra in TopFiles().Skip(TopCount)) _writer.Delete(PathOf(extra.Name));
        }, "keep the best games");
    }

    private void WriteTop(GameRecord record, long score, DateTime finished) =>
        Write("top-" + score.ToString("D12", CultureInfo.InvariantCulture) + "-" + finished.Ticks.ToString("D19", CultureInfo.InvariantCulture) + ".json", record);

    private List<(string Name, long Score, DateTime Finished)> TopFiles()
    {
        var list = new List<(string, long, DateTime)>();
        if (!Directory.Exists(Folder)) return list;
        try
        {
            foreach (var path in Directory.EnumerateFiles(Folder, "top-*.json"))
            {
                var name = Path.GetFileName(path);
                var parts = name[..^".json".Length].Split('-');
                if (parts.Length == 3 && long.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var score)
                    && long.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out var ticks) && ticks <= DateTime.MaxValue.Ticks)
                    list.Add((name, score, new DateTime(ticks, DateTimeKind.Utc)));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { _warn($"[Records] could not list the best games: {e.Message}"); }
        return list.OrderByDescending(t => t.Item2).ThenBy(t => t.Item3).ToList();
    }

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

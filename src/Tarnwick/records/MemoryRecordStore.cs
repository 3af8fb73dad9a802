/*
 * Holds records as the JSON text RecordJson produces and parses it afresh on each load, so a
 * caller that changes a loaded record leaves the stored one alone.
 */
namespace Tarnwick;

/// <summary>Records kept in memory, for the headless host. Copies go in and out, as through a file.</summary>
public sealed class MemoryRecordStore : IRecordStore
{
    private string? _current;
    private string? _best;
    private readonly List<string> _recent = new();

    public void SaveCurrent(GameRecord record) => _current = RecordJson.Write(record);

    public GameRecord? LoadCurrent() => Read(_current);

    public void ClearCurrent() => _current = null;

    public void SaveFinished(GameRecord record)
    {
        var text = RecordJson.Write(record);
        _recent.Insert(0, text);
        // The newest text was just put at index 0, so cutting from RecentCount on drops the
        // oldest.
        if (_recent.Count > IRecordStore.RecentCount) _recent.RemoveRange(IRecordStore.RecentCount, _recent.Count - IRecordStore.RecentCount);
        var best = Read(_best);
        // Only a strictly higher score replaces the best, so a tie keeps the earlier game. Once a
        // best exists, the record passed in must have its Final set.
        if (best?.Final is null || record.Final!.Score > best.Final.Score) _best = text;
    }

    public GameRecord? LoadBest() => Read(_best);

    public IReadOnlyList<GameRecord> LoadRecent()
    {
        var list = new List<GameRecord>(_recent.Count);
        foreach (var text in _recent)
            if (Read(text) is { } record) list.Add(record);
        return list;
    }

    private static GameRecord? Read(string? text) =>
        text is not null && RecordJson.TryRead(text, out var record, out _) ? record : null;
}

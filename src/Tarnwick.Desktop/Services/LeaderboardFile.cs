using System.Globalization;
using System.Text.Json;
using Tarnwick.Desktop.Storage;
using Tarnwick.Platform;

namespace Tarnwick.Desktop.Services;

/// <summary>
/// One leaderboard kept in the data folder: the best <see cref="Capacity"/> scores with their dates,
/// best first (of equal scores the earlier keeps the higher place), e.g.
/// <c>{"version":1,"scores":[{"score":120,"date":"2026-12-23T09:00:00"}]}</c>. The file goes through
/// <see cref="GuardedDataFile"/>: every change replaces it whole, a damaged one is kept aside with the
/// scores that still read carried over, and one a newer game wrote is shown but never written over.
/// </summary>
internal sealed class LeaderboardFile
{
    public const int Capacity = 20;

    /// <summary>The version of the file's own format (not the game's).</summary>
    public const int FormatVersion = 1;

    /// <summary>A full table is about 1.5 KB; a file many times that was not written by the game.</summary>
    public const int MaxFileBytes = 256 * 1024;

    /// <summary>The game's score is a 32-bit count from 0; nothing outside that was ever scored.</summary>
    public const long MaxScore = int.MaxValue;

    private readonly List<LeaderboardEntry> _entries = new();
    private readonly GuardedDataFile _file;

    public LeaderboardFile(string dataDirectory, string name, Action<string> warn)
    {
        if (name.Length == 0) throw new ArgumentException("A leaderboard needs a name.", nameof(name));
        foreach (var ch in name)
            if (!char.IsAsciiLetterOrDigit(ch) && ch != '-' && ch != '_') throw new ArgumentException($"'{name}' cannot name a leaderboard file.", nameof(name));
        _file = new GuardedDataFile(Path.Combine(dataDirectory, $"leaderboard-{name}.json"), "Leaderboard", MaxFileBytes, warn);
        Load();
    }

    public string FilePath => _file.FilePath;

    /// <summary>Why scores of this run are not saved (a newer game's table, something not a file at its name); null while saving works.</summary>
    public string? ReadOnlyReason => _file.ReadOnlyReason;

    public IReadOnlyList<LeaderboardEntry> Entries => _entries;

    /// <summary>Row of the most recent entry, or -1 when the table is empty.</summary>
    public int NewestIndex
    {
        get
        {
            var newest = -1;
            for (var i = 0; i < _entries.Count; i++)
                if (newest < 0 || _entries[i].Date > _entries[newest].Date) newest = i;
            return newest;
        }
    }

    /// <summary>
    /// Adds a score; returns its row, or -1 when it is not among the best and the table is unchanged.
    /// A score the game cannot make (below 0, beyond 32 bits) is not kept either: the file could not load it back.
    /// </summary>
    public int Add(long score, DateTime date)
    {
        if (score is < 0 or > MaxScore) return -1;
        var row = 0;
        while (row < _entries.Count && _entries[row].Score >= score) row++;
        if (row >= Capacity) return -1;
        _entries.Insert(row, new LeaderboardEntry(score, date));
        if (_entries.Count > Capacity) _entries.RemoveRange(Capacity, _entries.Count - Capacity);
        Save();
        return row;
    }

    private void Load()
    {
        if (_file.Load() is not { } bytes) return;
        var list = new List<LeaderboardEntry>();
        var (problem, version) = Parse(bytes, list);
        // Sorted as it is kept, whatever the file's order; a stable sort keeps the earlier of equal scores first.
        _entries.AddRange(list.OrderByDescending(e => e.Score).ThenBy(e => e.Date).Take(Capacity));
        if (version > FormatVersion)
        {
            // Whatever of it reads is shown; the file itself belongs to the newer game.
            _file.RefuseNewer(version, FormatVersion);
            return;
        }

        if (problem is null) return;
        _file.SetAside($"could not be read ({problem})",
            _entries.Count == 0 ? "the table starts empty" : $"kept the {_entries.Count} scores that still read");
        // The scores that read go into a sound file at once, so they are not only in memory.
        if (_entries.Count > 0) Save();
    }

    /// <summary>Fills <paramref name="into"/> with every score that reads; returns what was wrong (null for a sound file) and the format version (1 when it has none).</summary>
    private static (string? Problem, int Version) Parse(byte[] bytes, List<LeaderboardEntry> into)
    {
        var version = FormatVersion;
        try
        {
            using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 16 });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return ("the top level is not an object", version);
            if (root.TryGetProperty("version", out var v))
            {
                if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out version) || version < 1) return ("the version is not a whole number from 1", FormatVersion);
            }

            if (!root.TryGetProperty("scores", out var scores) || scores.ValueKind != JsonValueKind.Array) return ("it has no list of scores", version);
            var bad = 0;
            foreach (var item in scores.EnumerateArray())
            {
                if (TryEntry(item) is { } entry) into.Add(entry);
                else bad++;
            }

            return (bad == 0 ? null : $"{bad} scores are not a score from 0 to {MaxScore} with a date", version);
        }
        catch (JsonException)
        {
            return ("it is not JSON, or breaks off", version);
        }
    }

    private static LeaderboardEntry? TryEntry(JsonElement item)
    {
        if (item.ValueKind != JsonValueKind.Object
            || !item.TryGetProperty("score", out var s) || s.ValueKind != JsonValueKind.Number || !s.TryGetInt64(out var score)
            || score is < 0 or > MaxScore
            || !item.TryGetProperty("date", out var d) || d.ValueKind != JsonValueKind.String
            || !DateTime.TryParseExact(d.GetString(), "s", CultureInfo.InvariantCulture, DateTimeStyles.None, out var date))
            return null;
        return new LeaderboardEntry(score, date);
    }

    private void Save()
    {
        using var stream = new MemoryStream();
        using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteNumber("version", FormatVersion);
            json.WriteStartArray("scores");
            foreach (var e in _entries)
            {
                json.WriteStartObject();
                json.WriteNumber("score", e.Score);
                json.WriteString("date", e.Date.ToString("s", CultureInfo.InvariantCulture));
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteEndObject();
        }
        _file.Save(stream.ToArray());
    }
}

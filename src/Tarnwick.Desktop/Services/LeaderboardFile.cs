using System.Globalization;
using System.Text.Json;
using Tarnwick.Platform;

namespace Tarnwick.Desktop.Services;

/// <summary>
/// One leaderboard kept in the data folder: the best <see cref="Capacity"/> scores with their dates,
/// best first (of equal scores the earlier keeps the higher place). Every change is written as the
/// preferences are: a temporary file, flushed to disk, renamed over the old one, so a crash leaves
/// the old table or the new one. A file that cannot be read is kept aside and the table starts empty.
/// </summary>
internal sealed class LeaderboardFile
{
    public const int Capacity = 20;

    private readonly List<LeaderboardEntry> _entries = new();
    private readonly Action<string> _warn;

    public LeaderboardFile(string dataDirectory, string name, Action<string> warn)
    {
        foreach (var ch in name)
            if (!char.IsAsciiLetterOrDigit(ch) && ch != '-' && ch != '_') throw new ArgumentException($"'{name}' cannot name a leaderboard file.", nameof(name));
        _warn = warn;
        FilePath = Path.Combine(dataDirectory, $"leaderboard-{name}.json");
        Load();
    }

    public string FilePath { get; }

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

    /// <summary>Adds a score; returns its row, or -1 when it is not among the best and the table is unchanged.</summary>
    public int Add(long score, DateTime date)
    {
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
        if (!File.Exists(FilePath)) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(FilePath));
            var list = new List<LeaderboardEntry>();
            foreach (var item in doc.RootElement.GetProperty("scores").EnumerateArray())
            {
                var score = item.GetProperty("score").GetInt64();
                var date = DateTime.ParseExact(item.GetProperty("date").GetString() ?? "", "s", CultureInfo.InvariantCulture);
                list.Add(new LeaderboardEntry(score, date));
            }
            // Sorted as it is kept, whatever the file's order; a stable sort keeps the earlier of equal scores first.
            _entries.AddRange(list.OrderByDescending(e => e.Score).ThenBy(e => e.Date).Take(Capacity));
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException or IOException or UnauthorizedAccessException)
        {
            _entries.Clear();
            var aside = FilePath + ".broken-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
            try
            {
                File.Move(FilePath, aside);
                _warn($"the leaderboard file could not be read and was kept aside as {Path.GetFileName(aside)}; the table starts empty");
            }
            catch (IOException)
            {
                _warn("the leaderboard file could not be read nor kept aside; the table starts empty");
            }
        }
    }

    private void Save()
    {
        var temp = FilePath + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                {
                    json.WriteStartObject();
                    json.WriteNumber("version", 1);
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
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, FilePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _warn("the leaderboard could not be saved: " + e.Message);
        }
    }
}

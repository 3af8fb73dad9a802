using System.Text.Json;
using Tarnwick.Desktop.Storage;

namespace Tarnwick.Desktop.Online;

/// <summary>
/// Finished games waiting for the server, in a file of the data folder, so a game played offline, or one
/// whose answer was lost when the game quit, is sent the next time the server answers. A game leaves the
/// queue only when the server has answered it (ranked, kept, practice or refused).
/// </summary>
internal sealed class SubmissionQueue
{
    public const string FileName = "online-queue.json";
    public const int FormatVersion = 1;
    /// <summary>Enough for months of offline play; past it the oldest games give way, and the log says so.</summary>
    public const int Capacity = 500;
    private const int MaxFileBytes = 64 * 1024 * 1024;

    private readonly GuardedDataFile _file;
    private readonly Action<string> _warn;
    private readonly List<QueuedGame> _games = [];

    public SubmissionQueue(string dataDirectory, Action<string> warn)
    {
        _warn = warn;
        _file = new GuardedDataFile(Path.Combine(dataDirectory, FileName), "Online queue", MaxFileBytes, warn);
        Load();
    }

    public IReadOnlyList<QueuedGame> Games => _games;

    public string FilePath => _file.FilePath;

    public void Add(QueuedGame game)
    {
        // A longer record of a game already waiting replaces it in place: the server would take only the longer.
        // The same record again (the same id) replaces itself.
        var later = RecordJson.TryRead(game.Record, out var read, out _) ? read : null;
        var same = _games.FindIndex(g => g.Submission == game.Submission || later is not null && IsEarlierPart(g, game, later));
        if (same >= 0) _games[same] = game;
        else _games.Add(game);
        while (_games.Count > Capacity)
        {
            _warn($"Online queue: more than {Capacity} games wait; the oldest, scored {_games[0].ClaimedScore}, is dropped.");
            _games.RemoveAt(0);
        }
        Save();
    }

    /// <summary>
    /// A game sent unfinished (at a pause) and still waiting, of which <paramref name="later"/> is a longer
    /// record (<paramref name="after"/>, read once for the whole queue): its actions begin with all of the waiting one's. A finished game is never an earlier part:
    /// two daily games share a seed, and the first is the one that counts.
    /// </summary>
    private static bool IsEarlierPart(QueuedGame waiting, QueuedGame later, GameRecord after)
    {
        if (waiting.Board != later.Board || waiting.Day != later.Day) return false;
        if (!RecordJson.TryRead(waiting.Record, out var before, out _) || before.Finished) return false;
        if (after.Seed != before.Seed || after.Events.Count < before.Events.Count) return false;
        for (var i = 0; i < before.Events.Count; i++)
            if (before.Events[i] != after.Events[i]) return false;
        return true;
    }

    public void Remove(string submission)
    {
        if (_games.RemoveAll(g => g.Submission == submission) > 0) Save();
    }

    private void Load()
    {
        if (_file.Load() is not { } bytes) return;
        QueueFileContents? contents;
        try
        {
            using var document = JsonDocument.Parse(bytes);
            if (document.RootElement.TryGetProperty("version", out var v) && v.TryGetInt32(out var version) && version > FormatVersion)
            {
                _file.RefuseNewer(version, FormatVersion);
                return;
            }
            contents = document.RootElement.Deserialize(OnlineJson.Default.QueueFileContents);
        }
        catch (JsonException) { contents = null; }
        if (contents?.Games is null)
        {
            _file.SetAside("is not a queue of games", "starts an empty queue");
            return;
        }
        var kept = contents.Games.Where(IsWhole).ToList();
        _games.AddRange(kept.TakeLast(Capacity));
        if (kept.Count != contents.Games.Count)
            _file.SetAside($"holds {contents.Games.Count - kept.Count} damaged entries", $"kept the {kept.Count} games that still read");
    }

    private static bool IsWhole(QueuedGame? game) =>
        game is { Submission.Length: >= 8 and <= 64, Record.Length: > 0, ClaimedScore: >= 0 } && game.Board is "all" or "daily"
        && (game.Board != "daily" || game.Day is { Length: 10 });

    private void Save() =>
        _file.Save(JsonSerializer.SerializeToUtf8Bytes(new QueueFileContents(FormatVersion, _games), OnlineJson.Default.QueueFileContents));
}

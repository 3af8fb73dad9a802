using Tarnwick.Desktop.Online;
using Tarnwick.Testing;

namespace Tarnwick.Server.Tests.Client;

/// <summary>
/// A game sent at a pause waits in the queue until a longer record of it comes: then only the longer one
/// is sent. Nothing else ever gives way to a later game, least of all a finished one.
/// </summary>
public sealed class SubmissionQueueTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("tarnwick-queue").FullName;
    private readonly List<string> _log = [];

    public static TheoryData<string, string, string, string, int> Cases => new()
    {
        // waiting record, its board, the later record, its board, games left waiting
        { "part", "all", "whole", "all", 1 },
        { "part", "all", "longer part", "all", 1 },
        { "part", "daily", "whole", "daily", 1 },
        { "part", "all", "whole", "daily", 2 },
        { "part", "all", "other game", "all", 2 },
        { "part", "all", "same seed, other moves", "all", 2 },
        { "longer part", "all", "part", "all", 2 },
        // Two daily games of one day share the seed: the first finished one counts and must be sent.
        { "whole", "daily", "same seed, other moves", "daily", 2 },
        { "whole", "all", "whole again, played on", "all", 2 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Only_a_longer_record_of_a_game_sent_unfinished_takes_its_place(string waiting, string waitingBoard, string later, string laterBoard, int left)
    {
        var queue = new SubmissionQueue(_data, _log.Add);
        queue.Add(Queued("a", waitingBoard, Sample(waiting)));
        queue.Add(Queued("b", laterBoard, Sample(later)));

        var kept = new SubmissionQueue(_data, _log.Add).Games;
        Assert.Equal(left, kept.Count);
        // The later game is always sent; when it took the place of the earlier, it stands where that one stood.
        Assert.Equal("b0000000", kept[^1].Submission);
        if (left == 2) Assert.Equal("a0000000", kept[0].Submission);
    }

    private static readonly GameRecord Whole = RecordSamples.Placements(seed: 4242, maxActions: 60, botSeed: 1, tries: 4);

    private static GameRecord Sample(string name) => name switch
    {
        "whole" => Whole,
        "part" => Part(Whole, 10),
        "longer part" => Part(Whole, 18),
        "other game" => RecordSamples.Placements(seed: 777, maxActions: 60, botSeed: 1),
        "same seed, other moves" => RecordSamples.Placements(seed: 4242, maxActions: 60, botSeed: 9),
        "whole again, played on" => Longer(Whole),
        _ => throw new ArgumentException(name),
    };

    private static GameRecord Part(GameRecord record, int actions)
    {
        Assert.True(record.Events.Count > actions, "the sample game is too short");
        var part = record.Clone();
        part.Events.RemoveRange(actions, part.Events.Count - actions);
        part.Final = null;
        return part;
    }

    /// <summary>A finished record with one more event: only an unfinished game is ever an earlier part.</summary>
    private static GameRecord Longer(GameRecord record)
    {
        var longer = record.Clone();
        longer.Events.Add(new RecordEvent(RecordAction.Continue, record.Events[^1].Time + 1));
        return longer;
    }

    private static QueuedGame Queued(string id, string board, GameRecord record) =>
        new(id.PadRight(8, '0'), board, board == "daily" ? "2026-12-25" : null, 1, RecordJson.Write(record));

    public void Dispose()
    {
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
    }
}

namespace Tarnwick;

/// <summary>
/// A game as a pure function of its beginning and its actions: the seed of its generator, the rules
/// it was played under, what the player had at the start (axes in stock, throws of the bin, blocks on
/// the first board) and every action in order; for a finished game also the final score and board.
/// The file format is <see cref="RecordJson"/>'s (docs/RECORDS.md).
/// </summary>
public sealed class GameRecord
{
    /// <summary>The version of the file format this build writes and reads.</summary>
    public const int FormatVersion = 1;

    /// <summary>The version of the rules this build plays; a record of other rules is not replayed.</summary>
    public const int CurrentRulesVersion = 1;

    public const int DefaultBlocksOnStart = 40;
    public const int DefaultThrows = 3;

    public int Version { get; set; } = FormatVersion;

    public int RulesVersion { get; set; } = CurrentRulesVersion;

    public long Seed { get; set; }

    public int BlocksOnStart { get; set; } = DefaultBlocksOnStart;

    public int Throws { get; set; } = DefaultThrows;

    public int Axes { get; set; }

    public List<RecordEvent> Events { get; } = new();

    /// <summary>The end the game came to, when it is finished; null while it is still being played.</summary>
    public RecordFinal? Final { get; set; }

    public bool Finished => Final is { Over: true };

    public GameRecord Clone()
    {
        var copy = new GameRecord
        {
            Version = Version, RulesVersion = RulesVersion, Seed = Seed, BlocksOnStart = BlocksOnStart,
            Throws = Throws, Axes = Axes, Final = Final,
        };
        copy.Events.AddRange(Events);
        return copy;
    }
}

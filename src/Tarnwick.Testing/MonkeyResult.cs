namespace Tarnwick.Testing;

/// <summary>What one seeded monkey run did and the first rule it found broken, if any.</summary>
public sealed record MonkeyResult(int Seed, int Events, long Frames, int Relaunches, int GamesOver, int ContinueQuestions, int Placements, int LessonsFinished, string? Failure)
{
    public bool Passed => Failure is null;

    /// <summary>Keys pressed through the host's keyboard (none without one).</summary>
    public int KeysPressed { get; init; }

    /// <summary>Actions that began with an overlay on top, by the overlay: the leaderboard, a card, the consent question, the console.</summary>
    public IReadOnlyDictionary<string, int> OverlaysMet { get; init; } = new Dictionary<string, int>();
}

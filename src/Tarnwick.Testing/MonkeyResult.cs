namespace Tarnwick.Testing;

/// <summary>What one seeded monkey run did and the first rule it found broken, if any.</summary>
public sealed record MonkeyResult(int Seed, int Events, long Frames, int Relaunches, int GamesOver, int ContinueQuestions, int Placements, int LessonsFinished, string? Failure)
{
    public bool Passed => Failure is null;
}

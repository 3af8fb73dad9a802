using Tarnwick.Platform;

namespace Tarnwick.Tests;

/// <summary>A leaderboard that only writes down what was submitted.</summary>
internal sealed class FakeLeaderboard : Component, ILeaderboard
{
    public List<int> Submitted { get; } = new();

    public void SubmitScore(int score) => Submitted.Add(score);
}

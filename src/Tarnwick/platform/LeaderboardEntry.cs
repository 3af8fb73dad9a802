namespace Tarnwick.Platform;

/// <summary>One score on a leaderboard, with the local date and time it was made.</summary>
public readonly record struct LeaderboardEntry(long Score, DateTime Date);

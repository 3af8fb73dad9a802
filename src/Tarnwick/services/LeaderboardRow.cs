namespace Tarnwick;

/// <summary>
/// One row as the leaderboard screen shows it, from whichever board: its rank, score, the player's name
/// (empty on the player's own games), its date, whether it is the row to mark, and what "watch" does.
/// </summary>
public sealed record LeaderboardRow(string Rank, long Score, string Name, string Date, bool Marked, Action? Watch);

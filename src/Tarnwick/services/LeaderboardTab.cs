namespace Tarnwick;

/// <summary>The boards the leaderboard screen can show when the game plays against a leaderboard server.</summary>
public enum LeaderboardTab
{
    Local,
    AllTime,
    Today,
}

namespace Tarnwick.Platform;

/// <summary>
/// The game service: sign-in (managed, as at start-up, or direct, as from a button), the sign-in
/// events, score reports to a leaderboard by name and the leaderboard's own screen.
/// </summary>
public interface IGameService
{
    bool IsInitialized { get; }

    void ManagedInit();
    void Init();

    /// <summary>Reports a score without waiting for an answer.</summary>
    void ReportScore(long score, string leaderboardName);

    void ShowLeaderboardUI();

    event Action? UserLoginSucceeded;
    event Action? UserLoginFailed;
}

namespace Tarnwick.Platform;

/// <summary>
/// A game service for the headless host and tests. A sign-in is answered through the service queue
/// in a later frame, succeeding or failing as <see cref="SignInSucceeds"/> says, or never while it
/// is null (as without a network); reports and leaderboard screens are written down.
/// </summary>
public sealed class ScriptedGameService(ServiceQueue queue) : IGameService
{
    public bool? SignInSucceeds { get; set; }

    public bool IsInitialized { get; set; }

    public int ManagedInits { get; private set; }
    public int DirectInits { get; private set; }
    public int LeaderboardShown { get; private set; }
    public List<(long Score, string Leaderboard)> Reported { get; } = new();

    public event Action? UserLoginSucceeded;
    public event Action? UserLoginFailed;

    public void ManagedInit()
    {
        ManagedInits++;
        SignIn();
    }

    public void Init()
    {
        DirectInits++;
        SignIn();
    }

    public void ReportScore(long score, string leaderboardName) => Reported.Add((score, leaderboardName));

    public void ShowLeaderboardUI() => LeaderboardShown++;

    private void SignIn()
    {
        if (SignInSucceeds is not { } succeeds) return;
        queue.Post(() =>
        {
            IsInitialized = succeeds;
            if (succeeds) UserLoginSucceeded?.Invoke();
            else UserLoginFailed?.Invoke();
        });
    }
}

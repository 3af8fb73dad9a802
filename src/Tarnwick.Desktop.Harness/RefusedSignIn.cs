using Tarnwick.Platform;

namespace Tarnwick.Desktop.Harness;

/// <summary>
/// A game service whose sign-in always fails (answered in the next frame, as a real one answers later),
/// for the tests of what the game shows a player who is not signed in. The leaderboard screen is the
/// local one's; scores reported while signed out count nowhere, as with any service.
/// </summary>
internal sealed class RefusedSignIn(IGameService local, ServiceQueue queue) : IGameService
{
    private bool _asking;

    public bool IsInitialized => false;

    public event Action? UserLoginSucceeded { add { } remove { } }
    public event Action? UserLoginFailed;

    public void ManagedInit() => Ask();

    public void Init() => Ask();

    public void ReportScore(long score, string leaderboardName) { }

    public void ShowLeaderboardUI() => local.ShowLeaderboardUI();

    private void Ask()
    {
        if (_asking) return;
        _asking = true;
        queue.Post(() =>
        {
            _asking = false;
            UserLoginFailed?.Invoke();
        });
    }
}

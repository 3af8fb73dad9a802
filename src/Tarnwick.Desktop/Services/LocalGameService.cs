using Tarnwick.Platform;

namespace Tarnwick.Desktop.Services;

/// <summary>
/// The desktop's game service: a local profile that signs in at once (answered in the next frame,
/// as a real service answers later). Scores go to leaderboard files in the data folder; the
/// leaderboard screen shows them.
/// </summary>
internal sealed class LocalGameService(string dataDirectory, ServiceQueue queue, DebugLog log, Func<DateTime> now) : IGameService
{
    private readonly Dictionary<string, LeaderboardFile> _boards = new(StringComparer.Ordinal);
    private bool _signingIn;

    public bool IsInitialized { get; private set; }

    public event Action? UserLoginSucceeded;
    // A local profile cannot fail to sign in; the event is part of every game service.
    public event Action? UserLoginFailed { add { } remove { } }

    public void ManagedInit() => SignIn();

    public void Init() => SignIn();

    public LeaderboardFile Board(string name)
    {
        if (!_boards.TryGetValue(name, out var board))
            _boards[name] = board = new LeaderboardFile(dataDirectory, name, log.Warning);
        return board;
    }

    public void ReportScore(long score, string leaderboardName)
    {
        if (!IsInitialized) return;
        var row = Board(leaderboardName).Add(score, now());
        log.Log(row >= 0 ? $"leaderboard {leaderboardName}: {score} is number {row + 1}" : $"leaderboard {leaderboardName}: {score} is not among the best {LeaderboardFile.Capacity}");
    }

    public void ShowLeaderboardUI()
    {
        var board = Board(NativeGameService.LeaderboardName);
        LeaderboardScreen.Instance?.Open(board.Entries, board.NewestIndex);
    }

    private void SignIn()
    {
        if (_signingIn || IsInitialized) return;
        _signingIn = true;
        queue.Post(() =>
        {
            _signingIn = false;
            IsInitialized = true;
            UserLoginSucceeded?.Invoke();
        });
    }
}

using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// Sign-in to the game service and the score leaderboard "Bremmold". A score submitted while not
/// signed in starts a sign-in and is dropped; the leaderboard button signs in first when needed.
/// </summary>
public sealed class NativeGameService : ComponentSingleton<NativeGameService>, ILeaderboard
{
    public const string LeaderboardName = "Bremmold";

    public bool _initializeOnStart = true;

    private IGameService? _service;

    private IGameService Service => _service ?? Engine.Services.Native.GameService;

    protected internal override void OnEnable()
    {
        _service = Engine.Services.Native.GameService;
        _service.UserLoginSucceeded += OnUserLoginSucceeded;
        _service.UserLoginFailed += OnUserLoginFailed;
    }

    protected internal override void OnDisable()
    {
        if (_service is null) return;
        _service.UserLoginSucceeded -= OnUserLoginSucceeded;
        _service.UserLoginFailed -= OnUserLoginFailed;
    }

    protected internal override void Start()
    {
        if (_initializeOnStart) Service.ManagedInit();
    }

    /// <summary>
    /// Every score the screen flow hands over, signed in or not: a leaderboard of the game's own (the
    /// online queue) keeps what the platform's service would drop.
    /// </summary>
    public event Action<int>? ScoreSubmitted;

    public void SubmitScore(int score)
    {
        ScoreSubmitted?.Invoke(score);
        if (!Service.IsInitialized)
        {
            Service.ManagedInit();
            return;
        }
        Service.ReportScore((long)score, LeaderboardName);
    }

    public void ShowLeaderboard()
    {
        if (Service.IsInitialized) Service.ShowLeaderboardUI();
        else Service.Init();
    }

    private void OnUserLoginSucceeded()
    {
        Informer.Instance?.Show(Engine.Localization.Get("INFO_NATIVE_GS_LOGIN_SUCCESS"));
        Engine.Log.Log("User logged in successfully.");
    }

    private void OnUserLoginFailed()
    {
        Informer.Instance?.Show(Engine.Localization.Get("INFO_NATIVE_GS_LOGIN_FAILED"));
        Engine.Log.Log("User login failed.");
    }
}

using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// Marks a beaten best score twice: once in play, at the moment the running game goes past it (a
/// "NEW BEST!" flash over the board, only when there was a best to beat: the very first points of a
/// first game are no news), and on the game-over screen of a game that beat it (a "NEW BEST" badge
/// that pops in as the screen arrives and stays while it is up).
/// </summary>
public sealed class NewBestNotice : Component
{
    /// <summary>The in-play flash: faded in, held and out by a pulse.</summary>
    public TweenAlpha? _playFade;
    public TweenScale? _playPunch;
    /// <summary>The game-over badge: its node is switched on only for a game that beat the best.</summary>
    public SceneNode? _gameOverBadge;
    public TweenScale? _gameOverPop;

    private GUIController? _gui;
    private GameController? _controller;
    private bool _badgeShown;

    /// <summary>How many times the in-play flash has been shown since the scene was built.</summary>
    public int PlayMarks { get; private set; }

    public bool BadgeShown => _badgeShown;

    protected internal override void Start()
    {
        _gui = GUIController.Required;
        _controller = GameController.Required;
        _gui.BestScoreBeaten += OnBestScoreBeaten;
        _gameOverBadge?.SetActive(false);
    }

    protected internal override void OnDestroy()
    {
        if (_gui is not null) _gui.BestScoreBeaten -= OnBestScoreBeaten;
    }

    private void OnBestScoreBeaten(int beaten)
    {
        // A lesson's points are no record, and a zero best is nothing to beat.
        var state = _controller!.GameState;
        if (beaten <= 0 || state is EGameState.Tutorial or EGameState.TutorialWait) return;
        PlayMarks++;
        Replay(_playFade);
        Replay(_playPunch);
    }

    protected internal override void Update()
    {
        if (_gui is null) return;
        var wanted = _gui.GameOverScreenShown && _gui._bestScoresFlag;
        if (wanted == _badgeShown) return;
        _badgeShown = wanted;
        _gameOverBadge?.SetActive(wanted);
        if (wanted) Replay(_gameOverPop);
    }

    private static void Replay(Tween? tween)
    {
        if (tween is null) return;
        tween.ResetToBeginning();
        tween.PlayForward();
    }
}

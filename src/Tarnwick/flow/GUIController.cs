using System.Collections;
using System.Globalization;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// Moves the game between its screens, keeps the score and the best score, and drives the step-back
/// button. Each screen change sets the game state, plays one or two tween groups and calls the board,
/// the saved game, the tutorial or the services as the change needs.
/// </summary>
public sealed class GUIController : ComponentSingleton<GUIController>
{
    // ---- flow ----
    public TweenAlpha? _stepBackFlash;
    public Button? _stepBackButton;
    private GameController _gameController = null!;
    private GUIAnimator _guiAnimator = null!;
    private WorldComtroller _worldComtroller = null!;
    private ITutorialRunner? _tutorial;
    private IInterstitialAds? _ads;
    private ILeaderboard? _leaderboard;
    private IPrivacyConsent? _privacy;
    private bool _setUp;

    public EGameState _oldGameState { get; set; }

    // ---- score ----
    public Label[] _scoreLabels = [];
    public Label[] _bestScoreLabels = [];
    public float _delayBetweenCollect = 0.1f;
    internal int _addAtOnceCollect;
    internal int _endAddAtOnceCollect;
    private int _bestScore;
    internal bool _bestScoresFlag;
    private WaitForSeconds? _collectWait;
    private const string CountUpGroup = "countup";

    public int Score { get; private set; }

    /// <summary>The game-over screen is up (not merely the start-up delay, which shares its state).</summary>
    public bool GameOverScreenShown { get; private set; }

    public int BestScore => _bestScore;

    protected internal override void Start()
    {
        SetUp();
        _privacy?.Check(OnOpenDataPrivacyConsent);
        // A negative best score is no score the game can have written.
        _bestScore = SavingData.GetData(SavingData.BEST_SCORE, 0, 0, int.MaxValue);
        ShowAll(_bestScoreLabels, _bestScore);
    }

    private void SetUp()
    {
        if (_setUp) return;
        _setUp = true;
        _gameController = GameController.Required;
        _guiAnimator = GUIAnimator.Required;
        _worldComtroller = WorldComtroller.Required;
        _tutorial = FindService<ITutorialRunner>();
        _ads = FindService<IInterstitialAds>();
        _leaderboard = FindService<ILeaderboard>();
        _privacy = FindService<IPrivacyConsent>();
        Engine.App.PauseChanged += OnApplicationPause;
    }

    protected internal override void OnDestroy()
    {
        if (_setUp) Engine.App.PauseChanged -= OnApplicationPause;
        base.OnDestroy();
    }

    // The last one wins: the scene's own services come first, so a host or a test that adds its own
    // stand-in replaces them.
    private T? FindService<T>() where T : class => Scene.FindAll<T>().LastOrDefault();

    // ------------------------------------------------------------------ app events

    /// <summary>The app goes to the background (true) or returns (false). A game in progress is saved and paused.</summary>
    public void OnApplicationPause(bool paused)
    {
        if (!paused) return;
        var state = _gameController.GameState;
        if (state != EGameState.GamePlay && state != EGameState.GameWait) return;
        _worldComtroller.SaveData();
        _oldGameState = state;
        _gameController.GameState = EGameState.Pause;
        Play("PauseOpenFast");
    }

    /// <summary>
    /// The app is closing. A game in progress is saved first, exactly as going to the background saves
    /// it; a game behind the pause screen is saved too, since a window, unlike a phone app, can be
    /// closed straight from there.
    /// </summary>
    public void OnApplicationQuit()
    {
        var state = _gameController.GameState;
        if (state is EGameState.GamePlay or EGameState.GameWait) OnApplicationPause(true);
        else if (state == EGameState.Pause && _oldGameState is EGameState.GamePlay or EGameState.GameWait) _worldComtroller.SaveData();
    }

    // ------------------------------------------------------------------ menu

    public void OnMenuPlayGame()
    {
        if (TutorialRunning) return;
        if (_tutorial is not null && SavingData.GetData(SavingData.TUTORIAL, 1) == 1)
        {
            Play("MenuTutorialFirst");
            _tutorial.StartTutorial(false);
        }
        // The record is judged before the question: a flag over a record that would not load, or over
        // a finished game, must not offer a game that never comes back.
        else if (SaveGameProcess.Required.HasUsableSave())
        {
            _gameController.GameState = EGameState.WhileContinue;
            Play("ContinueOpen");
        }
        else
        {
            Play("MenuPlayGame");
            NewGame();
        }
    }

    public void OnQuitApplication() => Engine.App.Quit();

    // ------------------------------------------------------------------ continue question

    public void OnContinueClose()
    {
        _gameController.GameState = EGameState.Menu;
        Play("ContinueClose");
    }

    public void OnContinueGame()
    {
        Play("ContinueGame");
        _worldComtroller.StartGame(false);
    }

    public void OnContinueNewGame()
    {
        Play("ContinueGame");
        NewGame();
    }

    // ------------------------------------------------------------------ pause

    public void OnPauseOpen()
    {
        // The pause button is still on screen for the 0.3 s before the game-over screen slides in; a
        // finished game has nothing to pause, and leaving it through the pause menu would save a full
        // board as a game to continue.
        if (_gameController.GameState == EGameState.GameOver) return;
        // Leaving for the menu from a pause during the lesson would save the lesson board over the real game.
        if (TutorialRunning) return;
        _oldGameState = _gameController.GameState;
        _gameController.GameState = EGameState.Pause;
        Play("PauseOpen");
    }

    public void OnPauseCloseGame()
    {
        _gameController.GameState = _oldGameState;
        Play("PauseCloseGame");
    }

    public void OnPauseCloseMenu()
    {
        _gameController.GameState = EGameState.Menu;
        SubmitBest();
        Play("PauseCloseMenu");
        _worldComtroller.SaveData();
        _worldComtroller.ResetField();
    }

    public void OnPauseCloseRestart()
    {
        SubmitBest();
        _ads?.ShowInterstitial();
        Play("PauseCloseRestart");
        _worldComtroller.ResetField();
        NewGame();
    }

    // ------------------------------------------------------------------ game over

    public void GameOver(bool fromPause)
    {
        // The game is over from here on, not only once its screen is closed: a window closed on the
        // game-over screen must not offer the last save of this finished game on the next launch.
        SaveGameProcess.Required.WipeSaveData();
        _ads?.ShowInterstitial();
        SubmitBest();
        GameOverScreenShown = true;
        if (!fromPause) Play("GameOverOpen");
    }

    public void OnGameOverClose()
    {
        _gameController.GameState = EGameState.Menu;
        GameOverScreenShown = false;
        SaveGameProcess.Required.WipeSaveData();
        Play("GameOverClose");
        _worldComtroller.ResetField();
    }

    public void OnGameOverRestart()
    {
        GameOverScreenShown = false;
        SaveGameProcess.Required.WipeSaveData();
        Play("GameOverRestart");
        _worldComtroller.ResetField();
        NewGame();
    }

    // ------------------------------------------------------------------ settings, tutorial, skins, consent

    public void OnSettingsOpen()
    {
        _gameController.GameState = EGameState.Settings;
        Play("SettingsOpen");
    }

    public void OnSettingsClose()
    {
        _gameController.GameState = EGameState.Menu;
        Play("SettingsClose");
    }

    public void OnTutorialOpenFromMenu()
    {
        // Without a tutorial there is nothing to open: hiding the settings would strand the player
        // on an empty game screen.
        if (_tutorial is null || _tutorial.IsRunning) return;
        Play("SettingsClose");
        Play("MenuTutorial", 0.2f);
        _tutorial?.StartTutorial(true);
    }

    public void OnTutorialCloseToMenu()
    {
        _gameController.GameState = EGameState.Menu;
        Play("TutorialMenu");
        _tutorial?.EndTutorial();
    }

    public void OnTutorialOpenFromGame()
    {
        // Without a tutorial the running game must not be cleared away for a lesson that never comes.
        // A second press while the lesson runs would save the lesson board over the game kept for later.
        if (_tutorial is null || _tutorial.IsRunning) return;
        Play("GameTutorial", 0.2f);
        _worldComtroller.SaveData();
        _worldComtroller.ResetField();
        _tutorial?.StartTutorial(false);
    }

    public void OnTutorialCloseToGame()
    {
        _gameController.GameState = EGameState.Menu;
        Play("TutorialGame");
        _tutorial?.EndTutorial();
    }

    public void OnSkinShopOpen()
    {
        _gameController.GameState = EGameState.SkinsShop;
        Play("SkinsShopOpen");
    }

    public void OnSkinShopClose()
    {
        _gameController.GameState = EGameState.Menu;
        Play("SkinsShopClose");
    }

    public void OnOpenDataPrivacyConsent() => Play("OpenGDPR");

    public void OnGrantDataPrivacyConsent()
    {
        _privacy?.GrantDataPrivacyConsent();
        Play("CloseGDPR");
    }

    public void Open() => Play("CloseGDPR");

    // ------------------------------------------------------------------ step back

    public void OnStepBack()
    {
        if (!_worldComtroller.StepBack || TutorialRunning) return;
        if (_stepBackFlash is not null)
        {
            _stepBackFlash.ResetToBeginning();
            _stepBackFlash.PlayForward();
        }
        _worldComtroller.StartCoroutine(_worldComtroller.OnStepBack());
    }

    public void UpdateStepBackButton(bool state)
    {
        if (_stepBackButton is null) return;
        _stepBackButton.SetSprites(string.Format(CultureInfo.InvariantCulture, "cancel_{0}", state ? "off" : "bw"));
    }

    // ------------------------------------------------------------------ score

    public void AddScore(int score)
    {
        StartCoroutine(CountUp(Score, score, 3), CountUpGroup);
        Score = Saturating.Add(Score, score);
        NoteBest(Score);
    }

    /// <summary>
    /// A score the running game is sure to reach is taken as the best now: a game saved while its chain
    /// is still being shown is saved with the chain's end, and that score must not stand above the best.
    /// </summary>
    public void NoteBest(int score)
    {
        // Points of the lesson are only shown: they are no one's best score; a replay is no one's game.
        if (score <= _bestScore || TutorialRunning || _gameController.GameState == EGameState.Replay) return;
        var firstThisGame = !_bestScoresFlag;
        var beaten = _bestScore;
        _bestScoresFlag = true;
        ShowAll(_bestScoreLabels, score);
        _bestScore = score;
        SavingData.SetData(SavingData.BEST_SCORE, score);
        if (firstThisGame) BestScoreBeaten?.Invoke(beaten);
    }

    /// <summary>The running game has just gone past the best score, the first time in this game; the
    /// argument is the best it beat.</summary>
    public event Action<int>? BestScoreBeaten;

    private IEnumerator CountUp(int start, int amount, int steps)
    {
        _addAtOnceCollect = amount / steps;
        _endAddAtOnceCollect = amount - _addAtOnceCollect * steps;
        var value = start;
        var wait = _collectWait ??= new WaitForSeconds(_delayBetweenCollect);
        for (var i = 0; i < steps; i++)
        {
            // Every running count-up reads the shared step of the latest one.
            value = Saturating.Add(value, _addAtOnceCollect);
            ShowAll(_scoreLabels, value);
            yield return wait;
        }
        value = Saturating.Add(value, _endAddAtOnceCollect);
        ShowAll(_scoreLabels, value);
    }

    public void UpdateScoreValue(int value)
    {
        // A count-up still running would write the score it was counting towards over this one.
        StopRoutineGroup(CountUpGroup);
        Score = value;
        ShowAll(_scoreLabels, value);
    }

    public void StartGame()
    {
        StopRoutineGroup(CountUpGroup);
        Score = 0;
        ShowAll(_scoreLabels, 0);
        _bestScoresFlag = false;
    }

    private static void ShowAll(Label[] labels, int value)
    {
        if (labels.Length == 0) return;
        var text = value.ToString(CultureInfo.InvariantCulture);
        foreach (var label in labels) label.Text = text;
    }

    // ------------------------------------------------------------------ helpers

    private bool TutorialRunning => _tutorial?.IsRunning == true;

    private void NewGame()
    {
        _worldComtroller.StartGame(true);
        StartGame();
    }

    private void SubmitBest()
    {
        if (_bestScoresFlag) _leaderboard?.SubmitScore(Score);
    }

    private void Play(string group, float mainDelay = 0f) => _guiAnimator.PlayTweenersGroup(group, mainDelay);
}

using System.Collections;
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// The scripted first lesson on its fixed board. Each step shows a message window, maybe an arrow with
/// a caption and markers, and waits for one action; while the state is Tutorial the touch input hands
/// every gesture to the filters below, which pass on to the board only what the step waits for.
/// </summary>
public sealed class Tutorial : ComponentSingleton<Tutorial>, ITutorialRunner, ITutorialInput
{
    public const float StartDelay = 0.25f;
    public const float EndDelay = 0.25f;
    public const float ShowWait = 0.5f;

    public SceneNode _windowTransform = null!;
    public Label? _windowLabel;
    public SceneNode _arrowTransform = null!;
    public Sprite? _arrowSprite;
    public SceneNode _arrowDesciptionTransform = null!;
    public Label? _arrowDesciptionLabel;
    public SceneNode _tutorialObjects = null!;
    public Widget? _continueCaptionSprite;
    public TutorialStep[] _tutorialSteps = [];
    public Vector2 _hidePosition;
    public int _currentStep = -1;
    public bool _startingFromMenu;
    private WorldComtroller? _worldComtroller;
    private GameController? _gameController;

    private bool _running;
    private bool _firstLesson;
    private bool _ending;

    /// <summary>Steps a first-time player takes before the lesson offers to be skipped.</summary>
    public const int StepsBeforeSkip = 3;

    /// <summary>The short "You're ready" moment played when the lesson ends; set by the scene.</summary>
    public TweenAlpha? _readyMoment;

    /// <summary>The lesson runs because Play was pressed while it was still due: a player's first.</summary>
    public bool IsFirstLesson => _running && _firstLesson;

    /// <summary>
    /// Skip is offered whenever the lesson was opened again (HOW TO PLAY or "?"), and on the first run
    /// once the first steps are behind the player; never while the lesson is still starting or ending.
    /// </summary>
    public bool CanSkip => _running && !_ending && Step is not null && (!_firstLesson || _currentStep >= StepsBeforeSkip);

    /// <summary>From the press that starts the lesson until its end routine has handed the screen back.</summary>
    public bool IsRunning => _running;

    public int CurrentStep => _currentStep;

    /// <summary>The step waiting now, or null before the first and after the end.</summary>
    public TutorialStep? Step => _running && _currentStep >= 0 && _currentStep < _tutorialSteps.Length ? _tutorialSteps[_currentStep] : null;

    public override void Init()
    {
        _hidePosition = new Vector2(-1500f, -1500f);
        _windowLabel ??= FindIn<Label>(_windowTransform);
        _arrowSprite ??= FindIn<Sprite>(_arrowTransform);
        _arrowDesciptionLabel ??= FindIn<Label>(_arrowDesciptionTransform);
        _worldComtroller = WorldComtroller.Instance;
        _gameController = GameController.Instance;
    }

    private static T? FindIn<T>(SceneNode? node) where T : Component
    {
        if (node is null) return null;
        var own = node.GetComponent<T>();
        if (own is not null) return own;
        for (var i = 0; i < node.ChildCount; i++)
            if (FindIn<T>(node.GetChild(i)) is { } found) return found;
        return null;
    }

    private WorldComtroller Board => _worldComtroller ??= WorldComtroller.Required;

    private GameController Controller => _gameController ??= GameController.Required;

    // ------------------------------------------------------------------ start and end

    public void StartTutorial(bool fromMenu)
    {
        // A second start while one runs would build the board again on top of the lesson.
        if (_running) return;
        _running = true;
        _ending = false;
        _startingFromMenu = fromMenu;
        // HOW TO PLAY always opens it again; from a game, "?" does unless the lesson was never finished.
        _firstLesson = !fromMenu && SavingData.GetData(SavingData.TUTORIAL, 1) == 1;
        // Touches stop at the press, not 0.25 s later: opened from a game, the board has just been
        // saved and emptied, and neither a drag nor a trip to the background may act on it meanwhile.
        Controller.GameState = EGameState.TutorialWait;
        StartCoroutine(StartRoutine());
    }

    private IEnumerator StartRoutine()
    {
        yield return new WaitForSeconds(StartDelay);
        Controller.GameState = EGameState.TutorialWait;
        Axe.Required.StartTutorial();
        GenerateBoard();
        var trash = Trash.Required;
        trash.StartGame();
        trash.DropInTrash();
        trash.DropInTrash();
        _tutorialObjects.SetActive(true);
        _currentStep = -1;
        StartCoroutine(SwitchStep(1));
        Controller.GameState = EGameState.Tutorial;
    }

    public void EndTutorial()
    {
        SavingData.SetData(SavingData.TUTORIAL, 0);
        StartCoroutine(EndRoutine());
    }

    private IEnumerator EndRoutine()
    {
        yield return new WaitForSeconds(EndDelay);
        Board.ResetField();
        if (_currentStep >= 0) HideStep(_currentStep);
        Axe.Required.EndTutorial();
        _tutorialObjects.SetActive(false);
        _running = false;
        _ending = false;
        if (_startingFromMenu) yield break;

        Controller.GameState = EGameState.GamePlay;
        if (SavingData.GetData(SavingData.SAVE_IS_AVAILABLE, 0) != 0)
            Board.StartGame(false);
        else
        {
            Board.StartGame(true);
            GUIController.Required.StartGame();
        }
    }

    /// <summary>The fixed lesson board: 50 blocks and six pieces, the same every time.</summary>
    public void GenerateBoard()
    {
        var boardData = new[]
        {
            new TutorialBoard(0, 2, 4, 3), new TutorialBoard(0, 3, 2, 4), new TutorialBoard(0, 4, 1, 3),
            new TutorialBoard(0, 6, 4, 3), new TutorialBoard(0, 7, 2, 3), new TutorialBoard(0, 9, 4, 1),
            new TutorialBoard(1, 0, 3, 4), new TutorialBoard(1, 1, 4, 4), new TutorialBoard(1, 4, 6, 3),
            new TutorialBoard(1, 5, 5, 4), new TutorialBoard(1, 6, 1, 3), new TutorialBoard(1, 9, 6, 3),
            new TutorialBoard(1, 11, 3, 1), new TutorialBoard(2, 8, 5, 2), new TutorialBoard(2, 9, 3, 3),
            new TutorialBoard(2, 11, 1, 2), new TutorialBoard(3, 2, 1, 1), new TutorialBoard(3, 3, 5, 1),
            new TutorialBoard(3, 11, 4, 2), new TutorialBoard(4, 0, 4, 2), new TutorialBoard(4, 1, 3, 4),
            new TutorialBoard(4, 2, 2, 2), new TutorialBoard(4, 3, 5, 3), new TutorialBoard(4, 9, 4, 1),
            new TutorialBoard(5, 9, 2, 3), new TutorialBoard(5, 11, 2, 1), new TutorialBoard(6, 8, 4, 1),
            new TutorialBoard(6, 9, 1, 4), new TutorialBoard(6, 10, 4, 2), new TutorialBoard(6, 11, 4, 2),
            new TutorialBoard(7, 6, 6, 2), new TutorialBoard(7, 7, 3, 1), new TutorialBoard(7, 8, 2, 1),
            new TutorialBoard(7, 9, 3, 4), new TutorialBoard(7, 10, 3, 4), new TutorialBoard(8, 0, 6, 1),
            new TutorialBoard(8, 2, 1, 2), new TutorialBoard(8, 3, 1, 4), new TutorialBoard(8, 7, 5, 2),
            new TutorialBoard(8, 8, 6, 3), new TutorialBoard(9, 0, 3, 2), new TutorialBoard(9, 1, 5, 2),
            new TutorialBoard(9, 2, 6, 4), new TutorialBoard(10, 1, 2, 3), new TutorialBoard(10, 5, 3, 1),
            new TutorialBoard(10, 6, 5, 4), new TutorialBoard(10, 11, 6, 2), new TutorialBoard(11, 4, 3, 1),
            new TutorialBoard(11, 5, 4, 4), new TutorialBoard(11, 7, 1, 1),
        };
        var reserveData = new[]
        {
            new TutorialBoard(0, 0, 5, 4), new TutorialBoard(0, 1, 3, 2), new TutorialBoard(1, 0, 1, 1), new TutorialBoard(1, 1, 4, 4),
            new TutorialBoard(0, 0, 1, 1), new TutorialBoard(0, 1, 4, 1), new TutorialBoard(1, 0, 1, 4), new TutorialBoard(1, 1, 3, 3),
            new TutorialBoard(0, 0, 5, 3), new TutorialBoard(0, 1, 6, 4), new TutorialBoard(1, 0, 6, 3), new TutorialBoard(1, 1, 3, 4),
            new TutorialBoard(0, 0, 2, 4), new TutorialBoard(0, 1, 2, 1), new TutorialBoard(1, 0, 6, 1), new TutorialBoard(1, 1, 4, 3),
            new TutorialBoard(0, 0, 1, 3), new TutorialBoard(0, 1, 4, 2), new TutorialBoard(1, 0, 5, 4), new TutorialBoard(1, 1, 2, 3),
            new TutorialBoard(0, 0, 2, 2), new TutorialBoard(0, 1, 3, 1), new TutorialBoard(1, 0, 4, 3), new TutorialBoard(1, 1, 3, 4),
        };
        Board.GenerateTutorialField(boardData, reserveData);
    }

    // ------------------------------------------------------------------ steps

    private IEnumerator SwitchStep(int direction)
    {
        Controller.GameState = EGameState.TutorialWait;
        if (_currentStep >= 1)
        {
            HideStep(_currentStep);
            var delay = _tutorialSteps[_currentStep]._delayAfterStep;
            if (direction == 1 && delay > 0f) yield return new WaitForSeconds(delay);
        }

        _currentStep += direction;
        if (_currentStep == _tutorialSteps.Length)
        {
            _currentStep--;
            Finish();
            yield break;
        }

        ShowStep(_currentStep);
        if (_currentStep == 0
            || (_currentStep >= 1 && direction == 1 && _tutorialSteps[_currentStep - 1]._delayAfterStep > 0f))
            yield return new WaitForSeconds(ShowWait);
        Controller.GameState = EGameState.Tutorial;
    }

    /// <summary>Hands the screen back as the last step does: the same flag written, the same way back.</summary>
    private void Finish()
    {
        _ending = true;
        var flow = GUIController.Required;
        if (_startingFromMenu) flow.OnTutorialCloseToMenu();
        else flow.OnTutorialCloseToGame();
        if (_readyMoment is not null)
        {
            _readyMoment.ResetToBeginning();
            _readyMoment.PlayForward();
        }
    }

    /// <summary>Ends the lesson now, from whatever step, exactly as finishing its last step would.</summary>
    public void Skip()
    {
        if (!CanSkip) return;
        Engine.Log.Log("Tutorial skipped at step " + _currentStep.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // A step switch under way must not act on the screen that comes back; the board's own
        // routines end with the lesson board, as after the last step.
        StopAllCoroutines();
        Controller.GameState = EGameState.TutorialWait;
        HideStep(_currentStep);
        Finish();
    }

    private void ShowStep(int number)
    {
        var s = _tutorialSteps[number];
        if (_continueCaptionSprite is not null) _continueCaptionSprite.Alpha = s._userAction == UserAction.Tap ? 1f : 0f;
        ShowTexts(s);
        MoveTo(_windowTransform, s._windowPosition);

        if (s._useArrow)
        {
            MoveTo(_arrowTransform, s._arrowPosition);
            if (_arrowSprite is not null) _arrowSprite.SpriteName = s._arrowSpriteName;
            MoveTo(_arrowDesciptionTransform, s._arrowDescriptionPosition);
        }

        if (s._additionalSettings)
            foreach (var extra in s._additionalObjects) MoveTo(extra._obj1, extra._obj1Position);
    }

    // ------------------------------------------------------------------ texts by the player's input

    /// <summary>Text keys of the keyboard's forms end so; the gamepad's end in <see cref="PadForm"/>. A form missing falls back to the pointer's text.</summary>
    public const string KeysForm = "_KEYS";

    public const string PadForm = "_PAD";

    /// <summary>Stands in a keyboard text for the number key that takes the step's piece.</summary>
    public const string SlotKeyMark = "{slot}";

    // The input kind the texts on show were written for, and the change of it they saw last.
    private InputKind _textsFor;
    private int _textsChange = -1;

    /// <summary>What the texts of the lesson speak of now: the controls of the input used last.</summary>
    public InputKind TextsFor => _textsFor;

    /// <summary>The text of a key in the form for the player's input: the keyboard's, the pad's, or the pointer's own.</summary>
    public string TextFor(string key, TutorialStep? step = null)
    {
        var texts = Scene.Services.Localization;
        var kind = LastInput.Instance?.Kind ?? InputKind.Pointer;
        var suffix = kind switch { InputKind.Keys => KeysForm, InputKind.Pad => PadForm, _ => null };
        if (suffix is null || key.Length == 0 || !texts.Has(key + suffix)) return texts.Get(key);
        var text = texts.Get(key + suffix);
        if (!text.Contains(SlotKeyMark, StringComparison.Ordinal)) return text;
        var fromLeft = step is { _userAction: UserAction.DragBlock } && KeyboardCursor.Instance is { } cursor ? cursor.FromLeft(step._numberBlock) : -1;
        // A piece the keys cannot name (no such slot) is taken with Tab instead.
        return text.Replace(SlotKeyMark, fromLeft >= 0 ? (fromLeft + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) : "Tab", StringComparison.Ordinal);
    }

    private void ShowTexts(TutorialStep s)
    {
        var last = LastInput.Instance;
        _textsFor = last?.Kind ?? InputKind.Pointer;
        _textsChange = last?.Changes ?? 0;
        if (_windowLabel is not null) _windowLabel.Text = TextFor(s._windowKeyLocalizstion, s);
        if (s._useArrow && _arrowDesciptionLabel is not null) _arrowDesciptionLabel.Text = TextFor(s._arrowKeyLocalizstion, s);
        if (_continueCaptionSprite is Label tap) tap.Text = TextFor(ContinueKey);
    }

    /// <summary>The "tap to continue" line under a step that waits for a tap.</summary>
    public const string ContinueKey = "TUTORIAL_TAP_TO_CONTINUE";

    protected internal override void Update()
    {
        // The player switched from mouse to keys (or pad, or back): the step on show says so at once.
        if (!_running || LastInput.Instance is not { } last || last.Changes == _textsChange) return;
        if (Step is { } s) ShowTexts(s);
    }

    private void HideStep(int number)
    {
        MoveTo(_arrowDesciptionTransform, _hidePosition);
        MoveTo(_arrowTransform, _hidePosition);
        MoveTo(_windowTransform, _hidePosition);
        var s = _tutorialSteps[number];
        if (s._additionalSettings)
            foreach (var extra in s._additionalObjects) MoveTo(extra._obj1, _hidePosition);
    }

    /// <summary>
    /// The screen was laid out anew: the script's places for the new arrangement take over, and the
    /// window, arrow, caption and markers that stand now move to the same step's place in it.
    /// </summary>
    internal void Rearrange(TutorialStep[] steps)
    {
        var old = _tutorialSteps;
        _tutorialSteps = steps;
        if (old.Length != steps.Length || ReferenceEquals(old, steps)) return;
        Follow(_windowTransform, old, steps, s => s._windowPosition);
        Follow(_arrowTransform, old, steps, s => s._useArrow ? s._arrowPosition : null);
        Follow(_arrowDesciptionTransform, old, steps, s => s._useArrow ? s._arrowDescriptionPosition : null);
        for (var i = 0; i < old.Length; i++)
            for (var k = 0; k < old[i]._additionalObjects.Length && k < steps[i]._additionalObjects.Length; k++)
            {
                var (was, now) = (old[i]._additionalObjects[k], steps[i]._additionalObjects[k]);
                if (was._obj1 is { } node && At(node, was._obj1Position)) MoveTo(node, now._obj1Position);
            }
    }

    // What a node shows was put there by the current step or, left standing, by one before it.
    private void Follow(SceneNode? node, TutorialStep[] old, TutorialStep[] steps, Func<TutorialStep, Vector2?> place)
    {
        if (node is null) return;
        for (var i = Math.Min(_currentStep, old.Length - 1); i >= 0; i--)
        {
            if (place(old[i]) is not { } was || !At(node, was)) continue;
            if (place(steps[i]) is { } now) MoveTo(node, now);
            return;
        }
    }

    private static bool At(SceneNode node, Vector2 place) =>
        Vector2.DistanceSquared(new Vector2(node.LocalPosition.X, node.LocalPosition.Y), place) < 1e-6f;

    private static void MoveTo(SceneNode? node, Vector2 position)
    {
        if (node is not null) node.LocalPosition = new Vector3(position, 0f);
    }

    // ------------------------------------------------------------------ filters

    private TutorialStep? Current => _currentStep >= 0 && _currentStep < _tutorialSteps.Length ? _tutorialSteps[_currentStep] : null;

    // A step without a marker names no target; the hide position is a place no piece rests on, so the
    // drop is refused and the piece goes home.
    private Vector2 Target(TutorialStep s) => s._additionalObjects.Length > 0 ? s._additionalObjects[0]._obj1Position : _hidePosition;

    public bool DragBlock(int numberBlock, Vector2 position)
    {
        var s = Current;
        if (s is null || s._userAction != UserAction.DragBlock || s._numberBlock != numberBlock) return false;
        Board.DragBlock(numberBlock, position);
        StartCoroutine(SwitchStep(1));
        return true;
    }

    private bool TakesPieceMove(int numberBlock)
    {
        var s = Current;
        return s is not null
            && ((s._userAction == UserAction.DragBlock && s._numberBlock == numberBlock) || s._userAction == UserAction.DropBlock);
    }

    public void MoveBlock(int numberBlock, Vector2 position)
    {
        if (TakesPieceMove(numberBlock)) Board.MoveBlock(numberBlock, position);
    }

    public void DropBlock(int numberBlock, Vector2 position)
    {
        if (!TakesPieceMove(numberBlock)) return;
        // Let go over a place, the piece counts as resting there, however fast the hand was: only a
        // release over the wrong place (or off the board) fails the step.
        Board.RestHeldBlock(numberBlock, position);
        var placed = Board.DropBlock(numberBlock, Target(Current!));
        StartCoroutine(SwitchStep(placed ? 1 : -1));
    }

    public void DragAxe(Vector2 position)
    {
        var s = Current;
        if (s is null || s._userAction != UserAction.DragAxe) return;
        StartCoroutine(SwitchStep(1));
        Board.DragAxe(position);
    }

    public void MoveAxe(Vector2 position)
    {
        var s = Current;
        if (s is not null && s._userAction is UserAction.DragAxe or UserAction.DropAxe) Board.MoveAxe(position);
    }

    public void DropAxe(Vector2 position)
    {
        var s = Current;
        if (s is null || s._userAction != UserAction.DropAxe) return;
        Board.RestHeldAxe(position);
        var struck = Board.DropAxe(Target(s));
        StartCoroutine(SwitchStep(struck ? 1 : -1));
    }

    public void TapToContinue()
    {
        var s = Current;
        if (s is null || s._userAction != UserAction.Tap) return;
        if (s._additionalAction)
            foreach (var action in s._additionalActions) action();
        StartCoroutine(SwitchStep(1));
    }
}

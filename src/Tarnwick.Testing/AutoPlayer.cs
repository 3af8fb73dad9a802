using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Testing;

/// <summary>
/// A seeded bot for demonstrations and frame benchmarks: it plays from the menu, drags a piece onto a
/// free place over a few frames as a finger would, and starts again after game over. It uses the same
/// board operations as the touch input, so it obeys every rule; on a first run it does the lesson
/// through the lesson's own filters, as the touch input would.
/// </summary>
public sealed class AutoPlayer : Component
{
    private const int DragFrames = 10;

    // A held lesson piece must come to rest exactly on its target before the drop counts.
    private const int LessonHoldFrames = 40;

    /// <summary>How long the game-over screen stays up before the bot plays again, so it can be seen.</summary>
    public const float GameOverPause = 2.5f;

    private Random _random = new(1);
    private GameScene? _game;
    private int _slot = -1;
    private Vector2 _from;
    private Vector2 _target;
    private int _frame;
    private double _gameOverAt = -1;
    private bool _consentAnswered;

    public int Placements { get; private set; }
    public int GamesFinished { get; private set; }

    public void Attach(GameScene game, int seed)
    {
        _game = game;
        _random = new Random(seed);
    }

    protected internal override void Update()
    {
        if (_game is null) return;
        if (LeavePanelsOfServices()) return;
        switch (_game.GameController.GameState)
        {
            case EGameState.Menu:
                _game.Gui.OnMenuPlayGame();
                break;
            case EGameState.WhileContinue:
                _game.Gui.OnContinueNewGame();
                break;
            case EGameState.GameOver when _game.Gui.GameOverScreenShown:
                if (_gameOverAt < 0) _gameOverAt = Clock.Time;
                if (Clock.Time - _gameOverAt < GameOverPause) break;
                _gameOverAt = -1;
                GamesFinished++;
                _game.Gui.OnGameOverRestart();
                break;
            case EGameState.GamePlay:
                Play();
                break;
            case EGameState.Tutorial:
                PlayLesson();
                break;
        }
    }

    /// <summary>
    /// The bot answers the consent question with "not now", deciding nothing for the player, and closes
    /// an interstitial once it can be closed, as a player would; true while it did so this frame.
    /// </summary>
    private bool LeavePanelsOfServices()
    {
        var services = _game!.Services;
        if (services is null) return false;
        var close = services.InterstitialClose;
        if (services.Interstitial.ActiveSelf && close.Node.ActiveSelf)
        {
            close.FirePress();
            close.Release(click: true);
            return true;
        }
        // Once: the dialog takes a moment to slide away, and a second press would start that again.
        if (!_consentAnswered && _game.IsShown("Consent") && _game.Controls.TryGetValue("Consent/Later", out var later))
        {
            _consentAnswered = true;
            later.FirePress();
            later.Release(click: true);
            return true;
        }
        return false;
    }

    private void PlayLesson()
    {
        var lesson = _game!.Tutorial;
        if (lesson.Step is not { } step) return;
        if (_slot < 0)
        {
            var next = lesson.CurrentStep + 1;
            switch (step._userAction)
            {
                case UserAction.Tap:
                    lesson.TapToContinue();
                    return;
                case UserAction.DragBlock:
                    var rest = _game.Slots[step._numberBlock].RestingPlace;
                    _from = new Vector2(rest.X, rest.Y);
                    if (!lesson.DragBlock(step._numberBlock, _from)) return;
                    _slot = step._numberBlock;
                    break;
                case UserAction.DragAxe:
                    var axe = _game.Axe.Node.LocalPosition;
                    _from = new Vector2(axe.X, axe.Y);
                    lesson.DragAxe(_from);
                    _slot = _game.Slots.Length;
                    break;
                default:
                    return;
            }
            _target = lesson._tutorialSteps[next]._additionalObjects[0]._obj1Position;
            _frame = 0;
            return;
        }
        _frame++;
        var axeHeld = _slot == _game.Slots.Length;
        if (_frame <= DragFrames + LessonHoldFrames)
        {
            var at = Vector2.Lerp(_from, _target, Math.Min(1f, _frame / (float)DragFrames));
            if (axeHeld) lesson.MoveAxe(at);
            else lesson.MoveBlock(_slot, at);
            return;
        }
        if (axeHeld) lesson.DropAxe(_target);
        else lesson.DropBlock(_slot, _target);
        _slot = -1;
    }

    private void Play()
    {
        var board = _game!.Board;
        if (_slot < 0)
        {
            if (!TryPickPlace(board, out var row, out var column)) return;
            _slot = _random.Next(0, _game.Slots.Length);
            var rest = _game.Slots[_slot].RestingPlace;
            _from = new Vector2(rest.X, rest.Y);
            _target = HeadlessHost.PlaceCentre(row, column);
            _frame = 0;
            board.DragBlock(_slot, _from);
            return;
        }
        _frame++;
        if (_frame <= DragFrames)
        {
            board.MoveBlock(_slot, Vector2.Lerp(_from, _target, Math.Min(1f, _frame / (DragFrames * 0.6f))));
            return;
        }
        board.DropBlock(_slot, _target);
        Placements++;
        _slot = -1;
    }

    /// <summary>A random free 2 x 2 place, or false when none is left.</summary>
    private bool TryPickPlace(WorldComtroller board, out int row, out int column)
    {
        Span<int> free = stackalloc int[121];
        var count = 0;
        for (var r = 0; r < board.HeightBoard - 1; r++)
            for (var c = 0; c < board.WidthBoard - 1; c++)
                if (board.BlockAt(r, c) is null && board.BlockAt(r + 1, c) is null
                    && board.BlockAt(r, c + 1) is null && board.BlockAt(r + 1, c + 1) is null)
                    free[count++] = r * 11 + c;
        row = column = 0;
        if (count == 0) return false;
        var pick = free[_random.Next(0, count)];
        row = pick / 11;
        column = pick % 11;
        return true;
    }
}

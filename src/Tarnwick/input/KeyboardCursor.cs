using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// Plays the board without a pointer: a target place on the board that keys or a gamepad move, and a
/// stand-in finger that does what a player's finger would. Choosing a piece presses its slot, the held
/// piece is then dragged to the target every frame, and a drop lifts the finger there; the axe and the
/// bin go the same way. Everything therefore passes the same gate, the same drag (its smoothing, its
/// snap, its red "not here" look) and the same rules as a touch; where a touch would do nothing, so does
/// this. The finger is finger 0, the pointer's own: while it is held here the host must not feed the
/// mouse into finger 0 (<see cref="OwnsFinger"/>).
/// </summary>
public sealed class KeyboardCursor : ComponentSingleton<KeyboardCursor>
{
    /// <summary>Place rows and columns run 0 to 10: a 2 x 2 place covers its cell and the next ones on a 12-cell board.</summary>
    public const int LastPlace = 10;

    private GameScene _game = null!;
    private Phase _phase;
    private int _slot = -1;
    private int _nextSlot = -1;
    private Vector2 _fingerAt;
    private Vector2 _pressAt;

    /// <summary>The target place's lower-left cell: row 0 is the bottom row, column 0 the left one.</summary>
    public int Row { get; private set; } = LastPlace / 2;

    public int Column { get; private set; } = LastPlace / 2;

    /// <summary>The stand-in finger is down, or lifts in the coming frame: the pointer must leave finger 0 alone.</summary>
    public bool OwnsFinger => _phase != Phase.Idle;

    /// <summary>A piece or the axe picked up here is being held.</summary>
    public bool Holding => _phase == Phase.Holding && _game.Input.Holding;

    internal void Attach(GameScene game) => _game = game;

    private EGameState State => _game.GameController.GameState;

    /// <summary>Keys act on the board only where a touch on it would: in a game or the lesson, with nothing over it.</summary>
    public bool BoardInPlay =>
        State is EGameState.GamePlay or EGameState.Tutorial && _game.Gate.TopOverlay() is null;

    /// <summary>
    /// Picks up the piece of a slot, counted from the left (0 to 5). A piece already held here goes back
    /// first. False where a touch on the slot could not pick it up either.
    /// </summary>
    public bool ChooseSlot(int fromLeft)
    {
        if (!BoardInPlay || fromLeft < 0 || fromLeft >= _game.Slots.Length) return false;
        if (_phase == Phase.Holding)
        {
            if (!_game.Input.HoldingBlock || _slot == fromLeft) return false;
            if (!PutBack()) return false;
            // The finger lifts in the coming frame; the new piece is pressed in the one after.
            _nextSlot = fromLeft;
            return true;
        }
        // A finger (the mouse) holding something already: the keys do not take it from under it.
        if (_phase != Phase.Idle || _game.Input.Holding) return false;
        return Press(SlotControl(fromLeft), fromLeft);
    }

    /// <summary>
    /// The piece next to the chosen one (Tab, a shoulder button), going round. In the lesson, which
    /// lets only the piece its step names be taken, the first press takes that one: otherwise Tab and
    /// the shoulder buttons would always offer a piece the lesson refuses.
    /// </summary>
    public bool CycleSlot(int direction)
    {
        var count = _game.Slots.Length;
        if (count == 0) return false;
        if (_phase == Phase.Idle && State == EGameState.Tutorial && _game.Tutorial.Step is { _userAction: UserAction.DragBlock } step
            && FromLeft(step._numberBlock) is var asked and >= 0)
            return ChooseSlot(asked);
        var from = _phase == Phase.Holding && _game.Input.HoldingBlock ? _slot : direction > 0 ? -1 : count;
        var next = ((from + Math.Sign(direction)) % count + count) % count;
        return ChooseSlot(next);
    }

    /// <summary>Takes the axe, where a touch could: in a game with an axe left, or in the lesson's axe step.</summary>
    public bool TakeAxe()
    {
        if (!BoardInPlay || _phase != Phase.Idle || _game.Input.Holding) return false;
        return Press(_game.Control("Game/Axe"), -1);
    }

    /// <summary>
    /// A tap on the middle of the board, where the lesson waits for a tap to go on; in a game it does
    /// what such a tap does, which is nothing. Only in the lesson, with nothing held.
    /// </summary>
    public bool TapBoard()
    {
        if (State != EGameState.Tutorial || !BoardInPlay || _phase != Phase.Idle || _game.Input.Holding) return false;
        _pressAt = ScreenOfDrag(new Vector2(60f * (LastPlace / 2) + 60f, 60f * (LastPlace / 2) + 60f));
        _fingerAt = _pressAt;
        _game.Scene.Input.SetFinger(0, true, _pressAt);
        // Nothing is picked up by it: the finger lifts in the next frame.
        _phase = Phase.Pressing;
        return true;
    }

    /// <summary>Moves the target by places; the held piece follows it on the next frames.</summary>
    public bool Move(int columns, int rows)
    {
        if (!Holding || !BoardInPlay) return false;
        Column = Math.Clamp(Column + columns, 0, LastPlace);
        Row = Math.Clamp(Row + rows, 0, LastPlace);
        _fingerAt = TargetOnScreen();
        _game.Scene.Input.SetFinger(0, true, _fingerAt);
        return true;
    }

    /// <summary>Lets go over the target: the piece lands there if the place is free, the axe strikes there.</summary>
    public bool Drop()
    {
        if (!Holding || !BoardInPlay) return false;
        Lift(TargetOnScreen());
        return true;
    }

    /// <summary>Carries the held piece to the bin and lets go there. The axe is not thrown away.</summary>
    public bool Bin()
    {
        if (!Holding || !BoardInPlay || !_game.Input.HoldingBlock) return false;
        _fingerAt = ScreenOfDrag(WorldComtroller.BinTarget);
        _game.Scene.Input.SetFinger(0, true, _fingerAt);
        _phase = Phase.ToBin;
        return true;
    }

    /// <summary>
    /// Puts the held piece or axe back where it came from, placing, binning and striking nothing.
    /// In the lesson, which knows no put-back, the piece is let go beside its own slot, off the board
    /// and the bin, where the lesson sends it home.
    /// </summary>
    public bool PutBack()
    {
        if (!Holding) return false;
        if (State == EGameState.GamePlay)
        {
            if (!_game.Input.PutBack()) return false;
            Lift(_fingerAt);
            return true;
        }
        if (State != EGameState.Tutorial) return false;
        Lift(_pressAt);
        return true;
    }

    protected internal override void Update()
    {
        var input = _game.Scene.Input;
        switch (_phase)
        {
            case Phase.Pressing:
                // The press was taken when the game now holds something; otherwise the finger lifts
                // where it went down, as a refused touch would.
                if (_game.Input.Holding)
                {
                    _phase = Phase.Holding;
                    _fingerAt = TargetOnScreen();
                    input.SetFinger(0, true, _fingerAt);
                }
                else Lift(_pressAt);
                break;
            case Phase.Holding:
                // Something else ended the drag (a release delivered after the pause): let go too.
                if (!_game.Input.Holding) Lift(_fingerAt);
                else input.SetFinger(0, true, _fingerAt);
                break;
            case Phase.ToBin:
                // One frame over the bin makes it ready, then the finger lifts there.
                Lift(_fingerAt);
                break;
            case Phase.Lifting:
                _phase = Phase.Idle;
                _slot = -1;
                var next = _nextSlot;
                _nextSlot = -1;
                if (next >= 0) ChooseSlot(next);
                break;
        }
    }

    private bool Press(Button control, int slot)
    {
        _pressAt = _game.Scene.Camera.WorldToScreen(control.Node.WorldPosition);
        _fingerAt = _pressAt;
        _slot = slot;
        _phase = Phase.Pressing;
        _game.Scene.Input.SetFinger(0, true, _pressAt);
        return true;
    }

    private void Lift(Vector2 at)
    {
        _fingerAt = at;
        _game.Scene.Input.SetFinger(0, false, at);
        _phase = Phase.Lifting;
    }

    private Button SlotControl(int fromLeft) =>
        _game.Control("Game/Slot" + SlotOrder()[fromLeft].ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>
    /// Where a slot (by its number) stands in the order the keys count, from 0: the number key that
    /// takes its piece is one more. -1 for no such slot.
    /// </summary>
    public int FromLeft(int slot) => Array.IndexOf(SlotOrder(), slot);

    // The slots counted as the player reads them: the top row left to right, then the row below. Counted
    // by X alone, two rows of three would number down the columns (1 top-left, 2 under it).
    private int[] SlotOrder() => Enumerable.Range(0, _game.Slots.Length)
        .OrderByDescending(k => MathF.Round(_game.Slots[k].RestingPlace.Y))
        .ThenBy(k => _game.Slots[k].RestingPlace.X).ToArray();

    /// <summary>The centre of the target place, as the drag layer counts it, on the screen.</summary>
    private Vector2 TargetOnScreen() => ScreenOfDrag(new Vector2(60f * Column + 60f, 60f * Row + 60f));

    private Vector2 ScreenOfDrag(Vector2 drag) =>
        _game.Scene.Camera.WorldToScreen(_game.DragLayer.WorldPosition + new Vector3(drag, 0f));

    private enum Phase { Idle, Pressing, Holding, ToBin, Lifting }
}

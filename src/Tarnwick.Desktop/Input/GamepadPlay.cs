using Raylib_cs;

namespace Tarnwick.Desktop.Input;

/// <summary>
/// Turns gamepad readings into the game's moves: the D-pad or the left stick moves the held piece's
/// target (elsewhere the menus' focus, or the skins strip), A lets go, presses the focused button or
/// answers the dialog on show, B puts a held piece back
/// or goes back, X takes the axe, Y bins the held piece, the shoulder buttons pick the piece to the left
/// or right, Start pauses and resumes. A button acts once when it goes down; a direction held repeats,
/// as a held arrow key does. The readings come from outside (the window library's pad, or a test), so
/// this never touches a device.
/// </summary>
public sealed class GamepadPlay
{
    /// <summary>How far the stick must lean to count as a direction.</summary>
    public const float StickThreshold = 0.5f;

    /// <summary>A held direction first repeats after this long, then at every <see cref="RepeatEvery"/>.</summary>
    public const float RepeatAfter = 0.3f;

    public const float RepeatEvery = 0.1f;

    private readonly GameScene _game;
    private readonly DialogKeys _dialogs;
    private PadButtons _last;
    private float _heldFor;

    public GamepadPlay(GameScene game, DialogKeys dialogs)
    {
        _game = game;
        _dialogs = dialogs;
    }

    /// <summary>One frame's reading, or null when no pad is plugged in, and the frame's length in seconds.</summary>
    public void Step(GamepadState? reading, float deltaTime)
    {
        // A pad pulled out lets go of everything; one plugged in with a button held acts as a fresh press.
        var now = reading is { } r ? r.Down | StickDirections(r) : PadButtons.None;
        var pressed = now & ~_last;
        var directions = now & Directions;
        var direction = pressed & Directions;
        if (directions != (_last & Directions)) _heldFor = 0f;
        else if (directions != PadButtons.None)
        {
            var before = _heldFor;
            _heldFor += deltaTime;
            if (Repeats(before, _heldFor)) direction = directions;
        }
        _last = now;
        // A button or a direction taken up: the lesson and the hints now speak of the pad's controls.
        if (pressed != PadButtons.None) _game.LastInput.Use(InputKind.Pad);

        if (direction != PadButtons.None) Steer(direction);
        if ((pressed & PadButtons.A) != 0 && !_game.Cursor.Drop() && !_game.Cursor.TapBoard() && !_game.Focus.Press()) _dialogs.Press(DialogKeys.Confirm);
        if ((pressed & PadButtons.B) != 0) KeyCommands.Tap(_game, KeyboardKey.Escape, false);
        if ((pressed & PadButtons.X) != 0) _game.Cursor.TakeAxe();
        if ((pressed & PadButtons.Y) != 0) _game.Cursor.Bin();
        if ((pressed & PadButtons.LeftShoulder) != 0) _game.Cursor.CycleSlot(-1);
        if ((pressed & PadButtons.RightShoulder) != 0) _game.Cursor.CycleSlot(1);
        if ((pressed & PadButtons.Start) != 0) KeyCommands.Tap(_game, KeyboardKey.P, false);
    }

    private const PadButtons Directions = PadButtons.Up | PadButtons.Down | PadButtons.Left | PadButtons.Right;

    private static PadButtons StickDirections(GamepadState r)
    {
        var d = PadButtons.None;
        if (r.StickX <= -StickThreshold) d |= PadButtons.Left;
        if (r.StickX >= StickThreshold) d |= PadButtons.Right;
        if (r.StickY >= StickThreshold) d |= PadButtons.Up;
        if (r.StickY <= -StickThreshold) d |= PadButtons.Down;
        return d;
    }

    private static bool Repeats(float before, float after)
    {
        if (after < RepeatAfter) return false;
        if (before < RepeatAfter) return true;
        return (int)((after - RepeatAfter) / RepeatEvery) > (int)((before - RepeatAfter) / RepeatEvery);
    }

    private void Steer(PadButtons direction)
    {
        var columns = ((direction & PadButtons.Right) != 0 ? 1 : 0) - ((direction & PadButtons.Left) != 0 ? 1 : 0);
        var rows = ((direction & PadButtons.Up) != 0 ? 1 : 0) - ((direction & PadButtons.Down) != 0 ? 1 : 0);
        if (_game.Cursor.Move(columns, rows)) return;
        if (PlayKeys.MoveFocus(_game, columns, rows)) return;
        // Left and right step the list on show (the skins), as the arrow keys do.
        if (columns != 0) _game.Scene.Input.PressStep(columns);
    }
}

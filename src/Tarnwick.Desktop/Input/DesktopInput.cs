using System.Numerics;
using Raylib_cs;

namespace Tarnwick.Desktop.Input;

/// <summary>
/// Feeds the window's mouse, touch points and keys to the game: the left button is finger 0, further
/// touch points keep their index, Escape is the back key. Minimising or losing focus sends the app to
/// the background; coming back brings it to the foreground. A few keys stand in for buttons. Every
/// click and every key tap counts once, also when it was pressed and released within one frame.
/// The board plays from the keys and the first gamepad too (<see cref="PlayKeys"/>, <see cref="GamepadPlay"/>);
/// while they hold a piece, the mouse's button leaves the finger to them.
/// </summary>
internal sealed class DesktopInput : IDisposable
{
    private readonly RawButtonEvents? _rawButtons = RawButtonEvents.TryOpen();
    private readonly List<bool> _transitions = new(8);
    private readonly PointerFeed _pointer = new();
    private readonly KeyTaps _keys = new();
    private readonly HashSet<KeyboardKey> _pressed = new();
    // Keys the board took this frame: nothing else (the dialog keys) answers them as well.
    private readonly HashSet<KeyboardKey> _taken = new();
    private readonly GamepadPlay _pad;
    private readonly GameScene _game;
    private readonly bool _blurIsBackground;
    private readonly Func<Vector2, bool> _insideCanvas;
    private bool _inBackground;
    private bool _everFocused;

    public DesktopInput(GameScene game, bool blurIsBackground)
    {
        _game = game;
        _blurIsBackground = blurIsBackground;
        // Made once: a method group handed over each frame would be a new delegate each frame.
        _insideCanvas = InsideCanvas;
        PressedKey = Pressed;
        _pad = new GamepadPlay(game, new DialogKeys(game));
    }

    /// <summary>Whether the key went down this frame, also for a tap that came and went within the frame.</summary>
    internal bool Pressed(KeyboardKey key) => !_taken.Contains(key) && (_pressed.Contains(key) || Raylib.IsKeyPressed(key));

    /// <summary><see cref="Pressed"/> as a delegate, for the dialog keys.</summary>
    internal Func<KeyboardKey, bool> PressedKey { get; }

    /// <summary>The box for the online name, when the game plays against a server.</summary>
    internal Online.NamePrompt? NameField { get; init; }

    /// <param name="secondsSinceLastPoll">Real time since the last poll: the game polls every frame, drawn or
    /// not, and raylib's own frame time only counts the frames it draws.</param>
    public void Poll(float secondsSinceLastPoll)
    {
        var input = _game.Scene.Input;
        var mouse = Raylib.GetMousePosition();
        input.SetPointer(mouse);
        _game.LastInput.PointerAt(mouse);
        var mouseDown = _pointer.Step(ButtonTransitions(), Raylib.IsMouseButtonDown(MouseButton.Left), mouse, _insideCanvas);
        if (!_game.Cursor.OwnsFinger) input.SetFinger(0, mouseDown, mouse);

        // Touch screens report extra fingers as further touch points.
        var touches = Raylib.GetTouchPointCount();
        for (var i = 1; i < 10; i++)
            input.SetFinger(i, i < touches, i < touches ? Raylib.GetTouchPosition(i) : Vector2.Zero);

        _taken.Clear();
        DrainKeyPresses();
        // While the debug console is open the keyboard types into it, and nothing reaches the game.
        if (ConsoleKeys())
        {
            _keys.Clear();
            BackgroundState();
            return;
        }

        // While the name box is open the letters type the name; Enter and Esc stay the dialog's keys.
        if (NameField is { IsOpen: true } field)
        {
            for (var ch = Raylib.GetCharPressed(); ch != 0; ch = Raylib.GetCharPressed()) field.Type(char.ConvertFromUtf32(ch));
            if (Pressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) field.Backspace();
            // P and Z are letters of a name here; Escape is still the back key, which closes the box.
            while (_keys.TryNext(out var typed, out var typedCtrl))
                if ((KeyboardKey)typed == KeyboardKey.Escape) KeyCommands.Tap(_game, KeyboardKey.Escape, typedCtrl);
            BackgroundState();
            return;
        }

        // The wheel and the arrow keys scroll lists (the skins strip); the list decides whether it is on show.
        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f)
        {
            input.ScrollWheel(wheel);
            _game.LastInput.Use(InputKind.Pointer);
        }
        PlayBoard(secondsSinceLastPoll);
        if (!_taken.Contains(KeyboardKey.Left) && (Pressed(KeyboardKey.Left) || Raylib.IsKeyPressedRepeat(KeyboardKey.Left))) input.PressStep(-1);
        if (!_taken.Contains(KeyboardKey.Right) && (Pressed(KeyboardKey.Right) || Raylib.IsKeyPressedRepeat(KeyboardKey.Right))) input.PressStep(1);
        if (_keys.TryNext(out var key, out var ctrl)) KeyCommands.Tap(_game, (KeyboardKey)key, ctrl);
        BackgroundState();
    }

    public void Dispose() => _rawButtons?.Dispose();

    /// <summary>The board's keys (held arrows repeat) and the gamepad.</summary>
    private void PlayBoard(float seconds)
    {
        _pad.Step(RaylibGamepad.Read(), seconds);
        // Alt+Enter belongs to the window (full screen).
        if (Window.WindowMode.AltHeld) return;
        var shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        foreach (var key in PlayKeys.Keys)
            if (Pressed(key) && PlayKeys.Tap(_game, key, shift)) _taken.Add(key);
        foreach (var (key, _, _) in PlayKeys.MoveKeys)
            if ((Pressed(key) || (!_taken.Contains(key) && Raylib.IsKeyPressedRepeat(key))) && PlayKeys.Tap(_game, key, shift)) _taken.Add(key);
    }

    private List<bool> ButtonTransitions()
    {
        _transitions.Clear();
        if (_rawButtons is not null)
        {
            _rawButtons.Drain(_transitions);
            // Clicks elsewhere on the screen are not ours.
            if (!Raylib.IsCursorOnScreen()) _transitions.Clear();
        }
        else
        {
            if (Raylib.IsMouseButtonPressed(MouseButton.Left)) _transitions.Add(true);
            if (Raylib.IsMouseButtonReleased(MouseButton.Left)) _transitions.Add(false);
        }
        return _transitions;
    }

    private bool InsideCanvas(Vector2 screen)
    {
        var camera = _game.Scene.Camera;
        var x = screen.X - camera.OffsetX;
        var y = screen.Y - camera.OffsetY;
        return x >= 0f && y >= 0f && x < camera.CanvasWidth * camera.Scale && y < camera.CanvasHeight * camera.Scale;
    }

    /// <summary>
    /// Takes every key press of the frame from the window library's queue, in order: all of them answer
    /// <see cref="Pressed"/> this frame, and the taps that toggle the game (back, pause, step back) queue
    /// up one per frame, so two quick P taps pause and then resume.
    /// </summary>
    private void DrainKeyPresses()
    {
        _pressed.Clear();
        var ctrl = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        for (var key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
        {
            var k = (KeyboardKey)key;
            _pressed.Add(k);
            PlayKeys.Note(_game, k);
            // A Ctrl pressed and let go within the frame still holds for the key after it.
            if (k is KeyboardKey.LeftControl or KeyboardKey.RightControl) ctrl = true;
            else if (KeyCommands.IsToggleKey(k)) _keys.Add(key, ctrl);
        }
    }

    /// <summary>F12 or the backquote opens and closes the console; while it is open it takes every key. True while open.</summary>
    private bool ConsoleKeys()
    {
        var console = _game.Services.Console;
        if (Pressed(KeyboardKey.F12) || Pressed(KeyboardKey.Grave)) // KeyCommands.TogglesConsole
        {
            console.Toggle();
            // The key that opened it must not be typed into it.
            while (Raylib.GetCharPressed() != 0) { }
            return true;
        }
        if (!console.IsOpen) return false;
        for (var ch = Raylib.GetCharPressed(); ch != 0; ch = Raylib.GetCharPressed())
            if (ch != '`') console.Type(char.ConvertFromUtf32(ch));
        if (Pressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) KeyCommands.ConsoleKey(console, KeyboardKey.Backspace);
        if (Pressed(KeyboardKey.Enter) || Pressed(KeyboardKey.KpEnter)) KeyCommands.ConsoleKey(console, KeyboardKey.Enter);
        if (Pressed(KeyboardKey.Escape)) KeyCommands.ConsoleKey(console, KeyboardKey.Escape);
        return true;
    }

    private void BackgroundState()
    {
        var focused = Raylib.IsWindowFocused();
        if (focused) _everFocused = true;
        // A window that never had focus (a virtual display without a window manager) is not "in the background".
        var away = Raylib.IsWindowMinimized() || (_blurIsBackground && _everFocused && !focused);
        if (away == _inBackground) return;
        _inBackground = away;
        _game.Scene.Services.App.RaisePause(away);
    }
}

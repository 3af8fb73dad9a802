using System.Numerics;
using Raylib_cs;

namespace Tarnwick.Desktop.Input;

/// <summary>
/// Feeds the window's mouse, touch points and keys to the game: the left button is finger 0, further
/// touch points keep their index, Escape is the back key. Minimising or losing focus sends the app to
/// the background; coming back brings it to the foreground. A few keys stand in for buttons. Every
/// click and every key tap counts once, also when it was pressed and released within one frame.
/// </summary>
internal sealed class DesktopInput : IDisposable
{
    private readonly RawButtonEvents? _rawButtons = RawButtonEvents.TryOpen();
    private readonly List<bool> _transitions = new(8);
    private readonly PointerFeed _pointer = new();
    private readonly KeyTaps _keys = new();
    private readonly HashSet<KeyboardKey> _pressed = new();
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
    }

    /// <summary>Whether the key went down this frame, also for a tap that came and went within the frame.</summary>
    internal bool Pressed(KeyboardKey key) => _pressed.Contains(key) || Raylib.IsKeyPressed(key);

    /// <summary><see cref="Pressed"/> as a delegate, for the dialog keys.</summary>
    internal Func<KeyboardKey, bool> PressedKey { get; }

    public void Poll()
    {
        var input = _game.Scene.Input;
        var mouse = Raylib.GetMousePosition();
        input.SetPointer(mouse);
        input.SetFinger(0, _pointer.Step(ButtonTransitions(), Raylib.IsMouseButtonDown(MouseButton.Left), mouse, _insideCanvas), mouse);

        // Touch screens report extra fingers as further touch points.
        var touches = Raylib.GetTouchPointCount();
        for (var i = 1; i < 10; i++)
            input.SetFinger(i, i < touches, i < touches ? Raylib.GetTouchPosition(i) : Vector2.Zero);

        DrainKeyPresses();
        // While the debug console is open the keyboard types into it, and nothing reaches the game.
        if (ConsoleKeys())
        {
            _keys.Clear();
            BackgroundState();
            return;
        }

        // The wheel and the arrow keys scroll lists (the skins strip); the list decides whether it is on show.
        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f) input.ScrollWheel(wheel);
        if (Pressed(KeyboardKey.Left) || Raylib.IsKeyPressedRepeat(KeyboardKey.Left)) input.PressStep(-1);
        if (Pressed(KeyboardKey.Right) || Raylib.IsKeyPressedRepeat(KeyboardKey.Right)) input.PressStep(1);
        if (_keys.TryNext(out var key, out var ctrl)) Tap((KeyboardKey)key, ctrl);
        BackgroundState();
    }

    public void Dispose() => _rawButtons?.Dispose();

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
            // A Ctrl pressed and let go within the frame still holds for the key after it.
            if (k is KeyboardKey.LeftControl or KeyboardKey.RightControl) ctrl = true;
            else if (k is KeyboardKey.Escape or KeyboardKey.P or KeyboardKey.Z) _keys.Add(key, ctrl);
        }
    }

    private void Tap(KeyboardKey key, bool ctrl)
    {
        var state = _game.GameController.GameState;
        // An overlay up (a card, the leaderboard, the privacy question) takes the back key alone; the
        // game's own keys wait until it has gone.
        if (key != KeyboardKey.Escape && _game.Gate.TopOverlay() is not null) return;
        // Only what the screen on show offers: these keys press its buttons, they do not skip rules.
        // Enter, Space and the letter keys answer the dialog on show (DialogKeys).
        switch (key)
        {
            case KeyboardKey.Escape:
                _game.Scene.Input.PressBack();
                break;
            case KeyboardKey.P when state is EGameState.GamePlay or EGameState.GameWait:
                _game.Gui.OnPauseOpen();
                break;
            case KeyboardKey.P when state == EGameState.Pause:
                _game.Gui.OnPauseCloseGame();
                break;
            case KeyboardKey.Z when ctrl && state is EGameState.GamePlay or EGameState.GameWait:
                _game.Gui.OnStepBack();
                break;
        }
    }

    /// <summary>F12 or the backquote opens and closes the console; while it is open it takes every key. True while open.</summary>
    private bool ConsoleKeys()
    {
        var console = _game.Services.Console;
        if (Pressed(KeyboardKey.F12) || Pressed(KeyboardKey.Grave))
        {
            console.Toggle();
            // The key that opened it must not be typed into it.
            while (Raylib.GetCharPressed() != 0) { }
            return true;
        }
        if (!console.IsOpen) return false;
        for (var ch = Raylib.GetCharPressed(); ch != 0; ch = Raylib.GetCharPressed())
            if (ch != '`') console.Type(char.ConvertFromUtf32(ch));
        if (Pressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) console.Backspace();
        if (Pressed(KeyboardKey.Enter) || Pressed(KeyboardKey.KpEnter)) console.Submit();
        if (Pressed(KeyboardKey.Escape)) console.Hide();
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

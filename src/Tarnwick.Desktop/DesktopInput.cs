using System.Numerics;
using Raylib_cs;
using Tarnwick.Platform;

namespace Tarnwick.Desktop;

/// <summary>
/// Feeds the window's mouse, touch points and keys to the game: the left button is finger 0, further
/// touch points keep their index, Escape is the back key. Minimising or losing focus sends the app to
/// the background; coming back brings it to the foreground. A few keys stand in for buttons.
/// </summary>
internal sealed class DesktopInput
{
    private readonly GameScene _game;
    private readonly bool _blurIsBackground;
    private bool _inBackground;
    private bool _everFocused;
    private readonly HashSet<KeyboardKey> _pressed = new();

    /// <summary>Whether the key went down this frame, also for a tap that came and went within the frame.</summary>
    internal bool Pressed(KeyboardKey key) => _pressed.Contains(key) || Raylib.IsKeyPressed(key);

    public DesktopInput(GameScene game, bool blurIsBackground)
    {
        _game = game;
        _blurIsBackground = blurIsBackground;
    }

    public void Poll()
    {
        // A key pressed and let go within one frame (a quick tap, or a test's synthetic key) shows only
        // in Raylib's queue of pressed keys, not in the key's state; both are asked.
        _pressed.Clear();
        for (var key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed()) _pressed.Add((KeyboardKey)key);
        var input = _game.Scene.Input;
        var mouse = Raylib.GetMousePosition();
        input.SetPointer(mouse);
        input.SetFinger(0, Raylib.IsMouseButtonDown(MouseButton.Left), mouse);

        // Touch screens report extra fingers as further touch points.
        var touches = Raylib.GetTouchPointCount();
        for (var i = 1; i < 10; i++)
            input.SetFinger(i, i < touches, i < touches ? Raylib.GetTouchPosition(i) : Vector2.Zero);

        // While the debug console is open the keyboard types into it, and nothing reaches the game.
        if (ConsoleKeys()) { BackgroundState(); return; }
        if (Pressed(KeyboardKey.Escape)) input.PressBack();
        // The wheel and the arrow keys scroll lists (the skins strip); the list decides whether it is on show.
        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f) input.ScrollWheel(wheel);
        if (Pressed(KeyboardKey.Left) || Raylib.IsKeyPressedRepeat(KeyboardKey.Left)) input.PressStep(-1);
        if (Pressed(KeyboardKey.Right) || Raylib.IsKeyPressedRepeat(KeyboardKey.Right)) input.PressStep(1);
        ConvenienceKeys();
        BackgroundState();
    }

    private void ConvenienceKeys()
    {
        var state = _game.GameController.GameState;
        var ctrl = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        // Only what the screen on show offers: these keys press its buttons, they do not skip rules.
        if (Pressed(KeyboardKey.P))
        {
            if (state is EGameState.GamePlay or EGameState.GameWait) _game.Gui.OnPauseOpen();
            else if (state == EGameState.Pause) _game.Gui.OnPauseCloseGame();
        }
        if (ctrl && Pressed(KeyboardKey.Z) && state is EGameState.GamePlay or EGameState.GameWait)
            _game.Gui.OnStepBack();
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

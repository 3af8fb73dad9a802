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

    public DesktopInput(GameScene game, bool blurIsBackground)
    {
        _game = game;
        _blurIsBackground = blurIsBackground;
    }

    public void Poll()
    {
        var input = _game.Scene.Input;
        var mouse = Raylib.GetMousePosition();
        input.SetPointer(mouse);
        input.SetFinger(0, Raylib.IsMouseButtonDown(MouseButton.Left), mouse);

        // Touch screens report extra fingers as further touch points.
        var touches = Raylib.GetTouchPointCount();
        for (var i = 1; i < 10; i++)
            input.SetFinger(i, i < touches, i < touches ? Raylib.GetTouchPosition(i) : Vector2.Zero);

        if (Raylib.IsKeyPressed(KeyboardKey.Escape)) input.PressBack();
        // The wheel and the arrow keys scroll lists (the skins strip); the list decides whether it is on show.
        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f) input.ScrollWheel(wheel);
        if (Raylib.IsKeyPressed(KeyboardKey.Left) || Raylib.IsKeyPressedRepeat(KeyboardKey.Left)) input.PressStep(-1);
        if (Raylib.IsKeyPressed(KeyboardKey.Right) || Raylib.IsKeyPressedRepeat(KeyboardKey.Right)) input.PressStep(1);
        ConvenienceKeys();
        BackgroundState();
    }

    private void ConvenienceKeys()
    {
        var state = _game.GameController.GameState;
        var ctrl = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        // Only what the screen on show offers: these keys press its buttons, they do not skip rules.
        if (Raylib.IsKeyPressed(KeyboardKey.P))
        {
            if (state is EGameState.GamePlay or EGameState.GameWait) _game.Gui.OnPauseOpen();
            else if (state == EGameState.Pause) _game.Gui.OnPauseCloseGame();
        }
        if (ctrl && Raylib.IsKeyPressed(KeyboardKey.Z) && state is EGameState.GamePlay or EGameState.GameWait)
            _game.Gui.OnStepBack();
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

using Raylib_cs;

namespace Tarnwick.Desktop.Input;

/// <summary>
/// What the keyboard's keys do to the game once the window has read them: F12 or the backquote opens and
/// closes the debug console, which takes every key while it is open; Escape is the back key, P pauses and
/// resumes, Z or Ctrl+Z steps back. A piece held by the keys is put back by Escape before Escape
/// means back. Kept apart from the window's reading so the one meaning of each key is
/// shared by the window and by anything that drives the game without one.
/// </summary>
internal static class KeyCommands
{
    public static bool TogglesConsole(KeyboardKey key) => key is KeyboardKey.F12 or KeyboardKey.Grave;

    /// <summary>The editing keys of the open console: Backspace, Enter (either) and Escape, which closes it.</summary>
    public static void ConsoleKey(ConsoleOverlay console, KeyboardKey key)
    {
        switch (key)
        {
            case KeyboardKey.Backspace: console.Backspace(); break;
            case KeyboardKey.Enter or KeyboardKey.KpEnter: console.Submit(); break;
            case KeyboardKey.Escape: console.Hide(); break;
        }
    }

    /// <summary>The keys that toggle the game, one per frame: back, pause, step back.</summary>
    public static bool IsToggleKey(KeyboardKey key) => key is KeyboardKey.Escape or KeyboardKey.P or KeyboardKey.Z;

    public static void Tap(GameScene game, KeyboardKey key, bool ctrl)
    {
        var state = game.GameController.GameState;
        // An overlay up (a card, the leaderboard, the privacy question) takes the back key alone; the
        // game's own keys wait until it has gone.
        if (key != KeyboardKey.Escape && game.Gate.TopOverlay() is not null) return;
        // Only what the screen on show offers: these keys press its buttons, they do not skip rules.
        // Enter, Space and the letter keys answer the dialog on show (DialogKeys).
        switch (key)
        {
            case KeyboardKey.Escape:
                // A piece held by the keys goes home first; only with nothing held is Escape the back key.
                if (!game.Cursor.PutBack()) game.Scene.Input.PressBack();
                break;
            case KeyboardKey.P when state is EGameState.GamePlay or EGameState.GameWait:
                game.Gui.OnPauseOpen();
                break;
            case KeyboardKey.P when state == EGameState.Pause:
                game.Gui.OnPauseCloseGame();
                break;
            // Not while the keys hold a piece: one finger cannot drag and tap the step back at once.
            case KeyboardKey.Z when !game.Cursor.OwnsFinger && state is EGameState.GamePlay or EGameState.GameWait:
                game.Gui.OnStepBack();
                break;
        }
    }
}

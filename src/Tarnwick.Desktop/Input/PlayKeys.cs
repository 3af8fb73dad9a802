using Raylib_cs;

namespace Tarnwick.Desktop.Input;

/// <summary>
/// The keys that play the board: 1 to 6 pick up a reserve piece (counted from the left), Tab the next
/// one (Shift+Tab the one before), the arrows or WASD move the held piece's target, Enter or Space let
/// go there, B carries the held piece to the bin and X takes the axe. Each goes through the keyboard
/// cursor, which acts as a finger would; a key that a touch could not answer here does nothing. Off the
/// board the arrows and Tab move the menus' focus and Enter or Space press the focused button.
/// </summary>
internal static class PlayKeys
{
    /// <summary>Keys that move the target, and by how much: these repeat while held.</summary>
    public static readonly (KeyboardKey Key, int Columns, int Rows)[] MoveKeys =
    [
        (KeyboardKey.Left, -1, 0), (KeyboardKey.Right, 1, 0), (KeyboardKey.Up, 0, 1), (KeyboardKey.Down, 0, -1),
        (KeyboardKey.A, -1, 0), (KeyboardKey.D, 1, 0), (KeyboardKey.W, 0, 1), (KeyboardKey.S, 0, -1),
    ];

    /// <summary>Every key read here, in the order they are looked at.</summary>
    public static readonly KeyboardKey[] Keys =
    [
        KeyboardKey.One, KeyboardKey.Two, KeyboardKey.Three, KeyboardKey.Four, KeyboardKey.Five, KeyboardKey.Six,
        KeyboardKey.Kp1, KeyboardKey.Kp2, KeyboardKey.Kp3, KeyboardKey.Kp4, KeyboardKey.Kp5, KeyboardKey.Kp6,
        KeyboardKey.Tab, KeyboardKey.X, KeyboardKey.B,
        KeyboardKey.Enter, KeyboardKey.KpEnter, KeyboardKey.Space,
    ];

    /// <summary>Acts on one key press; true when the board took it (then nothing else may use it).</summary>
    public static bool Tap(GameScene game, KeyboardKey key, bool shift)
    {
        var cursor = game.Cursor;
        switch (key)
        {
            case >= KeyboardKey.One and <= KeyboardKey.Six:
                return cursor.ChooseSlot(key - KeyboardKey.One);
            case >= KeyboardKey.Kp1 and <= KeyboardKey.Kp6:
                return cursor.ChooseSlot(key - KeyboardKey.Kp1);
            case KeyboardKey.Tab:
                return cursor.CycleSlot(shift ? -1 : 1) || game.Focus.Next(shift ? -1 : 1);
            case KeyboardKey.X:
                return cursor.TakeAxe();
            case KeyboardKey.B:
                return cursor.Bin();
            case KeyboardKey.Enter or KeyboardKey.KpEnter or KeyboardKey.Space:
                return cursor.Drop() || cursor.TapBoard() || game.Focus.Press();
        }
        foreach (var (k, columns, rows) in MoveKeys)
        {
            if (k != key) continue;
            // Off the board the letters stay the dialogs' own (N new game, M menu, W watch, ...): only
            // the arrows move the focus there.
            var arrow = key is KeyboardKey.Left or KeyboardKey.Right or KeyboardKey.Up or KeyboardKey.Down;
            return cursor.Move(columns, rows) || (arrow && MoveFocus(game, columns, rows));
        }
        return false;
    }

    /// <summary>Tells the game a key went down, so its texts speak of keys from now on where the key is one a player plays with.</summary>
    public static void Note(GameScene game, KeyboardKey key)
    {
        if (CountsAsKeyPlay(key)) game.LastInput.Use(InputKind.Keys);
    }

    /// <summary>
    /// Whether a key press shows the player is on the keyboard: not a modifier alone, and not the
    /// window's and the console's function keys (F11 for full screen), which a mouse player presses too.
    /// </summary>
    public static bool CountsAsKeyPlay(KeyboardKey key) => key is not (
        KeyboardKey.LeftShift or KeyboardKey.RightShift or KeyboardKey.LeftControl or KeyboardKey.RightControl
        or KeyboardKey.LeftAlt or KeyboardKey.RightAlt or KeyboardKey.LeftSuper or KeyboardKey.RightSuper
        or KeyboardKey.KeyboardMenu or KeyboardKey.Grave or (>= KeyboardKey.F1 and <= KeyboardKey.F12) or KeyboardKey.Null);

    /// <summary>
    /// The focus moved by a direction; on the skins screen left and right stay the strip's, which
    /// scrolls between the skins.
    /// </summary>
    public static bool MoveFocus(GameScene game, int columns, int rows)
    {
        if (rows == 0 && game.GameController.GameState == EGameState.SkinsShop && game.Gate.TopOverlay() is null) return false;
        return game.Focus.Move(columns, rows);
    }
}

using Raylib_cs;
using Tarnwick.Desktop.Input;

namespace Tarnwick.Desktop.Tests.Support;

/// <summary>
/// Presses keys on a headless game the way the window hands them on: the board's keys first, then the
/// back, pause and step-back keys, then the dialog keys for whatever the board did not take; one frame
/// runs after each press. Also reads the board as a player looks at it.
/// </summary>
internal sealed class BoardKeys(HeadlessHost host)
{
    private readonly DialogKeys _dialogs = new(host.Game);

    public void Press(KeyboardKey key, bool shift = false)
    {
        var game = host.Game;
        PlayKeys.Note(game, key);
        var taken = PlayKeys.Tap(game, key, shift);
        if (!taken && KeyCommands.IsToggleKey(key)) KeyCommands.Tap(game, key, ctrl: false);
        if (!taken) DialogKeyInput.Poll(_dialogs, k => k == key);
        host.StepFrames(1);
    }

    /// <summary>Arrow presses that bring the target from where it is to the place (row, column).</summary>
    public void SteerTo(int row, int column)
    {
        var cursor = host.Game.Cursor;
        while (cursor.Column < column) Press(KeyboardKey.Right);
        while (cursor.Column > column) Press(KeyboardKey.Left);
        while (cursor.Row < row) Press(KeyboardKey.Up);
        while (cursor.Row > row) Press(KeyboardKey.Down);
    }

    public static (int Row, int Column)? FirstFree(HeadlessHost host) => First(host, free: true);

    public static (int Row, int Column)? FirstTaken(HeadlessHost host) => First(host, free: false);

    private static (int Row, int Column)? First(HeadlessHost host, bool free)
    {
        var board = host.Game.Board;
        for (var r = 0; r < board.HeightBoard - 1; r++)
            for (var c = 0; c < board.WidthBoard - 1; c++)
            {
                var empty = board.BlockAt(r, c) is null && board.BlockAt(r + 1, c) is null
                    && board.BlockAt(r, c + 1) is null && board.BlockAt(r + 1, c + 1) is null;
                if (free == empty) return (r, c);
            }
        return null;
    }

    /// <summary>Every cell as text, to compare boards.</summary>
    public static string Cells(HeadlessHost host)
    {
        var board = host.Game.Board;
        var text = new System.Text.StringBuilder();
        for (var r = 0; r < board.HeightBoard; r++)
            for (var c = 0; c < board.WidthBoard; c++)
                text.Append(board.BlockAt(r, c) is null ? '.' : '#');
        return text.ToString();
    }
}

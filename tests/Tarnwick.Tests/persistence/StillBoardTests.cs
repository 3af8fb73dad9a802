/*
 * Feeds small hand-built boards to SaveGameProcess.IsStill and compares the answer with the
 * expected one. Each block is given as row, column, colour and direction, with row 0 at the
 * bottom.
 */
namespace Tarnwick.Tests;

/// <summary>When a saved board counts as still: nothing could slide and no three of a colour touch.</summary>
public class StillBoardTests
{
    private static BoardBlockStepBack[,] Board(params (int Row, int Column, int Color, int Direction)[] blocks)
    {
        var board = new BoardBlockStepBack[12, 12];
        // Every cell gets its own blank entry first, so IsStill never meets an unset cell and only
        // the listed blocks count.
        for (var r = 0; r < 12; r++)
            for (var c = 0; c < 12; c++) board[r, c] = new BoardBlockStepBack();
        foreach (var (row, column, color, direction) in blocks) board[row, column] = new BoardBlockStepBack { _color = color, _direction = direction };
        return board;
    }

    /// <summary>
    /// Directions are 1 up, 2 right, 3 down and 4 left. In the L case the block at (1, 0) points at
    /// the left edge and cannot slide, so only the group of three makes the board not still.
    /// </summary>
    public static TheoryData<string, (int, int, int, int)[], bool> Boards => new()
    {
        { "an empty board", [], true },
        { "an arrow against the top edge", [(11, 4, 2, 1)], true },
        { "an arrow against the left edge", [(3, 0, 2, 4)], true },
        { "an arrow against a block", [(0, 0, 2, 2), (0, 1, 3, 3)], true },
        { "an arrow into a free cell", [(5, 5, 2, 3)], false },
        { "two of a colour", [(0, 0, 2, 3), (0, 1, 2, 3)], true },
        { "three in a row", [(0, 0, 2, 3), (0, 1, 2, 3), (0, 2, 2, 3)], false },
        { "three in an L", [(0, 0, 2, 3), (0, 1, 2, 3), (1, 0, 2, 4)], false },
        { "three in a column", [(0, 0, 2, 3), (1, 0, 2, 3), (2, 0, 2, 3)], false },
    };

    [Theory]
    [MemberData(nameof(Boards))]
    public void ASavedBoardIsStillOnlyWhenNothingWouldMove(string what, (int, int, int, int)[] blocks, bool still) =>
        Assert.True(SaveGameProcess.IsStill(Board(blocks)) == still, what);
}

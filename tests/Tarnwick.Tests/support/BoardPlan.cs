using System.Globalization;
using System.Text;

namespace Tarnwick.Tests;

/// <summary>
/// A board, six reserve pieces, a score and a bin count, written out the way a saved game record
/// looks in the store. Tests use it to put a known game in front of the flow.
/// </summary>
internal sealed class BoardPlan
{
    public const int Size = 12;

    public readonly int[,] Colors = new int[Size, Size];
    public readonly int[,] Directions = new int[Size, Size];
    public readonly int[][] SlotColors = new int[6][];
    public readonly int[][] SlotDirections = new int[6][];
    public int Score;
    public int Trash = 3;

    /// <summary>Every piece has four different colours, so a piece alone never makes a group;
    /// its arrows point down and left, so dropped into the lower-left corner it stays put.</summary>
    public BoardPlan()
    {
        for (var k = 0; k < 6; k++)
        {
            SlotColors[k] = [1 + k % 6, 1 + (k + 1) % 6, 1 + (k + 2) % 6, 1 + (k + 3) % 6];
            SlotDirections[k] = [3, 3, 4, 4];
        }
    }

    public BoardPlan Block(int row, int column, int color, int direction)
    {
        Colors[row, column] = color;
        Directions[row, column] = direction;
        return this;
    }

    public BoardPlan Slot(int k, int[] colors, int[] directions)
    {
        SlotColors[k] = colors;
        SlotDirections[k] = directions;
        return this;
    }

    public BoardPlan WithScore(int score) { Score = score; return this; }

    public BoardPlan WithTrash(int trash) { Trash = trash; return this; }

    /// <summary>Colour of the striped pattern: neighbours never share a colour (up +1, right +2, mod 6).</summary>
    public static int PatternColor(int row, int column) => 1 + (row + 2 * column) % 6;

    /// <summary>
    /// Every cell filled with the striped pattern, arrows up, except the 2 x 2 square in the lower-left
    /// corner. Slot 0 continues the pattern, so dropping it there fills the board without a group.
    /// </summary>
    public static BoardPlan NearlyFull()
    {
        var plan = new BoardPlan();
        for (var r = 0; r < Size; r++)
            for (var c = 0; c < Size; c++)
                if (r > 1 || c > 1) plan.Block(r, c, PatternColor(r, c), 1);
        plan.Slot(0, [PatternColor(0, 0), PatternColor(0, 1), PatternColor(1, 0), PatternColor(1, 1)], [1, 1, 1, 1]);
        return plan;
    }

    /// <summary>
    /// Like <see cref="NearlyFull"/>, but slot 0's lower blocks take the colour of cell (0, 2), so the
    /// drop scores one group of three along the bottom row and leaves a 1 x 3 strip: still game over.
    /// </summary>
    public static BoardPlan NearlyFullWithLastGroup()
    {
        var plan = NearlyFull();
        var five = PatternColor(0, 2);
        plan.Slot(0, [five, five, PatternColor(1, 0), PatternColor(1, 1)], [1, 1, 1, 1]);
        return plan;
    }

    /// <summary>
    /// An empty board with two blocks of colour 1 in the top-left corner; slot 0 points up, so dropped
    /// into the lower-left corner it slides nine passes and its colour-1 block completes a group of three.
    /// </summary>
    public static BoardPlan LongSlideToGroup() =>
        new BoardPlan()
            .Block(11, 0, 1, 1)
            .Block(11, 1, 1, 1)
            .Slot(0, [2, 3, 1, 4], [1, 1, 1, 1]);

    public string BlocksText()
    {
        var rows = new string[Size];
        for (var r = 0; r < Size; r++)
        {
            var cells = new string[Size];
            for (var c = 0; c < Size; c++) cells[c] = Cell(Colors[r, c], Directions[r, c]);
            rows[r] = string.Join(",", cells);
        }
        return string.Join(";", rows);
    }

    public string ReserveText()
    {
        var slots = new string[6];
        for (var k = 0; k < 6; k++)
        {
            var blocks = new string[4];
            for (var b = 0; b < 4; b++) blocks[b] = Cell(SlotColors[k][b], SlotDirections[k][b]);
            slots[k] = string.Join(",", blocks);
        }
        return string.Join(";", slots);
    }

    public string ToJson() =>
        new StringBuilder()
            .Append("{\"Scores\":").Append(Score.ToString(CultureInfo.InvariantCulture))
            .Append(",\"Trash\":").Append(Trash.ToString(CultureInfo.InvariantCulture))
            .Append(",\"Blocks\":\"").Append(BlocksText())
            .Append("\",\"ReserveBlocks\":\"").Append(ReserveText())
            .Append("\"}")
            .ToString();

    /// <summary>The board as "c:d" texts, row 0 first, for comparing with <see cref="FlowDriver.BoardCells"/>.</summary>
    public string[,] Cells()
    {
        var cells = new string[Size, Size];
        for (var r = 0; r < Size; r++)
            for (var c = 0; c < Size; c++) cells[r, c] = Cell(Colors[r, c], Directions[r, c]);
        return cells;
    }

    private static string Cell(int color, int direction) =>
        color.ToString(CultureInfo.InvariantCulture) + ":" + direction.ToString(CultureInfo.InvariantCulture);
}

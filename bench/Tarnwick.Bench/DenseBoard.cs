namespace Tarnwick.Bench;

/// <summary>
/// Dense 12 x 12 boards for the pass benchmarks, built as saved-game records so the board loads them
/// through its own load path. Colours run in horizontal pairs, so no cell has two neighbours of its
/// colour and a matching pass finds nothing, yet every block has its partner next to it and the core
/// test does real work. Every block faces the edge or another block, so a sliding pass moves nothing.
/// </summary>
public static class DenseBoard
{
    public const int Size = 12;

    /// <summary>Sparse holes: no cell has all four neighbours empty, so every block can be blocked.</summary>
    public static bool IsHole(int row, int column) => (row * 5 + column * 3) % 11 == 0;

    /// <summary>Pairs along a row share a colour; the next pair is one colour on, the row above two on.</summary>
    public static int ColorOf(int row, int column) => (column / 2 + 2 * row) % 5 + 1;

    /// <summary>A still board: nothing slides, nothing matches.</summary>
    public static BoardBlockStepBack[,] Still(int seed)
    {
        var random = new Random(seed);
        var cells = NewCells();
        Span<int> blocked = stackalloc int[4];
        for (var r = 0; r < Size; r++)
            for (var c = 0; c < Size; c++)
            {
                if (IsHole(r, c)) continue;
                var n = 0;
                for (var d = 1; d <= 4; d++)
                {
                    var (tr, tc) = Target(r, c, d);
                    if (!Inside(tr, tc) || !IsHole(tr, tc)) blocked[n++] = d;
                }
                if (n == 0) throw new InvalidOperationException($"cell ({r}, {c}) cannot be blocked");
                cells[r, c]._color = ColorOf(r, c);
                cells[r, c]._direction = blocked[random.Next(n)];
            }
        return cells;
    }

    /// <summary>
    /// The still board with one neighbour of each hole turned to face it, so a pass moves a few blocks
    /// (and whatever then follows into the cells they leave) while the rest stays blocked.
    /// </summary>
    public static BoardBlockStepBack[,] FewMoves(int seed)
    {
        var cells = Still(seed);
        for (var r = 0; r < Size; r++)
            for (var c = 0; c < Size; c++)
            {
                if (!IsHole(r, c)) continue;
                for (var d = 1; d <= 4; d++)
                {
                    // The neighbour on the far side of direction d moves in direction d into the hole.
                    var (sr, sc) = Target(r, c, Opposite(d));
                    if (!Inside(sr, sc) || IsHole(sr, sc)) continue;
                    cells[sr, sc]._direction = d;
                    break;
                }
            }
        return cells;
    }

    public static int CountBlocks(BoardBlockStepBack[,] cells)
    {
        var n = 0;
        foreach (var cell in cells) if (cell._color > 0) n++;
        return n;
    }

    /// <summary>Six reserve pieces; their content plays no part in a pass.</summary>
    public static BlockReserveStepBack[] Reserves()
    {
        var reserves = new BlockReserveStepBack[6];
        for (var k = 0; k < reserves.Length; k++)
            reserves[k] = new BlockReserveStepBack
            {
                _colors = [1 + k % 5, 1 + (k + 1) % 5, 1 + (k + 2) % 5, 1 + (k + 3) % 5],
                _directions = [1, 2, 3, 4],
            };
        return reserves;
    }

    private static BoardBlockStepBack[,] NewCells()
    {
        var cells = new BoardBlockStepBack[Size, Size];
        for (var r = 0; r < Size; r++)
            for (var c = 0; c < Size; c++)
                cells[r, c] = new BoardBlockStepBack();
        return cells;
    }

    private static bool Inside(int row, int column) => row >= 0 && row < Size && column >= 0 && column < Size;

    private static int Opposite(int direction) => direction switch { 1 => 3, 2 => 4, 3 => 1, _ => 2 };

    private static (int Row, int Column) Target(int row, int column, int direction) => direction switch
    {
        1 => (row + 1, column),
        2 => (row, column + 1),
        3 => (row - 1, column),
        _ => (row, column - 1),
    };
}

namespace Tarnwick;

/// <summary>
/// The rules of one game on plain numbers: the grid, the six pieces, the score and chain multiplier,
/// the bin's throws, the axes in stock, the one-level step-back copy and the game's own generator.
/// Every decision of the game is taken here - what is drawn, what slides, what matches and scores,
/// where a piece or the axe may go, whether a free place is left - and the board's scene only shows
/// what was decided (through <see cref="IBoardRulesListener"/>). The verifier runs the very same
/// object without a scene, which is why nothing here knows of time, tweens or sounds.
/// </summary>
public sealed class BoardRules
{
    public const int Width = 12;
    public const int Height = 12;
    public const int Cells = Width * Height;
    public const int Slots = 6;
    public const int MaxColor = 6;
    public const int MaxDirection = 4;

    private readonly int[] _color = new int[Cells];
    private readonly int[] _direction = new int[Cells];
    private readonly int[] _slotColor = new int[Slots * 4];
    private readonly int[] _slotDirection = new int[Slots * 4];
    private readonly int[] _backColor = new int[Cells];
    private readonly int[] _backDirection = new int[Cells];
    private readonly int[] _backSlotColor = new int[Slots * 4];
    private readonly int[] _backSlotDirection = new int[Slots * 4];
    private readonly bool[] _found = new bool[Cells];
    private readonly List<int> _findCells = new(Cells);

    public BoardRules(long seed = 0) => Generator = new GameGenerator(seed);

    /// <summary>The game's random stream; only <see cref="GenerateField"/> and <see cref="GenerateBlocksData"/> draw from it.</summary>
    public GameGenerator Generator { get; }

    public int Score { get; set; }

    /// <summary>The chain multiplier: groups scored since the last placement (or start, or continue).</summary>
    public int Multiplier { get; set; }

    /// <summary>Pieces the bin still takes in this game.</summary>
    public int Throws { get; set; }

    /// <summary>Axes in stock.</summary>
    public int Axes { get; set; }

    /// <summary>A step back is available.</summary>
    public bool StepBackAvailable { get; set; }

    public int ScoreBackStep { get; private set; }

    /// <summary>Size of the group being collected by the last matching pass.</summary>
    public int AddScore { get; set; }

    /// <summary>Cell numbers (row * 12 + column) found by the last matching pass, in the order found.</summary>
    public List<int> FoundCells => _findCells;

    public int ColorAt(int row, int column) => _color[row * Width + column];

    public int DirectionAt(int row, int column) => _direction[row * Width + column];

    public bool HasBlock(int row, int column) => _color[row * Width + column] > 0;

    public int SlotColor(int slot, int block) => _slotColor[slot * 4 + block];

    public int SlotDirection(int slot, int block) => _slotDirection[slot * 4 + block];

    public int BlockCount
    {
        get
        {
            var n = 0;
            foreach (var c in _color) if (c > 0) n++;
            return n;
        }
    }

    // ------------------------------------------------------------------ whole state

    public void CopyFrom(BoardRules other)
    {
        Array.Copy(other._color, _color, Cells);
        Array.Copy(other._direction, _direction, Cells);
        Array.Copy(other._slotColor, _slotColor, _slotColor.Length);
        Array.Copy(other._slotDirection, _slotDirection, _slotDirection.Length);
        Array.Copy(other._backColor, _backColor, Cells);
        Array.Copy(other._backDirection, _backDirection, Cells);
        Array.Copy(other._backSlotColor, _backSlotColor, _backSlotColor.Length);
        Array.Copy(other._backSlotDirection, _backSlotDirection, _backSlotDirection.Length);
        Generator.CopyFrom(other.Generator);
        Score = other.Score;
        Multiplier = other.Multiplier;
        Throws = other.Throws;
        Axes = other.Axes;
        StepBackAvailable = other.StepBackAvailable;
        ScoreBackStep = other.ScoreBackStep;
    }

    /// <summary>Board and pieces equal (not score, counts or copy): what the scene and a replay must agree on.</summary>
    public bool SameBoardAndPieces(BoardRules other) =>
        _color.AsSpan().SequenceEqual(other._color) && _direction.AsSpan().SequenceEqual(other._direction)
        && _slotColor.AsSpan().SequenceEqual(other._slotColor) && _slotDirection.AsSpan().SequenceEqual(other._slotDirection);

    public void ClearField()
    {
        Array.Clear(_color);
        Array.Clear(_direction);
    }

    /// <summary>A new game: empty board, fresh generator, full bin, no step back, no chain yet.</summary>
    public void NewGame(long seed, int blocksOnStart, int throws, int axes)
    {
        ClearField();
        Generator.Reseed(seed);
        Score = 0;
        Multiplier = 0;
        Throws = throws;
        Axes = axes;
        StepBackAvailable = false;
        GenerateField(blocksOnStart);
        for (var k = 0; k < Slots; k++) GenerateBlocksData(k);
    }

    /// <summary>Puts <paramref name="amount"/> blocks at distinct random cells; a draw that hits a taken cell
    /// is thrown away whole (row, column, colour, direction) and drawn again.</summary>
    public void GenerateField(int amount)
    {
        var free = Cells - BlockCount;
        var target = Math.Min(amount, free);
        var placed = 0;
        while (placed < target)
        {
            var row = Generator.Range(0, Height - 1);
            var column = Generator.Range(0, Width - 1);
            var color = Generator.Range(1, MaxColor);
            var direction = Generator.Range(1, MaxDirection);
            if (HasBlock(row, column)) continue;
            SetCell(row, column, color, direction);
            placed++;
        }
    }

    /// <summary>A new random piece for a slot: colour then direction for blocks 0 to 3.</summary>
    public void GenerateBlocksData(int slot) => GenerateBlocksData(slot, Generator);

    /// <summary>The same draw from another stream: the lesson's refills must not touch the game's.</summary>
    public void GenerateBlocksData(int slot, GameGenerator source)
    {
        for (var b = 0; b < 4; b++)
        {
            _slotColor[slot * 4 + b] = source.Range(1, MaxColor);
            _slotDirection[slot * 4 + b] = source.Range(1, MaxDirection);
        }
    }

    public void SetCell(int row, int column, int color, int direction)
    {
        var i = row * Width + column;
        _color[i] = color > 0 ? color : 0;
        _direction[i] = color > 0 ? direction : 0;
    }

    public void SetPiece(int slot, ReadOnlySpan<int> colors, ReadOnlySpan<int> directions)
    {
        for (var b = 0; b < 4; b++)
        {
            _slotColor[slot * 4 + b] = colors[b];
            _slotDirection[slot * 4 + b] = directions[b];
        }
    }

    // ------------------------------------------------------------------ placement and bin

    /// <summary>The 2 x 2 place with lower-left cell (row, column) lies on the board and is empty.</summary>
    public bool CheckAvaliablePlace(int column, int row)
    {
        if (column < 0 || row < 0 || column + 1 >= Width || row + 1 >= Height) return false;
        var i = row * Width + column;
        return _color[i] == 0 && _color[i + 1] == 0 && _color[i + Width] == 0 && _color[i + Width + 1] == 0;
    }

    /// <summary>Whether any piece, whatever its colours, can still be put on the board.</summary>
    public bool HasFreePlace()
    {
        for (var r = 0; r < Height - 1; r++)
            for (var c = 0; c < Width - 1; c++)
                if (CheckAvaliablePlace(c, r)) return true;
        return false;
    }

    /// <summary>Takes the step-back copy: board, pieces and score as they are now.</summary>
    public void SaveOldStep()
    {
        StepBackAvailable = true;
        ScoreBackStep = Score;
        Array.Copy(_color, _backColor, Cells);
        Array.Copy(_direction, _backDirection, Cells);
        Array.Copy(_slotColor, _backSlotColor, _backSlotColor.Length);
        Array.Copy(_slotDirection, _backSlotDirection, _backSlotDirection.Length);
    }

    /// <summary>Copy taken, the slot's piece put on the place (block 0 lower-left .. 3 upper-right), chain reset.
    /// The caller has checked the place with <see cref="CheckAvaliablePlace"/>.</summary>
    public void PlaceBlocksOnBoard(int slot, int column, int row)
    {
        SaveOldStep();
        for (var k = 0; k < 4; k++)
            SetCell(row + (k >> 1), column + (k & 1), _slotColor[slot * 4 + k], _slotDirection[slot * 4 + k]);
        Multiplier = 0;
    }

    /// <summary>The pieces below the used slot move up one; slot 0 gets a new piece from <paramref name="source"/>.</summary>
    public void ShiftReserveBlock(int slot, GameGenerator? source = null)
    {
        for (var k = slot; k >= 1; k--)
            for (var b = 0; b < 4; b++)
            {
                _slotColor[k * 4 + b] = _slotColor[(k - 1) * 4 + b];
                _slotDirection[k * 4 + b] = _slotDirection[(k - 1) * 4 + b];
            }
        GenerateBlocksData(0, source ?? Generator);
    }

    /// <summary>A piece thrown into the bin: the slots shift and one throw is used. No copy, no score.</summary>
    public void DropInTrash(int slot, GameGenerator? source = null)
    {
        ShiftReserveBlock(slot, source);
        if (Throws > 0) Throws--;
    }

    // ------------------------------------------------------------------ axe

    /// <summary>The axe may strike the square: it lies on the board and holds at least one block.</summary>
    public bool CanStrike(int column, int row) =>
        column >= 0 && row >= 0 && column + 1 < Width && row + 1 < Height && !CheckAvaliablePlace(column, row);

    /// <summary>An axe from the stock strikes the square (checked with <see cref="CanStrike"/>).</summary>
    public void UseAxe(int column, int row, IBoardRulesListener? listener = null)
    {
        if (Axes > 0) Axes--;
        CrackBlocksAfterAxe(column, row, listener);
    }

    /// <summary>Every block of the square leaves the board, without score; the multiplier is kept.</summary>
    public void CrackBlocksAfterAxe(int column, int row, IBoardRulesListener? listener = null)
    {
        Strike(row, column, listener);
        Strike(row, column + 1, listener);
        Strike(row + 1, column, listener);
        Strike(row + 1, column + 1, listener);
    }

    private void Strike(int row, int column, IBoardRulesListener? listener)
    {
        var i = row * Width + column;
        if (_color[i] == 0) return;
        _color[i] = 0;
        _direction[i] = 0;
        listener?.Removed(row, column, true);
    }

    // ------------------------------------------------------------------ step back and continue

    /// <summary>Board, pieces and score back to the copy, which is used up. Bin, axes and multiplier stay.</summary>
    public void RestoreStep()
    {
        StepBackAvailable = false;
        Score = ScoreBackStep;
        Array.Copy(_backColor, _color, Cells);
        Array.Copy(_backDirection, _direction, Cells);
        Array.Copy(_backSlotColor, _slotColor, _slotColor.Length);
        Array.Copy(_backSlotDirection, _slotDirection, _slotDirection.Length);
    }

    /// <summary>A saved game taken up again: the chain is over and the step back gone; the generator goes on.</summary>
    public void Continue()
    {
        Multiplier = 0;
        StepBackAvailable = false;
    }

    // ------------------------------------------------------------------ sliding

    /// <summary>One pass: every block whose next cell is free moves one cell. Sweeps up, right, down, left,
    /// each from the side its blocks move towards, so a block moves at most once. Returns the moves.</summary>
    public int SlidePass(IBoardRulesListener? listener = null)
    {
        var counter = 0;
        for (var r = Height - 2; r >= 0; r--)
            for (var c = 0; c < Width; c++)
                counter += TryMove(r, c, 1, r + 1, c, listener);
        for (var r = 0; r < Height; r++)
            for (var c = Width - 2; c >= 0; c--)
                counter += TryMove(r, c, 2, r, c + 1, listener);
        for (var r = 1; r < Height; r++)
            for (var c = 0; c < Width; c++)
                counter += TryMove(r, c, 3, r - 1, c, listener);
        for (var r = 0; r < Height; r++)
            for (var c = 1; c < Width; c++)
                counter += TryMove(r, c, 4, r, c - 1, listener);
        return counter;
    }

    private int TryMove(int r, int c, int direction, int targetRow, int targetColumn, IBoardRulesListener? listener)
    {
        var from = r * Width + c;
        if (_color[from] == 0 || _direction[from] != direction) return 0;
        var to = targetRow * Width + targetColumn;
        if (_color[to] != 0) return 0;
        _color[to] = _color[from];
        _direction[to] = direction;
        _color[from] = 0;
        _direction[from] = 0;
        listener?.Moved(r, c, targetRow, targetColumn);
        return 1;
    }

    /// <summary>
    /// The rest of a chain at once: slide until still, match, and again until a match finds nothing.
    /// The scene runs the same steps with its waits between them; this is how the verifier, and a save
    /// taken while the scene is still animating, get the board the chain ends on.
    /// </summary>
    public void Resolve()
    {
        do
        {
            while (SlidePass() > 0) { }
        } while (Finder());
    }

    // ------------------------------------------------------------------ matching

    /// <summary>One matching pass: every one-colour group of three or more scores its size times
    /// (multiplier + 1), in scan order, then all found blocks leave at once. True if anything was found.</summary>
    public bool Finder(IBoardRulesListener? listener = null)
    {
        foreach (var v in _findCells) _found[v] = false;
        _findCells.Clear();
        AddScore = 0;
        for (var i = 0; i < Height; i++)
            for (var j = 0; j < Width; j++)
            {
                if (_color[i * Width + j] == 0 || FindDirect(i, j) != 1) continue;
                AddScore = 0;
                var first = _findCells.Count;
                DeleteCell(i, j, 0);
                if (AddScore <= 0) continue;
                var points = (int)Math.Min(int.MaxValue, (long)AddScore * ((long)Multiplier + 1));
                listener?.GroupScored(i, j, AddScore, Multiplier, points, first);
                Score = Saturating.Add(Score, points);
                Multiplier = Saturating.Add(Multiplier, 1);
            }

        foreach (var v in _findCells)
        {
            _color[v] = 0;
            _direction[v] = 0;
            listener?.Removed(v / Width, v % Width, false);
        }
        return _findCells.Count > 0;
    }

    /// <summary>1 when the block of (i, j) has two neighbours of its colour (a core block), else -1.</summary>
    public int FindDirect(int i, int j)
    {
        var k = _color[i * Width + j];
        if (k <= 0) return -1;
        var up = Same(i + 1, j, k);
        var down = Same(i - 1, j, k);
        var left = Same(i, j - 1, k);
        var right = Same(i, j + 1, k);
        return (up && right) || (up && down) || (up && left) || (right && down) || (right && left) || (down && left) ? 1 : -1;
    }

    /// <summary>1 when at least one neighbour of (i, j) holds a block of its colour, else 0.</summary>
    public int FindSelectDirect(int i, int j)
    {
        var k = _color[i * Width + j];
        if (k <= 0) return 0;
        return Same(i + 1, j, k) || Same(i - 1, j, k) || Same(i, j - 1, k) || Same(i, j + 1, k) ? 1 : 0;
    }

    // Depth-first fill by colour; oldDirection names the side the call came from (0 for the first cell).
    private void DeleteCell(int i, int j, int oldDirection)
    {
        var number = i * Width + j;
        var k = _color[number];
        if (_found[number]) return;
        _found[number] = true;
        _findCells.Add(number);
        AddScore++;
        if (k <= 0 || FindSelectDirect(i, j) != 1) return;
        if (oldDirection != 1 && Same(i + 1, j, k)) DeleteCell(i + 1, j, 2);
        if (oldDirection != 2 && Same(i - 1, j, k)) DeleteCell(i - 1, j, 1);
        if (oldDirection != 3 && Same(i, j - 1, k)) DeleteCell(i, j - 1, 4);
        if (oldDirection != 4 && Same(i, j + 1, k)) DeleteCell(i, j + 1, 3);
    }

    private bool Same(int i, int j, int color) =>
        i >= 0 && i < Height && j >= 0 && j < Width && _color[i * Width + j] == color;
}

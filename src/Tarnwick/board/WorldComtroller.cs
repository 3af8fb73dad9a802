using System.Collections;
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// The board controller: the 12 x 12 grid and every rule that runs on it. Placement, sliding,
/// matching with chain scores, the free-place check, step back and the axe all live here.
/// Positions handed in by the input layer are in the drag layer, whose origin is the board's
/// lower-left corner; blocks lie under <see cref="_board"/> at (60 c, 60 r).
/// </summary>
public sealed class WorldComtroller : ComponentSingleton<WorldComtroller>
{
    public const int CellSize = 60;
    public const float PassInterval = 0.15f;
    public const float ChainInterval = 0.3f;
    public const float AxeSlideDelay = 0.3f;
    public const float StepBackDelay = 0.05f;
    public const float PopupStep = 0.1f;
    public static readonly Vector3 MarkerParking = new(0f, -1500f, 0f);
    public static readonly Vector2 BinTarget = new(645f, -248f);

    private const float Smoothing = 0.5f;
    private const float Shift = 30f;
    private const double SameSpot = 1e-10;

    // Scene references.
    public SceneNode _board = null!;
    private readonly int _widthBoard = 12;
    private readonly int _heightBoard = 12;
    public int _amountBlocksOnStart = 40;
    public BlockReserve[] _blockReserves = [];
    public SceneNode _bottomCorrectFrame = null!;
    public Axe _axe = null!;
    public SceneNode _axePlaceFrame = null!;

    internal BoardBlock[,] _boardBlocks = new BoardBlock[0, 0];
    internal int _addScore;
    internal int _multiplicateScore;
    internal List<int> _findCells = new();
    private Vector2 _currentDragPosition;
    private Vector2 _dragBlockPosition;
    private bool _readyPlaceBlocks;
    private bool _readyDropToTrash;
    private bool _readyPlaceAxe;
    internal BoardBlockStepBack[,] _boardBlocksBackStep = new BoardBlockStepBack[0, 0];
    internal BlockReserveStepBack[] _blockReservesBackStep = [];
    internal int _scoreBackStep;
    private Pool? _blocksPool;
    private Pool? _visualiseScoresPool;
    private GameController _gameController = null!;
    private Trash _trash = null!;
    private GUIController _guiController = null!;
    private SoundController _soundController = null!;
    internal int _tutorialNumberBlock;

    // Made once so a sliding pass and its waits allocate nothing.
    private readonly WaitForSeconds _passWait = new(PassInterval);
    private readonly WaitForSeconds _chainWait = new(ChainInterval);
    private readonly WaitForSeconds _axeWait = new(AxeSlideDelay);
    private readonly WaitForSeconds _stepBackWait = new(StepBackDelay);
    private WaitWhile? _whilePaused;
    private bool _setUp;

    public int WidthBoard => _widthBoard;
    public int HeightBoard => _heightBoard;

    /// <summary>A step back is available.</summary>
    public bool StepBack { get; set; }

    /// <summary>The block in a cell, or null; for the display and for tests.</summary>
    public Block? BlockAt(int row, int column) => _boardBlocks[row, column]._block;

    public int BlockCount
    {
        get
        {
            var n = 0;
            foreach (var cell in _boardBlocks) if (cell._block is not null) n++;
            return n;
        }
    }

    protected internal override void Start() => SetUp();

    private void SetUp()
    {
        if (_setUp) return;
        _setUp = true;
        _gameController = GameController.Required;
        _trash = Trash.Required;
        _guiController = GUIController.Required;
        _soundController = SoundController.Required;

        _visualiseScoresPool = PoolCollection.GetPool("VisualizeScores");
        _blocksPool = PoolCollection.GetPool("Blocks");

        _boardBlocks = new BoardBlock[_heightBoard, _widthBoard];
        _boardBlocksBackStep = new BoardBlockStepBack[_heightBoard, _widthBoard];
        for (var r = 0; r < _heightBoard; r++)
            for (var c = 0; c < _widthBoard; c++)
            {
                _boardBlocks[r, c] = new BoardBlock();
                _boardBlocksBackStep[r, c] = new BoardBlockStepBack();
            }

        _blockReservesBackStep = new BlockReserveStepBack[_blockReserves.Length];
        for (var k = 0; k < _blockReserves.Length; k++)
            _blockReservesBackStep[k] = new BlockReserveStepBack { _directions = new int[4], _colors = new int[4] };

        _findCells = new List<int>(_heightBoard * _widthBoard);
        _whilePaused = new WaitWhile(() => _gameController.GameState == EGameState.Pause);
    }

    // ------------------------------------------------------------------ new game, load, clear

    public void StartGame(bool newGame = true)
    {
        SetUp();
        // Every game starts from an empty board with nothing of an earlier one still waiting, whatever
        // the caller did before: blocks left over (a step back that landed after the board was cleared)
        // would otherwise mix into the new board or leave too few free cells to draw it.
        ResetField();
        _trash.StartGame();
        StepBack = false;
        _multiplicateScore = 0;
        _guiController.UpdateStepBackButton(false);

        if (!newGame)
        {
            if (SaveGameProcess.Required.LoadGame())
            {
                // A board with room for a piece is taken as it was saved.
                if (HasFreePlace() || IsStill())
                {
                    _gameController.GameState = EGameState.GamePlay;
                    return;
                }
                // A full board saved while it was still moving (left in the middle of a slide or a match
                // that would have made room): it goes on where it stopped, as the player saw it, and is
                // judged only once it has come to rest. The chain counts from its first step again; the
                // record keeps no multiplier.
                _gameController.GameState = EGameState.GameWait;
                StartCoroutine(ResumeMoving());
                return;
            }
            // The record could not be used: rather than a half-loaded board, a fresh game.
            _guiController.StartGame();
        }
        GenerateField();
        GenerateReservedBlocks();
        _gameController.GameState = EGameState.GameWait;
        StartCoroutine(TurnBlocks(false));
    }

    private IEnumerator ResumeMoving()
    {
        // The board is first shown as it was left, then it moves on.
        yield return _passWait;
        yield return _whilePaused;
        StartCoroutine(TurnBlocks(false));
    }

    /// <summary>Whether nothing on the board would move: no block can slide and no group is waiting to be cleared.</summary>
    public bool IsStill()
    {
        for (var r = 0; r < _heightBoard; r++)
            for (var c = 0; c < _widthBoard; c++)
            {
                var block = _boardBlocks[r, c]._block;
                if (block is null) continue;
                var (nr, nc) = block.Direction switch { 1 => (r + 1, c), 2 => (r, c + 1), 3 => (r - 1, c), _ => (r, c - 1) };
                if (InBoard(nr, nc) && _boardBlocks[nr, nc]._block is null) return false;
                if (FindDirect(r, c) == 1) return false;
            }
        return true;
    }

    private void GenerateField()
    {
        var random = Engine.Random;
        var placed = 0;
        // Only as many blocks as there are free cells: the draw below repeats until it hits a free
        // cell, so it must never be asked for one more than exist.
        var free = 0;
        foreach (var cell in _boardBlocks) if (cell._block is null) free++;
        var target = Math.Min(_amountBlocksOnStart, free);
        while (placed < target)
        {
            var row = random.Range(0, _heightBoard - 1);
            var column = random.Range(0, _widthBoard - 1);
            var color = random.Range(1, 6);
            var direction = random.Range(1, 4);
            if (_boardBlocks[row, column]._block is not null) continue;
            PutBlock(row, column, direction, color);
            placed++;
        }
    }

    private void GenerateReservedBlocks()
    {
        foreach (var slot in _blockReserves) slot.GenerateBlocksData();
    }

    public void LoadOldGame(BoardBlockStepBack[,] blocks, BlockReserveStepBack[] reserveBlocks)
    {
        SetUp();
        var rows = Math.Min(_heightBoard, blocks.GetLength(0));
        var columns = Math.Min(_widthBoard, blocks.GetLength(1));
        for (var r = 0; r < rows; r++)
            for (var c = 0; c < columns; c++)
                if (blocks[r, c]._color > 0 && _boardBlocks[r, c]._block is null)
                    PutBlock(r, c, blocks[r, c]._direction, blocks[r, c]._color);

        for (var k = 0; k < reserveBlocks.Length && k < _blockReserves.Length; k++)
            _blockReserves[k].ChangeBlocksData(reserveBlocks[k]._colors, reserveBlocks[k]._directions);
    }

    public void GenerateTutorialField(TutorialBoard[] boardData, TutorialBoard[] reserveData)
    {
        SetUp();
        foreach (var entry in boardData)
        {
            if (!InBoard(entry._row, entry._column) || _boardBlocks[entry._row, entry._column]._block is not null) continue;
            PutBlock(entry._row, entry._column, entry._direction, entry._color);
        }

        for (var k = 0; k < _blockReserves.Length && 4 * k + 3 < reserveData.Length; k++)
        {
            var colors = new int[4];
            var directions = new int[4];
            for (var b = 0; b < 4; b++)
            {
                colors[b] = reserveData[4 * k + b]._color;
                directions[b] = reserveData[4 * k + b]._direction;
            }
            _blockReserves[k].ChangeBlocksData(colors, directions);
        }
    }

    /// <summary>
    /// Empties the board for a restart, the menu or the tutorial. Whatever the board still had waiting
    /// (a sliding pass, a chain step, the free-place check, an axe strike) belongs to the old board and
    /// is stopped, so it cannot carry on with the next one.
    /// </summary>
    public void ResetField()
    {
        StopAllCoroutines();
        ClearField();
    }

    /// <summary>Every block back to the pool, without a crack; slots, copy, score and state untouched.</summary>
    private void ClearField()
    {
        SetUp();
        for (var r = 0; r < _heightBoard; r++)
            for (var c = 0; c < _widthBoard; c++)
            {
                var cell = _boardBlocks[r, c];
                if (cell._block is null) continue;
                cell._block.Despawn();
                cell._block = null;
            }
    }

    public void SaveData() => SaveGameProcess.Required.SaveGame(_boardBlocks, _blockReserves);

    private void PutBlock(int row, int column, int direction, int color)
    {
        var block = (Block)_blocksPool!.GetElement()._script!;
        block.Spawn(_board, new Vector2(CellSize * column, CellSize * row), direction, color);
        _boardBlocks[row, column]._block = block;
    }

    private bool InBoard(int row, int column) => row >= 0 && row < _heightBoard && column >= 0 && column < _widthBoard;

    // ------------------------------------------------------------------ placement

    public void DragBlock(int numberBlock, Vector2 position)
    {
        if (!IsSlot(numberBlock)) return;
        _soundController.PlayOneShotClip(0, 6);
        _blockReserves[numberBlock].UpdateDepth(true);
        _dragBlockPosition = position;
    }

    public void MoveBlock(int numberBlock, Vector2 position)
    {
        if (!IsSlot(numberBlock)) return;
        var slot = _blockReserves[numberBlock];
        _readyPlaceBlocks = false;
        _readyDropToTrash = false;
        var s = position + new Vector2(Shift, Shift);

        if (InBoardZone(s))
        {
            _currentDragPosition = Snap(s);
            _dragBlockPosition = Vector2.Lerp(_dragBlockPosition, _currentDragPosition, Smoothing);
            if (CheckAvaliablePlace(PlaceColumn(s), PlaceRow(s)))
            {
                _bottomCorrectFrame.LocalPosition = new Vector3(_currentDragPosition, 0f);
                slot.UpdateTransparent(true);
                slot.UpdateRefused(false);
                _readyPlaceBlocks = true;
            }
            else
            {
                _bottomCorrectFrame.LocalPosition = MarkerParking;
                slot.UpdateTransparent(false);
                slot.UpdateRefused(true);
            }
        }
        else if (InTrashZone(s))
        {
            _currentDragPosition = BinTarget;
            _dragBlockPosition = Vector2.Lerp(_dragBlockPosition, _currentDragPosition, Smoothing);
            slot.UpdateTransparent(false);
            slot.UpdateRefused(false);
            _readyDropToTrash = true;
        }
        else
        {
            _dragBlockPosition = Vector2.Lerp(_dragBlockPosition, position, Smoothing);
            _bottomCorrectFrame.LocalPosition = MarkerParking;
            slot.UpdateTransparent(true);
            // Held half off the board, a piece would go back to its slot on release: it says so, as
            // it does over occupied cells.
            slot.UpdateRefused(OverBoardEdge(s));
        }
        slot.SetPosition(_dragBlockPosition);
    }

    public bool DropBlock(int numberBlock, Vector2 position)
    {
        if (!IsSlot(numberBlock)) return false;
        var slot = _blockReserves[numberBlock];
        _readyPlaceBlocks = false;
        _readyDropToTrash = false;
        _soundController.PlayOneShotClip(0, 7);
        _bottomCorrectFrame.LocalPosition = MarkerParking;
        slot.UpdateDepth(false);
        slot.UpdateTransparent(true);
        slot.UpdateRefused(false);

        var s = position + new Vector2(Shift, Shift);
        if (InBoardZone(s))
        {
            _currentDragPosition = Snap(s);
            _dragBlockPosition = Vector2.Lerp(_dragBlockPosition, _currentDragPosition, Smoothing);
            _readyPlaceBlocks = CheckAvaliablePlace(PlaceColumn(s), PlaceRow(s));
        }
        else if (InTrashZone(s))
        {
            _readyDropToTrash = true;
        }

        if (_gameController.GameState == EGameState.Tutorial)
        {
            _tutorialNumberBlock = numberBlock;
            if (Vector2.DistanceSquared(slot.GetPosition(), position) >= SameSpot)
            {
                _readyPlaceBlocks = false;
                _readyDropToTrash = false;
                slot.ReturnToInitializePosition();
                return false;
            }
        }

        if (_readyPlaceBlocks)
        {
            SaveOldStep();
            PlaceBlocksOnBoard(numberBlock, position);
            _multiplicateScore = 0;
            if (_gameController.GameState == EGameState.GamePlay)
            {
                ShiftReserveBlock(numberBlock);
                StartCoroutine(TurnBlocks(false));
            }
            return true;
        }
        if (_readyDropToTrash)
        {
            ShiftReserveBlock(numberBlock);
            _trash.DropInTrash();
            _readyDropToTrash = false;
            return true;
        }
        slot.ReturnToInitializePosition();
        return false;
    }

    /// <summary>
    /// A held piece let go where no drop could be taken (behind the pause): every drag mark goes and the
    /// piece flies home to its slot. Nothing is placed or binned and no step back is taken.
    /// </summary>
    public void ReturnBlock(int numberBlock)
    {
        if (!IsSlot(numberBlock)) return;
        var slot = _blockReserves[numberBlock];
        _readyPlaceBlocks = false;
        _readyDropToTrash = false;
        _bottomCorrectFrame.LocalPosition = MarkerParking;
        slot.UpdateDepth(false);
        slot.UpdateTransparent(true);
        slot.UpdateRefused(false);
        slot.ReturnToInitializePosition();
    }

    /// <summary>The held axe let go where no strike could be taken: its mark goes and it flies home, unused.</summary>
    public void ReturnAxe()
    {
        _readyPlaceAxe = false;
        _axePlaceFrame.LocalPosition = MarkerParking;
        _axe.DropAxe(false);
    }

    /// <summary>
    /// Brings a held piece to rest on the place it is snapped to under <paramref name="position"/> (a
    /// board place or the bin), as holding the finger still there would; anywhere else it is left as it
    /// is. The lesson compares where the piece rests with its target, and a quick hand must not lose
    /// the drop to the piece's glide.
    /// </summary>
    public void RestHeldBlock(int numberBlock, Vector2 position)
    {
        if (!IsSlot(numberBlock)) return;
        var s = position + new Vector2(Shift, Shift);
        if (!InBoardZone(s) && !InTrashZone(s)) return;
        MoveBlock(numberBlock, position);
        _dragBlockPosition = _currentDragPosition;
        _blockReserves[numberBlock].SetPosition(_dragBlockPosition);
    }

    /// <summary>The axe's counterpart of <see cref="RestHeldBlock"/>: at rest on the board square under the position.</summary>
    public void RestHeldAxe(Vector2 position)
    {
        var s = position + new Vector2(Shift, Shift);
        if (!InBoardZone(s)) return;
        MoveAxe(position);
        _dragBlockPosition = _currentDragPosition;
        _axe.SetPosition(_dragBlockPosition);
    }

    private bool CheckAvaliablePlace(int xPos, int yPos)
    {
        if (xPos < 0 || yPos < 0 || xPos + 1 >= _widthBoard || yPos + 1 >= _heightBoard) return false;
        return _boardBlocks[yPos, xPos]._block is null
            && _boardBlocks[yPos, xPos + 1]._block is null
            && _boardBlocks[yPos + 1, xPos]._block is null
            && _boardBlocks[yPos + 1, xPos + 1]._block is null;
    }

    private void PlaceBlocksOnBoard(int numberBlock, Vector2 position)
    {
        var r = (int)(position.Y + Shift) / CellSize - 1;
        var c = (int)(position.X + Shift) / CellSize - 1;
        var slot = _blockReserves[numberBlock];
        for (var k = 0; k < 4; k++)
        {
            var row = r + (k >> 1);
            var column = c + (k & 1);
            var block = (Block)_blocksPool!.GetElement()._script!;
            block.Spawn(_board, new Vector2(CellSize * column, CellSize * row), slot._direction[k], slot._colorNumber[k]);
            _boardBlocks[row, column]._block = block;
        }
    }

    private void ShiftReserveBlock(int number)
    {
        for (var k = number; k >= 1; k--)
        {
            _blockReserves[k].ChangeBlocksData(_blockReserves[k - 1]._colorNumber, _blockReserves[k - 1]._direction);
            _blockReserves[k].Shift();
        }
        _blockReserves[0].Shift();
        _blockReserves[0].GenerateBlocksData();
    }

    private bool IsSlot(int number) => number >= 0 && number < _blockReserves.Length;

    private static bool InBoardZone(Vector2 s) => s.Y > 60f && s.Y < 720f && s.X > 60f && s.X < 720f;

    /// <summary>Over the board but not over a place on it: within one cell outside the edge of the zone
    /// in which a piece or the axe is taken.</summary>
    private static bool OverBoardEdge(Vector2 s) => !InBoardZone(s) && s.Y > 0f && s.Y < 720f + CellSize && s.X > 0f && s.X < 720f + CellSize;

    private bool InTrashZone(Vector2 s) => s.Y > -320f && s.Y < -70f && s.X > 550f && s.X < 750f && _trash.Copacity > 0;

    private static Vector2 Snap(Vector2 s) => new(s.X - s.X % CellSize, s.Y - s.Y % CellSize);

    private static int PlaceColumn(Vector2 s) => (int)s.X / CellSize - 1;

    private static int PlaceRow(Vector2 s) => (int)s.Y / CellSize - 1;

    // ------------------------------------------------------------------ sliding

    public IEnumerator TurnBlocks(bool fistPass = false)
    {
        if (_gameController.GameState == EGameState.GamePlay) _gameController.GameState = EGameState.GameWait;

        while (SlidePass() > 0) yield return _passWait;

        yield return _whilePaused;

        switch (_gameController.GameState)
        {
            case EGameState.GameWait:
                if (Finder())
                {
                    yield return _chainWait;
                    StartCoroutine(TurnBlocks(true));
                    yield break;
                }
                _gameController.GameState = EGameState.GamePlay;
                StartCoroutine(Find4Free());
                break;
            case EGameState.Tutorial:
            case EGameState.TutorialWait:
                if (fistPass) Finder();
                break;
        }
    }

    /// <summary>One pass: every block whose next cell is free moves one cell. Returns the number of moves.</summary>
    internal int SlidePass()
    {
        var counter = 0;
        // Up: from the top down, so a line moving up advances together and moves once.
        for (var r = _heightBoard - 2; r >= 0; r--)
            for (var c = 0; c < _widthBoard; c++)
                counter += TryMove(r, c, 1, r + 1, c);
        // Right: from the right edge leftwards.
        for (var r = 0; r < _heightBoard; r++)
            for (var c = _widthBoard - 2; c >= 0; c--)
                counter += TryMove(r, c, 2, r, c + 1);
        // Down: from the bottom up.
        for (var r = 1; r < _heightBoard; r++)
            for (var c = 0; c < _widthBoard; c++)
                counter += TryMove(r, c, 3, r - 1, c);
        // Left: from the left edge rightwards.
        for (var r = 0; r < _heightBoard; r++)
            for (var c = 1; c < _widthBoard; c++)
                counter += TryMove(r, c, 4, r, c - 1);
        return counter;
    }

    private int TryMove(int r, int c, int direction, int targetRow, int targetColumn)
    {
        var source = _boardBlocks[r, c];
        var block = source._block;
        if (block is null || block.Direction != direction) return 0;
        var target = _boardBlocks[targetRow, targetColumn];
        if (target._block is not null) return 0;
        target._block = block;
        block.Turn(new Vector2(CellSize * targetColumn, CellSize * targetRow));
        source._block = null;
        return 1;
    }

    public void TutorialTurnBlocks()
    {
        if (_tutorialNumberBlock > 0)
        {
            ShiftReserveBlock(_tutorialNumberBlock);
            _tutorialNumberBlock = 0;
        }
        StartCoroutine(TurnBlocks(false));
    }

    public void TutorialTurnAndFind() => StartCoroutine(TurnBlocks(true));

    // ------------------------------------------------------------------ matching

    public void TutorialFind() => Finder();

    internal bool Finder()
    {
        _findCells.Clear();
        _addScore = 0;
        for (var i = 0; i < _heightBoard; i++)
            for (var j = 0; j < _widthBoard; j++)
            {
                if (_boardBlocks[i, j]._block is null || FindDirect(i, j) != 1) continue;
                _addScore = 0;
                var first = _findCells.Count;
                DeleteCell(i, j, 0);
                if (_addScore <= 0) continue;
                RaiseGroupRemoved(first);
                StartCoroutine(VisualizeScore(i, j, _addScore, _multiplicateScore, _multiplicateScore * PopupStep));
                _guiController.AddScore(_addScore * (_multiplicateScore + 1));
                _soundController.PlayOneShotClip(0, _multiplicateScore, _multiplicateScore * PopupStep);
                _multiplicateScore++;
            }

        foreach (var v in _findCells)
        {
            var cell = _boardBlocks[v / _widthBoard, v % _widthBoard];
            cell._block?.Crack();
            cell._block = null;
        }
        return _findCells.Count > 0;
    }

    /// <summary>A group was matched: its centre in board units, its size and its place in the chain (0 first).
    /// Only decoration listens; the rules do not depend on it.</summary>
    public event Action<Vector2, int, int>? GroupRemoved;

    private void RaiseGroupRemoved(int first)
    {
        if (GroupRemoved is null) return;
        var sum = Vector2.Zero;
        for (var k = first; k < _findCells.Count; k++)
            sum += new Vector2(CellSize * (_findCells[k] % _widthBoard), CellSize * (_findCells[k] / _widthBoard));
        GroupRemoved(sum / (_findCells.Count - first), _findCells.Count - first, _multiplicateScore);
    }

    public int FindDirect(int i, int j)
    {
        var k = ColorAt(i, j);
        if (k <= 0) return -1;
        var up = Same(i + 1, j, k);
        var down = Same(i - 1, j, k);
        var left = Same(i, j - 1, k);
        var right = Same(i, j + 1, k);
        return (up && right) || (up && down) || (up && left) || (right && down) || (right && left) || (down && left) ? 1 : -1;
    }

    public int FindSelectDirect(int i, int j)
    {
        var k = ColorAt(i, j);
        if (k <= 0) return 0;
        return Same(i + 1, j, k) || Same(i - 1, j, k) || Same(i, j - 1, k) || Same(i, j + 1, k) ? 1 : 0;
    }

    private void DeleteCell(int i, int j, int oldDirection)
    {
        var k = ColorAt(i, j);
        var number = i * _widthBoard + j;
        if (_findCells.Contains(number)) return;
        _findCells.Add(number);
        _addScore++;
        if (k <= 0 || FindSelectDirect(i, j) != 1) return;
        if (oldDirection != 1 && Same(i + 1, j, k)) DeleteCell(i + 1, j, 2);
        if (oldDirection != 2 && Same(i - 1, j, k)) DeleteCell(i - 1, j, 1);
        if (oldDirection != 3 && Same(i, j - 1, k)) DeleteCell(i, j - 1, 4);
        if (oldDirection != 4 && Same(i, j + 1, k)) DeleteCell(i, j + 1, 3);
    }

    public int DetectUp(int number) => number + 1 < _heightBoard ? number + 1 : -1;
    public int DetectDown(int number) => number - 1 >= 0 ? number - 1 : -1;
    public int DetectLeft(int number) => number - 1 >= 0 ? number - 1 : -1;
    public int DetectRight(int number) => number + 1 < _widthBoard ? number + 1 : -1;

    private int ColorAt(int i, int j) => _boardBlocks[i, j]._block?.ColorNumber ?? 0;

    private bool Same(int i, int j, int color)
    {
        if (i < 0 || i >= _heightBoard || j < 0 || j >= _widthBoard) return false;
        var block = _boardBlocks[i, j]._block;
        return block is not null && block.ColorNumber == color;
    }

    private IEnumerator VisualizeScore(int i, int j, int score, int multiplicator, float delay)
    {
        yield return new WaitForSeconds(delay);
        if (_visualiseScoresPool?.GetElement()._script is not global::Tarnwick.VisualizeScore popup) yield break;
        var x = Math.Clamp(CellSize * j, 120, CellSize * _widthBoard - 180);
        popup.Show(_board, new Vector2(x, CellSize * i), score, multiplicator);
    }

    // ------------------------------------------------------------------ free place and game over

    private IEnumerator Find4Free()
    {
        yield return _whilePaused;
        if (HasFreePlace()) yield break;
        _gameController.GameState = EGameState.GameOver;
        _guiController.GameOver(false);
    }

    /// <summary>Whether some 2 x 2 place of the board is free.</summary>
    public bool HasFreePlace()
    {
        for (var r = 0; r < _heightBoard - 1; r++)
            for (var c = 0; c < _widthBoard - 1; c++)
                if (_boardBlocks[r, c]._block is null && _boardBlocks[r + 1, c]._block is null
                    && _boardBlocks[r, c + 1]._block is null && _boardBlocks[r + 1, c + 1]._block is null)
                    return true;
        return false;
    }

    // ------------------------------------------------------------------ step back

    private void SaveOldStep()
    {
        if (!StepBack) _guiController.UpdateStepBackButton(true);
        StepBack = true;
        _scoreBackStep = _guiController.Score;
        for (var r = 0; r < _heightBoard; r++)
            for (var c = 0; c < _widthBoard; c++)
            {
                var block = _boardBlocks[r, c]._block;
                _boardBlocksBackStep[r, c]._direction = block?.Direction ?? 0;
                _boardBlocksBackStep[r, c]._color = block?.ColorNumber ?? 0;
            }
        for (var k = 0; k < _blockReserves.Length; k++)
            for (var b = 0; b < 4; b++)
            {
                _blockReservesBackStep[k]._colors[b] = _blockReserves[k]._colorNumber[b];
                _blockReservesBackStep[k]._directions[b] = _blockReserves[k]._direction[b];
            }
    }

    /// <summary>The step-back routine; the screen flow starts it on this component when <see cref="StepBack"/> is set.</summary>
    public IEnumerator OnStepBack()
    {
        StepBack = false;
        _guiController.UpdateScoreValue(_scoreBackStep);
        _soundController.PlayClip(1);
        yield return _stepBackWait;
        _guiController.UpdateStepBackButton(StepBack);
        // Only the blocks: a sliding routine still running keeps going and finds the restored board at rest.
        ClearField();
        for (var r = 0; r < _heightBoard; r++)
            for (var c = 0; c < _widthBoard; c++)
                if (_boardBlocksBackStep[r, c]._color > 0)
                    PutBlock(r, c, _boardBlocksBackStep[r, c]._direction, _boardBlocksBackStep[r, c]._color);
        for (var k = 0; k < _blockReserves.Length; k++)
            _blockReserves[k].ChangeBlocksData(_blockReservesBackStep[k]._colors, _blockReservesBackStep[k]._directions);
    }

    // ------------------------------------------------------------------ axe

    public void DragAxe(Vector2 position)
    {
        _soundController.PlayOneShotClip(0, 6);
        _dragBlockPosition = position;
        // A drag starts unready: a drop without any move must not strike where the last drag left off.
        _readyPlaceAxe = false;
        _axe.DragAxe();
    }

    public void MoveAxe(Vector2 position)
    {
        _readyPlaceAxe = false;
        var s = position + new Vector2(Shift, Shift);
        if (InBoardZone(s))
        {
            _currentDragPosition = Snap(s);
            _dragBlockPosition = Vector2.Lerp(_dragBlockPosition, _currentDragPosition, Smoothing);
            if (CheckAvaliablePlace(PlaceColumn(s), PlaceRow(s)))
                _axePlaceFrame.LocalPosition = MarkerParking;
            else
            {
                _axePlaceFrame.LocalPosition = new Vector3(_currentDragPosition, 0f);
                _readyPlaceAxe = true;
            }
            // A strike on a square without a block would do nothing: the axe says so before the drop.
            _axe.UpdateRefused(!_readyPlaceAxe);
        }
        else
        {
            _axePlaceFrame.LocalPosition = MarkerParking;
            _dragBlockPosition = Vector2.Lerp(_dragBlockPosition, position, Smoothing);
            _axe.UpdateRefused(OverBoardEdge(s));
        }
        _axe.SetPosition(_dragBlockPosition);
    }

    public bool DropAxe(Vector2 position)
    {
        _soundController.PlayOneShotClip(0, 7);
        _axePlaceFrame.LocalPosition = MarkerParking;
        _axe.UpdateRefused(false);
        if (_gameController.GameState == EGameState.Tutorial
            && Vector2.DistanceSquared(_axe.GetPosition(), position) >= SameSpot)
            _readyPlaceAxe = false;

        var xPos = (int)(position.X + Shift) / CellSize - 1;
        var yPos = (int)(position.Y + Shift) / CellSize - 1;
        // The strike square must lie on the board, whatever the last move reported.
        if (xPos < 0 || yPos < 0 || xPos + 1 >= _widthBoard || yPos + 1 >= _heightBoard) _readyPlaceAxe = false;

        if (!_readyPlaceAxe)
        {
            _axe.DropAxe(false);
            return false;
        }
        StartCoroutine(CrackBlocksAfterAxe(xPos, yPos));
        if (_gameController.GameState == EGameState.GamePlay) _axe.DropAxe(true);
        else _axe.TutorialDropAxe();
        return true;
    }

    private IEnumerator CrackBlocksAfterAxe(int xPos, int yPos)
    {
        CrackByAxe(yPos, xPos);
        CrackByAxe(yPos, xPos + 1);
        CrackByAxe(yPos + 1, xPos);
        CrackByAxe(yPos + 1, xPos + 1);
        yield return _axeWait;
        // A pause in these 0.3 s must hold the strike here: a slide started in Pause keeps that state,
        // finds the state restored to GamePlay on resume and would then never match or look for free
        // places, leaving groups on the board.
        yield return _whilePaused;
        StartCoroutine(TurnBlocks(false));
    }

    private void CrackByAxe(int row, int column)
    {
        var cell = _boardBlocks[row, column];
        if (cell._block is null) return;
        cell._block.CrackFromAxe();
        cell._block = null;
    }
}

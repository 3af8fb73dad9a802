using System.Collections;
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// The board controller: the 12 x 12 grid and every rule that runs on it. Placement, sliding,
/// matching with chain scores, the free-place check, step back and the axe all live here.
/// Positions handed in by the input layer are in the drag layer, whose origin is the board's
/// lower-left corner; blocks lie under <see cref="_board"/> at (60 c, 60 r).
/// The decisions themselves are taken by <see cref="Rules"/>, the same rules object the record verifier
/// runs without a scene; this component times them, shows them and keeps the blocks' views in step.
/// </summary>
public sealed class WorldComtroller : ComponentSingleton<WorldComtroller>, IBoardRulesListener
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
    private Vector2 _currentDragPosition;
    private Vector2 _dragBlockPosition;
    private bool _readyPlaceBlocks;
    private bool _readyDropToTrash;
    private bool _readyPlaceAxe;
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

    private readonly BoardRules _settled = new();
    private readonly int[] _pieceColors = new int[4];
    private readonly int[] _pieceDirections = new int[4];
    private GameGenerator? _lessonGenerator;

    /// <summary>The rules of the game on the board: the one place where every decision is taken.</summary>
    public BoardRules Rules { get; } = new();

    /// <summary>A chain (slides and matches after a placement, a strike or a new board) is still being shown.</summary>
    public bool ChainRunning { get; private set; }

    /// <summary>Nothing of the last action is still to be shown: no chain, no step back on its way.</summary>
    public bool Settled => !ChainRunning && !_restoring;

    private bool _restoring;

    /// <summary>Seed for the next new game; when unset one is drawn from the launch's shared source.</summary>
    public int? NextSeed { get; set; }

    /// <summary>Where a new game's seed comes from when none is set for it (a host's stock of issued seeds); null, or an empty answer, draws one.</summary>
    public Func<int?>? SeedSource { get; set; }

    /// <summary>Chain multiplier (kept by the rules).</summary>
    internal int _multiplicateScore { get => Rules.Multiplier; set => Rules.Multiplier = value; }

    /// <summary>Size of the group being collected (kept by the rules).</summary>
    internal int _addScore { get => Rules.AddScore; set => Rules.AddScore = value; }

    /// <summary>Cells found by the last matching pass (kept by the rules).</summary>
    internal List<int> _findCells => Rules.FoundCells;

    public int WidthBoard => _widthBoard;
    public int HeightBoard => _heightBoard;

    /// <summary>A step back is available (kept by the rules).</summary>
    public bool StepBack { get => Rules.StepBackAvailable; set => Rules.StepBackAvailable = value; }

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
        for (var r = 0; r < _heightBoard; r++)
            for (var c = 0; c < _widthBoard; c++)
                _boardBlocks[r, c] = new BoardBlock();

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
                Rules.Continue();
                Recorder.OnContinued(this);
                // A board with room for a piece is taken as it was saved.
                if (HasFreePlace() || IsStill())
                {
                    _gameController.GameState = EGameState.GamePlay;
                    return;
                }
                // A full board saved while it was still moving (left in the middle of a slide or a match
                // that would have made room, by a build that saved boards as they were shown): it goes on
                // where it stopped, as the player saw it, and is judged only once it has come to rest. The
                // chain counts from its first step again; the saved game keeps no multiplier.
                _gameController.GameState = EGameState.GameWait;
                StartCoroutine(ResumeMoving());
                return;
            }
            // The record could not be used: rather than a half-loaded board, a fresh game.
            _guiController.StartGame();
        }
        var seed = NextSeed ?? SeedSource?.Invoke() ?? Engine.Random.Range(0, int.MaxValue);
        NextSeed = null;
        Rules.NewGame(seed, _amountBlocksOnStart, _trash.Copacity, _axe.Count);
        ShowRules();
        Recorder.OnNewGame(this, seed);
        _gameController.GameState = EGameState.GameWait;
        StartChain();
    }

    private IEnumerator ResumeMoving()
    {
        // The board is first shown as it was left, then it moves on.
        yield return _passWait;
        yield return _whilePaused;
        StartChain();
    }

    /// <summary>Whether nothing on the board would move: no block can slide and no group is waiting to be cleared.</summary>
    public bool IsStill()
    {
        for (var r = 0; r < _heightBoard; r++)
            for (var c = 0; c < _widthBoard; c++)
            {
                if (!Rules.HasBlock(r, c)) continue;
                var (nr, nc) = Rules.DirectionAt(r, c) switch { 1 => (r + 1, c), 2 => (r, c + 1), 3 => (r - 1, c), _ => (r, c - 1) };
                if (InBoard(nr, nc) && !Rules.HasBlock(nr, nc)) return false;
                if (Rules.FindDirect(r, c) == 1) return false;
            }
        return true;
    }

    /// <summary>Whether some 2 x 2 place of the board is free.</summary>
    public bool HasFreePlace() => Rules.HasFreePlace();

    /// <summary>Records the game's actions and keeps them; set by the host, in memory when none is given.</summary>
    public GameRecorder Recorder { get; set; } = new(new MemoryRecordStore());

    /// <summary>The views follow the rules: the board's blocks and the six pieces, without animation.</summary>
    internal void ShowRules()
    {
        ClearField();
        for (var r = 0; r < _heightBoard; r++)
            for (var c = 0; c < _widthBoard; c++)
                if (Rules.HasBlock(r, c)) PutBlock(r, c, Rules.DirectionAt(r, c), Rules.ColorAt(r, c));
        for (var k = 0; k < _blockReserves.Length && k < BoardRules.Slots; k++) ShowPiece(k);
    }

    private void ShowPiece(int slot)
    {
        for (var b = 0; b < 4; b++)
        {
            _pieceColors[b] = Rules.SlotColor(slot, b);
            _pieceDirections[b] = Rules.SlotDirection(slot, b);
        }
        _blockReserves[slot].ChangeBlocksData(_pieceColors, _pieceDirections);
    }

    private void StartChain()
    {
        ChainRunning = true;
        StartCoroutine(TurnBlocks(false));
    }

    public void LoadOldGame(BoardBlockStepBack[,] blocks, BlockReserveStepBack[] reserveBlocks)
    {
        SetUp();
        var rows = Math.Min(_heightBoard, blocks.GetLength(0));
        var columns = Math.Min(_widthBoard, blocks.GetLength(1));
        for (var r = 0; r < rows; r++)
            for (var c = 0; c < columns; c++)
                if (blocks[r, c]._color > 0 && _boardBlocks[r, c]._block is null)
                    PutRuledBlock(r, c, blocks[r, c]._direction, blocks[r, c]._color);

        for (var k = 0; k < reserveBlocks.Length && k < _blockReserves.Length; k++)
        {
            Rules.SetPiece(k, reserveBlocks[k]._colors, reserveBlocks[k]._directions);
            ShowPiece(k);
        }
        // The saved game put its score and bin count in their places before the board.
        Rules.Score = _guiController.Score;
        Rules.Throws = _trash.Copacity;
        Rules.Axes = _axe.Count;
    }

    public void GenerateTutorialField(TutorialBoard[] boardData, TutorialBoard[] reserveData)
    {
        SetUp();
        foreach (var entry in boardData)
        {
            if (!InBoard(entry._row, entry._column) || _boardBlocks[entry._row, entry._column]._block is not null) continue;
            PutRuledBlock(entry._row, entry._column, entry._direction, entry._color);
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
            Rules.SetPiece(k, colors, directions);
            ShowPiece(k);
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
        ChainRunning = false;
        _restoring = false;
        ClearField();
        Rules.ClearField();
    }

    /// <summary>Every block view back to the pool, without a crack; the rules, slots, copy, score and state untouched.</summary>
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

    /// <summary>
    /// Hands the game to the saved game. While a chain is still being shown, the game saved is the one
    /// the chain ends on (as the rules have it), not a half-slid board that would never finish sliding
    /// once continued and whose points still to come would be lost.
    /// </summary>
    public void SaveData()
    {
        if (ChainRunning)
        {
            _settled.CopyFrom(Rules);
            _settled.Resolve();
            _guiController.NoteBest(_settled.Score);
            SaveGameProcess.Required.SaveGame(_settled);
        }
        else SaveGameProcess.Required.SaveGame(_boardBlocks, _blockReserves);
        Recorder.OnSaved();
    }

    private void PutRuledBlock(int row, int column, int direction, int color)
    {
        Rules.SetCell(row, column, color, direction);
        PutBlock(row, column, direction, color);
    }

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
            var r = (int)(position.Y + Shift) / CellSize - 1;
            var c = (int)(position.X + Shift) / CellSize - 1;
            if (_gameController.GameState == EGameState.GamePlay) PlayPiece(numberBlock, c, r);
            else PlaceBlocksOnBoard(numberBlock, c, r);
            return true;
        }
        if (_readyDropToTrash)
        {
            ThrowPiece(numberBlock);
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

    private bool CheckAvaliablePlace(int xPos, int yPos) => Rules.CheckAvaliablePlace(xPos, yPos);

    /// <summary>A piece played in the game: placed, the slots refilled, the chain started and recorded.
    /// Also the replay's way to play a recorded placement.</summary>
    internal void PlayPiece(int numberBlock, int column, int row)
    {
        Recorder.OnPlaced(this, numberBlock, row * BoardRules.Width + column);
        PlaceBlocksOnBoard(numberBlock, column, row);
        ShiftReserveBlock(numberBlock);
        StartChain();
    }

    /// <summary>A piece thrown into the bin; the replay's way too.</summary>
    internal void ThrowPiece(int numberBlock)
    {
        if (IsPlaying) Recorder.OnBinned(this, numberBlock);
        Rules.Throws = _trash.Copacity;
        Rules.DropInTrash(numberBlock, PieceSource);
        ShowShift(numberBlock);
        _trash.DropInTrash();
    }

    private void PlaceBlocksOnBoard(int numberBlock, int c, int r)
    {
        // The copy keeps the score as the player sees it.
        Rules.Score = _guiController.Score;
        if (!StepBack) _guiController.UpdateStepBackButton(true);
        Rules.PlaceBlocksOnBoard(numberBlock, c, r);
        for (var k = 0; k < 4; k++)
        {
            var row = r + (k >> 1);
            var column = c + (k & 1);
            PutBlock(row, column, Rules.DirectionAt(row, column), Rules.ColorAt(row, column));
        }
    }

    private void ShiftReserveBlock(int number)
    {
        Rules.ShiftReserveBlock(number, PieceSource);
        ShowShift(number);
    }

    /// <summary>The slots show the shift the rules made: pieces up to the used slot slide in anew.</summary>
    private void ShowShift(int number)
    {
        for (var k = number; k >= 1; k--)
        {
            ShowPiece(k);
            _blockReserves[k].Shift();
        }
        _blockReserves[0].Shift();
        ShowPiece(0);
    }

    /// <summary>The lesson and anything outside a game draw their pieces from a stream of their own, so a
    /// game's pieces depend on its seed and actions alone.</summary>
    private GameGenerator PieceSource => IsPlaying || IsReplaying
        ? Rules.Generator
        : _lessonGenerator ??= new GameGenerator(Engine.Random.Range(0, int.MaxValue));

    /// <summary>A game is under way: played, resolving, or paused.</summary>
    internal bool IsPlaying => _gameController.GameState is EGameState.GamePlay or EGameState.GameWait
        || (_gameController.GameState == EGameState.Pause && _guiController._oldGameState is EGameState.GamePlay or EGameState.GameWait);

    internal bool IsReplaying => _gameController.GameState == EGameState.Replay;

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
            case EGameState.Replay:
                if (Finder())
                {
                    yield return _chainWait;
                    StartCoroutine(TurnBlocks(true));
                    yield break;
                }
                ChainRunning = false;
                if (_gameController.GameState == EGameState.Replay) break;
                _gameController.GameState = EGameState.GamePlay;
                StartCoroutine(Find4Free());
                break;
            case EGameState.Tutorial:
            case EGameState.TutorialWait:
                ChainRunning = false;
                if (fistPass) Finder();
                break;
            default:
                ChainRunning = false;
                break;
        }
    }

    /// <summary>One pass: every block whose next cell is free moves one cell. Returns the number of moves.</summary>
    internal int SlidePass() => Rules.SlidePass(this);

    void IBoardRulesListener.Moved(int fromRow, int fromColumn, int toRow, int toColumn)
    {
        // While a step back is on its way the views still show the board it left: a chain routine that
        // goes on meanwhile moves the restored rules, not those views, and the step back draws the board
        // afresh from the rules when it lands. Moving a stale view here would drop it on top of another.
        if (_restoring) return;
        var source = _boardBlocks[fromRow, fromColumn];
        var block = source._block;
        if (block is null) return;
        _boardBlocks[toRow, toColumn]._block = block;
        block.Turn(new Vector2(CellSize * toColumn, CellSize * toRow));
        source._block = null;
    }

    void IBoardRulesListener.GroupScored(int row, int column, int size, int multiplier, int points, int firstFound)
    {
        RaiseGroupRemoved(firstFound, multiplier);
        StartCoroutine(VisualizeScore(row, column, size, multiplier, multiplier * PopupStep));
        _guiController.AddScore(points);
        _soundController.PlayOneShotClip(0, multiplier, multiplier * PopupStep);
    }

    void IBoardRulesListener.Removed(int row, int column, bool byAxe)
    {
        if (_restoring) return;
        var cell = _boardBlocks[row, column];
        if (cell._block is null) return;
        if (byAxe) cell._block.CrackFromAxe();
        else cell._block.Crack();
        cell._block = null;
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
        // The score the rules add to is the one the player sees (a test or a loaded game may have set it).
        Rules.Score = _guiController.Score;
        return Rules.Finder(this);
    }

    /// <summary>A group was matched: its centre in board units, its size and its place in the chain (0 first).
    /// Only decoration listens; the rules do not depend on it.</summary>
    public event Action<Vector2, int, int>? GroupRemoved;

    private void RaiseGroupRemoved(int first, int multiplier)
    {
        if (GroupRemoved is null) return;
        var found = Rules.FoundCells;
        var sum = Vector2.Zero;
        for (var k = first; k < found.Count; k++)
            sum += new Vector2(CellSize * (found[k] % _widthBoard), CellSize * (found[k] / _widthBoard));
        GroupRemoved(sum / (found.Count - first), found.Count - first, multiplier);
    }

    public int FindDirect(int i, int j) => Rules.FindDirect(i, j);

    public int FindSelectDirect(int i, int j) => Rules.FindSelectDirect(i, j);

    public int DetectUp(int number) => number + 1 < _heightBoard ? number + 1 : -1;
    public int DetectDown(int number) => number - 1 >= 0 ? number - 1 : -1;
    public int DetectLeft(int number) => number - 1 >= 0 ? number - 1 : -1;
    public int DetectRight(int number) => number + 1 < _widthBoard ? number + 1 : -1;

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
        if (Rules.HasFreePlace()) yield break;
        _gameController.GameState = EGameState.GameOver;
        Recorder.OnGameOver(this);
        _guiController.GameOver(false);
    }

    // ------------------------------------------------------------------ step back

    /// <summary>The step-back routine; the screen flow starts it on this component when <see cref="StepBack"/> is set.</summary>
    public IEnumerator OnStepBack()
    {
        StepBack = false;
        if (IsPlaying) Recorder.OnSteppedBack(this);
        // A chain still being shown is finished in the rules first, so what the step back leaves (the
        // multiplier an axe strike next scores with) is the same however far the animation had got.
        if (ChainRunning) Rules.Resolve();
        Rules.RestoreStep();
        _guiController.UpdateScoreValue(Rules.Score);
        _soundController.PlayClip(1);
        _restoring = true;
        yield return _stepBackWait;
        _restoring = false;
        _guiController.UpdateStepBackButton(StepBack);
        // Only the views: a sliding routine still running keeps going and finds the restored board at rest.
        ShowRules();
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
        if (_gameController.GameState == EGameState.GamePlay)
        {
            StrikeAxe(xPos, yPos);
            _axe.DropAxe(true);
        }
        else
        {
            StartCoroutine(CrackBlocksAfterAxe(xPos, yPos));
            _axe.TutorialDropAxe();
        }
        return true;
    }

    /// <summary>An axe used in the game: recorded, struck, its slide to follow; the replay's way too.</summary>
    internal void StrikeAxe(int column, int row)
    {
        Recorder.OnAxe(this, row * BoardRules.Width + column);
        Rules.Axes = _axe.Count;
        Rules.UseAxe(column, row, this);
        ChainRunning = true;
        StartCoroutine(SlideAfterStrike());
    }

    /// <summary>A recorded game starts on the board as it began: the same seed, bin, axes and first board.</summary>
    internal void StartReplay(GameRecord record)
    {
        SetUp();
        ResetField();
        Rules.NewGame(record.Seed, record.BlocksOnStart, record.Throws, record.Axes);
        ShowRules();
        _trash.LoadGame(record.Throws);
        _guiController.StartGame();
        _guiController.UpdateStepBackButton(false);
        _axe.ShowReplayCount(Rules.Axes);
        StartChain();
    }

    /// <summary>One recorded action played on the board the way the game played it (the record is verified
    /// before it is played: an action the rules refuse is never reached).</summary>
    internal void PlayRecorded(RecordEvent e)
    {
        switch (e.Action)
        {
            case RecordAction.Place:
                _soundController.PlayOneShotClip(0, 7);
                PlayPiece(e.Slot, e.Column, e.Row);
                break;
            case RecordAction.Bin:
                _soundController.PlayOneShotClip(0, 7);
                ThrowPiece(e.Slot);
                break;
            case RecordAction.Axe:
                _soundController.PlayOneShotClip(0, 7);
                Rules.UseAxe(e.Column, e.Row, this);
                _axe.ShowReplayCount(Rules.Axes);
                ChainRunning = true;
                StartCoroutine(SlideAfterStrike());
                break;
            case RecordAction.StepBack:
                StartCoroutine(OnStepBack());
                break;
            case RecordAction.Continue:
                Rules.Continue();
                _guiController.UpdateStepBackButton(false);
                break;
            case RecordAction.RewardedAxe:
                Rules.Axes = Saturating.Add(Rules.Axes, 1);
                _axe.ShowReplayCount(Rules.Axes);
                break;
        }
    }

    /// <summary>An axe earned by a rewarded video during a game.</summary>
    internal void OnRewardedAxe()
    {
        if (!IsPlaying) return;
        Recorder.OnRewardedAxe(this);
        Rules.Axes = Saturating.Add(Rules.Axes, 1);
    }

    private IEnumerator CrackBlocksAfterAxe(int xPos, int yPos)
    {
        Rules.CrackBlocksAfterAxe(xPos, yPos, this);
        return SlideAfterStrike();
    }

    private IEnumerator SlideAfterStrike()
    {
        yield return _axeWait;
        // A pause in these 0.3 s must hold the strike here: a slide started in Pause keeps that state,
        // finds the state restored to GamePlay on resume and would then never match or look for free
        // places, leaving groups on the board.
        yield return _whilePaused;
        StartCoroutine(TurnBlocks(false));
    }
}

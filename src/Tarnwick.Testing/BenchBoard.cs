using Tarnwick.Platform;

namespace Tarnwick.Testing;

/// <summary>
/// A fixed board for frame benchmarks: starts a new game from the menu, and once it stands, replaces its
/// board with a still one of a chosen number of blocks, filled from the bottom row up. Every block
/// points down, onto the block below or the board's edge, so nothing slides; colours go in
/// horizontal pairs, so no three of a colour touch and nothing matches. The board then stays as it is,
/// frame after frame, with nothing but the game's idle work.
/// </summary>
public sealed class BenchBoard : Component
{
    public const int MaxBlocks = 12 * 12;

    /// <summary>How long the loaded board is left before it counts as settled (the last tweens end).</summary>
    public const float SettleSeconds = 1f;

    private GameScene? _game;
    private int _blocks;
    private double _loadedAt = -1;

    public bool Loaded => _loadedAt >= 0;

    public bool Settled => Loaded && Clock.Time - _loadedAt >= SettleSeconds;

    public void Attach(GameScene game, int blocks)
    {
        ArgumentNullException.ThrowIfNull(game);
        ArgumentOutOfRangeException.ThrowIfNegative(blocks);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(blocks, MaxBlocks);
        _game = game;
        _blocks = blocks;
    }

    /// <summary>The still board of <paramref name="blocks"/> blocks, bottom row first.</summary>
    public static BoardBlockStepBack[,] StillCells(int rows, int columns, int blocks)
    {
        var cells = new BoardBlockStepBack[rows, columns];
        for (var r = 0; r < rows; r++)
            for (var c = 0; c < columns; c++)
            {
                var filled = r * columns + c < blocks;
                cells[r, c] = new BoardBlockStepBack
                {
                    // Pairs along a row share a colour; the next pair is one on, the row above two on.
                    _color = filled ? (c / 2 + 2 * r) % 6 + 1 : 0,
                    _direction = filled ? 3 : 0,
                };
            }
        return cells;
    }

    protected internal override void Update()
    {
        if (_game is null || Loaded) return;
        switch (_game.GameController.GameState)
        {
            case EGameState.Menu:
                // Straight into a new game, as the menu's play does once the lesson is done and no game
                // waits: a benchmark is nobody's first run, so neither the lesson nor the continue
                // question stands in its way, and the lesson is still owed to whoever plays next.
                _game.Animator.PlayTweenersGroup("MenuPlayGame");
                _game.Board.StartGame(true);
                _game.Gui.StartGame();
                break;
            case EGameState.GamePlay:
                var board = _game.Board;
                board.ResetField();
                board.LoadOldGame(StillCells(board.HeightBoard, board.WidthBoard, _blocks), []);
                _loadedAt = Clock.Time;
                break;
        }
    }
}

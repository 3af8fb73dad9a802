using BenchmarkDotNet.Attributes;

namespace Tarnwick.Bench;

/// <summary>
/// The cost of one sliding pass and one matching pass on a dense board. The still board costs what
/// every pass over a board at rest costs: nothing moves and nothing matches, so the board is the same
/// before and after and needs no restoring. The few-moves board does move blocks; each invocation
/// first puts back the blocks of the cells a pass changes, and <see cref="RestoreOnly"/> measures that
/// part alone.
/// </summary>
/// <remarks>
/// Kept narrow, so that the pass's own cost is not lost in the spread: the restore writes back only the
/// few cells a pass changes (about a tenth of the pass's time, not a third as a restore of every cell
/// took), so subtracting it adds little noise; every invocation takes the same path (the blocks' glides
/// are restarted, not switched off and on); and each of at least 30 measured iterations runs for a
/// quarter of a second. The summary gives medians with their interquartile range, which a few
/// iterations slowed by other work on the machine do not move.
/// </remarks>
[MemoryDiagnoser]
[IterationTime(250)]
[MinIterationCount(30)]
[MaxIterationCount(60)]
public class BoardPassBenchmarks
{
    private const int Seed = 20240611;

    // One scene runs at a time, so each pair of benchmarks builds only the host it measures.
    private HeadlessHost? _host;
    private WorldComtroller _still = null!;
    private WorldComtroller _moving = null!;
    private Block?[] _movingLayout = [];
    private int[] _changedCells = [];

    [GlobalSetup(Targets = [nameof(SlidePassStill), nameof(FinderStill)])]
    public void SetupStill()
    {
        _still = Load(DenseBoard.Still(Seed));
        if (_still.SlidePass() != 0) throw new InvalidOperationException("the still board slides");
        if (_still.Finder()) throw new InvalidOperationException("the still board has a group");
        Console.WriteLine($"// still board: {_still.BlockCount} blocks");
    }

    [GlobalSetup(Targets = [nameof(RestoreOnly), nameof(RestoreAndSlidePassFewMoves)])]
    public void SetupMoving()
    {
        _moving = Load(DenseBoard.FewMoves(Seed));
        _movingLayout = Layout(_moving);
        var moved = _moving.SlidePass();
        if (moved == 0) throw new InvalidOperationException("the few-moves board does not slide");
        var after = Layout(_moving);
        _changedCells = Enumerable.Range(0, after.Length).Where(i => !ReferenceEquals(after[i], _movingLayout[i])).ToArray();
        RestoreEveryCell();
        if (Layout(_moving).Where((b, i) => !ReferenceEquals(b, _movingLayout[i])).Any())
            throw new InvalidOperationException("the board was not restored");
        // Let the slide tweens start and finish once, so the measured passes find them as a frame leaves them.
        _host!.StepFrames(30);
        RestoreOnly();
        if (_moving.SlidePass() != moved) throw new InvalidOperationException("the restored board slides differently");
        RestoreOnly();
        if (Layout(_moving).Where((b, i) => !ReferenceEquals(b, _movingLayout[i])).Any())
            throw new InvalidOperationException("restoring the changed cells did not restore the board");
        Console.WriteLine($"// few-moves board: {_moving.BlockCount} blocks, {moved} moves and {_changedCells.Length} changed cells per pass");
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    [Benchmark(Description = "SlidePass, still board (all blocked)")]
    public int SlidePassStill() => _still.SlidePass();

    [Benchmark(Description = "Finder, still board (no group)")]
    public bool FinderStill() => _still.Finder();

    [Benchmark(Description = "Restore only (few-moves board)")]
    public int RestoreOnly()
    {
        var cells = _moving._boardBlocks;
        var changed = _changedCells;
        for (var k = 0; k < changed.Length; k++)
        {
            var i = changed[k];
            cells[i / DenseBoard.Size, i % DenseBoard.Size]._block = _movingLayout[i];
        }
        return changed.Length;
    }

    private void RestoreEveryCell()
    {
        var cells = _moving._boardBlocks;
        var i = 0;
        for (var r = 0; r < DenseBoard.Size; r++)
            for (var c = 0; c < DenseBoard.Size; c++)
                cells[r, c]._block = _movingLayout[i++];
    }

    [Benchmark(Description = "Restore + SlidePass, few moves")]
    public int RestoreAndSlidePassFewMoves()
    {
        RestoreOnly();
        return _moving.SlidePass();
    }

    private WorldComtroller Load(BoardBlockStepBack[,] cells)
    {
        _host = new HeadlessHost(Seed, settings: GameSettings.Default with { BlocksOnStart = 0 });
        _host.Step(1.35f);
        var board = _host.Game.Board;
        board.LoadOldGame(cells, DenseBoard.Reserves());
        if (board.BlockCount != DenseBoard.CountBlocks(cells))
            throw new InvalidOperationException("the board did not take every block of the fixture");
        return board;
    }

    private static Block?[] Layout(WorldComtroller board)
    {
        var layout = new Block?[DenseBoard.Size * DenseBoard.Size];
        var i = 0;
        for (var r = 0; r < DenseBoard.Size; r++)
            for (var c = 0; c < DenseBoard.Size; c++)
                layout[i++] = board._boardBlocks[r, c]._block;
        return layout;
    }
}

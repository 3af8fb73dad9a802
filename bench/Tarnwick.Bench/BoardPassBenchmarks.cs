using BenchmarkDotNet.Attributes;

namespace Tarnwick.Bench;

/// <summary>
/// The cost of one sliding pass and one matching pass on a dense board. The still board costs what
/// every pass over a board at rest costs: nothing moves and nothing matches, so the board is the same
/// before and after and needs no restoring. The few-moves board does move blocks; each invocation
/// first puts every block back in its cell, and <see cref="RestoreOnly"/> measures that part alone.
/// </summary>
[MemoryDiagnoser]
public class BoardPassBenchmarks
{
    private const int Seed = 20240611;

    // One scene runs at a time, so each pair of benchmarks builds only the host it measures.
    private HeadlessHost? _host;
    private WorldComtroller _still = null!;
    private WorldComtroller _moving = null!;
    private Block?[] _movingLayout = [];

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
        // Let the slide tweens start and finish once, so the measured passes find them as a frame leaves them.
        _host!.StepFrames(30);
        RestoreOnly();
        if (_moving.SlidePass() != moved) throw new InvalidOperationException("the restored board slides differently");
        RestoreOnly();
        Console.WriteLine($"// few-moves board: {_moving.BlockCount} blocks, {moved} moves per pass");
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
        var i = 0;
        for (var r = 0; r < DenseBoard.Size; r++)
            for (var c = 0; c < DenseBoard.Size; c++)
                cells[r, c]._block = _movingLayout[i++];
        return i;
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

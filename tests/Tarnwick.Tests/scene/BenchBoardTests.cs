using Tarnwick.Testing;

namespace Tarnwick.Tests;

/// <summary>The benchmark's board: reached from the menu, exactly the blocks asked for, and then nothing moves.</summary>
public class BenchBoardTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(13)]
    [InlineData(131)]
    [InlineData(BenchBoard.MaxBlocks)]
    public void The_board_holds_the_blocks_asked_for_and_stays_still(int blocks)
    {
        using var host = new HeadlessHost(seed: 4);
        var bench = host.Scene.CreateNode("Bench").AddComponent<BenchBoard>();
        bench.Attach(host.Game, blocks);
        Assert.True(host.StepUntil(() => bench.Settled, 30f), $"not settled (state {host.State})");

        var board = host.Game.Board;
        var expected = BenchBoard.StillCells(board.HeightBoard, board.WidthBoard, blocks);
        var before = Snapshot(board);
        Assert.Equal(blocks, board.BlockCount);
        for (var r = 0; r < board.HeightBoard; r++)
            for (var c = 0; c < board.WidthBoard; c++)
                Assert.Equal(expected[r, c]._color > 0, before[r, c] is not null);

        // Ten seconds later: the same blocks in the same cells, still in play.
        host.Step(10f);
        Assert.Equal(EGameState.GamePlay, host.State);
        Assert.Equal(before, Snapshot(board));
    }

    /// <summary>Longest a new game takes from the menu to the player: its first blocks turn and settle.</summary>
    private const float NewGameSeconds = 3f;

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void The_board_stands_straight_away_whatever_the_store_holds(bool lessonDone, bool savedGame)
    {
        using var host = new HeadlessHost(seed: 4);
        if (lessonDone) SavingData.SetData(SavingData.TUTORIAL, 0);
        if (savedGame) FlowDriver.SeedSave(new BoardPlan());
        var bench = host.Scene.CreateNode("Bench").AddComponent<BenchBoard>();
        bench.Attach(host.Game, 13);

        var states = new HashSet<EGameState>();
        Assert.True(host.StepUntil(() =>
        {
            states.Add(host.State);
            return bench.Loaded;
        }, GameController.StartupDelay + NewGameSeconds), $"not loaded in time (state {host.State})");
        Assert.DoesNotContain(EGameState.TutorialWait, states);
        Assert.DoesNotContain(EGameState.Tutorial, states);
        Assert.DoesNotContain(EGameState.WhileContinue, states);
        Assert.False(host.Game.Tutorial.IsRunning);

        Assert.True(host.StepUntil(() => bench.Settled, 5f));
        Assert.True(host.Game.IsShown("Game"));
        Assert.False(host.Game.IsShown("Menu"));
        Assert.Equal(13, host.Game.Board.BlockCount);
        // The lesson is still owed to a player who has not had it.
        Assert.Equal(lessonDone ? 0 : 1, SavingData.GetData(SavingData.TUTORIAL, 1));
    }

    [Fact]
    public void No_three_blocks_of_a_colour_touch()
    {
        var cells = BenchBoard.StillCells(12, 12, BenchBoard.MaxBlocks);
        // Each block has at most one neighbour of its colour, so no group reaches three.
        for (var r = 0; r < 12; r++)
            for (var c = 0; c < 12; c++)
            {
                var same = 0;
                foreach (var (dr, dc) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
                {
                    int nr = r + dr, nc = c + dc;
                    if (nr is >= 0 and < 12 && nc is >= 0 and < 12 && cells[nr, nc]._color == cells[r, c]._color) same++;
                }

                Assert.True(same <= 1, $"cell ({r}, {c}) has {same} neighbours of its colour");
            }
    }

    private static Block?[,] Snapshot(WorldComtroller board)
    {
        var cells = new Block?[board.HeightBoard, board.WidthBoard];
        for (var r = 0; r < board.HeightBoard; r++)
            for (var c = 0; c < board.WidthBoard; c++)
                cells[r, c] = board.BlockAt(r, c);
        return cells;
    }
}

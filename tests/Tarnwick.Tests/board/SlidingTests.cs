namespace Tarnwick.Tests;

public class SlidingTests
{
    // One pass of the four sweeps. Pictures: top row first, last line row 0, rows joined with '|'.
    [Theory]
    // Up and right both face (1, 2): the up sweep runs first and takes it.
    [InlineData(".. 1>|.. .. 2^", ".. 1> 2^|..", 1)]
    // Up against down over (1, 2).
    [InlineData(".. .. 3v|..|.. .. 1^", ".. .. 3v|.. .. 1^|..", 1)]
    // Up against left over (1, 2).
    [InlineData(".. .. .. 4<|.. .. 1^", ".. .. 1^ 4<|..", 1)]
    // Right against down over (1, 2).
    [InlineData(".. .. 3v|.. 2>", ".. .. 3v|.. .. 2>", 1)]
    // Facing each other with one cell between: right comes before left.
    [InlineData(".. 2> .. 4<", ".. .. 2> 4<", 1)]
    // Down against left over (1, 2).
    [InlineData(".. .. 3v|.. .. .. 4<|..", "..|.. .. 3v 4<|..", 1)]
    // A cell left by the up sweep is entered by the left sweep of the same pass.
    [InlineData("..|.. .. 1^ 4<|..", ".. .. 1^|.. .. 4<|..", 2)]
    // A cell left by the left sweep comes too late for the down sweep of that pass.
    [InlineData(".. .. 3v|.. .. 4<|..", ".. .. 3v|.. 4<|..", 1)]
    // Lines nose to tail advance together, one cell each.
    [InlineData("..|..|1^|1^|1^", "..|1^|1^|1^|..", 3)]
    [InlineData("2> 2> 2>", ".. 2> 2> 2>", 3)]
    [InlineData("3v|3v|3v|..", "..|3v|3v|3v", 3)]
    [InlineData(".. 4< 4< 4<", "4< 4< 4<", 3)]
    // A line whose head is blocked does not move at all.
    [InlineData("5> 5> 5> 6v", "5> 5> 5> 6v", 0)]
    public void OnePassMovesEachBlockAtMostOneCellWithTheSweepOrderDecidingContests(string before, string after, int moves)
    {
        using var host = Fixture.Host();
        var board = Fixture.Load(host, before);

        Assert.Equal(moves, board.SlidePass());
        Assert.Equal(Fixture.Picture(after), Fixture.Render(board));
    }

    [Fact]
    public void BlocksAtTheEdgeFacingOutNeverMove()
    {
        using var host = Fixture.Host();
        var picture = Fixture.Build((r, c) => (r, c) switch
        {
            (11, 4) => "1^",
            (3, 11) => "2>",
            (0, 5) => "3v",
            (7, 0) => "4<",
            _ => null,
        });
        var board = Fixture.Load(host, picture);

        for (var pass = 0; pass < 3; pass++) Assert.Equal(0, board.SlidePass());
        Assert.Equal(Fixture.Picture(picture), Fixture.Render(board));
    }

    [Fact]
    public void PassesFollowEvery015SecondsUntilTheBlockReachesTheEdge()
    {
        using var host = Fixture.Host();
        var board = Fixture.Load(host, Fixture.Build((r, c) => (r, c) == (5, 3) ? "2>" : null));

        var start = host.Time;
        board.StartCoroutine(board.TurnBlocks());
        // The first pass runs as the routine starts.
        Assert.NotNull(board.BlockAt(5, 4));
        Assert.Equal(EGameState.GameWait, host.State);

        for (var column = 5; column <= 11; column++)
        {
            var c = column;
            var at = Fixture.TimeWhen(host, () => board.BlockAt(5, c) is not null);
            Assert.Equal(start + 0.15 * (column - 4), at, 3);
        }
        // The ninth pass moves nothing and the board is handed back.
        var still = Fixture.TimeWhen(host, () => host.State == EGameState.GamePlay);
        Assert.Equal(start + 0.15 * 8, still, 3);
        Assert.Equal(1, board.BlockCount);
        Assert.NotNull(board.BlockAt(5, 11));
    }

    [Fact]
    public void AfterARemovalTheNextSlideStarts03SecondsLater()
    {
        using var host = Fixture.Host();
        var board = Fixture.Load(host, ".. 2v|1v 1v 1v");

        var start = host.Time;
        board.StartCoroutine(board.TurnBlocks());
        // Nothing slides, so the group goes at once.
        Assert.Null(board.BlockAt(0, 0));
        Assert.NotNull(board.BlockAt(1, 1));

        var fell = Fixture.TimeWhen(host, () => board.BlockAt(0, 1) is not null);
        Assert.Equal(start + 0.3, fell, 3);
        var still = Fixture.TimeWhen(host, () => host.State == EGameState.GamePlay);
        Assert.Equal(start + 0.45, still, 3);
    }

    [Fact]
    public void APauseLetsPassesRunButHoldsTheMatchingUntilResumed()
    {
        using var host = Fixture.Host();
        // The falling block completes a group when it lands.
        var board = Fixture.Load(host, ".. 1v|..|..|1v .. 1v");
        board.StartCoroutine(board.TurnBlocks());
        host.Game.Gui.OnPauseOpen();

        host.Step(2f);
        Assert.NotNull(board.BlockAt(0, 1));
        Assert.Equal(3, board.BlockCount);
        Assert.Equal(EGameState.Pause, host.State);
        Assert.Equal(0, host.Game.Gui.Score);

        host.Game.Gui.OnPauseCloseGame();
        host.StepFrames(1);
        Assert.Equal(0, board.BlockCount);
        Assert.Equal(3, host.Game.Gui.Score);
    }
}

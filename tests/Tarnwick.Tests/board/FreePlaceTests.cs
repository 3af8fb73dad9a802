namespace Tarnwick.Tests;

public class FreePlaceTests
{
    private static void SettleFrom(HeadlessHost host)
    {
        var board = host.Game.Board;
        board.StartCoroutine(board.TurnBlocks());
        host.Step(0.5f);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(0, 10)]
    [InlineData(10, 0)]
    [InlineData(10, 10)]
    [InlineData(0, 5)]
    [InlineData(5, 0)]
    [InlineData(10, 4)]
    [InlineData(6, 10)]
    [InlineData(5, 5)]
    public void OneFreeSquareAnywhereKeepsTheGameGoing(int row, int column)
    {
        using var host = Fixture.Host();
        Fixture.Load(host, Fixture.FullBoardExcept((r, c) => r - row is 0 or 1 && c - column is 0 or 1));

        SettleFrom(host);

        Assert.Equal(EGameState.GamePlay, host.State);
        Assert.False(host.Game.Gui.GameOverScreenShown);
        Assert.Equal(140, host.Game.Board.BlockCount);
    }

    [Theory]
    // A whole row free: a strip one cell high.
    [InlineData("row")]
    // A whole column free.
    [InlineData("column")]
    // Every other cell of every other row: 36 cells free, none beside another.
    [InlineData("scattered")]
    // Three cells of a square free, the fourth taken.
    [InlineData("three")]
    public void FreeCellsThatFormNoSquareEndTheGame(string layout)
    {
        using var host = Fixture.Host();
        Func<int, int, bool> free = layout switch
        {
            "row" => (r, _) => r == 6,
            "column" => (_, c) => c == 3,
            "scattered" => (r, c) => r % 2 == 0 && c % 2 == 0,
            _ => (r, c) => (r, c) is (4, 4) or (4, 5) or (5, 4),
        };
        Fixture.Load(host, Fixture.FullBoardExcept(free));
        var blocks = host.Game.Board.BlockCount;

        SettleFrom(host);

        Assert.Equal(blocks, host.Game.Board.BlockCount);
        Assert.Equal(EGameState.GameOver, host.State);
        Assert.True(host.Game.Gui.GameOverScreenShown);
        // Throws left in the bin and axes in stock do not save a full board.
        Assert.Equal(3, host.Game.Trash.Copacity);
        Assert.True(host.Game.Axe.AvailableAxe());
    }

    [Fact]
    public void APauseWhileTheBoardSlidesDelaysTheCheckUntilTheGameResumes()
    {
        using var host = Fixture.Host();
        // Row 5 is free from column 0 to 5, and the block at (5, 6) slides along it.
        var picture = Fixture.FullBoardExcept((r, c) => r == 5 && c <= 5);
        var cells = Fixture.Parse(picture);
        cells[5, 6]._direction = 4;
        var board = host.Game.Board;
        board.LoadOldGame(cells, Fixture.DefaultPieces());
        host.Game.GameController.GameState = EGameState.GamePlay;

        board.StartCoroutine(board.TurnBlocks());
        host.Game.Gui.OnPauseOpen();
        host.Step(3f);

        // The slide went on to the edge; the check waits.
        Assert.NotNull(board.BlockAt(5, 0));
        Assert.Equal(EGameState.Pause, host.State);
        Assert.False(host.Game.Gui.GameOverScreenShown);

        host.Game.Gui.OnPauseCloseGame();
        host.StepFrames(2);
        Assert.Equal(EGameState.GameOver, host.State);
        Assert.True(host.Game.Gui.GameOverScreenShown);
    }
}

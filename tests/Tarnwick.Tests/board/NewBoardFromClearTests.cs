namespace Tarnwick.Tests;

/// <summary>A new game always starts from an empty board, and drawing it never waits for free cells that do not exist.</summary>
public class NewBoardFromClearTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(110)]
    [InlineData(144)]
    public async Task ANewGameOnABoardLeftFullOfBlocksDrawsExactlyItsOwnBlocks(int leftOver)
    {
        using var host = new HeadlessHost(seed: 5);
        FlowDriver.ToMenu(host);
        var n = 0;
        Fixture.Load(host, Fixture.Build((_, _) => n++ < leftOver ? "1^" : null));
        Assert.Equal(leftOver, host.Game.Board.BlockCount);
        host.Game.GameController.GameState = EGameState.Menu;

        // A guard, not a time limit: it only turns a freeze into a failure instead of a hung test run.
        var start = Task.Run(() => host.Game.Board.StartGame(true));
        var finished = await Task.WhenAny(start, Task.Delay(TimeSpan.FromSeconds(60))) == start;

        Assert.True(finished, "drawing the new board never finished");
        await start;
        Assert.Equal(40, host.Game.Board.BlockCount);
        Assert.Equal(EGameState.GameWait, host.State);
    }

    [Fact]
    public void AStepBackThatLandsInTheMenuDoesNotLeakIntoTheNextGame()
    {
        using var host = new HeadlessHost(seed: 11);
        FlowDriver.PlayNewGame(host);
        var (row, column) = FlowDriver.FirstFreeSquare(host)!.Value;
        host.DragSlot(0, HeadlessHost.PlaceCentre(row, column));
        Assert.True(host.StepUntil(() => host.State == EGameState.GamePlay, 10f));
        Assert.True(host.Game.Board.StepBack);
        FlowDriver.TapAndSettle(host, "Game/Pause");
        FlowDriver.TapAndSettle(host, "Pause/Menu");
        Assert.Equal(0, host.Game.Board.BlockCount);

        // However a late step back reaches the board (a key, a stray press), it puts the old board back
        // under the menu; the next game must not be drawn on top of it.
        host.Game.Gui.OnStepBack();
        host.Step(0.2f);
        Assert.True(host.Game.Board.BlockCount > 0);

        FlowDriver.TapAndSettle(host, "Menu/Play");
        Assert.Equal(EGameState.WhileContinue, host.State);
        host.Tap("Continue/NewGame");
        Assert.Equal(40, host.Game.Board.BlockCount);
        Assert.True(host.StepUntil(() => host.State == EGameState.GamePlay, 30f));
    }

    [Fact]
    public void TheStepBackButtonTakesNoPressWhileTheGameSlidesAwayToTheMenu()
    {
        using var host = new HeadlessHost(seed: 11);
        FlowDriver.PlayNewGame(host);
        var (row, column) = FlowDriver.FirstFreeSquare(host)!.Value;
        host.DragSlot(0, HeadlessHost.PlaceCentre(row, column));
        Assert.True(host.StepUntil(() => host.State == EGameState.GamePlay, 10f));
        FlowDriver.TapAndSettle(host, "Game/Pause");

        host.Tap("Pause/Menu");
        for (var i = 0; i < 6; i++) host.Tap("Game/StepBack");
        host.Step(FlowDriver.Settle);

        Assert.Equal(EGameState.Menu, host.State);
        Assert.Equal(0, host.Game.Board.BlockCount);
        Assert.True(host.Game.Board.StepBack, "the step back was taken");
    }
}

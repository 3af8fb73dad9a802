namespace Tarnwick.Tests;

/// <summary>One whole game from touches alone, from start-up to the restart after game over.</summary>
public class EndToEndTests
{
    private static (string[,] Board, string[] Slots, int Score) Take(HeadlessHost host) =>
        (FlowDriver.BoardCells(host), FlowDriver.SlotTexts(host), host.Game.Gui.Score);

    /// <summary>Drops slot <paramref name="slot"/> on the first free square and waits for the board to rest.</summary>
    private static void PlaceOnFirstFreeSquare(HeadlessHost host, int slot)
    {
        var square = FlowDriver.FirstFreeSquare(host);
        Assert.NotNull(square);
        var blocks = host.Game.Board.BlockCount;
        host.DragSlot(slot, HeadlessHost.PlaceCentre(square.Value.Row, square.Value.Column));
        Assert.True(host.Game.Board.StepBack);
        Assert.True(host.Game.Board.BlockCount >= blocks + 4 || host.State == EGameState.GameOver || host.State == EGameState.GameWait);
        Assert.True(host.StepUntil(() => host.State is EGameState.GamePlay or EGameState.GameOver, 10f), "the board never came to rest");
        if (host.State == EGameState.GamePlay) Assert.True(FlowDriver.LargestGroup(host) < 3);
    }

    [Fact]
    public void ACompleteGamePlayedByTouch()
    {
        using var host = new HeadlessHost(seed: 31);

        // Start-up, then the menu goes live.
        host.StepFrames(1);
        Assert.Equal(EGameState.GameOver, host.State);
        FlowDriver.ToMenu(host);
        Assert.True(host.Game.IsShown("Menu"));

        // Play: a new game, resolved before the first move.
        host.Tap("Menu/Play");
        Assert.Equal(EGameState.GameWait, host.State);
        Assert.True(host.StepUntil(() => host.State == EGameState.GamePlay));
        host.Step(FlowDriver.Settle);
        Assert.True(host.Game.IsShown("Game"));

        // A few placements, until one of them (not the first) sets off a chain.
        var beforeLast = Take(host);
        var placements = 0;
        while (true)
        {
            Assert.True(placements < 60, "no placement scored");
            beforeLast = Take(host);
            PlaceOnFirstFreeSquare(host, placements % 6);
            placements++;
            Assert.Equal(EGameState.GamePlay, host.State);
            if (placements >= 2 && host.Game.Gui.Score > beforeLast.Score) break;
        }
        var afterChain = Take(host);

        // A throw into the bin: the slots move on, the board stays.
        host.DragSlot(2, WorldComtroller.BinTarget);
        Assert.Equal(2, host.Game.Trash.Copacity);
        Assert.Equal(afterChain.Board, FlowDriver.BoardCells(host));
        Assert.Equal(afterChain.Slots[1], FlowDriver.SlotTexts(host)[2]);

        // An axe strike on the first square that holds a block.
        var target = FlowDriver.FirstSquareWithBlock(host);
        Assert.NotNull(target);
        var (row, column) = target.Value;
        host.DragAxe(HeadlessHost.PlaceCentre(row, column));
        for (var k = 0; k < 4; k++) Assert.Null(host.Game.Board.BlockAt(row + k / 2, column + k % 2));
        Assert.Equal(2, host.Game.Axe.Count);
        Assert.True(host.StepUntil(() => host.State == EGameState.GamePlay, 10f));

        // One step back: the board and pieces from before the scoring placement; the throw and the
        // strike are undone with it, while bin and axes keep their counts.
        host.Tap("Game/StepBack");
        host.Step(0.2f);
        Assert.Equal(beforeLast.Board, FlowDriver.BoardCells(host));
        Assert.Equal(beforeLast.Slots, FlowDriver.SlotTexts(host));
        Assert.Equal(beforeLast.Score, host.Game.Gui.Score);
        Assert.Equal(2, host.Game.Trash.Copacity);
        Assert.Equal(2, host.Game.Axe.Count);
        Assert.False(host.Game.Board.StepBack);
        var left = Take(host);

        // Pause and leave for the menu: the game is saved and the board cleared.
        FlowDriver.TapAndSettle(host, "Game/Pause");
        Assert.Equal(EGameState.Pause, host.State);
        FlowDriver.TapAndSettle(host, "Pause/Menu");
        Assert.Equal(EGameState.Menu, host.State);
        Assert.Equal(0, host.Game.Board.BlockCount);

        // Play again: continue that game.
        FlowDriver.TapAndSettle(host, "Menu/Play");
        Assert.Equal(EGameState.WhileContinue, host.State);
        FlowDriver.TapAndSettle(host, "Continue/Continue");
        Assert.Equal(EGameState.GamePlay, host.State);
        Assert.Equal(left.Board, FlowDriver.BoardCells(host));
        Assert.Equal(left.Slots, FlowDriver.SlotTexts(host));
        Assert.Equal(left.Score, host.Game.Gui.Score);
        Assert.Equal(2, host.Game.Trash.Copacity);

        // Play on until no square is left.
        var more = 0;
        while (host.State != EGameState.GameOver)
        {
            Assert.True(more < 500, "the game never ended");
            PlaceOnFirstFreeSquare(host, more % 6);
            more++;
        }
        Assert.Null(FlowDriver.FirstFreeSquare(host));
        host.Step(FlowDriver.Settle);
        Assert.True(host.Game.IsShown("GameOver"));
        var best = SavingData.GetData(SavingData.BEST_SCORE);
        Assert.True(best >= host.Game.Gui.Score);

        // Restart: the saved game is gone and a new one starts.
        host.Tap("GameOver/Restart");
        Assert.Equal(EGameState.GameWait, host.State);
        Assert.Equal(0, FlowDriver.SaveFlag());
        Assert.True(host.StepUntil(() => host.State == EGameState.GamePlay));
        host.Step(FlowDriver.Settle);
        Assert.False(host.Game.IsShown("GameOver"));
        Assert.True(host.Game.IsShown("Game"));
        Assert.Equal(3, host.Game.Trash.Copacity);
        Assert.False(host.Game.Board.StepBack);
        Assert.Equal(best, SavingData.GetData(SavingData.BEST_SCORE));

        Assert.DoesNotContain(host.Log.Recent, l => l.StartsWith("error", StringComparison.Ordinal));
        Assert.DoesNotContain(host.Log.Recent, l => l.StartsWith("warning", StringComparison.Ordinal));
    }
}

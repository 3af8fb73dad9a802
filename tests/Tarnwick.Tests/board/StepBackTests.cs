/*
 * Checks undoing the last placement: what comes back (blocks, slots, score), what stays (the bin
 * count) and how the undo behaves while a chain is still running. Each test loads a board through
 * Fixture, takes a snapshot, drops a piece with DropBlock, then steps back by the button or by
 * calling OnStepBack. The restore does not land within that call, so the tests advance the host
 * clock before comparing pictures and slots with the snapshot.
 */
namespace Tarnwick.Tests;

public class StepBackTests
{
    // Placing slot 0 at (0, 2) completes the 1s; its upper 2 then falls beside the lower 2s: 3 + 3 x 2.
    private const string ChainBoard = "1v 1v .. .. 2v";
    /// <summary>
    /// On the board the 1 lands at (0, 2), the 2s at (0, 3) and (1, 2), and the 4 at (1, 3). With
    /// the 1s gone, the 2 at (1, 2) drops to (0, 2) and joins those at (0, 3) and (0, 4).
    /// </summary>
    private static readonly int[] ChainColors = [1, 2, 2, 4];
    private static readonly int[] Down = [3, 3, 3, 3];

    private static BlockReserveStepBack[] ChainPieces()
    {
        var pieces = Fixture.DefaultPieces();
        pieces[0] = Fixture.Piece(ChainColors, Down);
        return pieces;
    }

    /// <summary>
    /// Counts over the host's whole event log, so after one successful step back the expected value
    /// stays 1 however often the button is pressed again.
    /// </summary>
    private static int StepBackSounds(HeadlessHost host) => host.Audio.Events.Count(e => e.Source == "StepBack");

    [Fact]
    public void AStepBackAfterAChainRestoresBoardSlotsAndTheScoreFromBeforeThePlacement()
    {
        // The game screen has to be on show here because the step back is made by tapping its
        // button.
        using var host = Fixture.Host(showGame: true);
        var board = Fixture.Load(host, ChainBoard, ChainPieces());
        var gui = host.Game.Gui;
        // A score other than zero before the placement tells a restored score apart from one that
        // was merely cleared.
        gui.UpdateScoreValue(5);
        // Taken before the drop, which uses up slot 0.
        var slots = Fixture.Slots(host);
        var button = host.Game.Control("Game/StepBack");
        Assert.Equal("cancel_bw", button.NormalSprite);

        Assert.True(board.DropBlock(0, HeadlessHost.PlaceCentre(0, 2)));
        Assert.Equal("cancel_off", button.NormalSprite);
        Assert.True(host.StepUntil(() => host.State == EGameState.GamePlay, 3f));
        Assert.Equal(5 + 3 + 6, gui.Score);

        host.Tap("Game/StepBack");
        // The restore waits for WorldComtroller.StepBackDelay, so nothing can be compared until
        // the clock has moved on.
        host.Step(0.1f);

        Assert.Equal(5, gui.Score);
        // The labels are checked apart from Score because they count up to it over several frames.
        Assert.All(gui._scoreLabels, l => Assert.Equal("5", l.Text));
        Assert.Equal(Fixture.Picture(ChainBoard), Fixture.Render(board));
        Assert.Equal(slots, Fixture.Slots(host));
        Assert.False(board.StepBack);
        Assert.Equal("cancel_bw", button.NormalSprite);
        Assert.Equal(1, StepBackSounds(host));
        Assert.Equal(EGameState.GamePlay, host.State);

        // Used up: a second press does nothing.
        host.Tap("Game/StepBack");
        host.Step(0.1f);
        Assert.Equal(1, StepBackSounds(host));
        Assert.Equal(Fixture.Picture(ChainBoard), Fixture.Render(board));
    }

    [Fact]
    public void AStepBackWhileTheScoreStillCountsUpShowsTheRestoredScore()
    {
        using var host = Fixture.Host();
        var pieces = Fixture.DefaultPieces();
        // Only the 1 matches: it lands at (0, 2) beside the two loaded 1s and clears one group
        // worth 3, without a chain.
        pieces[0] = Fixture.Piece([1, 2, 3, 4], Down);
        var board = Fixture.Load(host, "1v 1v", pieces);
        var gui = host.Game.Gui;

        Assert.True(board.DropBlock(0, HeadlessHost.PlaceCentre(0, 2)));
        // The score is already 3 when DropBlock returns, before any frame has run; only the labels
        // lag behind.
        Assert.Equal(3, gui.Score);
        host.StepFrames(2);
        gui.OnStepBack();
        // Long enough for a count-up left over from the placement to show itself by writing over
        // the restored 0.
        host.Step(0.6f);

        Assert.Equal(0, gui.Score);
        Assert.All(gui._scoreLabels, l => Assert.Equal("0", l.Text));
        Assert.Equal(Fixture.Picture("1v 1v"), Fixture.Render(board));
    }

    [Fact]
    public void AStepBackAfterAThrowUndoesTheSlotShiftButKeepsTheBinCount()
    {
        using var host = Fixture.Host();
        var board = Fixture.Load(host, "6v");
        // Taken before both the placement and the throw, so matching it later means that the slot
        // changes of both were undone.
        var slots = Fixture.Slots(host);

        Assert.True(board.DropBlock(1, HeadlessHost.PlaceCentre(5, 5)));
        Assert.True(host.StepUntil(() => host.State == EGameState.GamePlay, 2f));
        // This point lies on the bin, not on the board, so the drop throws the piece from slot 3
        // away.
        Assert.True(board.DropBlock(3, new System.Numerics.Vector2(615f, -218f)));
        Assert.Equal(2, host.Game.Trash.Copacity);

        host.Game.Gui.OnStepBack();
        host.Step(0.1f);

        Assert.Equal(Fixture.Picture("6v"), Fixture.Render(board));
        Assert.Equal(slots, Fixture.Slots(host));
        Assert.Equal(2, host.Game.Trash.Copacity);
    }

    [Fact]
    public void OnlyTheLastPlacementIsUndone()
    {
        using var host = Fixture.Host();
        var board = Fixture.Load(host, "");
        Assert.True(board.DropBlock(0, HeadlessHost.PlaceCentre(2, 2)));
        Assert.True(host.StepUntil(() => host.State == EGameState.GamePlay, 2f));
        // Rendered only after the board has come to rest, since the placed blocks slide away from
        // the cells they were dropped on.
        var afterFirst = Fixture.Render(board);
        var slotsAfterFirst = Fixture.Slots(host);

        Assert.True(board.DropBlock(4, HeadlessHost.PlaceCentre(7, 7)));
        Assert.True(host.StepUntil(() => host.State == EGameState.GamePlay, 2f));
        host.Game.Gui.OnStepBack();
        host.Step(0.1f);

        // The board after the first placement is expected, not the empty one from the start: the
        // second placement replaced the earlier snapshot.
        Assert.Equal(afterFirst, Fixture.Render(board));
        Assert.Equal(slotsAfterFirst, Fixture.Slots(host));
    }

    [Fact]
    public void AStepBackWhileTheBoardSlidesLetsTheChainEndAsUsual()
    {
        using var host = Fixture.Host();
        var before = Fixture.Build((r, c) => (r, c) == (0, 11) ? "6v" : null);
        var pieces = Fixture.DefaultPieces();
        // Direction 1 is up, so the piece climbs from rows 0 and 1 to rows 10 and 11. That takes
        // ten passes 0.15 s apart, which leaves the chain running when the step back comes.
        pieces[0] = Fixture.Piece([1, 2, 3, 4], [1, 1, 1, 1]);
        var board = Fixture.Load(host, before, pieces);
        var slots = Fixture.Slots(host);

        Assert.True(board.DropBlock(0, HeadlessHost.PlaceCentre(0, 0)));
        host.StepFrames(2);
        Assert.Equal(EGameState.GameWait, host.State);
        // The first pass has already lifted the block off (0, 0), which proves that the board is
        // in motion.
        Assert.Null(board.BlockAt(0, 0));

        host.Game.Gui.OnStepBack();
        Assert.True(host.StepUntil(() => host.State == EGameState.GamePlay, 3f));
        // Extra time after play resumes, so that a late pass or a second ending of the chain would
        // still be caught by the checks below.
        host.Step(0.5f);

        Assert.Equal(Fixture.Picture(before), Fixture.Render(board));
        Assert.Equal(slots, Fixture.Slots(host));
        Assert.Equal(EGameState.GamePlay, host.State);
        Assert.False(host.Game.Gui.GameOverScreenShown);
        Assert.Equal(0, board.RunningRoutines);
        // The one block still lent out is the 6 at (0, 11); the four placed blocks must have gone
        // back to the pool.
        Assert.Equal(1, PoolCollection.GetPool("Blocks")!.PoolElements.Count(e => e.IsBusy));
    }

    [Fact]
    public void AStepBackDuringAChainOverABoardThatStillMovesLeavesEveryBlockOnACell()
    {
        // Two blocks in column 5 that would climb (loaded at rest in the game's hands): the placement's
        // chain carries them up a cell, and the step back puts them back where they could climb again.
        // The chain routine then moves the restored blocks while the step back is still on its way.
        using var host = Fixture.Host();
        var before = Fixture.Build((r, c) => (r, c) switch { (0, 5) => "3^", (1, 5) => "5^", _ => null });
        var pieces = Fixture.DefaultPieces();
        pieces[0] = Fixture.Piece([1, 2, 3, 4], [1, 1, 1, 1]);
        var board = Fixture.Load(host, before, pieces);

        Assert.True(board.DropBlock(0, HeadlessHost.PlaceCentre(0, 0)));
        // The up sweep takes the upper block from (1, 5) to (2, 5) and the lower one from (0, 5)
        // to (1, 5), so an empty (0, 5) marks the moment just after a pass.
        Assert.True(host.StepUntil(() => board.BlockAt(0, 5) is null, 2f), "the chain never moved column 5");

        // The next pass is due 0.15 s after this one: the step back is taken just before it, so the pass
        // comes while the step back is still on its way.
        host.Step(WorldComtroller.PassInterval - WorldComtroller.StepBackDelay * 0.5f);
        Assert.True(board.ChainRunning);

        host.Game.Gui.OnStepBack();
        Assert.True(host.StepUntil(() => host.State == EGameState.GamePlay && board.Settled, 5f));
        host.Step(1f);

        var lent = PoolCollection.GetPool("Blocks")!.PoolElements.Count(e => e.IsBusy);
        Assert.Equal(2, board.BlockCount);
        // A view that the restore or the chain lost track of would stay busy in the pool without
        // standing on a cell, making this count larger than the board's.
        Assert.Equal(board.BlockCount, lent);
        // The views stand where the rules have the blocks.
        for (var r = 0; r < 12; r++)
            Assert.Equal(board.Rules.HasBlock(r, 5), board.BlockAt(r, 5) is not null);
    }

    [Fact]
    public void ANewGameOffersNoStepBackEvenAfterAPlacementInTheOldOne()
    {
        using var host = Fixture.Host();
        var board = Fixture.Load(host, "");
        Assert.True(board.DropBlock(0, HeadlessHost.PlaceCentre(2, 2)));
        Assert.True(host.StepUntil(() => host.State == EGameState.GamePlay, 2f));
        // Confirms that the old game really had a step back to offer; otherwise the checks after
        // the restart would prove nothing.
        Assert.True(board.StepBack);

        board.ResetField();
        board.StartGame();
        Assert.Equal("cancel_bw", host.Game.Control("Game/StepBack").NormalSprite);
        Assert.True(host.StepUntil(() => host.State == EGameState.GamePlay, 3f));

        host.Game.Gui.OnStepBack();
        host.Step(0.1f);

        Assert.False(board.StepBack);
        // The silent log and the flag show that no restore ran. The block count alone could not,
        // as the board before the old placement was empty too.
        Assert.Equal(0, StepBackSounds(host));
        Assert.Equal(0, board.BlockCount);
    }
}

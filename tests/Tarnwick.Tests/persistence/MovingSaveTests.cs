/*
 * Continues saves of a completely filled 12 x 12 board and checks when the game decides whether it
 * is over. The two plan builders start from BoardPlan.NearlyFull, whose lower-left square is free,
 * and fill that square so that a group is left to clear. FlowDriver.SeedSave stores the plan, Play
 * and Continue load it, and the tests then follow the state from GameWait to either GamePlay or
 * GameOver. The block count and score show whether the group was resolved first.
 */
using Tarnwick.Platform;

namespace Tarnwick.Tests;

/// <summary>A game saved while its board was still moving is continued, resolved and only then judged.</summary>
public class MovingSaveTests
{
    /// <summary>Every cell filled, arrows up, striped so that no colour touches itself, except the
    /// lower-left square: four blocks of colour 1, a group still to clear (a record taken in the frame a
    /// piece filled the board). Clearing it frees that square again.</summary>
    private static BoardPlan FullBoardStillToClear()
    {
        var plan = BoardPlan.NearlyFull().WithScore(50);
        for (var r = 0; r < 2; r++)
            for (var c = 0; c < 2; c++) plan.Block(r, c, 1, 1);
        return plan;
    }

    /// <summary>Every cell filled as above, with a group of three along the bottom row whose clearing
    /// leaves a 1 x 3 strip: no room for a piece once it has resolved.</summary>
    private static BoardPlan FullBoardWithALastGroup()
    {
        var plan = BoardPlan.NearlyFull().WithScore(20);
        // Reuses the colour the pattern already has at (0, 2), so that (0, 0) to (0, 2) become the
        // group of three. The two cells above keep their pattern colours and stay out of it.
        var five = BoardPlan.PatternColor(0, 2);
        plan.Block(0, 0, five, 1).Block(0, 1, five, 1).Block(1, 0, BoardPlan.PatternColor(1, 0), 1).Block(1, 1, BoardPlan.PatternColor(1, 1), 1);
        return plan;
    }

    /// <summary>
    /// The last tap is left unsettled on purpose: callers look at the board before it has had time
    /// to move. Needs a host that has just started and a usable save in its store.
    /// </summary>
    private static void ContinueStored(HeadlessHost host)
    {
        FlowDriver.ToMenu(host);
        FlowDriver.TapAndSettle(host, "Menu/Play");
        Assert.Equal(EGameState.WhileContinue, host.State);
        host.Tap("Continue/Continue");
    }

    [Theory]
    [InlineData("continued at once")]
    [InlineData("paused before it moved, closed, continued again")]
    [InlineData("sent to the background before it moved, continued again")]
    public void AFullBoardSavedWhileAGroupWasStillToClearIsOfferedResolvedAndPlayedOn(string how)
    {
        var prefs = new MemoryPreferenceStore();
        // Not a using variable, because the host is replaced at each relaunch; the finally block
        // disposes whichever one is current.
        var host = new HeadlessHost(prefs: prefs);
        try
        {
            FlowDriver.ToMenu(host);
            FlowDriver.SeedSave(FullBoardStillToClear());
            // A full board counts as usable here since a group can still clear and make room.
            Assert.True(host.Game.SaveGame.HasUsableSave());
            host.Dispose();
            host = new HeadlessHost(prefs: prefs);
            ContinueStored(host);
            // First shown as it was left, still moving.
            Assert.Equal(EGameState.GameWait, host.State);
            Assert.Equal(144, host.Game.Board.BlockCount);

            if (how != "continued at once")
            {
                if (how.StartsWith("paused", StringComparison.Ordinal))
                {
                    // Opened before any frame has run, so what is saved is the board with all its
                    // 144 blocks and the group still in it.
                    host.Game.Gui.OnPauseOpen();
                    host.Step(1f);
                    host.Game.Gui.OnApplicationQuit();
                }
                else host.Services.App.RaisePause(true);
                Assert.Equal(144, host.Game.Board.BlockCount);
                host.Dispose();
                host = new HeadlessHost(prefs: prefs);
                ContinueStored(host);
                Assert.Equal(EGameState.GameWait, host.State);
            }

            // Then the group of four clears at x1 and play goes on.
            Assert.True(host.StepUntil(() => host.State == EGameState.GamePlay, 5f), "the continued board never came to rest");
            host.Step(FlowDriver.Settle);
            Assert.Equal(EGameState.GamePlay, host.State);
            // Four of the 144 blocks are gone and each gave one point, 50 + 4 = 54. The freed
            // square at (0, 0) is what keeps the game alive.
            Assert.Equal(140, host.Game.Board.BlockCount);
            Assert.Equal(50 + 4, host.Game.Gui.Score);
            Assert.Equal((0, 0), FlowDriver.FirstFreeSquare(host));
            Assert.False(host.Game.IsShown("GameOver"));
            Assert.Equal(1, FlowDriver.SaveFlag());
        }
        finally { host.Dispose(); }
    }

    /// <summary>
    /// The board has to be judged after the group cleared: 144 - 3 = 141 blocks, 20 + 3 = 23
    /// points, and a strip one cell high that takes no 2 x 2 piece.
    /// </summary>
    [Fact]
    public void AFullBoardWhoseLastGroupLeavesNoRoomEndsOnlyAfterItResolved()
    {
        using var host = new HeadlessHost();
        FlowDriver.ToMenu(host);
        FlowDriver.SeedSave(FullBoardWithALastGroup());
        FlowDriver.TapAndSettle(host, "Menu/Play");
        Assert.Equal(EGameState.WhileContinue, host.State);
        host.Tap("Continue/Continue");
        Assert.Equal(EGameState.GameWait, host.State);

        Assert.True(host.StepUntil(() => host.State == EGameState.GameOver, 5f), "the resolved full board did not end the game");
        host.Step(FlowDriver.Settle);
        Assert.True(host.Game.IsShown("GameOver"));
        Assert.Equal(141, host.Game.Board.BlockCount);
        Assert.Equal(20 + 3, host.Game.Gui.Score);
        Assert.Equal(0, FlowDriver.SaveFlag());
    }

    [Fact]
    public void ABoardWithRoomIsStillTakenAsItWasSaved()
    {
        using var host = new HeadlessHost();
        var plan = FullBoardStillToClear();
        // Colour 0 empties a cell, so these four open a 2 x 2 place. With room available the group
        // in the corner is left alone: after two seconds there are still 140 blocks and 50 points.
        plan.Block(5, 5, 0, 0).Block(5, 6, 0, 0).Block(6, 5, 0, 0).Block(6, 6, 0, 0);
        FlowDriver.ContinuePlan(host, plan);
        host.Step(2f);
        Assert.Equal(EGameState.GamePlay, host.State);
        Assert.Equal(140, host.Game.Board.BlockCount);
        Assert.Equal(50, host.Game.Gui.Score);
    }

    [Fact]
    public void AFullBoardThatCannotMoveIsStillAFinishedGame()
    {
        using var host = new HeadlessHost();
        FlowDriver.ToMenu(host);
        var plan = BoardPlan.NearlyFull();
        for (var r = 0; r < 2; r++)
            for (var c = 0; c < 2; c++) plan.Block(r, c, BoardPlan.PatternColor(r, c), 1);
        FlowDriver.SeedSave(plan);

        // With the pattern's own colours in the corner nothing can clear, so the save is refused.
        // The check also takes the flag down, which the next line relies on.
        Assert.False(host.Game.SaveGame.HasUsableSave());
        Assert.Equal(0, FlowDriver.SaveFlag());
    }

    [Fact]
    public void NothingMovesOrIsJudgedBehindThePauseOfAContinuedMovingBoard()
    {
        using var host = new HeadlessHost();
        FlowDriver.ToMenu(host);
        FlowDriver.SeedSave(FullBoardWithALastGroup());
        FlowDriver.TapAndSettle(host, "Menu/Play");
        host.Tap("Continue/Continue");
        // Pauses before the first frame after the tap. Three seconds would be ample for the group
        // to clear, so an unchanged count shows that the board stands still until the pause is
        // closed.
        host.Game.Gui.OnPauseOpen();
        host.Step(3f);
        Assert.Equal(EGameState.Pause, host.State);
        Assert.Equal(144, host.Game.Board.BlockCount);

        host.Game.Gui.OnPauseCloseGame();
        Assert.True(host.StepUntil(() => host.State == EGameState.GameOver, 5f));
    }
}

/*
 * Checks that a restart, or leaving for the menu, stops whatever the old board still had running.
 * LeaveARoutineWaiting brings the board to a named point where a coroutine is pending; the test
 * then goes through the pause screen and counts RunningRoutines. A routine that survived would act
 * on the new game's board, so the tests let time pass before they look again.
 */
using System.Numerics;

namespace Tarnwick.Tests;

public class RestartTests
{
    private static readonly Vector2 AxeHome = new(110f, -455f);

    /// <summary>Leaves the old board with one of its routines waiting, in the way the case names.</summary>
    private static void LeaveARoutineWaiting(HeadlessHost host, string waiting)
    {
        var board = host.Game.Board;
        switch (waiting)
        {
            // A single block with a free row ahead of it; after two frames the pass is still under
            // way.
            case "a pass":
                Fixture.Load(host, Fixture.Build((r, c) => (r, c) == (5, 0) ? "2>" : null));
                board.StartCoroutine(board.TurnBlocks());
                host.StepFrames(2);
                break;
            case "the next chain step":
                Fixture.Load(host, "1v 1v 1v");
                board.StartCoroutine(board.TurnBlocks());
                host.StepFrames(2);
                break;
            // The 2.5 seconds let the slide finish under the pause, so the routine is left waiting
            // for the game to resume.
            case "the end of a pause":
                Fixture.Load(host, "2>");
                board.StartCoroutine(board.TurnBlocks());
                host.Game.Gui.OnPauseOpen();
                host.Step(2.5f);
                break;
            case "an axe strike":
                Fixture.Load(host, "5v|1v 2v");
                board.DragAxe(AxeHome);
                board.MoveAxe(HeadlessHost.PlaceCentre(0, 0));
                Assert.True(board.DropAxe(HeadlessHost.PlaceCentre(0, 0)));
                host.StepFrames(2);
                break;
            case "a step back":
                // 120 blocks stand above the two free rows, so an old board put back by a late
                // step back could not be mistaken for a new one of 40.
                Fixture.Load(host, Fixture.FullBoardExcept((r, c) => r < 2));
                Assert.True(board.DropBlock(0, HeadlessHost.PlaceCentre(0, 0)));
                host.Step(0.5f);
                host.Game.Gui.OnStepBack();
                break;
        }
    }

    private static void AssertBoardAtRestAndWhole(HeadlessHost host)
    {
        // Compares pool and grid first: a block lent but in no cell, or one held by two cells,
        // makes the two counts differ.
        var board = host.Game.Board;
        // Every lent block lies in exactly one cell of the grid.
        Assert.Equal(board.BlockCount, PoolCollection.GetPool("Blocks")!.PoolElements.Count(e => e.IsBusy));
        for (var r = 0; r < 12; r++)
            for (var c = 0; c < 12; c++)
            {
                var block = board.BlockAt(r, c);
                if (block is null) continue;
                Assert.Equal(new Vector3(60f * c, 60f * r, 0f), block.Node.LocalPosition);
                Assert.Equal(-1, board.FindDirect(r, c));
            }
    }

    [Theory]
    [InlineData("a pass")]
    [InlineData("the next chain step")]
    [InlineData("the end of a pause")]
    [InlineData("an axe strike")]
    [InlineData("a step back")]
    public void ARestartFromThePauseLeavesOnlyTheNewGamesChainRunning(string waiting)
    {
        using var host = new HeadlessHost(21);
        host.Step(1.35f);
        var board = host.Game.Board;
        LeaveARoutineWaiting(host, waiting);
        // Guards the setup: if the routine had already ended, the restart would have nothing to
        // stop and the test would prove nothing.
        Assert.NotEqual(0, board.RunningRoutines);

        // The pause case arrives here with the game already paused.
        if (host.State != EGameState.Pause) host.Game.Gui.OnPauseOpen();
        host.Game.Gui.OnPauseCloseRestart();

        // Read before another frame runs, so the one routine is the chain the new game has just
        // started.
        Assert.Equal(1, board.RunningRoutines);
        Assert.Equal(40, board.BlockCount);
        Assert.Equal(0, host.Game.Gui.Score);
        Assert.True(host.StepUntil(() => host.State == EGameState.GamePlay, 20f));
        // Play has begun, and the extra second gives a leftover routine time to change the state
        // or move a block.
        host.Step(1f);
        Assert.Equal(EGameState.GamePlay, host.State);
        Assert.Equal(0, board.RunningRoutines);
        AssertBoardAtRestAndWhole(host);
    }

    [Fact]
    public void LeavingForTheMenuWithAStepBackPendingLeavesTheBoardEmpty()
    {
        using var host = new HeadlessHost(21);
        host.Step(1.35f);
        LeaveARoutineWaiting(host, "a step back");
        host.Game.Gui.OnPauseOpen();

        host.Game.Gui.OnPauseCloseMenu();
        // Time for the pending step back to act if it were still alive; it would refill the board
        // behind the menu.
        host.Step(1f);

        Assert.Equal(EGameState.Menu, host.State);
        Assert.Equal(0, host.Game.Board.BlockCount);
        Assert.Equal(0, host.Game.Board.RunningRoutines);
        Assert.DoesNotContain(PoolCollection.GetPool("Blocks")!.PoolElements, e => e.IsBusy);
    }
}

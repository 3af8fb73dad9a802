using System.Numerics;

namespace Tarnwick.Tests;

/// <summary>
/// The keyboard cursor's stand-in finger: the held piece follows the target with the drag's own
/// smoothing and snap, shows the refused look over a taken place, and a put-back places nothing.
/// </summary>
public class KeyboardCursorTests
{
    private static HeadlessHost WithBlockAtOrigin()
    {
        var plan = new BoardPlan().Block(0, 0, 1, 1).Block(0, 1, 2, 1).Block(1, 0, 3, 1).Block(1, 1, 4, 1);
        var host = new HeadlessHost(seed: 9);
        FlowDriver.ContinuePlan(host, plan);
        return host;
    }

    private static BlockReserve Held(HeadlessHost host) =>
        host.Game.Slots.OrderBy(s => s.RestingPlace.X).First();

    [Fact]
    public void TheHeldPieceGlidesOntoTheSnappedTargetAndIsRefusedOverATakenPlace()
    {
        using var host = WithBlockAtOrigin();
        var cursor = host.Game.Cursor;
        Assert.True(cursor.ChooseSlot(0));
        host.StepFrames(2);
        Assert.True(cursor.Holding);
        var slot = Held(host);

        // From the middle of the board to the bottom-left place, which is taken.
        while (cursor.Column > 0) cursor.Move(-1, 0);
        while (cursor.Row > 0) cursor.Move(0, -1);
        var start = slot.GetPosition();
        host.StepFrames(1);
        var first = slot.GetPosition();
        var snapped = new Vector2(60f, 60f);
        // Smoothed: part of the way after one frame, all of it after a while.
        Assert.True(Vector2.Distance(first, snapped) > 1f && Vector2.Distance(first, snapped) < Vector2.Distance(start, snapped));
        host.StepFrames(20);
        Assert.True(Vector2.Distance(slot.GetPosition(), snapped) < 0.5f);
        Assert.True(slot.IsRefused);

        // One place up is free: the cue goes, the drop places the piece there.
        cursor.Move(0, 2);
        host.StepFrames(3);
        Assert.False(slot.IsRefused);
        var blocks = host.Game.Board.BlockCount;
        Assert.True(cursor.Drop());
        host.StepFrames(1);
        Assert.Equal(blocks + 4, host.Game.Board.BlockCount);
        Assert.NotNull(host.Game.Board.BlockAt(2, 0));
        Assert.NotNull(host.Game.Board.BlockAt(3, 1));
    }

    [Fact]
    public void ADropOverATakenPlaceAndAPutBackPlaceNothing()
    {
        using var host = WithBlockAtOrigin();
        var cursor = host.Game.Cursor;
        var board = FlowDriver.BoardCells(host);
        var slots = FlowDriver.SlotTexts(host);

        cursor.ChooseSlot(0);
        host.StepFrames(2);
        while (cursor.Column > 0) cursor.Move(-1, 0);
        while (cursor.Row > 0) cursor.Move(0, -1);
        host.StepFrames(10);
        Assert.True(cursor.Drop());
        host.Step(1f);
        Assert.Equal(board, FlowDriver.BoardCells(host));
        Assert.False(host.Game.Input.Holding);

        // Held over a free place and put back: no drop, no step back, the piece is home again.
        cursor.ChooseSlot(3);
        host.StepFrames(2);
        cursor.Move(1, 1);
        host.StepFrames(10);
        Assert.True(cursor.PutBack());
        host.Step(1f);
        Assert.Equal(board, FlowDriver.BoardCells(host));
        Assert.Equal(slots, FlowDriver.SlotTexts(host));
        Assert.False(host.Game.Board.StepBack);
        Assert.Equal(EGameState.GamePlay, host.State);
        foreach (var slot in host.Game.Slots) Assert.True(Vector2.Distance(slot.GetPosition(), new Vector2(slot.RestingPlace.X, slot.RestingPlace.Y)) < 0.5f);
    }

    [Fact]
    public void AnotherPieceChosenWhileHoldingSendsTheFirstHomeAndPicksUpTheSecond()
    {
        using var host = WithBlockAtOrigin();
        var cursor = host.Game.Cursor;
        cursor.ChooseSlot(0);
        host.StepFrames(2);
        cursor.Move(1, 1);
        Assert.True(cursor.ChooseSlot(4));
        host.StepFrames(4);
        Assert.True(cursor.Holding);
        // The fifth in reading order: the bottom row's middle.
        var order = host.Game.Slots.OrderByDescending(s => s.RestingPlace.Y).ThenBy(s => s.RestingPlace.X).ToArray();
        Assert.Equal(Array.IndexOf(host.Game.Slots, order[4]), host.Game.Input._numberDragBlock);
    }

    [Fact]
    public void TheKeysDoNotTakeAPieceFromUnderTheMouse()
    {
        using var host = WithBlockAtOrigin();
        var at = host.ScreenOf(host.Game.Control("Game/Slot2").Node.WorldPosition);
        host.FingerDown(at);
        host.StepFrames(2);
        Assert.True(host.Game.Input.Holding);
        Assert.False(host.Game.Cursor.ChooseSlot(0));
        Assert.False(host.Game.Cursor.TakeAxe());
        Assert.False(host.Game.Cursor.Drop());
        Assert.False(host.Game.Cursor.OwnsFinger);
        Assert.Equal(2, host.Game.Input._numberDragBlock);
    }
}

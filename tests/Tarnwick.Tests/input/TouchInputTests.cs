/*
 * Runs whole drags of the reserve pieces and the axe through a headless game and checks what each
 * one leaves behind. Most tests lay out a board with a BoardPlan, continue it through
 * FlowDriver.ContinuePlan, then use either the host's ready-made DragSlot and DragAxe or a
 * hand-built chain of FingerDown, StepFrames and FingerUp. In such a chain the first FingerDown
 * presses and a later one for the same finger moves it, so frames must be stepped in between for
 * the game to see each change. Results are read from the board, the slot texts, the axe and bin
 * counts and the drag fields of Input.
 */
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Tests;

/// <summary>Drags of the reserve pieces and of the axe, driven by synthetic fingers.</summary>
public class TouchInputTests
{
    /// <summary>
    /// The position is read from the live control on each call, so it has to be asked for while the
    /// slot is where the finger should press.
    /// </summary>
    private static Vector2 SlotScreen(HeadlessHost host, int slot) => host.ScreenOf(host.Game.Control("Game/Slot" + slot).Node.WorldPosition);

    private static Vector2 AxeScreen(HeadlessHost host) => host.ScreenOf(host.Game.Control("Game/Axe").Node.WorldPosition);

    /// <summary>
    /// Takes row first, then column, and goes through ScreenOfDrag because the place is where the
    /// dragged thing must arrive, not a control to be pressed.
    /// </summary>
    private static Vector2 PlaceScreen(HeadlessHost host, int row, int column) => host.ScreenOfDrag(HeadlessHost.PlaceCentre(row, column));

    /// <summary>
    /// The index decides how many slots shift: taking from 0 shifts none of the old pieces, taking
    /// from 5 shifts the other five, so both ends are covered.
    /// </summary>
    public static TheoryData<int> Slots => new() { 0, 1, 2, 3, 4, 5 };

    /// <summary>
    /// The slots above the emptied one each hand their piece down by one index. With slot 2 taken,
    /// slot 2 then holds the old piece of 1, slot 1 that of 0, and 3 to 5 keep theirs. Slot 0 gets
    /// a new piece, which is left unchecked because the plan does not determine it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Slots))]
    public void DraggingASlotPlacesItsPieceAndMovesTheLowerSlotsUp(int slot)
    {
        var plan = new BoardPlan();
        using var host = new HeadlessHost(seed: 9);
        FlowDriver.ContinuePlan(host, plan);
        // Expected texts come from the plan and not from the host, so a piece that was loaded
        // wrongly fails here too.
        var before = FlowDriver.PlanSlotTexts(plan);

        host.DragSlot(slot, HeadlessHost.PlaceCentre(0, 0));

        // Block 0 lower-left, 1 lower-right, 2 upper-left, 3 upper-right.
        var cells = FlowDriver.BoardCells(host);
        // A slot text holds four blocks parted by commas, each written as colour:direction, in the
        // same order as the piece's blocks.
        var piece = before[slot].Split(',');
        Assert.Equal(piece[0], cells[0, 0]);
        Assert.Equal(piece[1], cells[0, 1]);
        Assert.Equal(piece[2], cells[1, 0]);
        Assert.Equal(piece[3], cells[1, 1]);
        Assert.Equal(4, host.Game.Board.BlockCount);

        var after = FlowDriver.SlotTexts(host);
        // Two ranges meet at the taken slot: above its index nothing changed, and from 1 up to it
        // the text is that of the index before.
        for (var k = slot + 1; k < 6; k++) Assert.Equal(before[k], after[k]);
        for (var k = 1; k <= slot; k++) Assert.Equal(before[k - 1], after[k]);
        // A placed piece can be taken back, and the drag has ended fully: the flag is down and the
        // index is at -1, its value for no piece held.
        Assert.True(host.Game.Board.StepBack);
        Assert.False(host.Game.Input._dragBlock);
        Assert.Equal(-1, host.Game.Input._numberDragBlock);
    }

    /// <summary>
    /// The four blocks round the target differ in colour, so their disappearance is the axe's doing
    /// and not that of a cleared group. The block at (6, 6) lies outside the struck square and has
    /// to survive.
    /// </summary>
    [Fact]
    public void DraggingTheAxeOntoBlocksStrikesThemAndUsesOneAxe()
    {
        var plan = new BoardPlan()
            .Block(0, 0, 1, 3).Block(0, 1, 2, 3).Block(1, 0, 3, 4).Block(1, 1, 4, 4)
            .Block(6, 6, 5, 3);
        using var host = new HeadlessHost();
        FlowDriver.ContinuePlan(host, plan);
        Assert.Equal(3, host.Game.Axe.Count);

        host.DragAxe(HeadlessHost.PlaceCentre(0, 0));

        Assert.Null(host.Game.Board.BlockAt(0, 0));
        Assert.Null(host.Game.Board.BlockAt(0, 1));
        Assert.Null(host.Game.Board.BlockAt(1, 0));
        Assert.Null(host.Game.Board.BlockAt(1, 1));
        Assert.Equal("5:3", FlowDriver.Cell(host.Game.Board.BlockAt(6, 6)));
        Assert.Equal(2, host.Game.Axe.Count);
        // The stored amount is compared as well as the one in play, so a strike that was not
        // written to the preferences would fail.
        Assert.Equal(2, SavingData.GetData(SavingData.AMOUNT_AXES));
        Assert.False(host.Game.Input._dragAxe);
        // A strike may leave the board busy for a while, so the return to play is awaited for up
        // to five seconds.
        Assert.True(host.StepUntil(() => host.State == EGameState.GamePlay, 5f));
    }

    [Fact]
    public void WithNoAxeLeftPressingTheAxeStartsNoDrag()
    {
        // One store serves both hosts: the first writes zero axes into it, and the second starts
        // from that amount.
        var prefs = new MemoryPreferenceStore();
        using (var first = new HeadlessHost(prefs: prefs))
        {
            first.StepFrames(1);
            SavingData.SetData(SavingData.AMOUNT_AXES, 0);
        }
        var plan = new BoardPlan().Block(0, 0, 1, 3);
        using var host = new HeadlessHost(prefs: prefs);
        FlowDriver.ContinuePlan(host, plan);
        var axeAt = host.Game.Axe.GetPosition();

        // The full gesture is still carried out over a block, so an axe that was picked up by
        // mistake would strike something visible.
        host.DragAxe(HeadlessHost.PlaceCentre(0, 0));

        Assert.Equal("1:3", FlowDriver.Cell(host.Game.Board.BlockAt(0, 0)));
        // Compared exactly, without a tolerance, since an axe that was not picked up has no glide
        // to finish.
        Assert.Equal(axeAt, host.Game.Axe.GetPosition());
        Assert.False(host.Game.Input._dragAxe);
        Assert.Equal(EGameState.GamePlay, host.State);
    }

    /// <summary>
    /// The bin acts on the slots as a placement does: with slot 2 thrown away, the pieces of 0 and
    /// 1 move to 1 and 2 while 3 stays. It differs in that the board is untouched and no step back
    /// becomes available.
    /// </summary>
    [Fact]
    public void ThrowingAPieceIntoTheBinShiftsTheSlotsAndUsesOneThrow()
    {
        var plan = new BoardPlan().Block(4, 4, 2, 3);
        using var host = new HeadlessHost(seed: 4);
        FlowDriver.ContinuePlan(host, plan);
        var before = FlowDriver.PlanSlotTexts(plan);

        host.DragSlot(2, WorldComtroller.BinTarget);

        // The count drops from three to two, and the sprite name carries the same number, so both
        // must change together.
        Assert.Equal(2, host.Game.Trash.Copacity);
        Assert.Equal("Empty2", host.Game.Trash._trashSprite!.SpriteName);
        Assert.Equal(plan.Cells(), FlowDriver.BoardCells(host));
        var after = FlowDriver.SlotTexts(host);
        Assert.Equal(before[0], after[1]);
        Assert.Equal(before[1], after[2]);
        Assert.Equal(before[3], after[3]);
        Assert.False(host.Game.Board.StepBack);
        Assert.Equal(EGameState.GamePlay, host.State);
    }

    [Fact]
    public void WithAnEmptyBinAPieceDroppedOverItGoesBackToItsSlot()
    {
        var plan = new BoardPlan().WithTrash(0);
        using var host = new HeadlessHost(seed: 4);
        FlowDriver.ContinuePlan(host, plan);

        host.DragSlot(1, WorldComtroller.BinTarget);
        // Gives the refused piece half a second to glide home, after which it must sit exactly on
        // its resting place.
        host.Step(0.5f);

        Assert.Equal(0, host.Game.Trash.Copacity);
        Assert.Equal(FlowDriver.PlanSlotTexts(plan), FlowDriver.SlotTexts(host));
        var rest = host.Game.Slots[1].RestingPlace;
        Assert.Equal(new Vector2(rest.X, rest.Y), host.Game.Slots[1].GetPosition());
    }

    /// <summary>
    /// A drag belongs to the finger that began it. The second finger presses and lifts over a free
    /// place, so obeying it would either pull the piece away or add blocks to the board.
    /// </summary>
    [Fact]
    public void ASecondFingerNeitherMovesNorDropsThePiece()
    {
        var plan = new BoardPlan();
        using var host = new HeadlessHost();
        FlowDriver.ContinuePlan(host, plan);
        var rest = host.Game.Slots[0].GetPosition();

        host.FingerDown(SlotScreen(host, 0));
        host.StepFrames(2);
        Assert.True(host.Game.Input._dragBlock);

        host.FingerDown(PlaceScreen(host, 5, 5), finger: 1);
        host.StepFrames(10);
        host.FingerUp(PlaceScreen(host, 5, 5), finger: 1);
        host.StepFrames(2);

        Assert.Equal(0, host.Game.Board.BlockCount);
        Assert.True(host.Game.Input._dragBlock);
        // A tolerance of one unit is allowed because the piece is held here and its position is
        // not reset to the resting place.
        Assert.True(Vector2.Distance(rest, host.Game.Slots[0].GetPosition()) < 1f, "the second finger moved the piece");

        // The first finger was not lifted, so this moves it. Twelve frames let the smoothed piece
        // catch up before the release, and the four blocks prove that its drag survived the other
        // finger.
        host.FingerDown(PlaceScreen(host, 0, 0));
        host.StepFrames(12);
        host.FingerUp(PlaceScreen(host, 0, 0));
        host.StepFrames(1);
        Assert.Equal(4, host.Game.Board.BlockCount);
        Assert.NotNull(host.Game.Board.BlockAt(0, 0));
    }

    /// <summary>
    /// Only one thing can be held at a time. The slot is pressed with another finger during the
    /// axe's drag, and the axe must afterwards still strike and cost one of its three uses.
    /// </summary>
    [Fact]
    public void PressingAPieceWhileTheAxeIsDraggedIsIgnored()
    {
        var plan = new BoardPlan().Block(0, 0, 1, 3);
        using var host = new HeadlessHost();
        FlowDriver.ContinuePlan(host, plan);

        host.FingerDown(AxeScreen(host));
        host.StepFrames(2);
        Assert.True(host.Game.Input._dragAxe);
        host.FingerDown(SlotScreen(host, 1), finger: 1);
        host.StepFrames(2);
        host.FingerUp(SlotScreen(host, 1), finger: 1);
        host.StepFrames(1);
        Assert.False(host.Game.Input._dragBlock);

        host.FingerDown(PlaceScreen(host, 0, 0));
        host.StepFrames(12);
        host.FingerUp(PlaceScreen(host, 0, 0));
        host.StepFrames(1);
        Assert.Null(host.Game.Board.BlockAt(0, 0));
        Assert.Equal(2, host.Game.Axe.Count);
        Assert.Equal(FlowDriver.PlanSlotTexts(plan), FlowDriver.SlotTexts(host));
    }

    /// <summary>
    /// The reverse of the case above: slot 3 is held when a second finger presses the axe. The held
    /// index must stay 3, and the later drop places that piece without using or moving the axe.
    /// </summary>
    [Fact]
    public void PressingTheAxeWhileAPieceIsDraggedIsIgnored()
    {
        using var host = new HeadlessHost();
        FlowDriver.ContinuePlan(host, new BoardPlan());
        var axeAt = host.Game.Axe.GetPosition();

        host.FingerDown(SlotScreen(host, 3));
        host.StepFrames(2);
        host.FingerDown(AxeScreen(host), finger: 1);
        host.StepFrames(2);
        host.FingerUp(AxeScreen(host), finger: 1);
        host.StepFrames(1);
        Assert.False(host.Game.Input._dragAxe);
        Assert.Equal(3, host.Game.Input._numberDragBlock);

        host.FingerDown(PlaceScreen(host, 0, 0));
        host.StepFrames(12);
        host.FingerUp(PlaceScreen(host, 0, 0));
        host.StepFrames(1);
        Assert.Equal(4, host.Game.Board.BlockCount);
        Assert.Equal(3, host.Game.Axe.Count);
        Assert.Equal(axeAt, host.Game.Axe.GetPosition());
    }

    [Fact]
    public void WhileTheBoardResolvesAPressMovesThePointerButStartsNoDrag()
    {
        using var host = new HeadlessHost();
        FlowDriver.ToLongResolution(host);
        var slots = FlowDriver.SlotTexts(host);
        var at = SlotScreen(host, 1);

        host.FingerDown(at);
        host.StepFrames(1);

        Assert.False(host.Game.Input._dragBlock);
        // The pointer follows the press even though no drag may start. It is compared to three
        // decimals because the position has gone from world to screen and back.
        var pointer = host.Game.Input._mousePointer.WorldPosition;
        Assert.Equal(host.Game.Control("Game/Slot1").Node.WorldPosition.X, pointer.X, 3);
        Assert.Equal(host.Game.Control("Game/Slot1").Node.WorldPosition.Y, pointer.Y, 3);

        host.FingerDown(PlaceScreen(host, 5, 8));
        host.StepFrames(12);
        host.FingerUp(PlaceScreen(host, 5, 8));
        host.StepFrames(1);
        // These are the opposite corners of the 2 x 2 square a drop at (5, 8) would have filled,
        // so both being empty shows that nothing was placed.
        Assert.Null(host.Game.Board.BlockAt(5, 8));
        Assert.Null(host.Game.Board.BlockAt(6, 9));
        Assert.Equal(slots, FlowDriver.SlotTexts(host));
    }

    // A finger lifted behind the pause is not lost: the piece or the axe, held over a free place, goes
    // home when the game comes back, and nothing is placed, binned or struck.
    [Theory]
    [InlineData("piece", "back")]
    [InlineData("piece", "resume")]
    [InlineData("piece", "menu")]
    [InlineData("piece", "bin")]
    [InlineData("axe", "back")]
    [InlineData("axe", "resume")]
    [InlineData("axe", "menu")]
    public void AFingerLiftedDuringThePauseSendsTheHeldThingHomeOnResume(string held, string leave)
    {
        // The block at (0, 0) gives the axe something to strike, while (3, 3) is free for the
        // piece. Each target would therefore accept its thing if the release were acted upon.
        var plan = new BoardPlan().Block(6, 6, 5, 3).Block(0, 0, 1, 3);
        using var host = new HeadlessHost();
        FlowDriver.ContinuePlan(host, plan);
        var axes = host.Game.Axe.Count;
        var trash = host.Game.Trash.Copacity;
        var slots = FlowDriver.SlotTexts(host);
        var axeHome = host.Game.Axe.Node.LocalPosition;
        var target = leave == "bin" ? WorldComtroller.BinTarget : held == "axe" ? HeadlessHost.PlaceCentre(0, 0) : HeadlessHost.PlaceCentre(3, 3);

        // Held and carried over a place that would take it; then the back key, and the finger lifts behind the pause.
        var from = held == "axe" ? AxeScreen(host) : SlotScreen(host, 2);
        var to = host.ScreenOfDrag(target);
        host.FingerDown(from);
        host.StepFrames(1);
        // Carries the finger over in six equal steps of one frame each, the last of them exactly
        // on the target.
        for (var i = 1; i <= 6; i++)
        {
            host.FingerDown(Vector2.Lerp(from, to, i / 6f));
            host.StepFrames(1);
        }
        // Lets the held thing settle over its target, so the release that follows would count as a
        // proper drop there.
        host.StepFrames(30);
        host.PressBack();
        Assert.Equal(EGameState.Pause, host.State);
        host.FingerUp(to);
        host.StepFrames(2);
        // The lift is noted during the pause but not acted on until the game is left or resumed.
        Assert.True(host.Game.Input.ReleasePending);

        // The buttons need the pause screen to have settled before they are tapped. Both "back"
        // and "bin" fall to the default and close the pause with the back key.
        switch (leave)
        {
            case "resume": host.Step(FlowDriver.Settle); FlowDriver.TapAndSettle(host, "Pause/Resume"); break;
            case "menu": host.Step(FlowDriver.Settle); FlowDriver.TapAndSettle(host, "Pause/Menu"); break;
            default: host.PressBack(); break;
        }
        host.Step(1f);

        Assert.Equal(leave == "menu" ? EGameState.Menu : EGameState.GamePlay, host.State);
        Assert.False(host.Game.Input._dragBlock);
        Assert.False(host.Game.Input._dragAxe);
        Assert.False(host.Game.Input.ReleasePending);
        Assert.Equal(axes, host.Game.Axe.Count);
        Assert.Equal(trash, host.Game.Trash.Copacity);
        Assert.Equal(slots, FlowDriver.SlotTexts(host));
        Assert.Equal(host.Game.Slots[2].RestingPlace, host.Game.Slots[2].Node.LocalPosition);
        Assert.Equal(axeHome, host.Game.Axe.Node.LocalPosition);
        // Both place markers must be back at their parking spot, or a highlight would stay on the
        // board with nothing held.
        Assert.Equal(WorldComtroller.MarkerParking, host.Game.Board._bottomCorrectFrame.LocalPosition);
        Assert.Equal(WorldComtroller.MarkerParking, host.Game.Board._axePlaceFrame.LocalPosition);
        // After "menu" there is no running game to drag in, so the board and the follow-up drag
        // are checked for the other ways out. The two planned blocks plus one piece make six.
        if (leave != "menu")
        {
            Assert.Equal(2, host.Game.Board.BlockCount);
            Assert.False(host.Game.Board.StepBack);
            // And the next drag is an ordinary one.
            host.DragSlot(0, HeadlessHost.PlaceCentre(3, 3));
            Assert.Equal(6, host.Game.Board.BlockCount);
        }
    }

    /// <summary>
    /// The back key opens the pause and then closes it, with the finger down throughout. As no lift
    /// was noted, the same drag goes on and its drop still places the piece of slot 2.
    /// </summary>
    [Fact]
    public void AFingerHeldThroughThePauseKeepsTheDragGoing()
    {
        var plan = new BoardPlan();
        using var host = new HeadlessHost();
        FlowDriver.ContinuePlan(host, plan);

        host.FingerDown(SlotScreen(host, 2));
        host.StepFrames(2);
        host.PressBack();
        host.StepFrames(10);
        host.PressBack();
        Assert.Equal(EGameState.GamePlay, host.State);

        host.FingerDown(PlaceScreen(host, 0, 0));
        host.StepFrames(12);
        host.FingerUp(PlaceScreen(host, 0, 0));
        host.StepFrames(1);

        var piece = FlowDriver.PlanSlotTexts(plan)[2].Split(',');
        Assert.Equal(piece[0], FlowDriver.Cell(host.Game.Board.BlockAt(0, 0)));
        Assert.Equal(piece[3], FlowDriver.Cell(host.Game.Board.BlockAt(1, 1)));
        Assert.False(host.Game.Input._dragBlock);
    }

    [Fact]
    public void TouchesOutsideAGameStartNoDrag()
    {
        using var host = new HeadlessHost();
        host.StepFrames(5);
        // Even a drag started through the handler does nothing during the start-up delay or on the menu.
        void TryBoth()
        {
            // Calling the handlers directly skips the press itself, so it is their own check of
            // the game state that has to refuse the drag.
            host.Game.Input.DragAxe();
            host.Game.Input.DragBlock();
            Assert.False(host.Game.Input._dragAxe);
            Assert.False(host.Game.Input._dragBlock);
        }
        TryBoth();
        host.Step(GameController.StartupDelay);
        TryBoth();
        Assert.Equal(EGameState.Menu, host.State);
    }
}

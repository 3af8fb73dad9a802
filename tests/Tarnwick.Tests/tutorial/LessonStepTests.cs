/*
 * Plays the scripted lesson on a headless host and checks the board it builds, the gestures a step
 * accepts and the timing between steps. Tests that need a later step get there through AtStep,
 * which replays the lesson from its start with LessonDriver, so a broken early step also fails the
 * tests that start later. Each then makes a gesture, moves the clock with Step or StepFrames, and
 * reads the step number, game state, window text or block count. The last two tests make no
 * gesture: they read the step script and check its layout and its internal rules.
 */
using System.Numerics;

namespace Tarnwick.Tests;

/// <summary>The lesson's board, its filters and its step switches, on the stepped clock.</summary>
public class LessonStepTests
{
    /// <summary>
    /// Only a step at which DoStep comes to rest can be asked for. One DoStep carries a piece
    /// through both its drag and its drop, from step 1 to step 3, so asking for step 2 would
    /// overshoot and fail the equality check. The caller owns the returned host and disposes it.
    /// </summary>
    private static HeadlessHost AtStep(int step)
    {
        var host = LessonDriver.FirstPlay();
        while (host.Game.Tutorial.CurrentStep < step) LessonDriver.DoStep(host);
        // CurrentStep changes before touches are accepted again, so without this wait the caller's
        // first gesture could fall into the pause and be ignored.
        LessonDriver.UntilReady(host);
        Assert.Equal(step, host.Game.Tutorial.CurrentStep);
        return host;
    }

    private static string WindowText(HeadlessHost host) => host.Game.Tutorial._windowLabel!.Text;

    private static Vector2 ExpectedWindow(HeadlessHost host) =>
        host.Arrangement == Arrangement.Landscape ? TutorialSceneBuilder.WideWindowPlace : TutorialSceneBuilder.WindowPlace;

    /// <summary>
    /// Drops the depth, so that the place can be compared with the two-dimensional constants of the
    /// scene builder.
    /// </summary>
    private static Vector2 WindowPlace(HeadlessHost host)
    {
        var p = host.Game.Tutorial._windowTransform.LocalPosition;
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// The cell text holds the same two numbers as the block's sprite name: row 0, column 2 reads
    /// 4:3 here, and the skin test below finds skin04_4_3 at that cell.
    /// </summary>
    [Theory]
    [InlineData(0, 2, "4:3")]
    [InlineData(11, 7, "1:1")]
    [InlineData(0, 0, "0:0")]
    [InlineData(6, 9, "1:4")]
    [InlineData(10, 11, "6:2")]
    [InlineData(5, 5, "0:0")]
    public void TheLessonBoardHoldsItsFixedBlocks(int row, int column, string cell)
    {
        using var host = LessonDriver.FirstPlay();
        Assert.Equal(50, host.Game.Board.BlockCount);
        Assert.Equal(cell, FlowDriver.BoardCells(host)[row, column]);
    }

    [Fact]
    public void TheLessonPiecesAreFixedAndDrawnInTheCurrentSkin()
    {
        // The skin index is static and outlives the host, so it is saved here and put back in the
        // finally block; otherwise a failing assertion would leave skin 3 set for later tests.
        var skin = GameController._numberCurrentSkin;
        try
        {
            using var host = new HeadlessHost();
            FlowDriver.ToMenu(host, lessonDone: false);
            // Must be set before Play is tapped, since the lesson's pieces get their sprite names
            // when it starts. The index counts from zero and the names from one, so 3 gives
            // skin04.
            GameController._numberCurrentSkin = 3;
            host.Tap("Menu/Play");
            Assert.True(host.StepUntil(() => host.Game.Tutorial.CurrentStep == 0));

            Assert.Equal("5:4,3:2,1:1,4:4", FlowDriver.SlotText(host.Game.Slots[0]));
            Assert.Equal("2:2,3:1,4:3,3:4", FlowDriver.SlotText(host.Game.Slots[5]));
            // The sprites follow the order of the slot text: 5:4 becomes skin04_5_4, then 3:2, 1:1
            // and 4:4.
            Assert.Equal(["skin04_5_4", "skin04_3_2", "skin04_1_1", "skin04_4_4"], host.Game.Slots[0]._blocks.Select(b => b.SpriteName));
            Assert.Equal("skin04_4_3", host.Game.Board.BlockAt(0, 2)!.Node.GetRequired<Tarnwick.Platform.Sprite>().SpriteName);
        }
        finally { GameController._numberCurrentSkin = skin; }
    }

    [Fact]
    public void EveryStartBuildsTheSameBoardAndPieces()
    {
        using var host = new HeadlessHost(seed: 6);
        FlowDriver.ToMenu(host);
        var seen = new List<string>();
        // Both rounds run in one host, so the second starts from whatever the first left behind;
        // anything carried over into the lesson's set-up would make the two strings differ.
        for (var round = 0; round < 2; round++)
        {
            FlowDriver.TapAndSettle(host, "Menu/Settings");
            FlowDriver.TapAndSettle(host, "Settings/Tutorial");
            Assert.True(host.StepUntil(() => host.Game.Tutorial.CurrentStep == 0));
            // Cast flattens the two-dimensional cell array row by row, so one string comparison
            // covers the whole board and the slots.
            seen.Add(string.Join(" ", FlowDriver.BoardCells(host).Cast<string>()) + " | " + string.Join(" ", FlowDriver.SlotTexts(host)));
            // The bin starts the lesson with one throw left.
            Assert.Equal(1, host.Game.Trash.Copacity);
            Assert.Equal("1", host.Game.Axe._axesCountersSprite[0].Text);
            LessonDriver.PlayToEnd(host);
            // Gives the lesson time to hand over to the menu; the next round opens with a tap on a
            // menu button and needs that screen.
            host.Step(1f);
            Assert.Equal(EGameState.Menu, host.State);
        }
        Assert.Equal(seen[0], seen[1]);
    }

    [Theory]
    [InlineData("other piece")]
    [InlineData("axe")]
    [InlineData("tap")]
    public void OnAPieceStepOnlyThatPieceIsTaken(string gesture)
    {
        using var host = AtStep(1);
        var lesson = host.Game.Tutorial;
        var text = WindowText(host);
        // This is the place the following drop step accepts. Dragging the wrong thing to the right
        // place proves that the refusal comes from what was picked up and not from where it was
        // let go.
        var target = LessonDriver.DropTarget(lesson, 2);
        switch (gesture)
        {
            case "other piece": host.DragSlot(3, target, LessonDriver.HoldFrames); break;
            case "axe": host.DragAxe(target, LessonDriver.HoldFrames); break;
            default: LessonDriver.TapScreen(host, LessonDriver.Neutral(host)); break;
        }
        // A refused piece or axe needs time to travel home; the resting places below are compared
        // exactly.
        host.Step(1f);

        Assert.Equal(1, lesson.CurrentStep);
        Assert.Equal(text, WindowText(host));
        Assert.Equal(EGameState.Tutorial, host.State);
        Assert.Equal(50, host.Game.Board.BlockCount);
        Assert.Equal(host.Game.Slots[3].RestingPlace, host.Game.Slots[3].Node.LocalPosition);
        Assert.Equal(new Vector3(GameSceneBuilder.AxePlaceIn(host.Arrangement), 0f), host.Game.Axe.Node.LocalPosition);
    }

    [Fact]
    public void ATapOnADropStepDoesNothing()
    {
        // Step 2 lasts only while the piece is held, so the test stops at step 1 and picks the
        // piece up by hand.
        using var host = AtStep(1);
        var lesson = host.Game.Tutorial;
        // Hold the piece: the drop step is on show while it is held.
        var start = host.ScreenOf(host.Game.Control("Game/Slot1").Node.WorldPosition);
        host.FingerDown(start);
        // The finger is never lifted: a release would end the drop step, either by taking the
        // piece or by going back to step 1.
        host.StepFrames(2);
        Assert.Equal(2, lesson.CurrentStep);

        // Calls the tap handler directly, because the one finger is already busy holding the
        // piece.
        lesson.TapToContinue();
        host.StepFrames(2);

        Assert.Equal(2, lesson.CurrentStep);
        Assert.Equal(EGameState.Tutorial, host.State);
    }

    [Theory]
    // A quick release over the target is taken (LessonQuickDropTests); over any other place it is not.
    [InlineData("elsewhere", LessonDriver.HoldFrames)]
    [InlineData("elsewhere", 0)]
    [InlineData("bin", LessonDriver.HoldFrames)]
    public void ADropNotAtRestOnTheTargetBringsTheDragStepBack(string where, int hold)
    {
        using var host = AtStep(1);
        var lesson = host.Game.Tutorial;
        var dragText = WindowText(host);
        // Places that must be refused: an ordinary board cell, and the bin, which accepts pieces
        // in other situations but is not this step's target.
        var place = where switch
        {
            "elsewhere" => HeadlessHost.PlaceCentre(5, 5),
            "bin" => WorldComtroller.BinTarget,
            _ => LessonDriver.DropTarget(lesson, 2),
        };

        host.DragSlot(1, place, hold);
        // Picking the piece up moved the lesson on to step 2 and the refused drop moves it back,
        // so the checks have to wait until that second switch is over.
        LessonDriver.UntilReady(host);

        Assert.Equal(1, lesson.CurrentStep);
        Assert.Equal(dragText, WindowText(host));
        Assert.Equal(50, host.Game.Board.BlockCount);
        // The lesson's single throw must survive a refused drop on the bin, or a later step that
        // needs it could not be completed.
        Assert.Equal(1, host.Game.Trash.Copacity);
        // The piece may still be gliding back when the lesson is ready again, so allow it half a
        // second before comparing places.
        host.Step(0.5f);
        Assert.Equal(host.Game.Slots[1].RestingPlace, host.Game.Slots[1].Node.LocalPosition);

        // And the player simply tries again.
        LessonDriver.DoStep(host);
        // One DoStep covers the drag and the drop, hence step 3, and the piece adds its four
        // blocks: 50 + 4 = 54.
        LessonDriver.UntilReady(host);
        Assert.Equal(3, lesson.CurrentStep);
        Assert.Equal(54, host.Game.Board.BlockCount);
    }

    [Fact]
    public void ADropStepWithoutAMarkerRefusesEveryDrop()
    {
        using var host = AtStep(1);
        var lesson = host.Game.Tutorial;
        // Read the target while step 2 still has its marker, since the marker holds the position.
        // The drag below is then the same one that succeeds in an unchanged lesson.
        var target = LessonDriver.DropTarget(lesson, 2);
        lesson._tutorialSteps[2]._additionalObjects = [];

        host.DragSlot(1, target, LessonDriver.HoldFrames);
        LessonDriver.UntilReady(host);

        Assert.Equal(1, lesson.CurrentStep);
        Assert.Equal(50, host.Game.Board.BlockCount);
    }

    /// <summary>
    /// Timeline from the tap: the window is parked off the canvas at 0 s, step 4 appears at 1 s and
    /// touches return at 1.5 s. The samples sit just beside those moments: 0.9 and 1.05 s around
    /// the switch, 1.45 and 1.55 s around the return of touches.
    /// </summary>
    [Fact]
    public void LeavingAStepWithADelayHidesItAtOnceShowsTheNextLaterAndTakesTouchesHalfASecondAfter()
    {
        using var host = AtStep(3);
        var lesson = host.Game.Tutorial;
        Assert.Equal(1f, lesson._tutorialSteps[3]._delayAfterStep);

        LessonDriver.TapScreen(host, LessonDriver.Neutral(host));
        // The window is hidden by moving it far outside the canvas, so its place tells whether a
        // step is on show.
        Assert.Equal(new Vector2(-1500f, -1500f), WindowPlace(host));
        Assert.Equal(EGameState.TutorialWait, host.State);

        host.Step(0.9f);
        Assert.Equal(3, lesson.CurrentStep);
        host.Step(0.15f);
        Assert.Equal(4, lesson.CurrentStep);
        Assert.Equal(ExpectedWindow(host), WindowPlace(host));
        Assert.Equal(EGameState.TutorialWait, host.State);
        host.Step(0.4f);
        Assert.Equal(EGameState.TutorialWait, host.State);
        host.Step(0.1f);
        Assert.Equal(EGameState.Tutorial, host.State);
    }

    /// <summary>
    /// With no delay the lesson takes touches straight after the tap. With a delay of 1 s step 1
    /// still appears at once, and the delay shows only as the half-second pause, sampled at 0.45
    /// and 0.55 s.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    public void LeavingTheFirstStepNeverWaitsItsDelay(float delay)
    {
        using var host = LessonDriver.FirstPlay();
        var lesson = host.Game.Tutorial;
        // Has to be changed before the tap, because the tap is what leaves step 0.
        lesson._tutorialSteps[0]._delayAfterStep = delay;

        LessonDriver.TapScreen(host, LessonDriver.Neutral(host));

        Assert.Equal(1, lesson.CurrentStep);
        Assert.Equal(ExpectedWindow(host), WindowPlace(host));
        if (delay > 0f)
        {
            // Shown at once, but with the half-second wait after it.
            Assert.Equal(EGameState.TutorialWait, host.State);
            host.Step(0.45f);
            Assert.Equal(EGameState.TutorialWait, host.State);
            host.Step(0.1f);
        }
        Assert.Equal(EGameState.Tutorial, host.State);
    }

    [Fact]
    public void ATapWhileTheFirstStepStillWaitsMovesOnAndBothSwitchesSettle()
    {
        // Starts the lesson by hand to catch the moment step 0 appears, while its own half-second
        // is still running.
        using var host = new HeadlessHost();
        FlowDriver.ToMenu(host, lessonDone: false);
        host.Tap("Menu/Play");
        var lesson = host.Game.Tutorial;
        Assert.True(host.StepUntil(() => lesson.CurrentStep == 0));
        // Touches are taken at once, while the first step's half-second still runs.
        Assert.Equal(EGameState.Tutorial, host.State);

        LessonDriver.TapScreen(host, LessonDriver.Neutral(host));
        Assert.Equal(1, lesson.CurrentStep);
        // Long enough for the half-seconds of step 0 and step 1 both to run out. The earlier one
        // ending late must neither change the step nor leave the state waiting.
        host.Step(0.6f);

        Assert.Equal(1, lesson.CurrentStep);
        Assert.Equal(EGameState.Tutorial, host.State);
    }

    [Theory]
    [InlineData(Arrangement.Portrait)]
    [InlineData(Arrangement.Landscape)]
    public void NoWindowCoversItsOwnArrowOrMarkersAndAllStaysOnTheCanvas(Arrangement arrangement)
    {
        using var host = new HeadlessHost(arrangement: arrangement);
        Assert.Equal(arrangement, host.Arrangement);
        var steps = host.Game.Tutorial._tutorialSteps;
        // The narrowest canvas of the arrangement: whatever fits there fits every wider one.
        var canvas = new Vector2(arrangement == Arrangement.Landscape ? ScreenLayout.LandscapeMinWidth : ScreenLayout.PortraitWidth, ScreenLayout.CanvasHeight);
        var origin = GameSceneBuilder.BoardOriginIn(arrangement);
        // Boxes are given by centre and half size, and they overlap only if they do so on both
        // axes. The comparison is strict, so touching edges pass: with halves of 60 and 40,
        // centres 100 apart are clear and 99 apart overlap.
        static bool Overlap(Vector2 a, Vector2 aHalf, Vector2 b, Vector2 bHalf) =>
            Math.Abs(a.X - b.X) < aHalf.X + bHalf.X && Math.Abs(a.Y - b.Y) < aHalf.Y + bHalf.Y;
        // Canvas coordinates have their zero in the middle, so the far edge of a box may reach
        // half the canvas size on either side.
        bool OnCanvas(Vector2 p, Vector2 half) =>
            Math.Abs(p.X) + half.X <= canvas.X / 2 && Math.Abs(p.Y) + half.Y <= canvas.Y / 2;
        var windowHalf = new Vector2(TutorialSceneBuilder.WindowWidth, TutorialSceneBuilder.WindowHeight) / 2;
        var arrowHalf = new Vector2(TutorialSceneBuilder.ArrowSize / 2);
        var markerHalf = new Vector2(62f);
        var slotHalf = new Vector2(70f);
        for (var i = 0; i < steps.Length; i++)
        {
            var s = steps[i];
            Assert.True(OnCanvas(s._windowPosition, windowHalf), $"step {i}: window off the canvas");
            if (s._useArrow)
            {
                Assert.True(OnCanvas(s._arrowPosition, arrowHalf), $"step {i}: arrow off the canvas");
                Assert.False(Overlap(s._windowPosition, windowHalf, s._arrowPosition, arrowHalf), $"step {i}: the window covers its arrow");
                Assert.False(Overlap(s._windowPosition, windowHalf, s._arrowDescriptionPosition, new Vector2(60f, 18f)), $"step {i}: the window covers the caption");
            }
            foreach (var mark in s._additionalObjects)
            {
                // Marker positions are relative to the board's origin, while window and arrow
                // positions are already on the canvas. Without the shift the two could not be
                // compared.
                var onCanvas = origin + mark._obj1Position;
                Assert.False(Overlap(s._windowPosition, windowHalf, onCanvas, markerHalf), $"step {i}: the window covers its marker");
            }
            if (s._userAction == UserAction.DragBlock)
            {
                // Slot places are relative to the board's origin too, and the step's block number
                // is the index into them.
                var slot = origin + GameSceneBuilder.SlotPlacesIn(arrangement)[s._numberBlock];
                Assert.False(Overlap(s._windowPosition, windowHalf, slot, slotHalf), $"step {i}: the window covers the piece to take");
            }
        }
    }

    [Fact]
    public void TheScriptKeepsItsOwnRules()
    {
        using var host = new HeadlessHost();
        var steps = host.Game.Tutorial._tutorialSteps;
        Assert.NotEmpty(steps);
        // A drop needs a drag step before it to put something in the player's hand. The loop below
        // also relies on this when it looks at the step before a drop, which step 0 does not have.
        Assert.NotEqual(UserAction.DropBlock, steps[0]._userAction);
        Assert.NotEqual(UserAction.DropAxe, steps[0]._userAction);
        Assert.False(steps[0]._additionalSettings);
        // Ending on a tap also keeps the loop in range: it looks one step ahead from a piece drag,
        // so a drag must not come last.
        Assert.Equal(UserAction.Tap, steps[^1]._userAction);
        var texts = host.Services.Localization;
        for (var i = 0; i < steps.Length; i++)
        {
            var s = steps[i];
            Assert.True(texts.Has(s._windowKeyLocalizstion), s._windowKeyLocalizstion);
            if (s._useArrow) Assert.True(texts.Has(s._arrowKeyLocalizstion), s._arrowKeyLocalizstion);
            if (s._userAction is UserAction.DropBlock or UserAction.DropAxe)
            {
                Assert.NotEmpty(s._additionalObjects);
                // Pairs each drop with the drag of the same kind, so a piece drop can't follow an
                // axe drag.
                Assert.Equal(s._userAction == UserAction.DropBlock ? UserAction.DragBlock : UserAction.DragAxe, steps[i - 1]._userAction);
            }
            // Piece drags leave slot 0 alone: its piece would not be moved on after the drop.
            if (s._userAction == UserAction.DragBlock && steps[i + 1].DropTarget() != WorldComtroller.BinTarget)
                Assert.NotEqual(0, s._numberBlock);
        }
    }
}

internal static class StepExtensions
{
    /// <summary>
    /// Gives the first marker's position, relative to the board's origin. The step must have a
    /// marker, as the index throws on an empty list.
    /// </summary>
    public static Vector2 DropTarget(this TutorialStep step) => step._additionalObjects[0]._obj1Position;
}

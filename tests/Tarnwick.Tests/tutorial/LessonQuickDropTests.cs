using System.Numerics;

namespace Tarnwick.Tests;

/// <summary>The lesson takes the first correct drop however fast the hand: a release before the piece
/// has glided onto its target, and a release that comes while the lesson switches steps; and only
/// what reaches the lesson counts: a tap on an overlay over it is the overlay's.</summary>
public class LessonQuickDropTests
{
    private static HeadlessHost AtStep(int step)
    {
        var host = LessonDriver.FirstPlay();
        while (host.Game.Tutorial.CurrentStep < step) LessonDriver.DoStep(host);
        LessonDriver.UntilReady(host);
        Assert.Equal(step, host.Game.Tutorial.CurrentStep);
        return host;
    }

    /// <summary>Presses what the drag step asks for and carries it to the drop step's target in six frames.</summary>
    private static (Vector2 At, bool Axe) GrabAndCarry(HeadlessHost host)
    {
        var lesson = host.Game.Tutorial;
        var step = lesson.Step!;
        var axe = step._userAction == UserAction.DragAxe;
        var from = host.ScreenOf(host.Game.Control(axe ? "Game/Axe" : "Game/Slot" + step._numberBlock).Node.WorldPosition);
        var to = host.ScreenOfDrag(LessonDriver.DropTarget(lesson, lesson.CurrentStep + 1));
        host.FingerDown(from);
        host.StepFrames(1);
        for (var i = 1; i <= 6; i++)
        {
            host.FingerDown(Vector2.Lerp(from, to, i / 6f));
            host.StepFrames(1);
        }
        return (to, axe);
    }

    public static TheoryData<int, bool> DragSteps => new()
    {
        // The first piece, the second piece, the throw into the bin, the axe; each let go at once or during a switch.
        { 1, false }, { 6, false }, { 11, false }, { 14, false },
        { 1, true }, { 6, true }, { 11, true }, { 14, true },
    };

    [Theory]
    [MemberData(nameof(DragSteps))]
    public void AQuickReleaseOverTheTargetIsTheDropTheStepWaitsFor(int dragStep, bool duringSwitch)
    {
        using var host = AtStep(dragStep);
        var lesson = host.Game.Tutorial;
        var blocks = host.Game.Board.BlockCount;
        var trash = host.Game.Trash.Copacity;
        var (at, axe) = GrabAndCarry(host);
        Assert.Equal(dragStep + 1, lesson.CurrentStep);

        if (duringSwitch)
        {
            // The lesson is between steps, as it is while a switch waits: the release must wait with it.
            host.Game.GameController.GameState = EGameState.TutorialWait;
            host.FingerUp(at);
            host.StepFrames(5);
            Assert.Equal(dragStep + 1, lesson.CurrentStep);
            Assert.True(host.Game.Input.ReleasePending);
            host.Game.GameController.GameState = EGameState.Tutorial;
            host.StepFrames(1);
            Assert.False(host.Game.Input.ReleasePending);
        }
        else
        {
            host.FingerUp(at);
            host.StepFrames(1);
        }
        LessonDriver.UntilReady(host);

        Assert.Equal(dragStep + 2, lesson.CurrentStep);
        Assert.False(host.Game.Input._dragBlock);
        Assert.False(host.Game.Input._dragAxe);
        if (dragStep == 11) Assert.Equal(trash - 1, host.Game.Trash.Copacity);
        else if (axe) Assert.True(host.Game.Board.BlockCount < blocks);
        else Assert.Equal(blocks + 4, host.Game.Board.BlockCount);
    }

    [Fact]
    public void AQuickReleaseOverAnotherPlaceStillBringsTheDragStepBack()
    {
        using var host = AtStep(1);
        host.DragSlot(1, HeadlessHost.PlaceCentre(5, 5), holdFrames: 0);
        LessonDriver.UntilReady(host);
        Assert.Equal(1, host.Game.Tutorial.CurrentStep);
        Assert.Equal(50, host.Game.Board.BlockCount);
    }

    [Fact]
    public void ATapOnTheConsoleOverTheLessonIsNotTheLessonsTap()
    {
        using var host = LessonDriver.FirstPlay();
        var console = host.Game.Services.Console;
        console.Show();
        LessonDriver.TapScreen(host, LessonDriver.Neutral(host));
        host.Step(1f);
        Assert.Equal(0, host.Game.Tutorial.CurrentStep);

        // Back closes the console, and only the console; then the lesson takes its tap again.
        host.PressBack();
        Assert.False(console.IsOpen);
        Assert.Equal(EGameState.Tutorial, host.State);
        LessonDriver.TapScreen(host, LessonDriver.Neutral(host));
        LessonDriver.UntilReady(host);
        Assert.Equal(1, host.Game.Tutorial.CurrentStep);
    }
}

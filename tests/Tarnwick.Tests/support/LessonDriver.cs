using System.Numerics;

namespace Tarnwick.Tests;

/// <summary>Plays the lesson the way a player does: it reads what the step on show asks for and does it with touches.</summary>
internal static class LessonDriver
{
    /// <summary>Frames a finger is held still over the target: the piece glides there by halves, so it must rest exactly.</summary>
    public const int HoldFrames = 45;

    public static Tutorial Lesson(HeadlessHost host) => host.Game.Tutorial;

    /// <summary>A screen point that hits no control: the middle of the board's frame.</summary>
    public static Vector2 Neutral(HeadlessHost host) => host.ScreenOfDrag(new Vector2(360f, 360f));

    public static void TapScreen(HeadlessHost host, Vector2 at)
    {
        host.FingerDown(at);
        host.StepFrames(1);
        host.FingerUp(at);
        host.StepFrames(1);
    }

    /// <summary>Waits until the step takes touches again.</summary>
    public static void UntilReady(HeadlessHost host) =>
        Assert.True(host.StepUntil(() => host.State == EGameState.Tutorial, 5f), $"the lesson did not take touches again (step {Lesson(host).CurrentStep}, state {host.State})");

    /// <summary>Does what the current step asks; returns the step's action.</summary>
    public static UserAction DoStep(HeadlessHost host)
    {
        UntilReady(host);
        var lesson = Lesson(host);
        var step = lesson._tutorialSteps[lesson.CurrentStep];
        switch (step._userAction)
        {
            case UserAction.Tap:
                TapScreen(host, Neutral(host));
                break;
            case UserAction.DragBlock:
                // The drop step that follows names the target with its first marker.
                host.DragSlot(step._numberBlock, DropTarget(lesson, lesson.CurrentStep + 1), HoldFrames);
                break;
            case UserAction.DragAxe:
                host.DragAxe(DropTarget(lesson, lesson.CurrentStep + 1), HoldFrames);
                break;
            default:
                throw new InvalidOperationException($"step {lesson.CurrentStep} waits for a drop with nothing held");
        }
        return step._userAction;
    }

    public static Vector2 DropTarget(Tutorial lesson, int step) => lesson._tutorialSteps[step]._additionalObjects[0]._obj1Position;

    /// <summary>From the first step on show to the last step done; fails if the script stalls or refuses a drop.</summary>
    public static void PlayToEnd(HeadlessHost host)
    {
        var lesson = Lesson(host);
        Assert.True(host.StepUntil(() => lesson.CurrentStep == 0 && host.State == EGameState.Tutorial, 5f), "the lesson never showed its first step");
        var last = lesson._tutorialSteps.Length - 1;
        while (true)
        {
            UntilReady(host);
            var before = lesson.CurrentStep;
            var action = DoStep(host);
            if (before == last) return;
            if (action is UserAction.DragBlock or UserAction.DragAxe)
            {
                // The drop is made in the same gesture; a refused one would bring the drag step back.
                UntilReady(host);
                Assert.Equal(before + 2, lesson.CurrentStep);
            }
        }
    }

    /// <summary>Up to the first step of a lesson opened by the first Play of a new player.</summary>
    public static HeadlessHost FirstPlay(int seed = 1)
    {
        var host = new HeadlessHost(seed);
        FlowDriver.ToMenu(host, lessonDone: false);
        host.Tap("Menu/Play");
        Assert.True(host.StepUntil(() => Lesson(host).CurrentStep == 0 && host.State == EGameState.Tutorial, 5f));
        // The game screen is still sliding in under the welcome; a player reads it first.
        host.Step(FlowDriver.Settle);
        return host;
    }
}

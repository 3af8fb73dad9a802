/*
 * Runs the game's rule checker over the lesson from each of its three starts, at every step and
 * again after the end. Two further tests break one rule on purpose and expect the checker to
 * report it, so a clean result in the long run means something. The checks are made only after the
 * screen has settled.
 */
using Tarnwick.Testing;

namespace Tarnwick.Tests;

/// <summary>The game's rules through the lesson: its shown points and its screen are what the lesson should have.</summary>
public class LessonInvariantsTests
{
    /// <summary>
    /// Returns right after the opening tap, without waiting; the caller must wait for the first
    /// step to show.
    /// </summary>
    private static HeadlessHost Start(string from)
    {
        var host = new HeadlessHost(seed: 5);
        switch (from)
        {
            case "first play":
                FlowDriver.ToMenu(host, lessonDone: false);
                host.Tap("Menu/Play");
                break;
            case "settings":
                FlowDriver.ToMenu(host);
                FlowDriver.TapAndSettle(host, "Menu/Settings");
                host.Tap("Settings/Tutorial");
                break;
            case "game":
                FlowDriver.PlayNewGame(host);
                // The game's score is its best, so any lesson point on top of it is above the best.
                Assert.Equal(host.Game.Gui.Score, host.Game.Gui.BestScore);
                host.Tap("Game/Tutorial");
                break;
        }
        return host;
    }

    [Theory]
    [InlineData("first play")]
    [InlineData("settings")]
    [InlineData("game")]
    public void EveryRuleHoldsAtEachStepOfTheLessonAndAfterIt(string from)
    {
        using var host = Start(from);
        var lesson = host.Game.Tutorial;
        Assert.True(host.StepUntil(() => lesson.CurrentStep == 0 && host.State == EGameState.Tutorial, 5f));
        var last = lesson._tutorialSteps.Length - 1;
        var scored = false;
        while (true)
        {
            LessonDriver.UntilReady(host);
            // UntilReady only waits for touches to be taken; the extra time lets movement finish,
            // which IsSettled then confirms.
            host.Step(FlowDriver.Settle);
            Assert.True(GameInvariants.IsSettled(host.Game));
            Assert.Equal("Game+Tutorial", GameInvariants.ShownScreens(host.Game));
            Assert.Null(GameInvariants.Check(host.Game));
            // Gathered over all steps, since the score need pass the best at only one of them. The
            // check just above has already accepted that same moment.
            scored |= host.Game.Gui.Score > host.Game.Gui.BestScore;
            // Kept before the step is done, because doing it moves CurrentStep on.
            var step = lesson.CurrentStep;
            LessonDriver.DoStep(host);
            if (step == last) break;
        }
        // The lesson's groups were counted on the score, above a best score they never touched.
        Assert.True(scored, "the lesson never showed more points than the best score");

        host.Step(1f);
        Assert.False(lesson.IsRunning);
        Assert.True(GameInvariants.IsSettled(host.Game));
        Assert.Null(GameInvariants.Check(host.Game));
    }

    [Fact]
    public void AGameScoreAboveTheBestScoreIsStillABrokenRule()
    {
        using var host = new HeadlessHost(seed: 5);
        FlowDriver.PlayNewGame(host);
        // One point over is the smallest breach. The same excess is accepted during a lesson, so
        // this shows the allowance does not reach an ordinary game.
        host.Game.Gui.UpdateScoreValue(host.Game.Gui.BestScore + 1);

        Assert.Contains("above the best score", GameInvariants.Check(host.Game));
    }

    [Fact]
    public void ALessonStepOffItsScreenIsABrokenRule()
    {
        using var host = Start("settings");
        LessonDriver.UntilReady(host);
        host.Step(FlowDriver.Settle);
        // Clean beforehand, so the message below can only come from hiding the screen.
        Assert.Null(GameInvariants.Check(host.Game));

        host.Game.Screens["Tutorial"].SetActive(false);

        Assert.Equal("state Tutorial with the screens Game on show, not Game+Tutorial", GameInvariants.Check(host.Game));
    }
}

namespace Tarnwick.Tests;

/// <summary>Skip, the ready moment and the dimmed pieces around the lesson's steps.</summary>
public class LessonSkipTests
{
    private static bool SkipShown(HeadlessHost host) => host.Game.Control("Tutorial/Skip").Node.ActiveInHierarchy;

    private static HeadlessHost OpenedFromSettings()
    {
        var host = new HeadlessHost();
        FlowDriver.ToMenu(host);
        FlowDriver.TapAndSettle(host, "Menu/Settings");
        FlowDriver.TapAndSettle(host, "Settings/Tutorial");
        Assert.True(host.StepUntil(() => host.Game.Tutorial.CurrentStep == 0 && host.State == EGameState.Tutorial, 5f));
        host.StepFrames(2);
        return host;
    }

    [Fact]
    public void A_lesson_opened_again_offers_skip_from_its_first_step_and_skip_ends_it_as_the_last_step_does()
    {
        // One lesson skipped at once, one played to its end: both come back the same.
        foreach (var skip in new[] { true, false })
        {
            using var host = OpenedFromSettings();
            Assert.True(SkipShown(host));
            if (skip) host.Tap("Tutorial/Skip");
            else LessonDriver.PlayToEnd(host);
            host.Step(1.5f);
            Assert.Equal(skip, host.Log.Recent.Any(l => l.StartsWith("Tutorial skipped at step 0", StringComparison.Ordinal)));
            Assert.False(host.Game.Tutorial.IsRunning);
            Assert.Equal(EGameState.Menu, host.State);
            Assert.True(host.Game.IsShown("Menu"));
            Assert.False(host.Game.IsShown("Tutorial"));
            Assert.Equal(0, SavingData.GetData(SavingData.TUTORIAL, 1));
            Assert.Equal(0, host.Game.Board.BlockCount);
            Assert.False(SkipShown(host));
        }
    }

    [Fact]
    public void On_the_first_run_skip_comes_after_the_third_step_and_leads_into_the_game()
    {
        using var host = LessonDriver.FirstPlay();
        var lesson = host.Game.Tutorial;
        while (lesson.CurrentStep < Tutorial.StepsBeforeSkip)
        {
            LessonDriver.UntilReady(host);
            host.StepFrames(1);
            if (lesson.CurrentStep < Tutorial.StepsBeforeSkip) Assert.False(SkipShown(host), $"skip shown at step {lesson.CurrentStep}");
            LessonDriver.DoStep(host);
        }
        LessonDriver.UntilReady(host);
        host.StepFrames(1);
        Assert.True(SkipShown(host));

        host.Tap("Tutorial/Skip");
        // The new game's first slide and matches run before it takes touches.
        Assert.True(host.StepUntil(() => host.State == EGameState.GamePlay, 15f));
        Assert.Equal(0, SavingData.GetData(SavingData.TUTORIAL, 1));
        // The same way back as the last step: a fresh game with its blocks, the lesson's pieces gone.
        Assert.False(lesson.IsRunning);
        Assert.True(host.Game.Board.BlockCount > 0);
        Assert.NotEqual(50, host.Game.Board.BlockCount);
    }

    [Fact]
    public void Skip_in_the_middle_of_a_step_switch_leaves_nothing_running()
    {
        using var host = OpenedFromSettings();
        var lesson = host.Game.Tutorial;
        // Up to the step after the first drop, whose tap starts a switch that waits a second.
        while (lesson.CurrentStep < 3) LessonDriver.DoStep(host);
        LessonDriver.UntilReady(host);
        Assert.True(lesson._tutorialSteps[3]._delayAfterStep > 0.5f);
        LessonDriver.DoStep(host);
        host.StepFrames(2);
        Assert.Equal(EGameState.TutorialWait, host.State);
        Assert.True(lesson.CanSkip);
        lesson.Skip();
        host.Step(1.5f);
        Assert.Equal(EGameState.Menu, host.State);
        Assert.False(lesson.IsRunning);
        Assert.Equal(0, lesson.RunningRoutines);
        // A later lesson starts from its first step as always.
        FlowDriver.TapAndSettle(host, "Menu/Settings");
        FlowDriver.TapAndSettle(host, "Settings/Tutorial");
        Assert.True(host.StepUntil(() => lesson.CurrentStep == 0 && host.State == EGameState.Tutorial, 5f));
    }

    [Fact]
    public void The_lesson_ends_with_a_short_ready_moment()
    {
        using var host = OpenedFromSettings();
        var moment = host.Game.Tutorial._readyMoment!;
        Assert.Equal(0f, moment.Node.Alpha);
        LessonDriver.PlayToEnd(host);
        var peak = 0f;
        for (var i = 0; i < 120; i++) { host.StepFrames(1); peak = MathF.Max(peak, moment.Node.Alpha); }
        Assert.True(peak > 0.9f, $"the ready moment peaked at {peak}");
        host.Step(2f);
        Assert.Equal(0f, moment.Node.Alpha, 2);
        Assert.Equal("You're ready!", moment.Node.GetComponentInChildren<Tarnwick.Platform.Label>()!.Text);
    }

    [Fact]
    public void Only_the_piece_a_step_asks_for_stays_bright()
    {
        using var host = LessonDriver.FirstPlay();
        var lesson = host.Game.Tutorial;
        var focus = host.Game.Tutorial.Node.Parent!.Find("Focus")!.GetRequired<LessonFocus>();
        // The welcome asks for no piece.
        host.StepFrames(1);
        for (var k = 0; k < 6; k++) Assert.True(focus.IsDimmed(k));
        LessonDriver.DoStep(host);
        LessonDriver.UntilReady(host);
        host.StepFrames(1);
        var step = lesson.Step!;
        Assert.Equal(UserAction.DragBlock, step._userAction);
        for (var k = 0; k < 6; k++) Assert.Equal(k != step._numberBlock, focus.IsDimmed(k));

        // Past the third step the lesson can be skipped; every piece is bright again after it.
        while (lesson.CurrentStep < Tutorial.StepsBeforeSkip) LessonDriver.DoStep(host);
        LessonDriver.UntilReady(host);
        host.Tap("Tutorial/Skip");
        host.Step(1f);
        for (var k = 0; k < 6; k++) Assert.False(focus.IsDimmed(k));
    }
}

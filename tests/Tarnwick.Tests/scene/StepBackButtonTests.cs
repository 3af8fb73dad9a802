/*
 * Drives the step-back button through the headless host and compares what it shows and does with
 * the board's StepBack flag. Two tests follow the picture while a placement, an undo and a restart
 * change that flag. The other two know the cells, slots and score beforehand, from a reading or
 * from a plan, and compare them again after the press. The audio log is cleared before such a
 * press, so only sounds from then on count.
 */
namespace Tarnwick.Tests;

/// <summary>The step-back button: its pictures follow the board's step back, and a press without one does nothing.</summary>
public class StepBackButtonTests
{
    /// <summary>
    /// The picture cancel_off goes with a step back being available and cancel_bw with none. The
    /// three button states and the sprite on show must all agree, or a hover or a press would bring
    /// up the wrong picture.
    /// </summary>
    private static void AssertPicture(HeadlessHost host, string expected)
    {
        var button = host.Game.Control("Game/StepBack");
        Assert.Equal(expected, button.NormalSprite);
        Assert.Equal(expected, button.HoverSprite);
        Assert.Equal(expected, button.PressedSprite);
        Assert.Equal(expected, button.Node.GetRequired<Tarnwick.Platform.Sprite>().SpriteName);
    }

    [Fact]
    public void ThePictureShowsWhetherAStepBackIsAvailable()
    {
        using var host = new HeadlessHost();
        FlowDriver.ContinuePlan(host, new BoardPlan());
        AssertPicture(host, "cancel_bw");

        host.DragSlot(0, HeadlessHost.PlaceCentre(0, 0));
        Assert.True(host.Game.Board.StepBack);
        AssertPicture(host, "cancel_off");

        host.Tap("Game/StepBack");
        host.Step(0.2f);
        Assert.False(host.Game.Board.StepBack);
        AssertPicture(host, "cancel_bw");
        // The button stays enabled in both pictures.
        Assert.True(host.Game.Control("Game/StepBack").Enabled);
    }

    [Fact]
    public void ANewGameShowsNoStepBackEvenAfterOneWasAvailable()
    {
        using var host = new HeadlessHost(seed: 2);
        FlowDriver.ContinuePlan(host, new BoardPlan());
        host.DragSlot(0, HeadlessHost.PlaceCentre(0, 0));
        AssertPicture(host, "cancel_off");
        FlowDriver.TapAndSettle(host, "Game/Pause");
        host.Tap("Pause/Restart");
        // The test adds no waiting of its own after the tap, so the restart must change the
        // picture promptly.
        AssertPicture(host, "cancel_bw");
        Assert.False(host.Game.Board.StepBack);
    }

    [Fact]
    public void APressWithoutAStepBackChangesNothing()
    {
        using var host = new HeadlessHost(seed: 6);
        FlowDriver.PlayNewGame(host);
        // A new game has no plan to compare with, so its state is read before the press.
        var board = FlowDriver.BoardCells(host);
        var slots = FlowDriver.SlotTexts(host);
        var score = host.Game.Gui.Score;
        var flash = host.Game.Gui._stepBackFlash!;
        host.Audio.Clear();

        host.Tap("Game/StepBack");
        host.Step(0.3f);

        Assert.Equal(board, FlowDriver.BoardCells(host));
        Assert.Equal(slots, FlowDriver.SlotTexts(host));
        Assert.Equal(score, host.Game.Gui.Score);
        Assert.False(flash.Enabled);
        // Enabled alone would miss a flash that was switched off while still visible, so the alpha
        // must be zero too.
        Assert.Equal(0f, flash.Node.GetRequired<Tarnwick.Platform.Sprite>().Alpha);
        Assert.DoesNotContain(host.Audio.Events, e => e.Source == "StepBack");
        AssertPicture(host, "cancel_bw");
    }

    [Fact]
    public void AStepBackUndoesAScoringPlacementOnceAndASecondPressDoesNothing()
    {
        var plan = BoardPlan.LongSlideToGroup();
        using var host = new HeadlessHost();
        FlowDriver.ContinuePlan(host, plan);
        host.DragSlot(0, HeadlessHost.PlaceCentre(0, 0));
        // The placed piece slides and its group scores before play opens again; only then are the
        // score and the press meaningful.
        Assert.True(host.StepUntil(() => host.State == EGameState.GamePlay, 5f));
        Assert.Equal(3, host.Game.Gui.Score);
        var flash = host.Game.Gui._stepBackFlash!;
        host.Audio.Clear();

        host.Tap("Game/StepBack");
        // Checked before the clock is stepped on, while the flash is still running.
        Assert.True(flash.Enabled);
        Assert.Contains(host.Audio.Events, e => e.Source == "StepBack" && e.Clip == "step_back");
        host.Step(0.2f);

        Assert.Equal(0, host.Game.Gui.Score);
        Assert.Equal(plan.Cells(), FlowDriver.BoardCells(host));
        Assert.Equal(FlowDriver.PlanSlotTexts(plan), FlowDriver.SlotTexts(host));

        host.Audio.Clear();
        host.Tap("Game/StepBack");
        host.Step(0.2f);
        // The first press used up the only step, so the second must leave the plan's cells alone
        // and stay silent.
        Assert.Equal(plan.Cells(), FlowDriver.BoardCells(host));
        Assert.DoesNotContain(host.Audio.Events, e => e.Source == "StepBack");
    }
}

using Tarnwick.Testing;

namespace Tarnwick.Tests;

/// <summary>A pause or a trip to the background just after an axe strike holds the strike, and the board
/// still slides, matches and looks for free places once the game goes on.</summary>
public class AxeStrikePauseTests
{
    /// <summary>Two blocks of colour 1 in the bottom-left corner and a third one held off by a block the
    /// axe removes: the strike lets it slide into line, a group of three.</summary>
    private static BoardPlan GroupBehindABlock() =>
        new BoardPlan()
            .Block(0, 0, 1, 3)
            .Block(0, 1, 1, 3)
            .Block(0, 3, 4, 3)
            .Block(0, 4, 1, 4);

    [Theory]
    [InlineData("pause", 0)]
    [InlineData("pause", 8)]
    [InlineData("pause", 15)]
    [InlineData("background", 0)]
    [InlineData("background", 16)]
    [InlineData("none", 0)]
    public void TheGroupAStrikeMakesIsRemovedAfterAPauseInItsFirstMoments(string interruption, int framesAfterStrike)
    {
        using var host = new HeadlessHost(seed: 8);
        FlowDriver.ContinuePlan(host, GroupBehindABlock());
        host.DragAxe(HeadlessHost.PlaceCentre(0, 2));
        Assert.Null(host.Game.Board.BlockAt(0, 3));
        host.StepFrames(framesAfterStrike);

        if (interruption == "pause") host.Tap("Game/Pause");
        if (interruption == "background")
        {
            host.Services.App.RaisePause(true);
            host.StepFrames(1);
            host.Services.App.RaisePause(false);
        }
        if (interruption != "none")
        {
            Assert.Equal(EGameState.Pause, host.State);
            // However long the pause lasts, the board waits.
            host.Step(2f);
            Assert.Equal(1, host.Game.Board.BlockAt(0, 4)?.ColorNumber);
            FlowDriver.TapAndSettle(host, "Pause/Resume");
        }

        Assert.True(host.StepUntil(() => host.State == EGameState.GamePlay && host.Game.Board.BlockCount == 0, 5f),
            "the group never went: " + Fixture.Render(host.Game.Board));
        Assert.Equal(3, host.Game.Gui.Score);
        Assert.Null(GameInvariants.Check(host.Game));
    }
}

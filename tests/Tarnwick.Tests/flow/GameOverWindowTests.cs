namespace Tarnwick.Tests;

/// <summary>The moment between the last move and the game-over screen, while the board is still on show.</summary>
public class GameOverWindowTests
{
    [Fact]
    public void ThePauseButtonRightAfterTheLastMoveCannotSaveAFinishedGame()
    {
        using var host = new HeadlessHost();
        FlowDriver.ContinuePlan(host, BoardPlan.NearlyFull());
        host.DragSlot(0, HeadlessHost.PlaceCentre(0, 0));
        Assert.Equal(EGameState.GameOver, host.State);

        // The game-over screen comes 0.3 s later; the pause button is still under the finger.
        host.Tap("Game/Pause");
        Assert.Equal(EGameState.GameOver, host.State);
        host.Step(FlowDriver.Settle);
        Assert.True(host.Game.IsShown("GameOver"));
        Assert.False(host.Game.IsShown("Pause"));

        FlowDriver.TapAndSettle(host, "GameOver/Menu");
        Assert.Equal(0, FlowDriver.SaveFlag());
        host.Tap("Menu/Play");
        Assert.Equal(EGameState.GameWait, host.State);
    }
}

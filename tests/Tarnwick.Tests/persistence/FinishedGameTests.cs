/*
 * Plays or abandons a game, starts a second host on the same preference store as a relaunch would,
 * and checks whether Play offers to continue. The stored save flag links the two hosts: it is 1
 * while a game can be continued and must already be 0 once the game has ended.
 */
using Tarnwick.Platform;

namespace Tarnwick.Tests;

/// <summary>A finished game is never offered to continue, whenever and however the app was closed.</summary>
public class FinishedGameTests
{
    /// <summary>
    /// Covers closing with and without the quit call, before and after the end screen has come up.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void AGameThatEndedIsNotOfferedAfterARelaunch(bool cleanClose, bool screenUp)
    {
        var prefs = new MemoryPreferenceStore();
        using (var host = new HeadlessHost(prefs: prefs))
        {
            // The continued game holds the flag from its save; then it ends.
            FlowDriver.ContinuePlan(host, BoardPlan.NearlyFull());
            Assert.Equal(1, FlowDriver.SaveFlag());
            host.DragSlot(0, HeadlessHost.PlaceCentre(0, 0));
            Assert.True(host.StepUntil(() => host.State == EGameState.GameOver, 5f));
            if (screenUp)
            {
                host.Step(FlowDriver.Settle);
                Assert.True(host.Game.IsShown("GameOver"));
            }
            // Checked before the quit call, so the flag does not depend on a clean close.
            Assert.Equal(0, FlowDriver.SaveFlag());
            if (cleanClose) host.Game.Gui.OnApplicationQuit();
        }

        using var again = new HeadlessHost(prefs: prefs);
        FlowDriver.ToMenu(again);
        again.Tap("Menu/Play");
        // GameWait means that Play went straight into a new game; an offer would have given
        // WhileContinue.
        Assert.Equal(EGameState.GameWait, again.State);
        again.Step(FlowDriver.Settle);
        Assert.False(again.Game.IsShown("Continue"));
    }

    /// <summary>
    /// The counterpart, without which dropping every save would pass unnoticed.
    /// </summary>
    [Fact]
    public void AGameInProgressIsStillOfferedAfterARelaunch()
    {
        var prefs = new MemoryPreferenceStore();
        using (var host = new HeadlessHost(prefs: prefs))
        {
            FlowDriver.PlayNewGame(host);
            host.Game.Gui.OnApplicationQuit();
        }

        using var again = new HeadlessHost(prefs: prefs);
        FlowDriver.ToMenu(again);
        FlowDriver.TapAndSettle(again, "Menu/Play");
        Assert.Equal(EGameState.WhileContinue, again.State);
        Assert.True(again.Game.IsShown("Continue"));
    }
}

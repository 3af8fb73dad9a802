/*
 * Presses back in states where it must have no effect: during start-up, in the skins screen and in
 * the tutorial states. Each test puts a saved game in place first, then checks that the state, the
 * save flag and the quit request are untouched.
 */
using Tarnwick.Platform;

namespace Tarnwick.Tests;

/// <summary>The back key where the transition table does not already cover it.</summary>
public class BackKeyTests
{
    [Fact]
    public void BackDuringTheStartUpDelayDoesNothingAndKeepsTheSavedGame()
    {
        var prefs = new MemoryPreferenceStore();
        using (var first = new HeadlessHost(prefs: prefs))
        {
            first.StepFrames(1);
            // Written while the first host is alive; the second host then starts on the same store
            // and finds the save.
            FlowDriver.SeedSave(new BoardPlan());
        }

        using var host = new HeadlessHost(prefs: prefs);
        host.StepFrames(3);
        host.PressBack();
        host.Step(1.1f);
        // The state is GameOver before the menu goes live, though no game has ended, so back must
        // not be handled as on a real game over screen.
        Assert.Equal(EGameState.GameOver, host.State);
        host.PressBack();

        Assert.Equal(EGameState.GameOver, host.State);
        Assert.Equal(1, FlowDriver.SaveFlag());
        Assert.False(host.Services.App.QuitRequested);
        Assert.False(host.Game.IsShown("GameOver"));

        FlowDriver.ToMenu(host);
        Assert.True(host.Game.IsShown("Menu"));
        FlowDriver.TapAndSettle(host, "Menu/Play");
        // Play leads to the continue question because the save survived both presses.
        Assert.Equal(EGameState.WhileContinue, host.State);
    }

    [Theory]
    [InlineData(EGameState.SkinsShop)]
    [InlineData(EGameState.Tutorial)]
    [InlineData(EGameState.TutorialWait)]
    public void BackInTheSkinsScreenAndTheTutorialDoesNothing(EGameState state)
    {
        using var host = new HeadlessHost();
        FlowDriver.ToMenu(host);
        FlowDriver.SeedSave(new BoardPlan());
        if (state == EGameState.SkinsShop) FlowDriver.TapAndSettle(host, "Menu/Skins");
        // The tutorial is not in the game yet; its states are set as it would set them.
        else host.Game.GameController.GameState = state;
        var screens = host.Game.Screens.Keys.ToDictionary(k => k, host.Game.IsShown);

        host.PressBack();
        host.Step(FlowDriver.Settle);

        Assert.Equal(state, host.State);
        Assert.False(host.Services.App.QuitRequested);
        Assert.Equal(1, FlowDriver.SaveFlag());
        Assert.Equal(screens, host.Game.Screens.Keys.ToDictionary(k => k, host.Game.IsShown));
    }
}

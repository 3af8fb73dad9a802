namespace Tarnwick.Tests;

/// <summary>The app going to the background: a game in progress is saved and paused, nothing else reacts.</summary>
public class BackgroundTests
{
    [Fact]
    public void GoingToTheBackgroundDuringPlaySavesAndPausesTheGame()
    {
        using var host = new HeadlessHost(seed: 8);
        FlowDriver.PlayNewGame(host);
        var board = FlowDriver.BoardCells(host);
        var slots = FlowDriver.SlotTexts(host);
        Assert.Equal(0, FlowDriver.SaveFlag());

        host.Services.App.RaisePause(true);
        Assert.Equal(EGameState.Pause, host.State);
        Assert.Equal(1, FlowDriver.SaveFlag());
        // "PauseOpenFast" shows the pause screen without a slide.
        host.StepFrames(3);
        Assert.True(host.Game.IsShown("Pause"));

        // Returning changes nothing: the player leaves the pause screen by its buttons.
        host.Services.App.RaisePause(false);
        host.StepFrames(3);
        Assert.Equal(EGameState.Pause, host.State);

        FlowDriver.TapAndSettle(host, "Pause/Resume");
        Assert.Equal(EGameState.GamePlay, host.State);

        // What was written is the board of that moment.
        host.Game.Board.ResetField();
        host.Game.Board.StartGame(false);
        Assert.Equal(board, FlowDriver.BoardCells(host));
        Assert.Equal(slots, FlowDriver.SlotTexts(host));
    }

    [Fact]
    public void GoingToTheBackgroundWhileResolvingPausesAndTheResolutionGoesOnAfterResume()
    {
        using var host = new HeadlessHost();
        FlowDriver.ToLongResolution(host);

        host.Services.App.RaisePause(true);
        Assert.Equal(EGameState.Pause, host.State);
        Assert.Equal(1, FlowDriver.SaveFlag());
        host.Step(3f);
        Assert.Equal(0, host.Game.Gui.Score);

        FlowDriver.TapAndSettle(host, "Pause/Resume");
        Assert.True(host.StepUntil(() => host.State == EGameState.GamePlay, 5f));
        Assert.Equal(3, host.Game.Gui.Score);
    }

    [Fact]
    public void ReturningToTheForegroundDuringPlayDoesNothing()
    {
        using var host = new HeadlessHost(seed: 8);
        FlowDriver.PlayNewGame(host);
        host.Services.App.RaisePause(false);
        host.StepFrames(2);
        Assert.Equal(EGameState.GamePlay, host.State);
        Assert.Equal(0, FlowDriver.SaveFlag());
    }

    [Theory]
    [InlineData("StartUp")]
    [InlineData("Menu")]
    [InlineData("Settings")]
    [InlineData("SkinsShop")]
    [InlineData("WhileContinue")]
    [InlineData("Pause(GamePlay)")]
    [InlineData("GameOver")]
    public void GoingToTheBackgroundOutsideAGameChangesNothing(string where)
    {
        var prefs = new CountingPreferenceStore();
        using var host = new HeadlessHost(seed: 8, prefs: prefs);
        // During the start-up delay there is nothing to settle, and the menu must not go live meanwhile.
        var settle = where == "StartUp" ? 0.3f : FlowDriver.Settle;
        if (where == "StartUp") host.StepFrames(5);
        else ScreenFlowTests.Arrange(host, where);
        host.Step(settle);
        var state = host.State;
        var screens = host.Game.Screens.Keys.ToDictionary(k => k, host.Game.IsShown);
        var writes = prefs.Writes.Count;

        host.Services.App.RaisePause(true);
        host.Step(settle);

        Assert.Equal(state, host.State);
        Assert.Equal(writes, prefs.Writes.Count);
        Assert.Equal(screens, host.Game.Screens.Keys.ToDictionary(k => k, host.Game.IsShown));
    }
}

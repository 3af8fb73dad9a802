/*
 * Drives the score directly through the game's Gui and checks the two signs of a new best: a flash
 * during play and a badge on the game-over screen. WithBest first sets a best score and starts a
 * fresh game, so the scores added afterwards count from zero against it.
 */
namespace Tarnwick.Tests;

public class NewBestNoticeTests
{
    private static NewBestNotice Notice(HeadlessHost host) => Assert.Single(host.Scene.FindAll<NewBestNotice>());

    private static float FlashAlpha(HeadlessHost host) => host.Game.Screens["Game"].Find("NewBest")!.Alpha;

    /// <summary>A host whose best score is <paramref name="best"/>, in a fresh game in play.</summary>
    private static HeadlessHost WithBest(int best)
    {
        var host = Fixture.Host(showGame: true);
        var gui = host.Game.Gui;
        // Scoring before StartGame is what sets the best to beat; with 0 nothing is added and no
        // best exists.
        if (best > 0) gui.AddScore(best);
        gui.StartGame();
        host.Game.GameController.GameState = EGameState.GamePlay;
        host.Step(2.5f);
        return host;
    }

    [Fact]
    public void GoingPastTheBestIsMarkedOnceInPlayAtTheMomentItHappens()
    {
        using var host = WithBest(20);
        var gui = host.Game.Gui;
        var notice = Notice(host);

        // 15 + 5 only equals the best of 20, which is not yet a new best; the 3 that follow make
        // 23 and pass it.
        gui.AddScore(15);
        gui.AddScore(5);
        host.Step(0.5f);
        Assert.Equal(0, notice.PlayMarks);
        Assert.True(FlashAlpha(host) < 0.01f);

        gui.AddScore(3);
        Assert.Equal(1, notice.PlayMarks);
        host.Step(0.5f);
        Assert.True(FlashAlpha(host) > 0.9f, "the flash is not on show");

        // The score climbs on to 33 and 43, yet the mark stays at one for the game.
        gui.AddScore(10);
        gui.AddScore(10);
        Assert.Equal(1, notice.PlayMarks);
        host.Step(3f);
        Assert.True(FlashAlpha(host) < 0.01f);
    }

    [Theory]
    [InlineData(0, EGameState.GamePlay)]
    [InlineData(20, EGameState.Tutorial)]
    [InlineData(20, EGameState.TutorialWait)]
    public void NoMarkWithoutABestToBeatOrInTheLesson(int best, EGameState state)
    {
        using var host = WithBest(best);
        host.Game.GameController.GameState = state;
        // 50 is above both bests, so only the missing best or the lesson state can hold the mark
        // back.
        host.Game.Gui.AddScore(50);
        Assert.Equal(0, Notice(host).PlayMarks);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheGameOverScreenShowsTheBadgeOnlyForAGameThatBeatTheBest(bool beaten)
    {
        using var host = WithBest(20);
        var gui = host.Game.Gui;
        // Against a best of 20, 25 beats it and 12 does not.
        gui.AddScore(beaten ? 25 : 12);
        var badge = host.Game.Screens["GameOver"].Find("NewBest")!;

        host.Game.GameController.GameState = EGameState.GameOver;
        gui.GameOver(false);
        host.StepFrames(1);
        Assert.Equal(beaten, badge.ActiveSelf);
        Assert.Equal(beaten, Notice(host).BadgeShown);
        host.Step(FlowDriver.Settle + 0.5f);
        // By now the badge's entrance must have ended at its normal size.
        if (beaten) Assert.Equal(1f, badge.LocalScale.X, 3);

        // Closed, the screen takes its badge with it, so the next game over starts clean.
        gui.OnGameOverClose();
        host.StepFrames(1);
        Assert.False(badge.ActiveSelf);
    }
}

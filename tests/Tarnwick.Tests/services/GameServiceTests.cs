/*
 * Checks how the game service joins sign-in, score reports and the leaderboard screen, using a
 * scripted service whose counters separate managed sign-ins from direct ones. The signIn argument
 * picks the outcome: true signs in, false fails, and null leaves the player not signed in. Scores
 * arrive either by playing a prepared board to game over or by calling SubmitScore directly. The
 * last two tests open the leaderboard screen with rows of their own and need no sign-in.
 */
namespace Tarnwick.Tests;

/// <summary>Sign-in, score submission to "Bremmold" and the leaderboard button, over a scripted game service.</summary>
public class GameServiceTests
{
    [Fact]
    public void GameOverWithANewBestWhileNotSignedInStartsASignInAndDropsTheScore()
    {
        using var s = new ServicesHost(signIn: null);
        FlowDriver.ToGameOver(s.Host, BoardPlan.NearlyFullWithLastGroup().WithScore(12));

        Assert.True(s.Host.Game.Gui._bestScoresFlag);
        // One at start-up, one for the submission.
        Assert.Equal(2, s.Games.ManagedInits);
        Assert.Empty(s.Games.Reported);
    }

    [Fact]
    public void SignedInANewBestIsReportedToBremmold()
    {
        using var s = new ServicesHost(signIn: true);
        // The sign-in begun at start-up is answered within these frames. The game must not end
        // before that, or the score would be dropped.
        s.Host.StepFrames(3);
        Assert.True(s.Games.IsInitialized);
        Assert.Equal("Signed in to the leaderboard.", s.Message);
        Assert.Contains("User logged in successfully.", s.Log.Recent);

        FlowDriver.ToGameOver(s.Host, BoardPlan.NearlyFullWithLastGroup().WithScore(12));

        // The board starts at 12 points and its last group adds 3, so 15 is reported.
        Assert.Equal([(15L, "Bremmold")], s.Games.Reported);
        // The start-up sign-in is still the only one: a submission starts another just when the
        // player is not signed in.
        Assert.Equal(1, s.Games.ManagedInits);
    }

    [Fact]
    public void AFailedSignInSaysSoAndTheNextSubmissionTriesAgain()
    {
        using var s = new ServicesHost(signIn: false);
        s.Host.StepFrames(3);
        Assert.Equal("Could not sign in to the leaderboard.", s.Message);
        Assert.Contains("User login failed.", s.Log.Recent);

        // The failed sign-in is not final. This call starts a second one, but the score of 40 is
        // not kept for later.
        NativeGameService.Required.SubmitScore(40);

        Assert.Equal(2, s.Games.ManagedInits);
        Assert.Empty(s.Games.Reported);
    }

    [Fact]
    public void TheLeaderboardButtonSignsInDirectlyFirstAndShowsTheBoardOnceSignedIn()
    {
        // The start-up sign-in is switched off before the scene loads, so the counts below come
        // from the button alone.
        using var s = new ServicesHost(signIn: null, beforeLoad: h => h.Game.Scene.FindAll<NativeGameService>().Single()._initializeOnStart = false);
        FlowDriver.ToMenu(s.Host);
        Assert.Equal(0, s.Games.ManagedInits);

        s.Host.Tap("Menu/Leaderboard");
        Assert.Equal(1, s.Games.DirectInits);
        Assert.Equal(0, s.Games.LeaderboardShown);

        s.Games.IsInitialized = true;
        s.Host.Tap("Menu/Leaderboard");
        Assert.Equal(1, s.Games.LeaderboardShown);
        // The second tap finds the player signed in and goes straight to the board, so the direct
        // count stays at 1.
        Assert.Equal(1, s.Games.DirectInits);
    }

    [Fact]
    public void TheLeaderboardScreenListsTheRowsMarksTheNewestAndCloses()
    {
        using var s = new ServicesHost();
        FlowDriver.ToMenu(s.Host);
        var screen = s.Host.Game.Services.Leaderboard;
        var day = new DateTime(2026, 12, 23, 10, 5, 0);
        // The newest index counts from 0 while the row texts count from 1, so newest 1 marks the
        // row that begins with "2.".
        screen.Open([new(300, day), new(120, day.AddDays(1)), new(40, day)], newest: 1);
        s.Host.Step(FlowDriver.Settle);

        Assert.True(s.Host.Game.IsShown("Leaderboard"));
        Assert.Equal(["1. 300 2026-12-23 10:05", "2. 120 2026-12-24 10:05", "3. 40 2026-12-23 10:05"], screen.RowTexts());
        Assert.Equal(1, screen.HighlightedRow);
        // The highlight is moved to the row's height, so it has to follow the same layout as the
        // score texts.
        Assert.Equal(screen._scores[1].Node.LocalPosition.Y, screen._highlight!.LocalPosition.Y);

        // Back closes the board, not the game.
        s.Host.PressBack();
        s.Host.Step(FlowDriver.Settle);
        Assert.False(s.Host.Game.IsShown("Leaderboard"));
        Assert.False(s.Host.Services.App.QuitRequested);
        Assert.Equal(EGameState.Menu, s.Host.State);
    }

    [Fact]
    public void AnEmptyLeaderboardSaysSoAndMarksNothing()
    {
        using var s = new ServicesHost();
        FlowDriver.ToMenu(s.Host);
        var screen = s.Host.Game.Services.Leaderboard;
        // Index 0 points at no row in an empty list. The screen must answer -1 and not mark a row
        // that isn't there.
        screen.Open([], newest: 0);
        Assert.Empty(screen.RowTexts());
        Assert.Equal(-1, screen.HighlightedRow);
        Assert.NotEqual("", screen._empty!.Text);
    }
}

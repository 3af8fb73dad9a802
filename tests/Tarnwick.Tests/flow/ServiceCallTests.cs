/*
 * Checks when the game flow calls its outside services and what it does when a service is absent.
 * FlowDriver.StartWith runs a callback that adds fake services to a node, and the test keeps
 * references to them to read what they recorded. The tests then play through ordinary taps and
 * compare those records with the game's state, screens and saved data. The leaderboard is tied to
 * a new best, the interstitial to game over and to a restart from pause. The tutorial and consent
 * tests also check that the right window opens and closes.
 */
using Tarnwick.Platform;

namespace Tarnwick.Tests;

/// <summary>The flow's calls into the leaderboard, advertising, tutorial and consent services, seen through scripted stand-ins.</summary>
public class ServiceCallTests
{
    // ------------------------------------------------------------------ leaderboard and interstitials

    [Fact]
    public void ANewBestIsSubmittedOnceAtGameOverAndClosingSubmitsNothingMore()
    {
        FakeLeaderboard board = null!;
        FakeAds ads = null!;
        // The callback assigns both variables while the host is being started, so they are usable
        // once StartWith has returned.
        using var host = FlowDriver.StartWith(n => { board = n.AddComponent<FakeLeaderboard>(); ads = n.AddComponent<FakeAds>(); });

        FlowDriver.ToGameOver(host, BoardPlan.NearlyFullWithLastGroup().WithScore(12));

        // The last drop scored one group of three on top of the saved 12.
        Assert.Equal(15, host.Game.Gui.Score);
        // The list holds the submitted scores in order, so one entry of 15 proves both the value
        // and that it was sent once.
        Assert.Equal([15], board.Submitted);
        Assert.Equal(1, ads.Shown);
        Assert.Equal(15, SavingData.GetData(SavingData.BEST_SCORE));

        // Closing the screen is a second chance to submit the same best, so both counts are
        // checked again afterwards.
        FlowDriver.TapAndSettle(host, "GameOver/Menu");
        Assert.Equal([15], board.Submitted);
        Assert.Equal(1, ads.Shown);
    }

    [Fact]
    public void GameOverBelowTheBestShowsTheInterstitialButSubmitsNothing()
    {
        var prefs = new MemoryPreferenceStore();
        using (var first = new HeadlessHost(prefs: prefs))
        {
            first.StepFrames(1);
            // Written while the first host is running, so the 100 lands in the shared store. The
            // second host starts from it, and the 15 points reached there stay below it.
            SavingData.SetData(SavingData.BEST_SCORE, 100);
        }

        FakeLeaderboard board = null!;
        FakeAds ads = null!;
        using var host = FlowDriver.StartWith(n => { board = n.AddComponent<FakeLeaderboard>(); ads = n.AddComponent<FakeAds>(); }, prefs: prefs);
        FlowDriver.ToGameOver(host, BoardPlan.NearlyFullWithLastGroup().WithScore(12));

        Assert.Equal(15, host.Game.Gui.Score);
        Assert.Empty(board.Submitted);
        Assert.Equal(1, ads.Shown);
        Assert.Equal(100, SavingData.GetData(SavingData.BEST_SCORE));
    }

    /// <summary>
    /// Both ways out submit the new best, but just the restart shows an interstitial; going to the
    /// menu shows none.
    /// </summary>
    [Theory]
    [InlineData("Pause/Restart", 1)]
    [InlineData("Pause/Menu", 0)]
    public void LeavingAPausedGameAfterANewBestSubmitsIt(string control, int interstitials)
    {
        FakeLeaderboard board = null!;
        FakeAds ads = null!;
        using var host = FlowDriver.StartWith(n => { board = n.AddComponent<FakeLeaderboard>(); ads = n.AddComponent<FakeAds>(); });
        FlowDriver.ToLongResolution(host);
        Assert.True(host.StepUntil(() => host.State == EGameState.GamePlay, 5f));
        // The resolved group of three gives 3 points, which beats the empty store and so makes a
        // new best.
        Assert.Equal(3, host.Game.Gui.Score);

        FlowDriver.TapAndSettle(host, "Game/Pause");
        // Pausing alone must send nothing, because the game may still be resumed and score more.
        Assert.Empty(board.Submitted);
        Assert.Equal(0, ads.Shown);

        // There is no settle time after this tap: the calls are made by the tap itself.
        host.Tap(control);
        Assert.Equal([3], board.Submitted);
        Assert.Equal(interstitials, ads.Shown);
    }

    [Fact]
    public void RestartFromPauseWithoutANewBestShowsTheInterstitialOnly()
    {
        FakeLeaderboard board = null!;
        FakeAds ads = null!;
        using var host = FlowDriver.StartWith(n => { board = n.AddComponent<FakeLeaderboard>(); ads = n.AddComponent<FakeAds>(); });
        // The 30 points are loaded with the plan and not scored in play, and no move follows, so
        // there is no new best to submit.
        FlowDriver.ContinuePlan(host, new BoardPlan().WithScore(30));
        FlowDriver.TapAndSettle(host, "Game/Pause");
        host.Tap("Pause/Restart");
        Assert.Empty(board.Submitted);
        Assert.Equal(1, ads.Shown);
    }

    // ------------------------------------------------------------------ tutorial

    [Fact]
    public void FirstPlayWithATutorialStartsItInsteadOfAGame()
    {
        FakeTutorial tutorial = null!;
        using var host = FlowDriver.StartWith(n => tutorial = n.AddComponent<FakeTutorial>());
        FlowDriver.ToMenu(host, lessonDone: false);

        FlowDriver.TapAndSettle(host, "Menu/Play");

        Assert.Equal(["start(game)"], tutorial.Calls);
        // Play hands over to the tutorial without starting a game, so the state stays Menu and the
        // board stays empty although the Game screen is already up behind the tutorial.
        Assert.Equal(EGameState.Menu, host.State);
        Assert.Equal(0, host.Game.Board.BlockCount);
        Assert.True(host.Game.IsShown("Tutorial"));
        Assert.True(host.Game.IsShown("Game"));
        Assert.False(host.Game.IsShown("Menu"));
    }

    [Fact]
    public void OnceTheTutorialIsDonePlayStartsAGame()
    {
        FakeTutorial tutorial = null!;
        using var host = FlowDriver.StartWith(n => tutorial = n.AddComponent<FakeTutorial>());
        FlowDriver.ToMenu(host);
        // A stored 0 marks the tutorial as done. The service is present here, so this value alone
        // makes Play start a game.
        SavingData.SetData(SavingData.TUTORIAL, 0);

        host.Tap("Menu/Play");

        Assert.Empty(tutorial.Calls);
        Assert.Equal(EGameState.GameWait, host.State);
    }

    [Fact]
    public void TutorialFromTheSettingsStartsItToReturnToTheMenu()
    {
        FakeTutorial tutorial = null!;
        using var host = FlowDriver.StartWith(n => tutorial = n.AddComponent<FakeTutorial>());
        FlowDriver.ToMenu(host);
        FlowDriver.TapAndSettle(host, "Menu/Settings");

        FlowDriver.TapAndSettle(host, "Settings/Tutorial");

        // The argument tells the tutorial where it was opened from: "menu" from the settings,
        // "game" from Play or from a running game.
        Assert.Equal(["start(menu)"], tutorial.Calls);
        Assert.Equal(EGameState.Settings, host.State);
        Assert.False(host.Game.IsShown("Settings"));
        Assert.True(host.Game.IsShown("Tutorial"));
    }

    [Fact]
    public void TutorialFromARunningGameSavesAndClearsTheBoardFirst()
    {
        FakeTutorial tutorial = null!;
        using var host = FlowDriver.StartWith(n => tutorial = n.AddComponent<FakeTutorial>(), seed: 4);
        FlowDriver.ToMenu(host);
        SavingData.SetData(SavingData.TUTORIAL, 0);
        host.Tap("Menu/Play");
        Assert.True(host.StepUntil(() => host.State == EGameState.GamePlay));
        // The board and its screen come to rest first, so the cells noted next are the ones that
        // the tutorial button will save.
        host.Step(FlowDriver.Settle);
        var board = FlowDriver.BoardCells(host);

        FlowDriver.TapAndSettle(host, "Game/Tutorial");

        Assert.Equal(["start(game)"], tutorial.Calls);
        Assert.Equal(EGameState.GamePlay, host.State);
        // The save has to come before the clearing. In the other order the record would hold an
        // empty board and the player's game would be lost.
        Assert.Equal(0, host.Game.Board.BlockCount);
        Assert.Equal(1, FlowDriver.SaveFlag());
        Assert.True(host.Game.IsShown("Tutorial"));

        // The saved record is the board as it was.
        host.Game.Board.StartGame(false);
        Assert.Equal(board, FlowDriver.BoardCells(host));
    }

    /// <summary>
    /// Both ways of closing lead to the menu, including the one named for the game, and both tell
    /// the tutorial to end.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ClosingTheTutorialReturnsToTheMenuAndEndsIt(bool toMenu)
    {
        FakeTutorial tutorial = null!;
        using var host = FlowDriver.StartWith(n => tutorial = n.AddComponent<FakeTutorial>());
        FlowDriver.ToMenu(host, lessonDone: false);
        FlowDriver.TapAndSettle(host, "Menu/Play");
        // The tutorial itself would now run in its own states.
        host.Game.GameController.GameState = EGameState.Tutorial;

        if (toMenu) host.Game.Gui.OnTutorialCloseToMenu();
        else host.Game.Gui.OnTutorialCloseToGame();
        host.Step(FlowDriver.Settle);

        Assert.Equal(EGameState.Menu, host.State);
        Assert.Equal(["start(game)", "end"], tutorial.Calls);
        Assert.False(host.Game.IsShown("Tutorial"));
    }

    [Fact]
    public void WithoutATutorialTheSettingsTutorialButtonDoesNothing()
    {
        using var host = FlowDriver.StartWithoutLesson();
        FlowDriver.ToMenu(host);
        FlowDriver.TapAndSettle(host, "Menu/Settings");

        FlowDriver.TapAndSettle(host, "Settings/Tutorial");

        Assert.Equal(EGameState.Settings, host.State);
        Assert.True(host.Game.IsShown("Settings"));
        Assert.False(host.Game.IsShown("Tutorial"));
        FlowDriver.TapAndSettle(host, "Settings/Close");
        Assert.True(host.Game.IsShown("Menu"));
        // The Game screen also appears behind a tutorial, so this shows that the refused request
        // did not leave it open.
        Assert.False(host.Game.IsShown("Game"));
    }

    [Fact]
    public void WithoutATutorialTheGameTutorialButtonLeavesTheGameAlone()
    {
        using var host = FlowDriver.StartWithoutLesson(seed: 4);
        FlowDriver.PlayNewGame(host);
        var board = FlowDriver.BoardCells(host);

        FlowDriver.TapAndSettle(host, "Game/Tutorial");

        Assert.Equal(EGameState.GamePlay, host.State);
        Assert.Equal(board, FlowDriver.BoardCells(host));
        // A tutorial that does start saves the game and empties the board. With none to start,
        // neither may happen, so the flag stays 0.
        Assert.Equal(0, FlowDriver.SaveFlag());
        Assert.False(host.Game.IsShown("Tutorial"));
    }

    // ------------------------------------------------------------------ privacy consent

    [Theory]
    [InlineData("Consent/Accept", 1)]
    [InlineData("Consent/Later", 0)]
    public void TheConsentWindowOpensWhenTheCheckAsksAndClosesByEitherButton(string control, int grants)
    {
        FakeConsent consent = null!;
        using var host = FlowDriver.StartWith(n => consent = n.AddComponent<FakeConsent>());
        // The window opens by itself during start-up, without a tap; the settle time lets it slide
        // in.
        host.Step(FlowDriver.Settle);
        Assert.Equal(1, consent.Checks);
        Assert.True(host.Game.IsShown("Consent"));

        FlowDriver.TapAndSettle(host, control);

        // Later closes the window just as Accept does but records no grant, so closing must not be
        // taken as consent.
        Assert.Equal(grants, consent.Grants);
        Assert.False(host.Game.IsShown("Consent"));
    }

    [Fact]
    public void NoConsentWindowWhenTheCheckDoesNotAsk()
    {
        // The answer is set inside the callback, so it is in place before the game makes its
        // check.
        using var host = FlowDriver.StartWith(n => n.AddComponent<FakeConsent>().AskAtCheck = false);
        host.Step(FlowDriver.Settle);
        Assert.False(host.Game.IsShown("Consent"));
    }
}

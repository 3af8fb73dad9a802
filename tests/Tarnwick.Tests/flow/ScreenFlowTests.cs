/*
 * Drives the whole game through a headless host and checks which state and which screens follow
 * from taps, the back key, backgrounding and the last move. A table of transitions covers the
 * single steps: Arrange brings a fresh host to a named starting point, Apply fires one event, and
 * the test compares the outcome. The remaining tests follow longer paths, such as continuing a
 * saved game, pausing while the board resolves, and leaving a game. The state changes at the event
 * itself, whereas screens need the settle time to slide in or out, so the two are checked at
 * different moments.
 */
namespace Tarnwick.Tests;

public class ScreenFlowTests
{
    // ------------------------------------------------------------------ the transition table

    public static TheoryData<string, string, EGameState, string, string?> Transitions => new()
    {
        // from, event, state right after, screen shown once settled, screen gone once settled
        { "Menu", "tap:Menu/Play", EGameState.GameWait, "Game", "Menu" },
        { "Menu+save", "tap:Menu/Play", EGameState.WhileContinue, "Continue", "Game" },
        { "Menu", "tap:Menu/Settings", EGameState.Settings, "Settings", null },
        { "Menu", "tap:Menu/Skins", EGameState.SkinsShop, "Skins", null },
        { "Settings", "tap:Settings/Close", EGameState.Menu, "Menu", "Settings" },
        { "Settings", "back", EGameState.Menu, "Menu", "Settings" },
        { "SkinsShop", "tap:Skins/Close", EGameState.Menu, "Menu", "Skins" },
        { "SkinsShop", "tap:Skins/Play", EGameState.GameWait, "Game", "Skins" },
        { "WhileContinue", "tap:Continue/Close", EGameState.Menu, "Menu", "Continue" },
        { "WhileContinue", "back", EGameState.Menu, "Menu", "Continue" },
        { "WhileContinue", "tap:Continue/Continue", EGameState.GamePlay, "Game", "Continue" },
        { "WhileContinue", "tap:Continue/NewGame", EGameState.GameWait, "Game", "Continue" },
        { "GamePlay", "tap:Game/Pause", EGameState.Pause, "Pause", null },
        { "GamePlay", "back", EGameState.Pause, "Pause", null },
        { "GamePlay", "background", EGameState.Pause, "Pause", null },
        { "GameWait", "tap:Game/Pause", EGameState.Pause, "Pause", null },
        { "GameWait", "back", EGameState.Pause, "Pause", null },
        { "GameWait", "background", EGameState.Pause, "Pause", null },
        { "GamePlay(last square)", "fill", EGameState.GameOver, "GameOver", null },
        { "Pause(GamePlay)", "tap:Pause/Resume", EGameState.GamePlay, "Game", "Pause" },
        { "Pause(GamePlay)", "back", EGameState.GamePlay, "Game", "Pause" },
        { "Pause(GameWait)", "tap:Pause/Resume", EGameState.GameWait, "Game", "Pause" },
        { "Pause(GameWait)", "back", EGameState.GameWait, "Game", "Pause" },
        { "Pause(GamePlay)", "tap:Pause/Menu", EGameState.Menu, "Menu", "Game" },
        { "Pause(GamePlay)", "tap:Pause/Restart", EGameState.GameWait, "Game", "Pause" },
        { "GameOver", "tap:GameOver/Menu", EGameState.Menu, "Menu", "GameOver" },
        { "GameOver", "back", EGameState.Menu, "Menu", "GameOver" },
        { "GameOver", "tap:GameOver/Restart", EGameState.GameWait, "Game", "GameOver" },
    };

    /// <summary>
    /// A row of the table names the starting point, the event, the state expected at once, and the
    /// screens expected and gone after settling. A null in the last column means that no screen is
    /// checked for absence, as when Settings opens from the menu.
    /// </summary>
    [Theory]
    [MemberData(nameof(Transitions))]
    public void EveryTransitionReachesItsStateAndScreen(string from, string ev, EGameState expected, string shown, string? gone)
    {
        using var host = new HeadlessHost(seed: 11);
        Arrange(host, from);

        Apply(host, ev);
        // This must come before the settle step: a state such as GameWait moves on to GamePlay by
        // itself once the board has resolved.
        Assert.Equal(expected, host.State);

        host.Step(FlowDriver.Settle);
        Assert.True(host.Game.IsShown(shown), $"{shown} should be shown after {ev} from {from}");
        if (gone is not null) Assert.False(host.Game.IsShown(gone), $"{gone} should be gone after {ev} from {from}");
        // A transition can end in the right place and still log an error on the way, so the log is
        // checked too.
        Assert.DoesNotContain(host.Log.Recent, l => l.StartsWith("error", StringComparison.Ordinal));
    }

    /// <summary>
    /// Expects a freshly created host, since the paths below begin with the start-up. A name in
    /// brackets tells apart cases that share a state but differ in what lies behind it:
    /// Pause(GamePlay) and Pause(GameWait) must resume into different states. A new row in the
    /// table needs a matching case here, or the default branch throws.
    /// </summary>
    internal static void Arrange(HeadlessHost host, string from)
    {
        switch (from)
        {
            case "Menu":
                FlowDriver.ToMenu(host);
                break;
            case "Menu+save":
                FlowDriver.ToMenu(host);
                // The save is written once the menu is up, and the following Play tap then finds
                // it and asks whether to continue.
                FlowDriver.SeedSave(new BoardPlan());
                break;
            case "Settings":
                FlowDriver.ToMenu(host);
                FlowDriver.TapAndSettle(host, "Menu/Settings");
                break;
            case "SkinsShop":
                FlowDriver.ToMenu(host);
                FlowDriver.TapAndSettle(host, "Menu/Skins");
                break;
            case "WhileContinue":
                FlowDriver.ToMenu(host);
                FlowDriver.SeedSave(new BoardPlan());
                FlowDriver.TapAndSettle(host, "Menu/Play");
                break;
            case "GamePlay":
                FlowDriver.PlayNewGame(host);
                break;
            case "GamePlay(last square)":
                // Leaves one drop to make, which the "fill" event performs by dragging slot 0 to
                // square (0, 0).
                FlowDriver.ContinuePlan(host, BoardPlan.NearlyFull());
                break;
            case "GameWait":
                FlowDriver.ToLongResolution(host);
                break;
            case "Pause(GamePlay)":
                FlowDriver.PlayNewGame(host);
                FlowDriver.TapAndSettle(host, "Game/Pause");
                break;
            case "Pause(GameWait)":
                // The long resolution keeps the game in GameWait, so the back key pauses it before
                // the board comes to rest. With a short one the pause could start from GamePlay
                // instead.
                FlowDriver.ToLongResolution(host);
                host.PressBack();
                host.Step(FlowDriver.Settle);
                break;
            case "GameOver":
                FlowDriver.ToGameOver(host);
                break;
            default:
                throw new ArgumentException(from);
        }
    }

    /// <summary>
    /// Fires exactly one event. For a tap, the text after the four characters of "tap:" is the
    /// control path, so "tap:Menu/Play" taps Menu/Play. An unknown event throws, so a misspelt row
    /// cannot pass by doing nothing.
    /// </summary>
    internal static void Apply(HeadlessHost host, string ev)
    {
        if (ev.StartsWith("tap:", StringComparison.Ordinal)) host.Tap(ev[4..]);
        else if (ev == "back") host.PressBack();
        else if (ev == "background")
        {
            host.Services.App.RaisePause(true);
            // The pause is raised from outside the frame loop, so one frame runs before the caller
            // reads the state.
            host.StepFrames(1);
        }
        else if (ev == "fill") host.DragSlot(0, HeadlessHost.PlaceCentre(0, 0));
        else throw new ArgumentException(ev);
    }

    /// <summary>
    /// Brackets the delay between two moments: after one frame and 1.25 s the menu is not live yet,
    /// and 0.1 s later it is. Until then the state reads GameOver although no game-over screen is
    /// up, so the state alone does not tell that a game has ended.
    /// </summary>
    [Fact]
    public void MenuIsLiveOnlyAfterTheStartUpDelay()
    {
        using var host = new HeadlessHost();
        host.StepFrames(1);
        Assert.Equal(60, host.Services.App.TargetFrameRate);
        host.Step(1.25f);
        Assert.Equal(EGameState.GameOver, host.State);
        Assert.False(host.Game.IsShown("GameOver"));
        host.Step(0.1f);
        Assert.Equal(EGameState.Menu, host.State);
    }

    [Theory]
    [InlineData("back")]
    [InlineData("tap:Menu/Quit")]
    public void MenuBackKeyAndQuitButtonQuitTheApp(string ev)
    {
        using var host = new HeadlessHost();
        FlowDriver.ToMenu(host);
        Assert.False(host.Services.App.QuitRequested);
        Apply(host, ev);
        Assert.True(host.Services.App.QuitRequested);
        // Quitting is a request to the platform and leaves the game's own state at Menu.
        Assert.Equal(EGameState.Menu, host.State);
    }

    // ------------------------------------------------------------------ play and continue

    [Fact]
    public void FirstPlayWithoutTutorialServiceStartsANewGame()
    {
        using var host = FlowDriver.StartWithoutLesson(seed: 5);
        FlowDriver.ToMenu(host, lessonDone: false);
        // The second argument is the value returned when nothing is stored; a 1 here means that
        // the tutorial still counts as not done. Play must start a game all the same, because
        // there is no tutorial service to hand over to.
        Assert.Equal(1, SavingData.GetData(SavingData.TUTORIAL, 1));

        host.Tap("Menu/Play");
        Assert.Equal(EGameState.GameWait, host.State);
        // The board is filled by the tap itself, while the state is still GameWait.
        Assert.True(host.Game.Board.BlockCount > 0);
        Assert.True(host.StepUntil(() => host.State == EGameState.GamePlay));
        // A new game is resolved before the first move: nothing matchable is left.
        Assert.True(FlowDriver.LargestGroup(host) < 3);
        Assert.True(host.Game.IsShown("Game"));
        Assert.False(host.Game.IsShown("Menu"));
    }

    [Fact]
    public void PlayWithASavedGameOnlyAsksAndLeavesTheBoardAlone()
    {
        using var host = new HeadlessHost();
        FlowDriver.ToMenu(host);
        FlowDriver.SeedSave(BoardPlan.LongSlideToGroup());
        // Taken before the tap, so the comparison at the end shows that opening the question does
        // not load the saved slots.
        var slotsBefore = FlowDriver.SlotTexts(host);

        FlowDriver.TapAndSettle(host, "Menu/Play");

        Assert.Equal(EGameState.WhileContinue, host.State);
        Assert.True(host.Game.IsShown("Continue"));
        Assert.True(host.Game.IsShown("Menu"));
        Assert.False(host.Game.IsShown("Game"));
        Assert.Equal(0, host.Game.Board.BlockCount);
        Assert.Equal(slotsBefore, FlowDriver.SlotTexts(host));
    }

    [Fact]
    public void ContinueLoadsTheSavedBoardAndPlaysAtOnceWithoutAResolutionPass()
    {
        // A group of three and a block that could slide: a resolution pass would change both.
        var plan = new BoardPlan()
            .Block(5, 5, 2, 2).Block(5, 6, 2, 2).Block(5, 7, 2, 2)
            .Block(0, 9, 4, 1)
            .WithScore(40).WithTrash(1);
        using var host = new HeadlessHost();
        FlowDriver.ToMenu(host);
        FlowDriver.SeedSave(plan);
        FlowDriver.TapAndSettle(host, "Menu/Play");

        host.Tap("Continue/Continue");
        Assert.Equal(EGameState.GamePlay, host.State);
        // Two seconds give an unwanted pass time to run. If one did, the group of three would
        // vanish and the score would move away from 40.
        host.Step(2f);

        Assert.Equal(EGameState.GamePlay, host.State);
        Assert.Equal(plan.Cells(), FlowDriver.BoardCells(host));
        Assert.Equal(40, host.Game.Gui.Score);
        Assert.Equal(1, host.Game.Trash.Copacity);
        Assert.Equal(FlowDriver.PlanSlotTexts(plan), FlowDriver.SlotTexts(host));
        // A loaded game starts with no move to take back.
        Assert.False(host.Game.Board.StepBack);
        Assert.True(host.Game.IsShown("Game"));
    }

    [Fact]
    public void NewGameFromTheContinueQuestionKeepsTheSavedGame()
    {
        using var host = new HeadlessHost();
        Arrange(host, "WhileContinue");
        FlowDriver.TapAndSettle(host, "Continue/NewGame");
        // Starting the new game does not clear the flag, so the older save can still be continued
        // later.
        Assert.Equal(1, FlowDriver.SaveFlag());
    }

    // ------------------------------------------------------------------ pause while the board resolves

    [Fact]
    public void PauseWhileResolvingHoldsTheMatchAndResumeLetsItFinish()
    {
        using var host = new HeadlessHost();
        FlowDriver.ToLongResolution(host);
        host.Tap("Game/Pause");
        Assert.Equal(EGameState.Pause, host.State);

        // Three seconds are ample for the passes under way to end, so a score still at 0 means
        // that the pause holds the match and not that it is merely late.
        host.Step(3f);
        // The passes under way went on; the group they formed waits for the resume.
        Assert.Equal(EGameState.Pause, host.State);
        Assert.Equal(0, host.Game.Gui.Score);
        Assert.Equal("1:1", FlowDriver.Cell(host.Game.Board.BlockAt(10, 0)));
        Assert.Equal(3, FlowDriver.LargestGroup(host));

        host.Tap("Pause/Resume");
        Assert.Equal(EGameState.GameWait, host.State);
        Assert.True(host.StepUntil(() => host.State == EGameState.GamePlay, 5f));
        // The held group of three scores one point a block, taking the score from 0 to 3.
        Assert.Equal(3, host.Game.Gui.Score);
        Assert.True(FlowDriver.LargestGroup(host) < 3);
    }

    [Fact]
    public void RestartFromPauseWhileResolvingRunsOnlyTheNewBoardsChain()
    {
        // Twin games with the same seed and the same draws: one restarts while its old chain is held by
        // the pause, the other restarts from a board at rest. From the restart on they must agree frame
        // by frame; anything left over from the old chain would show as a difference.
        var still = RestartAndRecord(restartWhileResolving: false);
        var held = RestartAndRecord(restartWhileResolving: true);

        Assert.Equal(still.Count, held.Count);
        for (var i = 0; i < still.Count; i++) Assert.Equal(still[i], held[i]);
        // Guards the comparison itself: two recordings that never left GameWait would also agree,
        // without showing that the new chain ran to its end.
        Assert.Contains(held, f => f.StartsWith("GamePlay", StringComparison.Ordinal));
    }

    /// <summary>Restarts from the pause screen and writes down state, score and board for six seconds.</summary>
    private static List<string> RestartAndRecord(bool restartWhileResolving)
    {
        // The seed is the same for both recordings. Without that the new boards would differ by
        // chance and the comparison would mean nothing.
        using var host = new HeadlessHost(seed: 21);
        FlowDriver.ToLongResolution(host);
        // The game at rest first lets its chain finish, which scores the group of three. The other
        // one pauses at once, with the group still to come.
        if (!restartWhileResolving)
            Assert.True(host.StepUntil(() => host.State == EGameState.GamePlay, 5f));
        host.PressBack();
        host.Step(FlowDriver.Settle);
        Assert.Equal(EGameState.Pause, host.State);
        // Confirms that the two runs really differ before the restart: 0 while the match is held,
        // 3 once it has been scored.
        Assert.Equal(restartWhileResolving ? 0 : 3, host.Game.Gui.Score);
        host.Tap("Pause/Restart");

        var frames = new List<string>();
        // At 60 frames a second, 360 frames are the six seconds. The frame is written down before
        // stepping, so the first entry is the moment right after the restart tap.
        for (var i = 0; i < 360; i++)
        {
            frames.Add($"{host.State} {host.Game.Gui.Score} {string.Join(",", FlowDriver.BoardCells(host).Cast<string>())}");
            host.StepFrames(1);
        }
        return frames;
    }

    // ------------------------------------------------------------------ leaving a game, game over

    [Fact]
    public void LeavingAPausedGameSavesItAndTheNextPlayOffersToContinueIt()
    {
        using var host = new HeadlessHost(seed: 3);
        FlowDriver.PlayNewGame(host);
        // Board, slots and score are noted before the pause. They can be compared later because
        // the board is at rest in GamePlay and no move follows.
        var board = FlowDriver.BoardCells(host);
        var slots = FlowDriver.SlotTexts(host);
        var score = host.Game.Gui.Score;

        FlowDriver.TapAndSettle(host, "Game/Pause");
        FlowDriver.TapAndSettle(host, "Pause/Menu");
        Assert.Equal(EGameState.Menu, host.State);
        // The empty board matters for the end of the test: whatever is there after Continue must
        // have come from the saved record.
        Assert.Equal(0, host.Game.Board.BlockCount);
        Assert.Equal(1, FlowDriver.SaveFlag());

        FlowDriver.TapAndSettle(host, "Menu/Play");
        Assert.Equal(EGameState.WhileContinue, host.State);
        FlowDriver.TapAndSettle(host, "Continue/Continue");
        Assert.Equal(EGameState.GamePlay, host.State);
        Assert.Equal(board, FlowDriver.BoardCells(host));
        Assert.Equal(slots, FlowDriver.SlotTexts(host));
        Assert.Equal(score, host.Game.Gui.Score);
    }

    [Theory]
    [InlineData("tap:GameOver/Menu")]
    [InlineData("back")]
    [InlineData("tap:GameOver/Restart")]
    public void LeavingGameOverWipesTheFlagSoPlayOffersNoContinue(string ev)
    {
        using var host = new HeadlessHost();
        FlowDriver.ToGameOver(host);
        // Noted after the game has ended, so that the comparison below covers just what leaving
        // the screen does.
        var record = SavingData.GetStringData(SavingData.SAVE_LAST_GAME);
        // The flag goes when the game ends, so a window closed on this screen offers nothing either.
        Assert.Equal(0, FlowDriver.SaveFlag());

        Apply(host, ev);
        Assert.Equal(0, FlowDriver.SaveFlag());
        // Only the flag goes: the old record stays, unread.
        Assert.Equal(record, SavingData.GetStringData(SavingData.SAVE_LAST_GAME));

        // Restart fills a new board at once, so the checks below for an empty board and a fresh
        // Play apply to the two ways back to the menu.
        if (ev == "tap:GameOver/Restart")
        {
            Assert.Equal(EGameState.GameWait, host.State);
            Assert.True(host.Game.Board.BlockCount > 0);
            return;
        }
        host.Step(FlowDriver.Settle);
        Assert.Equal(0, host.Game.Board.BlockCount);
        // With the flag down, Play goes straight to GameWait instead of asking in WhileContinue,
        // even though the old record is still stored.
        host.Tap("Menu/Play");
        Assert.Equal(EGameState.GameWait, host.State);
    }
}

/*
 * Checks that a lesson opened over a game in progress leaves that game's save alone and cannot be
 * opened a second time. Each test plays a new game from a fixed seed, opens the lesson, then
 * disturbs it with button presses, with a quit or a move to the background, or with repeated
 * opening calls. The saved record is read just after the opening and compared once the disturbance
 * is over. The restart test also runs a second host over the same preference store, to prove that
 * the save can be continued.
 */
using Tarnwick.Platform;

namespace Tarnwick.Tests;

/// <summary>A lesson opened from a game never loses or overwrites that game, and never starts twice.</summary>
public class LessonGuardTests
{
    /// <summary>
    /// Leaves the lesson open over a real game; the save flag must be 1, or comparing records later
    /// would prove nothing.
    /// </summary>
    private static HeadlessHost GameThenLesson(int seed = 5)
    {
        var host = new HeadlessHost(seed);
        FlowDriver.PlayNewGame(host);
        FlowDriver.TapAndSettle(host, "Game/Tutorial");
        Assert.Equal(1, FlowDriver.SaveFlag());
        return host;
    }

    private static string Record() => SavingData.GetStringData(SavingData.SAVE_LAST_GAME);

    [Theory]
    [InlineData("Game/Pause")]
    [InlineData("Game/StepBack")]
    [InlineData("Game/Tutorial")]
    [InlineData("Game/MoreAxes")]
    public void TheGameButtonsTakeNoPressWhileTheLessonRuns(string control)
    {
        using var host = GameThenLesson();
        // Found last, so the axe asks this one rather than the game's own advertising.
        var adverts = host.Game.Scene.CreateNode("Adverts").AddComponent<FakeRewarded>();
        var lesson = host.Game.Tutorial;
        // The first step is a tap (0 to 1). The second is a drag whose drop is made in the same
        // gesture (1 to 3), so the lesson stands at step 3 with one piece placed.
        LessonDriver.DoStep(host);
        LessonDriver.DoStep(host);
        LessonDriver.UntilReady(host);
        // A placed piece: step back is lit, as it would be in a game.
        Assert.Equal(3, lesson.CurrentStep);
        Assert.True(host.Game.Board.StepBack);
        var record = Record();

        // Held down and let go on the button: the lesson takes the tap, the button does nothing.
        FlowDriver.TapAndSettle(host, control);
        host.Step(0.5f);

        // An unchanged record shows that no press led to a save of the lesson's board over the
        // game.
        Assert.Equal(record, Record());
        Assert.Equal(0, adverts.Requests);
        Assert.False(host.Game.IsShown("Pause"));
        Assert.True(host.Game.IsShown("Tutorial"));
        Assert.True(host.State is EGameState.Tutorial or EGameState.TutorialWait);
        // The press still counts as the tap that step 3 waits for, so the lesson moves on by
        // exactly one.
        Assert.Equal(4, lesson.CurrentStep);
        // A step back would have taken the placed piece off again.
        Assert.Equal(54, host.Game.Board.BlockCount);
    }

    [Theory]
    [InlineData("quit at once")]
    [InlineData("background at once")]
    [InlineData("quit mid-lesson")]
    [InlineData("background mid-lesson")]
    public void LeavingTheAppDuringTheLessonKeepsTheRealSavedGame(string when)
    {
        // Both launches share this store; it is the only thing carried from the first host to the
        // second.
        var prefs = new MemoryPreferenceStore();
        string[,] board;
        string record;
        using (var host = new HeadlessHost(seed: 5, prefs: prefs))
        {
            FlowDriver.PlayNewGame(host);
            board = FlowDriver.BoardCells(host);
            // Within the first quarter second, before the lesson has set up its board.
            host.Tap("Game/Tutorial");
            record = Record();
            if (when.EndsWith("mid-lesson", StringComparison.Ordinal))
            {
                // Five steps go past the first placed piece, so the lesson's board no longer
                // matches the one read before it opened.
                for (var i = 0; i < 5; i++) LessonDriver.DoStep(host);
            }
            // The two ways out take different paths: quitting calls the handler directly, going to
            // the background is raised through the app service.
            if (when.StartsWith("quit", StringComparison.Ordinal)) host.Game.Gui.OnApplicationQuit();
            else host.Services.App.RaisePause(true);
            host.StepFrames(2);
            Assert.False(host.Game.IsShown("Pause"));
        }
        using var again = new HeadlessHost(seed: 9, prefs: prefs);
        Assert.Equal(record, Record());
        FlowDriver.ToMenu(again);
        FlowDriver.TapAndSettle(again, "Menu/Play");
        // Play must offer to continue instead of starting afresh, which shows the save is still
        // recognised.
        Assert.Equal(EGameState.WhileContinue, again.State);
        FlowDriver.TapAndSettle(again, "Continue/Continue");
        Assert.Equal(board, FlowDriver.BoardCells(again));
    }

    [Theory]
    [InlineData("game", 0.1f)]
    [InlineData("game", 3f)]
    [InlineData("settings", 0.1f)]
    [InlineData("settings", 3f)]
    public void ASecondOpeningWhileTheLessonStartsOrRunsDoesNothing(string from, float after)
    {
        using var host = new HeadlessHost(seed: 5);
        FlowDriver.PlayNewGame(host);
        var board = FlowDriver.BoardCells(host);
        var gui = host.Game.Gui;
        Action open = from == "game" ? gui.OnTutorialOpenFromGame : gui.OnTutorialOpenFromMenu;
        // The settings route must first leave the game through pause and the menu.
        if (from == "settings")
        {
            FlowDriver.TapAndSettle(host, "Game/Pause");
            FlowDriver.TapAndSettle(host, "Pause/Menu");
            FlowDriver.TapAndSettle(host, "Menu/Settings");
        }

        open();
        // Read after the first opening, so anything that opening saves is part of the baseline and
        // only the repeats can change it.
        var record = Record();
        host.Step(after);
        open();
        // Both entrances are tried whichever one began the lesson; the start flag checked below
        // must still tell of the first.
        gui.OnTutorialOpenFromGame();
        gui.OnTutorialOpenFromMenu();
        host.Step(1f);

        Assert.Equal(record, Record());
        // The lesson's board holds 50 pieces until the first drop, so another count would mean it
        // was disturbed.
        Assert.Equal(50, host.Game.Board.BlockCount);
        Assert.Equal(from == "settings", host.Game.Tutorial._startingFromMenu);

        LessonDriver.PlayToEnd(host);
        Assert.True(host.StepUntil(() => !host.Game.Tutorial.IsRunning, 2f));
        host.Step(FlowDriver.Settle);
        // Only a lesson begun in a game ends back on that board; the other ends in the menu.
        if (from == "game") Assert.Equal(board, FlowDriver.BoardCells(host));
        else Assert.Equal(EGameState.Menu, host.State);
    }
}

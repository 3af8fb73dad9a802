/*
 * Plays the lesson through from the first Play, from the settings and from a running game, and
 * checks where each one ends: a new game, the menu, or the same game as before. LessonDriver makes
 * the touches, and the tests then compare board, score, counters, screens and stored values. The
 * last test hands the job to the AutoPlayer bot instead, which must get through the lesson without
 * help and go on placing pieces.
 */
using Tarnwick.Testing;

namespace Tarnwick.Tests;

/// <summary>The whole lesson played with touches from each of its three starts, and what follows it.</summary>
public class LessonPlayThroughTests
{
    [Fact]
    public void FromTheFirstPlayTheLessonLeadsIntoANewGame()
    {
        using var host = LessonDriver.FirstPlay(seed: 3);

        LessonDriver.PlayToEnd(host);

        Assert.True(host.StepUntil(() => host.State == EGameState.GamePlay, 10f), "no game followed the lesson");
        host.Step(FlowDriver.Settle);
        // Zero is the stored mark of a finished lesson; the second launch below depends on it.
        Assert.Equal(0, SavingData.GetData(SavingData.TUTORIAL, 1));
        Assert.True(host.Game.Board.BlockCount > 0);
        // No group of three may be left once the new game has settled, as three already make a
        // match.
        Assert.True(FlowDriver.LargestGroup(host) < 3);
        // The new game's own points only: the lesson's twelve were never a best score.
        Assert.True(host.Game.Gui.Score < 12);
        Assert.Equal(host.Game.Gui.Score, SavingData.GetData(SavingData.BEST_SCORE));
        // The lesson throws one piece into the bin, so a full 3 shows that its use was not carried
        // over.
        Assert.Equal(3, host.Game.Trash.Copacity);
        Assert.True(host.Game.IsShown("Game"));
        Assert.False(host.Game.IsShown("Tutorial"));
        Assert.False(host.Game.Tutorial.IsRunning);
        Assert.False(host.Game.Tutorial._tutorialObjects.ActiveSelf);

        // The next launch's Play goes straight to a game.
        using var again = new HeadlessHost(seed: 3, prefs: host.Prefs);
        // On a fresh store this same call followed by Play opens the lesson, so reaching GameWait
        // here is owed to the store kept from the first host.
        FlowDriver.ToMenu(again, lessonDone: false);
        again.Tap("Menu/Play");
        Assert.Equal(EGameState.GameWait, again.State);
    }

    [Fact]
    public void FromTheSettingsTheLessonReturnsToAnEmptyMenu()
    {
        using var host = new HeadlessHost(seed: 2);
        FlowDriver.ToMenu(host);
        FlowDriver.TapAndSettle(host, "Menu/Settings");
        FlowDriver.TapAndSettle(host, "Settings/Tutorial");

        LessonDriver.PlayToEnd(host);
        host.Step(1f);

        Assert.Equal(EGameState.Menu, host.State);
        Assert.True(host.Game.IsShown("Menu"));
        Assert.False(host.Game.IsShown("Game"));
        Assert.False(host.Game.IsShown("Tutorial"));
        Assert.Equal(0, host.Game.Board.BlockCount);
        Assert.Equal(0, SavingData.GetData(SavingData.TUTORIAL, 1));
        // Two groups of three and a chained one counted twice; none of it is a best score.
        Assert.Equal(3 + 3 + 3 * 2, host.Game.Gui.Score);
        // The score on show still holds the lesson's 12 points, yet the stored best must stay at
        // zero.
        Assert.Equal(0, SavingData.GetData(SavingData.BEST_SCORE));
        // The lesson's axe was not one of the player's.
        Assert.Equal(3, host.Game.Axe.Count);
        // The counter's text is checked apart from the count, since one could be right while the
        // other is stale.
        Assert.Equal("3", host.Game.Axe._axesCountersSprite[0].Text);
    }

    [Fact]
    public void FromAGameTheLessonHandsBackTheSameGame()
    {
        using var host = new HeadlessHost(seed: 4);
        FlowDriver.PlayNewGame(host);
        var square = FlowDriver.FirstFreeSquare(host)!.Value;
        // A piece is placed first, so the game to be restored has moved on from its opening
        // position and a fresh deal could not pass for it.
        host.DragSlot(0, HeadlessHost.PlaceCentre(square.Row, square.Column));
        Assert.True(host.StepUntil(() => host.State == EGameState.GamePlay));
        // The snapshot is taken only after matches and slides are over; otherwise the board could
        // differ for reasons unrelated to the lesson.
        host.Step(FlowDriver.Settle);
        var board = FlowDriver.BoardCells(host);
        var slots = FlowDriver.SlotTexts(host);
        var score = host.Game.Gui.Score;
        var best = SavingData.GetData(SavingData.BEST_SCORE);

        FlowDriver.TapAndSettle(host, "Game/Tutorial");
        LessonDriver.PlayToEnd(host);

        Assert.True(host.StepUntil(() => host.State == EGameState.GamePlay, 10f));
        host.Step(FlowDriver.Settle);
        Assert.Equal(board, FlowDriver.BoardCells(host));
        // The waiting pieces must come back too, not just the board.
        Assert.Equal(slots, FlowDriver.SlotTexts(host));
        Assert.Equal(score, host.Game.Gui.Score);
        Assert.Equal(best, SavingData.GetData(SavingData.BEST_SCORE));
        Assert.Equal(0, SavingData.GetData(SavingData.TUTORIAL, 1));
        Assert.True(host.Game.IsShown("Game"));
        Assert.False(host.Game.IsShown("Tutorial"));
    }

    [Fact]
    public void TheDemonstrationBotDoesTheLessonOnAFirstRunAndThenPlays()
    {
        using var host = new HeadlessHost(seed: 8);
        var bot = host.Scene.CreateNode("AutoPlayer").AddComponent<AutoPlayer>();
        bot.Attach(host.Game, 8);

        // Waits for a third placement, for at most 120 seconds; the message names the step and
        // state where a stuck bot stopped.
        Assert.True(host.StepUntil(() => bot.Placements > 2, 120f), $"the bot is stuck at step {host.Game.Tutorial.CurrentStep} in {host.State}");
        Assert.Equal(0, SavingData.GetData(SavingData.TUTORIAL, 1));
        // Placements alone do not prove the lesson is over, so its end is checked separately.
        Assert.False(host.Game.Tutorial.IsRunning);
    }
}

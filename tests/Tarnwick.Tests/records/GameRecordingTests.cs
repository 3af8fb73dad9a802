/*
 * Checks that the live scene's recorder agrees with a replay of the same record when a game is
 * finished, saved, continued, stepped back or interrupted by the lesson. Some tests play through
 * RecordBot or a HeadlessHost and read the stores afterwards; others drive RecordReplay directly.
 * The replay is the yardstick: it applies the recorded actions without the scene and gives the
 * board and score the scene should have reached.
 */
using Tarnwick.Testing;
using System.Text.Json.Nodes;

namespace Tarnwick.Tests;

/// <summary>The scene keeps the record of every game: finished games, saved games, continues, the lesson.</summary>
public class GameRecordingTests
{
    [Fact]
    public void AFinishedGameIsKeptAmongTheLastGamesAndAsTheBestAndVerifiesToItsScore()
    {
        using var bot = new RecordBot(8);
        // Play returns null when it found no disagreement; anything else is the failure itself.
        Assert.Null(bot.Play(games: 2, maxActions: 900));
        var recent = bot.Store.LoadRecent();
        Assert.Equal(bot.Finished.Count, recent.Count);
        // The newest game stands first in the recent list. Comparing the written text covers the
        // whole record at once.
        Assert.Equal(RecordJson.Write(bot.Finished[^1]), RecordJson.Write(recent[0]));
        var best = bot.Finished.MaxBy(r => r.Final!.Score)!;
        // Two games may share the top score, so the scores are compared and not the records.
        Assert.Equal(best.Final!.Score, bot.Store.LoadBest()!.Final!.Score);
        Assert.Equal(best.Final.Score, RecordVerifier.Verify(RecordJson.Write(bot.Store.LoadBest()!)).Score);
    }

    [Fact]
    public void AGameSavedDuringItsChainIsSavedAsTheChainEndsWithItsFourMembersOnly()
    {
        using var host = new HeadlessHost(5);
        host.Step(1.35f);
        SavingData.SetData(SavingData.TUTORIAL, 0);
        var board = host.Game.Board;
        host.Game.Gui.OnMenuPlayGame();
        // The new board's own chain is still being shown a frame after the start.
        host.StepFrames(2);
        // Guards the setup: if the chain were already over, the save would prove nothing about
        // saving in the middle of one.
        Assert.True(board.ChainRunning);

        host.Game.Gui.OnApplicationPause(true);

        var saved = (JsonObject)JsonNode.Parse(SavingData.GetStringData(SavingData.SAVE_LAST_GAME))!;
        // Compares names and order, so an extra member in the save fails as well.
        Assert.Equal(["Scores", "Trash", "Blocks", "ReserveBlocks"], saved.Select(m => m.Key));
        // The replay gets a clone, so running it leaves the live game's record alone. It reaches
        // the end of the chain at once, while the scene is still showing it.
        var replay = new RecordReplay(board.Recorder.Current!.Clone());
        replay.Run();
        Assert.Equal(SaveGameProcess.PackBoard(replay.Rules), (string)saved["Blocks"]!);
        Assert.Equal(replay.Rules.Score, (int)saved["Scores"]!);
        Assert.True(host.Game.Gui.BestScore >= replay.Rules.Score);
        // Played on after the pause, the chain ends on the board that was saved.
        host.Game.Gui.OnPauseCloseGame();
        Assert.True(host.StepUntil(() => board.Settled && host.State == EGameState.GamePlay));
        // Null means that scene and record agree.
        Assert.Null(RecordBot.Check(host, board.Recorder.Current!));
    }

    [Fact]
    public void AContinueWithoutAUsableRecordGoesOnUnrecordedWithOneLine()
    {
        using var host = new HeadlessHost(6);
        host.Step(1.35f);
        SavingData.SetData(SavingData.TUTORIAL, 0);
        var board = host.Game.Board;
        host.Game.Gui.OnMenuPlayGame();
        Assert.True(host.StepUntil(() => board.Settled && host.State == EGameState.GamePlay));
        host.Game.Gui.OnPauseOpen();
        host.Game.Gui.OnPauseCloseMenu();
        // The record kept with the save no longer leads to it.
        var record = board.Recorder.Store.LoadCurrent()!;
        // The same actions from another seed lead to another board, so the record no longer
        // matches the saved game.
        record.Seed++;
        board.Recorder.Store.SaveCurrent(record);

        host.Game.Gui.OnMenuPlayGame();
        host.Game.Gui.OnContinueGame();

        Assert.Equal(EGameState.GamePlay, host.State);
        Assert.Null(board.Recorder.Current);
        Assert.Single(host.Log.Recent, l => l.Contains("[GameRecorder] the continued game cannot be recorded", StringComparison.Ordinal));
        // The unusable record is also removed from the store, so it cannot be picked up by a later
        // continue.
        Assert.Null(board.Recorder.Store.LoadCurrent());
    }

    [Fact]
    public void AStepBackDoesNotRewindTheGenerator()
    {
        var record = new GameRecord { Seed = 9 };
        var replay = new RecordReplay(record);
        // A cell is column plus twelve times row, so cell 13 is column 1, row 1. The bounds leave
        // out the last column and the last row.
        var cell = Enumerable.Range(0, 144).First(c => c % 12 < 11 && c / 12 < 11 && replay.Rules.CheckAvaliablePlace(c % 12, c / 12));
        var draws = replay.Rules.Generator.Draws;
        record.Events.Add(new RecordEvent(RecordAction.Place, 1, 2, cell));
        Assert.True(replay.Step());
        // After a placement, slot 0 holds the newly drawn piece: four blocks with a colour and a
        // direction each.
        var afterFirst = Enumerable.Range(0, 4).Select(b => (replay.Rules.SlotColor(0, b), replay.Rules.SlotDirection(0, b))).ToList();
        record.Events.Add(new RecordEvent(RecordAction.StepBack, 2));
        record.Events.Add(new RecordEvent(RecordAction.Place, 3, 2, cell));
        Assert.True(replay.Step());
        Assert.True(replay.Step());

        // Two pieces of eight draws each, the second one new: the stream went on past the step back.
        var generator = new GameGenerator(9);
        // Skips the opening draws and the eight of the first new piece, so the generator stands
        // where the second new piece began. Rewinding on the step back would have given the first
        // piece again.
        for (var i = 0; i < draws + 8; i++) generator.NextUInt();
        // Colour is drawn before direction, and the order matters because both come from one
        // stream.
        var second = Enumerable.Range(0, 4).Select(_ => (generator.Range(1, 6), generator.Range(1, 4))).ToList();
        Assert.NotEqual(afterFirst, second);
        Assert.Equal(second, Enumerable.Range(0, 4).Select(b => (replay.Rules.SlotColor(0, b), replay.Rules.SlotDirection(0, b))).ToList());
    }

    [Fact]
    public void TheLessonsRefillsDoNotDrawFromTheGamesGenerator()
    {
        using var host = Fixture.Host();
        var board = Fixture.Load(host, "");
        host.Game.GameController.GameState = EGameState.Tutorial;
        board._tutorialNumberBlock = 3;
        // The count of draws is compared, since a single extra draw would shift every later piece
        // and break the replay of the record.
        var draws = board.Rules.Generator.Draws;

        board.TutorialTurnBlocks();

        Assert.Equal(draws, board.Rules.Generator.Draws);
    }
}

/*
 * A bot plays one whole game so that a finished record exists, then the test goes back to the menu
 * and opens the leaderboard with two rows. One row carries the record's final score and the other
 * does not, so just one can be watched. Tapping its button closes the board and replays the game
 * to its end, where the score must match the record.
 */
using Tarnwick.Platform;
using Tarnwick.Testing;

namespace Tarnwick.Tests;

/// <summary>A leaderboard row whose game is still kept can be watched from the board.</summary>
public class LeaderboardWatchTests
{
    [Fact]
    public void OnlyARowWithAKeptGameHasAWatchButtonAndItPlaysThatGameBack()
    {
        var bot = new RecordBot(5);
        using var _ = bot;
        Assert.Null(bot.Play(games: 1, maxActions: 900));
        var record = bot.Finished[0];
        var host = bot.Host;
        host.Step(1f);
        host.Tap("GameOver/Menu");
        Assert.True(host.StepUntil(() => host.State == EGameState.Menu, 10f));
        host.Step(2f);

        var board = LeaderboardScreen.Instance!;
        // A score no kept game made, and the kept game's own.
        board.Open([new LeaderboardEntry(record.Final!.Score + 1, DateTime.Now), new LeaderboardEntry(record.Final.Score, DateTime.Now)], 1);
        host.Step(1f);
        Assert.False(board.CanWatch(0));
        Assert.True(board.CanWatch(1));
        Assert.False(host.Game.Controls["Leaderboard/Watch0"].Node.ActiveInHierarchy);
        Assert.True(host.Game.Controls["Leaderboard/Watch1"].Node.ActiveInHierarchy);

        host.Tap("Leaderboard/Watch1");
        Assert.False(board.IsOpen);
        Assert.Equal(EGameState.Replay, host.State);
        var player = ReplayPlayer.Required;
        // The limit is generous because the replay runs through the whole game, which may take up
        // to 900 actions.
        Assert.True(host.StepUntil(() => player.Status == "ended", 600f));
        Assert.Equal(record.Final.Score, host.Game.Gui.Score);
    }
}

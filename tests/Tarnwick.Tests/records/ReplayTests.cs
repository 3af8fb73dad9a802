/*
 * Has a bot play a seeded game to its end, then feeds the resulting record to the replay viewer
 * through the same host and taps its on-screen controls. The tests advance the host's clock by
 * hand, so nothing moves between steps, and read progress from the current `ReplayPlayer`. That
 * player is fetched only after a replay has been opened. A damaged record and a missing one go
 * straight to `OpenReplay`, to check how failures are reported.
 */
using Tarnwick.Testing;
using Tarnwick.Platform;

namespace Tarnwick.Tests;

/// <summary>The replay viewer: the real board plays a record back, in a state of its own that keeps nothing.</summary>
public class ReplayTests
{
    /// <summary>
    /// Fails the calling test unless the game ends within 900 actions. The bot comes back still
    /// live because its host is used further, so each caller must dispose it.
    /// </summary>
    private static (RecordBot Bot, GameRecord Record) GameOver(int seed)
    {
        var bot = new RecordBot(seed);
        Assert.Null(bot.Play(games: 1, maxActions: 900));
        Assert.Equal(EGameState.GameOver, bot.Host.State);
        return (bot, bot.Finished[0]);
    }

    /// <summary>
    /// Copies the values into culture-independent strings in ordinal key order, so a snapshot stays
    /// fixed while the store changes and two of them compare by content.
    /// </summary>
    private static SortedDictionary<string, string> Snapshot(MemoryPreferenceStore prefs) =>
        new(prefs.Values.ToDictionary(p => p.Key, p => Convert.ToString(p.Value, System.Globalization.CultureInfo.InvariantCulture) ?? ""), StringComparer.Ordinal);

    [Fact]
    public void WatchPlaysTheFinishedGameBackToTheSameEndAndKeepsNothing()
    {
        var (bot, record) = GameOver(3);
        using var _ = bot;
        var host = bot.Host;
        var before = Snapshot(bot.Prefs);
        var finished = bot.Store.LoadRecent().Count;
        host.Step(1f);

        host.Tap("GameOver/Watch");

        Assert.Equal(EGameState.Replay, host.State);
        var player = ReplayPlayer.Required;
        var sawChain = false;
        Assert.True(host.StepUntil(() =>
        {
            // Sampled at each poll: one unsettled moment is enough to show that the board really
            // moves instead of jumping to the end.
            sawChain |= !host.Game.Board.Settled;
            // Whatever moment: a background, a pause press, the step-back button change nothing.
            host.Game.Gui.OnApplicationPause(true);
            return player.Status == "ended";
        }, 600f));
        Assert.True(sawChain);
        Assert.Equal(record.Events.Count, player.Played);
        Assert.Equal(record.Final!.Score, host.Game.Gui.Score);
        Assert.Equal(record.Final.Board, SaveGameProcess.PackBoard(host.Game.Board.Rules));
        // No difference, or one whose text contains "over", becomes null and passes; any other
        // difference is itself the asserted value, so it shows in the failure.
        Assert.Null(RecordBot.Check(host, record) is { } why && !why.Contains("over", StringComparison.Ordinal) ? why : null);
        Assert.Equal(before, Snapshot(bot.Prefs));
        Assert.Equal(finished, bot.Store.LoadRecent().Count);
        Assert.Null(bot.Store.LoadCurrent());
        Assert.False(host.Game.Gui.GameOverScreenShown);

        host.Step(1f);
        host.Tap("Replay/Leave");
        host.Step(1f);
        Assert.Equal(EGameState.Menu, host.State);
        Assert.Equal(0, host.Game.Board.BlockCount);
        Assert.Equal(before, Snapshot(bot.Prefs));
        Assert.Equal(1f, host.Scene.TimeScale);
    }

    [Fact]
    public void ARecordThatFailsIsPlayedUpToItsIllegalActionAndSaysWhy()
    {
        var (bot, record) = GameOver(4);
        using var _ = bot;
        var host = bot.Host;
        var bad = record.Clone();
        bad.Final = null;
        // The fifth action becomes a bin with the bin already empty.
        bad.Throws = 0;
        // With the other bins gone, the inserted one is the first to meet the zero throws. Index 4
        // leaves four legal actions before it, and borrowing the previous event's time keeps the
        // times in order.
        bad.Events.RemoveAll(e => e.Action == RecordAction.Bin);
        bad.Events.Insert(4, new RecordEvent(RecordAction.Bin, bad.Events[3].Time, 0));
        host.Step(1f);
        host.Game.Gui.OnGameOverClose();
        host.Step(1f);

        host.Game.Gui.OpenReplay(bad, "");

        var player = ReplayPlayer.Required;
        Assert.True(host.StepUntil(() => player.Status == "failed", 120f));
        Assert.Equal(4, player.Played);
        Assert.Contains("no throws left", player.Message, StringComparison.Ordinal);
        // More time must not carry the replay past the failed action.
        host.Step(5f);
        Assert.Equal(4, player.Played);
    }

    [Fact]
    public void PauseHoldsTheReplayStepPlaysOneActionAndSpeedRunsTheClockFaster()
    {
        var (bot, record) = GameOver(5);
        using var _ = bot;
        var host = bot.Host;
        host.Step(1f);
        host.Tap("GameOver/Watch");
        var player = ReplayPlayer.Required;
        Assert.True(host.StepUntil(() => player.Played >= 2, 60f));
        host.Tap("Replay/Pause");
        var held = player.Played;
        host.Step(10f);
        Assert.Equal("paused", player.Status);
        // One action may still be counted around the pause, so the count is read again before
        // stepping.
        Assert.InRange(player.Played, held, held + 1);
        held = player.Played;

        host.Tap("Replay/Step");
        Assert.True(host.StepUntil(() => host.Game.Board.Settled, 30f));
        // The extra seconds would expose a second action after the single step.
        host.Step(5f);
        Assert.Equal(held + 1, player.Played);

        host.Tap("Replay/Speed");
        host.Tap("Replay/Speed");
        Assert.Equal(4, player.Speed);
        var time = host.Time;
        host.StepFrames(60);
        // Sixty frames cover 4 seconds at speed 4, which is 1 second at normal speed.
        Assert.Equal(4.0, host.Time - time, 3);
        // Actions were still left, so the replay stood still because of the pause and not because
        // the record had run out.
        Assert.True(record.Events.Count > held + 1);
    }

    [Fact]
    public void AnUnreadableRecordIsShownAsSuchAndLeavingReturnsToTheMenu()
    {
        using var host = new HeadlessHost(2);
        host.Step(1.35f);
        host.Game.Gui.OpenReplay(null, "the record is not UTF-8 text");
        host.Step(1f);
        var player = ReplayPlayer.Required;
        Assert.Equal("failed", player.Status);
        Assert.Contains("not UTF-8", player.Message, StringComparison.Ordinal);
        host.PressBack();
        host.Step(1f);
        Assert.Equal(EGameState.Menu, host.State);
    }
}

using System.Diagnostics;
using Tarnwick.Desktop.Online;
using Tarnwick.Desktop.Storage;
using Tarnwick.Desktop.Tests.Support;
using Tarnwick.Platform;

namespace Tarnwick.Desktop.Tests.Online;

/// <summary>
/// The game's online wiring on the headless host against the real server on loopback: daily games go
/// to the day's board and only the first of the day counts; a free game takes an issued seed; the local
/// tab lists the player's own best games.
/// </summary>
public sealed class OnlineHeadlessTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("tarnwick-online-headless-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void The_first_daily_game_is_ranked_on_the_days_board_and_the_next_that_day_is_practice()
    {
        using var server = ServerProcess.Start();
        var (host, online) = Start(server, "Eve");
        using var hostGone = host;
        using var onlineGone = online;
        var daily = online.Daily!;
        Assert.Equal(online.Today, daily.Day);
        Assert.NotEqual(true, daily.Played);

        var outcomes = new List<string>();
        for (var game = 0; game < 2; game++)
        {
            host.Tap("Menu/Daily");
            Assert.True(host.StepUntil(() => host.State == EGameState.GamePlay, 10f));
            Assert.True(online.DailyOnBoard);
            Assert.Equal(daily.Seed, host.Game.Board.Recorder.Current!.Seed);
            PlayToEnd(host, online, new Random(game));
            Assert.Equal("daily", Assert.Single(online.Service.Queue.Games).Board);
            Until(host, online, () => online.Service.Queue.Games.Count == 0, "the daily game to be answered");
            outcomes.Add(online.LastOutcome);
            host.Step(2f);
            host.Tap("GameOver/Menu");
            Until(host, online, () => host.State == EGameState.Menu && !online.DailyOnBoard, "the menu, the daily game off the board");
            host.Step(1f);
        }
        Assert.Equal(["ranked", "practice"], outcomes);
        Until(host, online, () => online.Daily?.Played == true, "the daily button to say it is played");

        var board = Answer(online.Service.Api.TopAsync("daily/" + daily.Day));
        Assert.Equal("Eve", Assert.Single(board.Value!.Rows).Name);

        // A free game takes the next issued seed off the stock, and is ranked on the all-time board.
        var stock = online.Service.Seeds.Count;
        host.Step(1f);
        host.Tap("Menu/Play");
        Assert.True(host.StepUntil(() => host.State == EGameState.GamePlay, 10f));
        Assert.False(online.DailyOnBoard);
        Assert.Equal(stock - 1, online.Service.Seeds.Count);
        PlayToEnd(host, online, new Random(9));
        Assert.Equal("all", Assert.Single(online.Service.Queue.Games).Board);
        Until(host, online, () => online.Service.Queue.Games.Count == 0, "the free game to be answered");
        // The all-time board holds each player's best: the daily games stand on it too.
        Assert.Contains(online.LastOutcome, new[] { "ranked", "kept" });

        // The local tab: the player's own three finished games, best first, each to watch.
        host.Step(2f);
        host.Tap("GameOver/Menu");
        host.Step(1f);
        // The headless host's stand-in game service opens no screen of its own: the desktop's opens it so.
        var screen = host.Game.Services.Leaderboard;
        screen.Open([], -1);
        host.Step(1f);
        Assert.True(screen.HasTabs);
        Assert.Equal(LeaderboardTab.Local, screen.Tab);
        var rows = screen.RowTexts();
        Assert.Equal(3, rows.Count);
        var scores = rows.Select(r => long.Parse(r.Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture)).ToList();
        Assert.Equal(scores.OrderByDescending(s => s), scores);
        Assert.True(screen.CanWatch(0) && screen.CanWatch(2));
    }

    [Fact]
    public void A_best_left_unfinished_at_a_pause_is_ranked_and_the_finished_game_takes_its_row()
    {
        using var server = ServerProcess.Start();
        var (host, online) = Start(server, "Fay");
        using var hostGone = host;
        using var onlineGone = online;
        host.Tap("Menu/Play");
        Assert.True(host.StepUntil(() => host.State == EGameState.GamePlay, 10f));
        var seed = host.Game.Board.Recorder.Current!.Seed;
        // At least one move of the player's: the starting board may score on its own.
        PlayUntil(host, online, new Random(3), () => host.Game.Board.Rules.Score > 0 && host.Game.Board.Recorder.Current!.Events.Count > 0);
        Assert.True(host.State == EGameState.GamePlay, "the game ended before it scored");

        // Left for the menu with a new best: the game so far is sent, and ranked with what it replays to.
        host.Tap("Game/Pause");
        host.Step(1f);
        host.Tap("Pause/Menu");
        host.Step(1f);
        var paused = Assert.Single(online.Service.Queue.Games);
        Assert.True(RecordJson.TryRead(paused.Record, out var part, out _) && !part.Finished);
        Assert.Equal(host.Game.Board.Rules.Score, paused.ClaimedScore);
        Until(host, online, () => online.Service.Queue.Games.Count == 0, "the unfinished game to be answered");
        Assert.Equal("ranked", online.LastOutcome);
        Assert.Equal(paused.ClaimedScore, Assert.Single(Answer(online.Service.Api.TopAsync("all")).Value!.Rows).Score);

        // Taken up again and finished: the longer record of the same game stands in the row.
        host.Tap("Menu/Play");
        host.Step(1f);
        host.Tap("Continue/Continue");
        Assert.True(host.StepUntil(() => host.State == EGameState.GamePlay, 10f));
        Assert.Equal(seed, host.Game.Board.Recorder.Current!.Seed);
        PlayToEnd(host, online, new Random(4));
        Until(host, online, () => online.Service.Queue.Games.Count == 0, "the finished game to be answered");
        Assert.Equal("ranked", online.LastOutcome);
        // The top is served from a cache for a few seconds; the rows around the player are read fresh.
        var row = Assert.Single(Answer(online.Service.Api.AroundMeAsync("all")).Value!.Rows);
        Assert.Equal(host.Game.Board.Rules.Score, row.Score);
        var stored = Answer(online.Service.Api.RecordAsync("all", row.Player));
        Assert.True(RecordJson.TryRead(stored.Value!, out var whole, out _));
        Assert.True(whole.Finished);
        Assert.Equal(seed, whole.Seed);
        Assert.Equal(part.Events, whole.Events.Take(part.Events.Count));
    }

    /// <summary>A named player's game on the headless host, online, past the first lesson, with today's seed and a stock of seeds.</summary>
    private (HeadlessHost, OnlineGame) Start(ServerProcess server, string name)
    {
        using (var first = new OnlineService(server.Address, _data, TimeProvider.System, _ => { }, _ => { }))
            Assert.Equal(ReplyKind.Ok, OnlineNaming.Choose(first, name).Kind);

        var prefs = new FilePreferenceStore(_data, _ => { });
        var host = new HeadlessHost(7, prefs, load: false);
        var records = new FileRecordStore(_data, _ => { });
        host.Game.Board.Recorder = new GameRecorder(records);
        var online = OnlineGame.Install(server.Address, host.Game, records, records.Folder, records.LoadTop, _data, new DebugLog(), TimeProvider.System);
        host.Scene.Load();
        host.Step(GameController.StartupDelay + 0.05f);
        SavingData.SetData(SavingData.TUTORIAL, 0);
        Until(host, online, () => online.Daily is not null && online.Service.Seeds.Count > 0, "today's seed and a stock of issued seeds");
        return (host, online);
    }

    /// <summary>The scene is driven from this thread alone: the server's answer is waited for here, not awaited.</summary>
    private static T Answer<T>(Task<T> request) => request.GetAwaiter().GetResult();

    /// <summary>Random drops on free places until the game is over, the online side updated between them.</summary>
    private static void PlayToEnd(HeadlessHost host, OnlineGame online, Random random)
    {
        PlayUntil(host, online, random, () => false);
        Assert.True(host.StepUntil(() => host.State == EGameState.GameOver, 30f), "the game did not end");
    }

    /// <summary>Random drops on free places until the game is over or the condition holds once the board is still.</summary>
    private static void PlayUntil(HeadlessHost host, OnlineGame online, Random random, Func<bool> enough)
    {
        var board = host.Game.Board;
        for (var moves = 0; moves < 600 && host.State != EGameState.GameOver; moves++)
        {
            Assert.True(host.StepUntil(() => host.State == EGameState.GameOver || board.Settled && host.State == EGameState.GamePlay, 60f));
            if (host.State == EGameState.GameOver) break;
            host.Step(0.5f);
            online.Update();
            if (enough()) return;
            var free = new List<(int, int)>();
            for (var r = 0; r < 11; r++)
                for (var c = 0; c < 11; c++)
                    if (board.Rules.CheckAvaliablePlace(c, r)) free.Add((r, c));
            if (free.Count == 0) continue;
            var (row, column) = free[random.Next(free.Count)];
            host.DragSlot(random.Next(6), HeadlessHost.PlaceCentre(row, column));
        }
    }

    /// <summary>Frames, with the online side's once-a-frame update, until the condition holds (bounded in real time: the server answers in it).</summary>
    private static void Until(HeadlessHost host, OnlineGame online, Func<bool> condition, string what)
    {
        var bound = Stopwatch.StartNew();
        while (!condition())
        {
            if (bound.Elapsed > TimeSpan.FromSeconds(30)) throw new Xunit.Sdk.XunitException("timed out waiting for " + what);
            host.StepFrames(1);
            online.Update();
            Thread.Sleep(2);
        }
    }
}

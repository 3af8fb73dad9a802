/*
 * Drives the submission path over HTTP: a test player registers, is issued a seed, has a bot play
 * a record on it and submits that record with a claimed score. The tests then compare the answer's
 * status, reason and code, and read the boards back to see what was kept. They cover forged
 * records, retries, records copied from another player, the one counted game of a day, and the
 * listing of a full board. Every test starts its own server, so board contents and submission ids
 * do not carry over between them.
 */
using System.Net;
using System.Text.Json;
using Tarnwick.Server.Boards;
using Tarnwick.Server.Tests.Support;

namespace Tarnwick.Server.Tests.Boards;

public sealed class SubmissionTests
{
    /// <summary>
    /// Each value names the one thing altered in an otherwise honest submission; None is the
    /// control that must be ranked. A new value needs an InlineData row, and a change either where
    /// the record is built, in the switch or after serialising, or it would be submitted as an
    /// honest game.
    /// </summary>
    public enum Forgery
    {
        None, EditedScore, EditedAction, NotIssuedSeed, DifferentFinalScore, TooManyVideoAxes, TooManyStartAxes,
        SmallerFirstBoard, TruncatedJson, FutureVersion, OtherRules, UnknownBoard, DailyOfOtherSeed,
    }

    [Theory]
    [InlineData(Forgery.None, "ranked", "")]
    [InlineData(Forgery.EditedScore, "refused", "replays to")]
    [InlineData(Forgery.EditedAction, "refused", "occupied")]
    [InlineData(Forgery.NotIssuedSeed, "refused", "not issued to this player")]
    [InlineData(Forgery.DifferentFinalScore, "refused", "says it scored")]
    [InlineData(Forgery.TooManyVideoAxes, "refused", "videos")]
    [InlineData(Forgery.TooManyStartAxes, "refused", "at most 30 axes")]
    [InlineData(Forgery.SmallerFirstBoard, "refused", "usual board")]
    [InlineData(Forgery.TruncatedJson, "refused", "")]
    [InlineData(Forgery.FutureVersion, "refused", "version")]
    [InlineData(Forgery.OtherRules, "refused", "rules version")]
    [InlineData(Forgery.UnknownBoard, "refused", "unknown board")]
    [InlineData(Forgery.DailyOfOtherSeed, "refused", "not of that day's seed")]
    public async Task The_server_ranks_the_replayed_score_and_refuses_every_forgery_with_its_reason(Forgery forgery, string status, string reason)
    {
        await using var server = await TestServer.StartAsync(new CoreGameVerifier());
        using var ann = new TestPlayer();
        Assert.Equal(HttpStatusCode.OK, (await ann.RegisterAsync(server.Http, "Ann")).StatusCode);
        var seed = (await ann.SeedsAsync(server.Http, 1))[0];
        // Three forgeries are made here because they concern how the game begins: a seed one above
        // the issued one, 1000 starting axes against the 30 the server names in its refusal, and a
        // first board with no blocks. The bot plays on from that start, so the record agrees with
        // itself.
        var record = RecordSamples.Placements(forgery is Forgery.NotIssuedSeed ? seed + 1 : seed, axes: forgery is Forgery.TooManyStartAxes ? 1000 : 3,
            blocks: forgery is Forgery.SmallerFirstBoard ? 0 : GameRecord.DefaultBlocksOnStart);
        // Taken before the switch, so a case that changes the record's own final score has to move
        // this claim as well.
        var claimed = (long)record.Final!.Score;
        var board = "all";
        string? day = null;
        switch (forgery)
        {
            // Only the claim moves, by 10; the record still holds its true final score, so the
            // mismatch is between claim and replay.
            case Forgery.EditedScore: claimed += 10; break;
            case Forgery.EditedAction:
                // The second piece is put on a place that holds a block by then.
                record.Events[1] = record.Events[1] with { Cell = OccupiedAfterFirst(record) };
                break;
            // The record and the claim both rise by 10 and agree with each other, so only
            // replaying the actions can show the score is wrong.
            case Forgery.DifferentFinalScore: record.Final = record.Final with { Score = record.Final.Score + 10 }; claimed += 10; break;
            case Forgery.TooManyVideoAxes:
                // Twenty rewarded axes go in ahead of the first placement, and the placements
                // after them stay as they were.
                for (var i = 0; i < 20; i++) record.Events.Insert(0, new RecordEvent(RecordAction.RewardedAxe, 0));
                break;
            case Forgery.OtherRules: record.RulesVersion = 2; break;
            case Forgery.FutureVersion: record.Version = 99; break;
            case Forgery.UnknownBoard: board = "weekly"; break;
            // The day is today's in UTC, but the record was played on the seed issued to Ann, so
            // the day is valid and the seed is what does not match.
            case Forgery.DailyOfOtherSeed: board = "daily"; day = DateTimeOffset.UtcNow.ToString("yyyy-MM-dd"); break;
        }
        var json = RecordJson.Write(record);
        // Cut after serialising, since the damage is to the text itself: a 1000-character record
        // is sent as its first 500 characters.
        if (forgery is Forgery.TruncatedJson) json = json[..(json.Length / 2)];

        var answer = await ann.SubmitAsync(server.Http, "sub-" + forgery, board, day, claimed, json);
        Assert.Equal(status, answer.Status);
        Assert.Contains(reason, answer.Reason);
        Assert.Equal(status == "ranked" ? HttpStatusCode.OK : HttpStatusCode.UnprocessableEntity, answer.Code);

        // Nothing is stored for a refused game; a ranked one shows its replayed score.
        var top = await Top(server, "all");
        // The free board is read even for the daily and unknown-board cases, so a refused game
        // that slipped onto it would show up there.
        if (status == "refused") Assert.Equal(0, top.GetArrayLength());
        else Assert.Equal(record.Final!.Score, top[0].GetProperty("score").GetInt64());
    }

    [Fact]
    public async Task A_retried_submission_is_answered_the_same_and_counted_once()
    {
        await using var server = await TestServer.StartAsync(new CoreGameVerifier());
        using var ann = new TestPlayer();
        await ann.RegisterAsync(server.Http, "Ann");
        var seed = (await ann.SeedsAsync(server.Http, 1))[0];
        var record = RecordSamples.Placements(seed);
        var json = RecordJson.Write(record);
        // Both calls carry the same id and the same body, and the second answer must equal the
        // first as a whole, not only in status.
        var first = await ann.SubmitAsync(server.Http, "retry-0001", "all", null, record.Final!.Score, json);
        var again = await ann.SubmitAsync(server.Http, "retry-0001", "all", null, record.Final.Score, json);
        Assert.Equal(first, again);
        // The same game under a new id (its first answer lost, say) is the row already: answered so, counted once.
        var copy = await ann.SubmitAsync(server.Http, "retry-0002", "all", null, record.Final.Score, json);
        Assert.Equal("ranked", copy.Status);
        Assert.Equal(1, (await Top(server, "all")).GetArrayLength());
    }

    [Fact]
    public async Task Another_players_record_is_refused_on_the_free_board_and_on_the_day()
    {
        await using var server = await TestServer.StartAsync(new CoreGameVerifier());
        using var ann = new TestPlayer();
        using var eve = new TestPlayer();
        await ann.RegisterAsync(server.Http, "Ann");
        await eve.RegisterAsync(server.Http, "Eve");
        var seed = (await ann.SeedsAsync(server.Http, 1))[0];
        var free = RecordSamples.Placements(seed);
        Assert.Equal("ranked", (await ann.SubmitAsync(server.Http, "ann-free-1", "all", null, free.Final!.Score, RecordJson.Write(free))).Status);
        // Eve sends Ann's record unchanged under her own id. The seed was issued to Ann alone, and
        // that is the reason expected.
        var stolen = await eve.SubmitAsync(server.Http, "eve-free-1", "all", null, free.Final.Score, RecordJson.Write(free));
        Assert.Equal(("refused", "that seed was not issued to this player"), (stolen.Status, stolen.Reason));

        var daily = JsonDocument.Parse(await server.Http.GetStringAsync("/v1/daily")).RootElement;
        var day = daily.GetProperty("day").GetString();
        // The day's seed is read from a public address and is the same for Ann and Eve, so a check
        // on who was issued the seed cannot catch a copy here; the games themselves have to be
        // compared.
        var game = RecordSamples.Placements(daily.GetProperty("seed").GetInt64());
        Assert.Equal("ranked", (await ann.SubmitAsync(server.Http, "ann-day-1", "daily", day, game.Final!.Score, RecordJson.Write(game))).Status);
        // Eve copies it with every time changed: still Ann's game.
        var copied = game.Clone();
        // Works on a clone so that Ann's record stays as submitted. Each time grows by 1 while
        // cells and order stay, so the text differs but the play does not.
        for (var i = 0; i < copied.Events.Count; i++) copied.Events[i] = copied.Events[i] with { Time = copied.Events[i].Time + 1 };
        var taken = await eve.SubmitAsync(server.Http, "eve-day-1", "daily", day, game.Final.Score, RecordJson.Write(copied));
        Assert.Equal(("refused", "another player's game"), (taken.Status, taken.Reason));
    }

    [Fact]
    public async Task The_first_finished_daily_game_counts_a_later_one_is_practice_and_a_paused_game_is_superseded_by_its_longer_record()
    {
        await using var server = await TestServer.StartAsync(new CoreGameVerifier());
        using var ann = new TestPlayer();
        await ann.RegisterAsync(server.Http, "Ann");
        var daily = JsonDocument.Parse(await server.Http.GetStringAsync("/v1/daily")).RootElement;
        var day = daily.GetProperty("day").GetString();
        var seed = daily.GetProperty("seed").GetInt64();

        var whole = RecordSamples.Placements(seed, botSeed: 5);
        var paused = whole.Clone();
        // An unfinished game has no final score; leaving it would make the shortened record
        // contradict its own events.
        paused.Final = null;
        // A game paused part of the way through (the bot's games last far longer than this).
        var cut = Math.Min(5, whole.Events.Count - 1);
        paused.Events.RemoveRange(cut, paused.Events.Count - cut);
        // With no final score in the record, the claim has to come from replaying the shortened
        // events.
        var pausedScore = RecordVerifier.Verify(paused).Score;
        Assert.Equal("ranked", (await ann.SubmitAsync(server.Http, "day-pause", "daily", day, pausedScore, RecordJson.Write(paused))).Status);
        Assert.Equal("ranked", (await ann.SubmitAsync(server.Http, "day-whole", "daily", day, whole.Final!.Score, RecordJson.Write(whole))).Status);
        var rows = await Top(server, "daily/" + day);
        // Single also proves that the longer record replaced the paused one instead of adding a
        // second row for Ann.
        Assert.Equal(whole.Final.Score, Assert.Single(rows.EnumerateArray()).GetProperty("score").GetInt64());

        // Same seed but another bot seed, so this is a separate game and not a continuation of the
        // first.
        var second = RecordSamples.Placements(seed, botSeed: 9);
        var practice = await ann.SubmitAsync(server.Http, "day-second", "daily", day, second.Final!.Score, RecordJson.Write(second));
        Assert.Equal("practice", practice.Status);
        Assert.Equal(whole.Final.Score, (await Top(server, "daily/" + day))[0].GetProperty("score").GetInt64());
        Assert.Equal(JsonValueKind.True, JsonDocument.Parse(await server.Http.GetStringAsync("/v1/daily?player=" + ann.Id)).RootElement.GetProperty("played").ValueKind);
    }

    [Fact]
    public async Task Boards_list_the_top_in_order_with_names_my_neighbours_and_the_record_to_watch()
    {
        await using var server = await TestServer.StartAsync(new CoreGameVerifier());
        var players = new List<(TestPlayer Player, GameRecord Game)>();
        for (var i = 0; i < 14; i++)
        {
            var p = new TestPlayer();
            await p.RegisterAsync(server.Http, $"Player {i:00}");
            var game = RecordSamples.Placements((await p.SeedsAsync(server.Http, 1))[0], botSeed: i);
            Assert.Equal("ranked", (await p.SubmitAsync(server.Http, $"board-{i:0000}", "all", null, game.Final!.Score, RecordJson.Write(game))).Status);
            players.Add((p, game));
        }
        var top = await Top(server, "all");
        var scores = top.EnumerateArray().Select(r => r.GetProperty("score").GetInt64()).ToArray();
        // The first check proves the order, the second that the scores are exactly those of the 14
        // games, with none missing or doubled.
        Assert.Equal(scores.OrderDescending(), scores);
        Assert.Equal(players.Select(p => (long)p.Game.Final!.Score).OrderDescending(), scores);
        Assert.All(top.EnumerateArray(), r => Assert.StartsWith("Player ", r.GetProperty("name").GetString()));

        var me = players[3].Player;
        var around = JsonDocument.Parse(await server.Http.GetStringAsync($"/v1/boards/all/around/{me.Id}")).RootElement;
        var myRank = around.GetProperty("myRank").GetInt64();
        Assert.Contains(around.GetProperty("rows").EnumerateArray(), r => r.GetProperty("player").GetString() == me.Id && r.GetProperty("rank").GetInt64() == myRank);
        // A window reaches five places either side of the player. Of 14 players, the last has only
        // five above, giving 6 rows, while one in the middle gets the full 11.
        Assert.InRange(around.GetProperty("rows").GetArrayLength(), 6, 11);

        var record = await server.Http.GetStringAsync($"/v1/boards/all/records/{me.Id}");
        Assert.Equal(players[3].Game.Final!.Score, RecordVerifier.Verify(record).Score);
        foreach (var (p, _) in players) p.Dispose();
    }

    /// <summary>A 2 x 2 place with a block on it once the record's first action is played.</summary>
    private static int OccupiedAfterFirst(GameRecord record)
    {
        var first = record.Clone();
        first.Final = null;
        first.Events.RemoveRange(1, first.Events.Count - 1);
        var replay = new RecordReplay(first);
        replay.Run();
        // The last row and column are left out because a 2 x 2 place starting there would run off
        // the board and be refused for that, not for a block.
        for (var row = 0; row < BoardRules.Height - 1; row++)
            for (var column = 0; column < BoardRules.Width - 1; column++)
                if (!replay.Rules.CheckAvaliablePlace(column, row)) return row * BoardRules.Width + column;
        throw new InvalidOperationException("no block on the board after the first action");
    }

    private static async Task<JsonElement> Top(TestServer server, string board) =>
        JsonDocument.Parse(await server.Http.GetStringAsync($"/v1/boards/{board}/top")).RootElement.GetProperty("rows");
}

using System.Text.Json;
using StackExchange.Redis;
using Tarnwick.Server.Boards;
using Tarnwick.Server.Store;
using Tarnwick.Server.Tests.Support;

namespace Tarnwick.Server.Tests.Boards;

/// <summary>
/// The server answers ranks and neighbours from its own copy of each board's order; what it answers must be
/// what the store itself says, ties and later changes included.
/// </summary>
public sealed class RankOrderTests
{
    private static string Id(int i) => i.ToString("x32", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Rows as a ranked game leaves them, written by hand: many players, few scores (so many ties).</summary>
    private static async Task FillAsync(IDatabase db, int players, Func<int, long> score)
    {
        for (var i = 0; i < players; i++)
        {
            await db.HashSetAsync(BoardKeys.Rows(BoardKeys.AllTime), Id(i), $$"""{"name":"P {{i}}","date":"2026-12-25","seed":{{i}},"finished":true,"actions":9}""");
            await db.SortedSetAddAsync(BoardKeys.Scores(BoardKeys.AllTime), Id(i), score(i));
        }
    }

    private static async Task<(long? Rank, string Players)> AroundAsync(TestServer server, string player)
    {
        var page = JsonDocument.Parse(await server.Http.GetStringAsync($"/v1/boards/all/around/{player}")).RootElement;
        var rank = page.GetProperty("myRank").ValueKind == JsonValueKind.Null ? (long?)null : page.GetProperty("myRank").GetInt64();
        return (rank, string.Join(' ', page.GetProperty("rows").EnumerateArray().Select(r => r.GetProperty("player").GetString()!)));
    }

    private static async Task<(long? Rank, string Players)> StoreAroundAsync(IDatabase db, string player)
    {
        var rank = (await db.SortedSetRankAsync(BoardKeys.Scores(BoardKeys.AllTime), player, Order.Descending))!.Value;
        var from = Math.Max(0, rank - 5);
        var rows = await db.SortedSetRangeByRankAsync(BoardKeys.Scores(BoardKeys.AllTime), from, from + 10, Order.Descending);
        return (rank + 1, string.Join(' ', rows.Select(r => (string)r!)));
    }

    [Fact]
    public async Task Ranks_and_neighbours_are_the_stores_own_even_among_ties_and_after_the_store_changes()
    {
        await using var server = await TestServer.StartAsync(new CoreGameVerifier());
        var db = server.Store.GetDatabase();
        await FillAsync(db, 300, i => i % 7);
        await server.ReadBoardAgainAsync(BoardKeys.AllTime);
        foreach (var i in new[] { 0, 1, 6, 150, 293, 299 })
            Assert.Equal(await StoreAroundAsync(db, Id(i)), await AroundAsync(server, Id(i)));

        // A score the server did not write itself (a repair by hand, another process): the asking player's
        // own row is taken from the store before their rank is given.
        await db.SortedSetAddAsync(BoardKeys.Scores(BoardKeys.AllTime), Id(150), 100);
        Assert.Equal(await StoreAroundAsync(db, Id(150)), await AroundAsync(server, Id(150)));
        Assert.Equal((null, ""), await AroundAsync(server, Id(5000)));
    }

    [Fact]
    public async Task A_server_sharing_a_store_counts_the_others_games_once_it_reads_the_board_again()
    {
        var time = new SteppedTime(DateTimeOffset.UtcNow);
        await using var first = await TestServer.StartAsync(new CoreGameVerifier(), time: time);
        // The first server's own store configuration: its embedded store's address and password.
        var endpoint = first.Store.Configuration;
        await using var second = await TestServer.StartAsync(new CoreGameVerifier(), s => { s.Store = endpoint; s.RankReloadSeconds = 30; }, time: time);
        var db = first.Store.GetDatabase();
        await FillAsync(db, 50, i => 10 * i);
        Assert.Equal(1, (await AroundAsync(second, Id(49))).Rank);

        // Ten better games ranked elsewhere: this server's copy is up to its reload old.
        for (var i = 100; i < 110; i++) await db.SortedSetAddAsync(BoardKeys.Scores(BoardKeys.AllTime), Id(i), 1000 + i);
        time.Step(TimeSpan.FromSeconds(29));
        Assert.Equal(1, (await AroundAsync(second, Id(49))).Rank);
        time.Step(TimeSpan.FromSeconds(2));
        // The read that finds the copy old starts the new read of the board and is answered from the old one.
        await AroundAsync(second, Id(49));
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while ((await AroundAsync(second, Id(49))).Rank != 11 && waited.Elapsed < TimeSpan.FromSeconds(10)) await Task.Yield();
        Assert.Equal(await StoreAroundAsync(db, Id(49)), await AroundAsync(second, Id(49)));
    }
}

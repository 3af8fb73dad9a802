/*
 * Holds the scenarios that each kind of store must pass. A derived class supplies StartAsync, and
 * xUnit runs the inherited tests once in each derived class. The scenarios speak to the server
 * through HTTP alone, so nothing in them depends on the store behind it.
 */
using System.Net;
using System.Text.Json;
using Tarnwick.Server.Tests.Support;

namespace Tarnwick.Server.Tests.Store;

/// <summary>The same scenarios on every store the server can use: one code path, checked on both.</summary>
public abstract class StoreScenarios
{
    /// <summary>
    /// A second call within one scenario must open the same store with its data intact, while
    /// different scenarios must not see each other's data. The empty board and the seed that
    /// outlives a restart depend on this.
    /// </summary>
    internal abstract Task<TestServer> StartAsync(Action<ServerSettings>? configure = null);

    [SkippableFact]
    public async Task Names_seeds_and_an_empty_board_read_back()
    {
        long seed;
        // The inner block disposes the first server before the second starts; only the seed is
        // carried out of it for comparison.
        await using (var server = await StartAsync())
        {
        using var ann = new TestPlayer();
        Assert.Equal(HttpStatusCode.OK, (await ann.RegisterAsync(server.Http, "Ann")).StatusCode);
        using var seeds = await server.Http.SendAsync(ann.Signed(HttpMethod.Post, "/v1/seeds", """{"count":5}"""));
        var batch = JsonDocument.Parse(await seeds.Content.ReadAsStringAsync()).RootElement.GetProperty("seeds");
        Assert.Equal(5, batch.GetArrayLength());
        using var top = await server.Http.GetAsync("/v1/boards/all/top");
        Assert.Equal(HttpStatusCode.OK, top.StatusCode);
        Assert.Equal(0, JsonDocument.Parse(await top.Content.ReadAsStringAsync()).RootElement.GetProperty("rows").GetArrayLength());
        using var daily = await server.Http.GetAsync("/v1/daily");
        var day = JsonDocument.Parse(await daily.Content.ReadAsStringAsync()).RootElement;
        Assert.Equal(DateTimeOffset.UtcNow.ToString("yyyy-MM-dd"), day.GetProperty("day").GetString());
        seed = day.GetProperty("seed").GetInt64();
        }
        // A server started again over the same store gives the day the same seed.
        await using var second = await StartAsync();
        using var again = await second.Http.GetAsync("/v1/daily");
        Assert.Equal(seed, JsonDocument.Parse(await again.Content.ReadAsStringAsync()).RootElement.GetProperty("seed").GetInt64());
    }

    [SkippableFact]
    public async Task A_game_is_ranked_once_however_often_it_is_sent_and_reads_back_in_order()
    {
        await using var server = await StartAsync();
        var scores = new List<long>();
        for (var i = 0; i < 5; i++)
        {
            using var p = new TestPlayer();
            await p.RegisterAsync(server.Http, $"Player {i}");
            // The game is played on a seed the server handed to this player, and each player's bot
            // has its own seed.
            var game = RecordSamples.Placements((await p.SeedsAsync(server.Http, 1))[0], botSeed: i);
            var json = RecordJson.Write(game);
            // The same submission id goes out three times and must be answered as ranked each
            // time, so a client that lost the reply can send again.
            for (var attempt = 0; attempt < 3; attempt++)
                Assert.Equal("ranked", (await p.SubmitAsync(server.Http, $"store-{i:0000}", "all", null, game.Final!.Score, json)).Status);
            scores.Add(game.Final!.Score);
        }
        var rows = JsonDocument.Parse(await server.Http.GetStringAsync("/v1/boards/all/top")).RootElement.GetProperty("rows");
        // The comparison covers count as well as order: fifteen submissions must leave five rows,
        // highest score first, and a repeat that was ranked twice would make the list too long.
        Assert.Equal(scores.OrderDescending(), rows.EnumerateArray().Select(r => r.GetProperty("score").GetInt64()));
    }
}

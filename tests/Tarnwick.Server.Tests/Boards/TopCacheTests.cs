/*
 * Checks that the top of a board is answered from memory for the configured seconds and then read
 * from the store again. The server runs on a stepped clock, so the test moves time itself and
 * never waits; the Rows helper also checks the caching header and content type on each read.
 */
using System.Text.Json;
using Tarnwick.Server.Boards;
using Tarnwick.Server.Tests.Support;

namespace Tarnwick.Server.Tests.Boards;

public sealed class TopCacheTests
{
    [Fact]
    public async Task The_top_of_a_board_is_served_from_memory_for_its_few_seconds_then_read_again()
    {
        var time = new SteppedTime(DateTimeOffset.UtcNow);
        await using var server = await TestServer.StartAsync(new CoreGameVerifier(), s => s.ReadCacheSeconds = 5, time: time);
        using var ann = new TestPlayer();
        await ann.RegisterAsync(server.Http, "Ann");
        // This read puts the empty board in memory. At 4 seconds that copy still answers 0
        // although a game is ranked; at 6 it is past its 5 and the row appears.
        Assert.Equal(0, await Rows(server));
        var game = RecordSamples.Placements((await ann.SeedsAsync(server.Http, 1))[0]);
        Assert.Equal("ranked", (await ann.SubmitAsync(server.Http, "cache-0001", "all", null, game.Final!.Score, RecordJson.Write(game))).Status);

        time.Step(TimeSpan.FromSeconds(4));
        Assert.Equal(0, await Rows(server));
        time.Step(TimeSpan.FromSeconds(2));
        Assert.Equal(1, await Rows(server));
    }

    private static async Task<int> Rows(TestServer server)
    {
        using var response = await server.Http.GetAsync("/v1/boards/all/top");
        Assert.Equal("public, max-age=5", response.Headers.CacheControl?.ToString());
        Assert.Equal("application/json", response.Content.Headers.ContentType?.MediaType);
        return JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement.GetProperty("rows").GetArrayLength();
    }
}

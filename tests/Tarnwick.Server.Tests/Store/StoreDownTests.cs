/*
 * Points a server at a store address where nothing listens, and checks that health, a board read
 * and a registration each give 503 in good time.
 */
using System.Diagnostics;
using System.Net;
using Tarnwick.Server.Tests.Support;

namespace Tarnwick.Server.Tests.Store;

public sealed class StoreDownTests
{
    [Fact]
    public async Task A_store_that_does_not_answer_gives_503_quickly_on_every_path()
    {
        // The port is picked but left unused, so connections to it fail.
        var nobody = FreePort.Next();
        await using var server = await TestServer.StartAsync(new RefusingVerifier(), s => s.Store = $"127.0.0.1:{nobody}");
        using var ann = new TestPlayer();
        // The watch starts once the server is up, so the 15 s cover the three requests together
        // and not the start.
        var watch = Stopwatch.StartNew();
        Assert.Equal(HttpStatusCode.ServiceUnavailable, (await server.Http.GetAsync("/v1/health")).StatusCode);
        Assert.Equal(HttpStatusCode.ServiceUnavailable, (await server.Http.GetAsync("/v1/boards/all/top")).StatusCode);
        Assert.Equal(HttpStatusCode.ServiceUnavailable, (await ann.RegisterAsync(server.Http, "Ann")).StatusCode);
        // Bounded by the store's own timeouts, not by the client's 20 s.
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(15), $"took {watch.Elapsed}");
    }
}

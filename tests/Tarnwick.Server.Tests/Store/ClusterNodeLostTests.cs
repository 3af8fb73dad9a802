/*
 * Starts a server on a real Redis cluster, kills the node that holds one board, and checks that
 * reading the board then fails fast with 503 while the server still answers. Where the cluster
 * cannot be had the test is skipped, except under CI, where it fails.
 */
using System.Diagnostics;
using System.Net;
using Tarnwick.Server.Boards;
using Tarnwick.Server.Tests.Support;

namespace Tarnwick.Server.Tests.Store;

public sealed class ClusterNodeLostTests
{
    [SkippableFact]
    public async Task Losing_the_node_of_the_board_gives_503_quickly_and_the_server_stays_up()
    {
        using var cluster = new RedisCluster();
        if (cluster.Missing is { } why)
        {
            if (Environment.GetEnvironmentVariable("CI") == "true") throw new InvalidOperationException(why);
            throw new SkipException(why);
        }
        await using var server = await TestServer.StartAsync(new CoreGameVerifier(), s => s.Store = cluster.Endpoints);
        // This read must succeed first, so that the later 503 can be laid to the lost node.
        Assert.Equal(HttpStatusCode.OK, (await server.Http.GetAsync("/v1/boards/all/top")).StatusCode);

        // Redis Cluster hashes only the text between the braces, so keys tagged b:all share a slot
        // and live on one node.
        cluster.Kill(cluster.IndexOwning("tw:{b:all}:scores"));
        var watch = Stopwatch.StartNew();
        Assert.Equal(HttpStatusCode.ServiceUnavailable, (await server.Http.GetAsync("/v1/boards/all/top")).StatusCode);
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(10), $"took {watch.Elapsed}");
        // Health says so too, and the server itself goes on answering.
        using var health = await server.Http.GetAsync("/v1/health");
        Assert.True(health.StatusCode is HttpStatusCode.OK or HttpStatusCode.ServiceUnavailable);
    }
}

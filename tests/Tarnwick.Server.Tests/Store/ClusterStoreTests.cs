/*
 * Runs the inherited store scenarios against a Redis cluster shared by the whole class.
 */
using Tarnwick.Server.Boards;
using Tarnwick.Server.Tests.Support;

namespace Tarnwick.Server.Tests.Store;

public sealed class ClusterStoreTests : StoreScenarios, IClassFixture<RedisCluster>
{
    private readonly RedisCluster _cluster;

    public ClusterStoreTests(RedisCluster cluster)
    {
        _cluster = cluster;
        // xUnit builds this class anew for each test but keeps the one cluster, so flushing here
        // gives each scenario an empty store.
        if (cluster.Missing is null) cluster.Flush();
    }

    internal override Task<TestServer> StartAsync(Action<ServerSettings>? configure = null)
    {
        // Skipped only where redis-server cannot be had; CI installs it, so there a missing one fails.
        if (_cluster.Missing is { } why)
        {
            if (Environment.GetEnvironmentVariable("CI") == "true") throw new InvalidOperationException(why);
            throw new SkipException(why);
        }
        // The store is set before the scenario's own settings are applied, so a scenario can add
        // to them.
        return TestServer.StartAsync(new CoreGameVerifier(), s => { s.Store = _cluster.Endpoints; configure?.Invoke(s); });
    }
}

using StackExchange.Redis;

namespace Tarnwick.Server.Store;

/// <summary>
/// A few connections to the store, taken in turn. A Redis-protocol server works through one connection's
/// commands in order, so one shared connection would make every request wait behind every other.
/// </summary>
internal sealed class StoreConnections : IAsyncDisposable
{
    private readonly ConnectionMultiplexer[] _all;
    private int _next;

    private StoreConnections(ConnectionMultiplexer[] all) => _all = all;

    public static async Task<StoreConnections> ConnectAsync(string endpoints, int count, string? password = null)
    {
        var options = ConfigurationOptions.Parse(endpoints);
        if (password is not null) options.Password = password;
        // Start even while the store is down: requests answer 503 until it is back.
        options.AbortOnConnectFail = false;
        options.ConnectTimeout = 2000;
        options.SyncTimeout = 2000;
        options.AsyncTimeout = 2000;
        var all = new ConnectionMultiplexer[Math.Max(1, count)];
        for (var i = 0; i < all.Length; i++) all[i] = await ConnectionMultiplexer.ConnectAsync(options.Clone());
        return new StoreConnections(all);
    }

    public IConnectionMultiplexer First => _all[0];

    public IDatabase Database() => _all[(uint)Interlocked.Increment(ref _next) % (uint)_all.Length].GetDatabase();

    public async ValueTask DisposeAsync()
    {
        foreach (var c in _all) await c.DisposeAsync();
    }
}

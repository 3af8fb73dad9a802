using StackExchange.Redis;
using Tarnwick.Server.Boards;
using Tarnwick.Server.Tests.Support;

namespace Tarnwick.Server.Tests.Store;

/// <summary>
/// The embedded store listens on a loopback port, which every user of the machine can reach: only the
/// server, which knows the password made at its start, may give it commands.
/// </summary>
public sealed class EmbeddedStorePasswordTests
{
    [Fact]
    public async Task A_connection_without_the_password_can_neither_read_nor_write_the_store()
    {
        await using var server = await TestServer.StartAsync(new CoreGameVerifier());
        var ours = server.Store.GetDatabase();
        await ours.StringSetAsync("probe", "kept");

        var stranger = new ConfigurationOptions { AbortOnConnectFail = false, ConnectTimeout = 2000, SyncTimeout = 2000, AsyncTimeout = 2000 };
        stranger.EndPoints.Add(server.Store.GetEndPoints()[0]);
        await using var other = await ConnectionMultiplexer.ConnectAsync(stranger);
        var db = other.GetDatabase();
        await Assert.ThrowsAnyAsync<RedisException>(() => db.StringGetAsync("probe"));
        await Assert.ThrowsAnyAsync<RedisException>(() => db.StringSetAsync("probe", "changed"));

        Assert.Equal("kept", (string?)await ours.StringGetAsync("probe"));
    }
}

using Tarnwick.Server.Boards;
using Tarnwick.Server.Hosting;

namespace Tarnwick.Server.Tests.Support;

/// <summary>The real server on a loopback port of its own, with the embedded store in a folder of its own.</summary>
internal sealed class TestServer : IAsyncDisposable
{
    private readonly LeaderboardServer _server;
    private readonly bool _ownsFolder;

    private TestServer(LeaderboardServer server, ServerSettings settings, bool ownsFolder)
    {
        _server = server;
        Settings = settings;
        _ownsFolder = ownsFolder;
        Http = new HttpClient { BaseAddress = new Uri(server.Urls[0]), Timeout = TimeSpan.FromSeconds(20) };
    }

    public ServerSettings Settings { get; }

    public HttpClient Http { get; }

    public Uri Address => Http.BaseAddress!;

    /// <summary>The server's store, to write what another server would, or to ask it directly.</summary>
    public StackExchange.Redis.IConnectionMultiplexer Store => _server.Store;

    /// <summary>After writing a board past the server: it reads the board's rank order again, as at a start.</summary>
    public Task ReadBoardAgainAsync(string board) => _server.Boards.ReadAgainAsync(board);

    public static async Task<TestServer> StartAsync(IGameVerifier verifier, Action<ServerSettings>? configure = null, string? dataDir = null, TimeProvider? time = null)
    {
        var folder = dataDir ?? Directory.CreateTempSubdirectory("tarnwick-server-test").FullName;
        // The port is found free and then bound: another test's server can take it in between (the
        // test projects run at once), and then another is tried.
        for (var attempt = 1; ; attempt++)
        {
            var settings = new ServerSettings
            {
                Urls = $"http://127.0.0.1:{FreePort.Next()}",
                DataDir = folder,
                // Tests read what they just wrote; the few seconds' cache of a board's top has its own test.
                ReadCacheSeconds = 0,
            };
            configure?.Invoke(settings);
            try
            {
                var server = await LeaderboardServer.StartAsync(settings, verifier, time);
                return new TestServer(server, settings, ownsFolder: dataDir is null);
            }
            catch (IOException e) when (attempt < 5 && e.InnerException is Microsoft.AspNetCore.Connections.AddressInUseException)
            {
            }
        }
    }

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await _server.DisposeAsync();
        if (_ownsFolder) try { Directory.Delete(Settings.DataDir, recursive: true); } catch (IOException) { }
    }
}

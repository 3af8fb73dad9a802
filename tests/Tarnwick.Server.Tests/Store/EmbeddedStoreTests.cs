using Tarnwick.Server.Boards;
using Tarnwick.Server.Tests.Support;

namespace Tarnwick.Server.Tests.Store;

public sealed class EmbeddedStoreTests : StoreScenarios, IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("tarnwick-embedded").FullName;

    // Each scenario has a store of its own; servers it starts one after another reopen that store.
    internal override Task<TestServer> StartAsync(Action<ServerSettings>? configure = null) =>
        TestServer.StartAsync(new CoreGameVerifier(), configure, dataDir: _folder);

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }
}

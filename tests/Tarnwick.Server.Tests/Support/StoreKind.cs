using Tarnwick.Server.Boards;

namespace Tarnwick.Server.Tests.Support;

/// <summary>Runs a scenario against one kind of store: the embedded one, or a real cluster.</summary>
public abstract class StoreKind
{
    internal abstract Task<TestServer> StartAsync(IGameVerifier verifier, Action<ServerSettings>? configure = null);
}

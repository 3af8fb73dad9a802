using System.Security.Cryptography;
using Tarnwick.Desktop.Online;

namespace Tarnwick.ServerBench;

/// <summary>One benchmark player: the game's own client with a key of its own.</summary>
internal sealed class BenchClient : IDisposable
{
    private readonly ECDsa _key = ECDsa.Create(ECCurve.NamedCurves.nistP256);

    public BenchClient(HttpClient http) => Api = new OnlineApi(http, _key, TimeProvider.System);

    public OnlineApi Api { get; }

    public void Dispose() => _key.Dispose();
}

using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using Garnet;
using Garnet.common;

namespace Tarnwick.Server.Store;

/// <summary>
/// Garnet inside the server's process, on a loopback port of its own, durable: every write goes to the
/// append-only file and is committed before the command returns (so before a submission is answered), and the
/// store is recovered from its checkpoint and log at start. A loopback port is open to every user of the
/// machine, so the store takes commands only from a connection that knows its password, made anew at each
/// start and never written anywhere.
/// </summary>
internal sealed class EmbeddedGarnet : IDisposable
{
    private readonly GarnetServer _server;

    public EmbeddedGarnet(string folder)
    {
        Directory.CreateDirectory(folder);
        Password = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32));
        // A port found free can be taken by another process before the store binds it: then another.
        for (var attempt = 1; ; attempt++)
        {
            Port = FreeLoopbackPort();
            var server = new GarnetServer(Arguments(folder));
            try
            {
                server.Start();
                _server = server;
                return;
            }
            catch (GarnetException e) when (attempt < 5 && e.InnerException is SocketException { SocketErrorCode: SocketError.AddressAlreadyInUse })
            {
                server.Dispose();
            }
        }
    }

    private string[] Arguments(string folder) =>
    [
        "--bind", "127.0.0.1", "--port", Port.ToString(System.Globalization.CultureInfo.InvariantCulture),
        // The managed file device: the native one needs liburing or libaio on the machine.
        "--storage-tier", "--device-type", "RandomAccess",
        // Every write committed to the append-only file before its reply, and the store recovered at start.
        "--aof", "--aof-commit-freq", "0", "--aof-commit-wait", "--recover",
        "--logdir", folder, "--checkpointdir", folder,
        "--auth", "Password", "--password", Password,
    ];

    public int Port { get; }

    /// <summary>What a connection to this store must present (StackExchange.Redis's password option).</summary>
    public string Password { get; }

    public string Endpoint => $"127.0.0.1:{Port}";

    private static int FreeLoopbackPort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        try { return ((IPEndPoint)probe.LocalEndpoint).Port; }
        finally { probe.Stop(); }
    }

    public void Dispose() => _server.Dispose();
}

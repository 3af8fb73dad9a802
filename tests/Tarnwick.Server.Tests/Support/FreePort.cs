/*
 * Binds loopback port 0 so the system picks an unused port, then releases it; the number is not
 * reserved for the caller.
 */
using System.Net;
using System.Net.Sockets;

namespace Tarnwick.Server.Tests.Support;

internal static class FreePort
{
    public static int Next()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        try { return ((IPEndPoint)probe.LocalEndpoint).Port; }
        finally { probe.Stop(); }
    }
}

/*
 * Plays a bare HTTP server on a raw socket whose answer declares four times
 * OnlineApi.MaxAnswerBytes, and checks what RecordAsync makes of it. The serving half runs as a
 * task beside the client call and is awaited at the end, so a failure in it fails the test too.
 */
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using Tarnwick.Desktop.Online;

namespace Tarnwick.Server.Tests.Client;

/// <summary>A server that answers with more than any record can be is not read to the end: the game counts it as no answer.</summary>
public sealed class OversizedAnswerTests
{
    [Fact]
    public async Task An_answer_larger_than_a_record_is_refused_without_reading_it()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        try
        {
            var serving = Task.Run(async () =>
            {
                using var client = await listener.AcceptTcpClientAsync();
                var stream = client.GetStream();
                var buffer = new byte[4096];
                // One read is enough: the request only has to arrive, and its content does not
                // matter.
                _ = await stream.ReadAsync(buffer);
                var size = OnlineApi.MaxAnswerBytes * 4;
                // The full length stands in the headers, so the client can refuse before it takes
                // in any body.
                await stream.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: {size}\r\n\r\n"));
                var chunk = new byte[64 * 1024];
                try
                {
                    for (long sent = 0; sent < size; sent += chunk.Length) await stream.WriteAsync(chunk);
                }
                catch (IOException) { } // the game hung up, as it should
            });
            using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
            using var http = OnlineApi.NewClient(new Uri($"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}"));
            var api = new OnlineApi(http, key, TimeProvider.System);
            var reply = await api.RecordAsync("all", new string('a', 32));
            Assert.Equal(ReplyKind.Offline, reply.Kind);
            Assert.Null(reply.Value);
            // If the client neither read nor hung up, the writes would block once the socket
            // buffers were full; the limit turns that into a failure.
            await serving.WaitAsync(TimeSpan.FromSeconds(20));
        }
        finally { listener.Stop(); }
    }
}

/*
 * Opens a raw connection that promises a large body and then sends it a byte at a time, and checks
 * that the server hangs up while it still serves others. The loop ends when the connection is seen
 * closed or when 30 s have passed.
 */
using System.Net.Sockets;
using System.Text;
using Tarnwick.Server.Tests.Support;

namespace Tarnwick.Server.Tests.Hosting;

public sealed class SlowClientTests
{
    [Fact]
    public async Task A_client_that_trickles_its_body_is_cut_off_and_others_are_still_served()
    {
        await using var server = await TestServer.StartAsync(new RefusingVerifier());
        using var slow = new TcpClient();
        await slow.ConnectAsync(server.Address.Host, server.Address.Port);
        var stream = slow.GetStream();
        // The head promises 100000 bytes and none come with it, so the server is left waiting for
        // the body.
        var head = "POST /v1/seeds HTTP/1.1\r\nHost: x\r\nContent-Type: application/json\r\nContent-Length: 100000\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head));

        // Meanwhile the server answers everyone else.
        Assert.True((await server.Http.GetAsync("/v1/health")).IsSuccessStatusCode);

        // One byte now and then is far under the least data rate: the server closes the connection.
        using var bound = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        var closed = false;
        while (!bound.IsCancellationRequested && !closed)
        {
            try
            {
                await stream.WriteAsync("x"u8.ToArray(), bound.Token);
                await Task.Delay(500, bound.Token);
                // A socket that is readable with nothing available has been closed by the other
                // side. If an answer lies unread, Available stays above zero, and the closing
                // shows up as a failed write instead.
                if (slow.Client.Poll(0, SelectMode.SelectRead) && slow.Client.Available == 0) closed = true;
            }
            catch (Exception e) when (e is IOException or SocketException) { closed = true; }
        }
        Assert.True(closed, "the trickling client was never cut off");
    }
}

/*
 * Launches the server DLL through the dotnet command and hands it to the caller only once it
 * answers requests. The constructor starts the process and begins draining its output; Start then
 * polls the health endpoint for up to a minute and, if that fails, disposes the instance and
 * throws with the collected output. The output callbacks and the Log property share one list and
 * take a lock on it.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Tarnwick.Desktop.Tests.Support;

/// <summary>
/// The real leaderboard server in its own process, on a loopback port of its own, with its embedded store
/// in a folder the test made. Disposing stops it and removes the folder.
/// </summary>
internal sealed class ServerProcess : IDisposable
{
    private readonly Process _process;
    private readonly string _data = Directory.CreateTempSubdirectory("tarnwick-server-").FullName;
    private readonly List<string> _log = [];

    private ServerProcess(int port)
    {
        Address = new Uri($"http://127.0.0.1:{port}");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { GameProcess.ServerDll(), "--urls", Address.ToString().TrimEnd('/'), "--data-dir", _data })
            start.ArgumentList.Add(a);
        _process = Process.Start(start) ?? throw new InvalidOperationException("the server did not start");
        // Both redirected streams must be drained, or the server would block once a pipe filled
        // up. The callbacks run on other threads, and null data marks the end of a stream.
        _process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (_log) _log.Add(e.Data); };
        _process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (_log) _log.Add(e.Data); };
        _process.BeginErrorReadLine();
        _process.BeginOutputReadLine();
    }

    public Uri Address { get; }

    public string Log
    {
        get { lock (_log) return string.Join("\n", _log); }
    }

    /// <summary>Starts it and waits until its health endpoint answers.</summary>
    public static ServerProcess Start()
    {
        var server = new ServerProcess(FreePort());
        using var http = new HttpClient { BaseAddress = server.Address, Timeout = TimeSpan.FromSeconds(2) };
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(60);
        while (DateTime.UtcNow < until)
        {
            // A server that has exited will not answer later, so its log is reported at once
            // instead of after the full minute.
            if (server._process.HasExited) break;
            try
            {
                // A refused connection or a two-second timeout only means "not yet", so both
                // exceptions lead to another try.
                if (http.GetAsync("/v1/health").GetAwaiter().GetResult().IsSuccessStatusCode) return server;
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException) { }
            Thread.Sleep(100);
        }
        var log = server.Log;
        server.Dispose();
        throw new Xunit.Sdk.XunitException("the leaderboard server did not come up\n" + log);
    }

    private static int FreePort()
    {
        // Port 0 lets the system pick an unused port, and the listener is stopped before returning
        // so that the server can bind it.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        try { return ((IPEndPoint)probe.LocalEndpoint).Port; }
        finally { probe.Stop(); }
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited)
            {
                _process.Kill(entireProcessTree: true);
                // Kill does not wait for the process to end, so this gives it up to ten seconds to
                // let go of its files before the folder is deleted.
                _process.WaitForExit(10_000);
            }
        }
        catch (InvalidOperationException) { }
        _process.Dispose();
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
    }
}

using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Tarnwick.ServerBench;

/// <summary>
/// The built server (Tarnwick.Server.dll, beside the bench's own) as a process of its own, started the way
/// an operator starts it: its options on the command line, its own data folder, loopback only. What it
/// writes is kept line by line for the bench to read. The process is stopped when the bench exits, even by
/// an exception, so no server outlives a run.
/// </summary>
internal sealed class ServerProcess : IAsyncDisposable
{
    private readonly Process _process;
    private readonly List<string> _lines = [];
    private readonly EventHandler _onExit;

    private ServerProcess(Process process)
    {
        _process = process;
        _onExit = (_, _) => Kill();
        AppDomain.CurrentDomain.ProcessExit += _onExit;
    }

    public int Id => _process.Id;

    public bool HasExited => _process.HasExited;

    /// <summary>Told each line the server writes (on a reader thread).</summary>
    public event Action<string>? Line;

    public string Output
    {
        get { lock (_lines) return string.Join('\n', _lines.TakeLast(40)); }
    }

    /// <summary>Starts it on <paramref name="url"/> over <paramref name="folder"/> and waits (a minute at most) until its health endpoint answers.</summary>
    public static async Task<ServerProcess> StartAsync(string folder, string url, params string[] options)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var address) || !System.Net.IPAddress.IsLoopback(System.Net.IPAddress.Parse(address.Host)))
            throw new ArgumentException("the bench runs the server on loopback only", nameof(url));
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Tarnwick.Server.dll"), "--urls", url, "--data-dir", folder }.Concat(options))
            info.ArgumentList.Add(a);
        // The runtime's settings for the server alone, to try them without touching the bench's own:
        // SERVER_DOTNET_GCgen0size=... reaches the server as DOTNET_GCgen0size=...
        foreach (var (name, value) in Environment.GetEnvironmentVariables().Cast<System.Collections.DictionaryEntry>()
                     .Select(e => ((string)e.Key, (string?)e.Value)).Where(e => e.Item1.StartsWith("SERVER_DOTNET_", StringComparison.Ordinal)))
            info.Environment[name["SERVER_".Length..]] = value;
        var server = new ServerProcess(Process.Start(info) ?? throw new InvalidOperationException("the server did not start"));
        server._process.OutputDataReceived += (_, e) => server.Received(e.Data);
        server._process.ErrorDataReceived += (_, e) => server.Received(e.Data);
        server._process.BeginOutputReadLine();
        server._process.BeginErrorReadLine();
        try
        {
            using var probe = new HttpClient { BaseAddress = new Uri(url), Timeout = TimeSpan.FromSeconds(2) };
            var wait = Stopwatch.StartNew();
            while (wait.Elapsed < TimeSpan.FromSeconds(60))
            {
                try { if ((await probe.GetAsync("/v1/health")).IsSuccessStatusCode) return server; }
                catch (Exception e) when (e is HttpRequestException or TaskCanceledException) { }
                if (server.HasExited) throw new InvalidOperationException($"the server exited with {server._process.ExitCode} at start:\n{server.Output}");
                await Task.Delay(50);
            }
            throw new TimeoutException("the server did not start:\n" + server.Output);
        }
        catch
        {
            await server.DisposeAsync();
            throw;
        }
    }

    private void Received(string? line)
    {
        if (line is null) return;
        lock (_lines)
        {
            _lines.Add(line);
            if (_lines.Count > 10_000) _lines.RemoveRange(0, 5_000);
        }
        Line?.Invoke(line);
    }

    /// <summary>The rate limits out of the way: a bench's clients all come from one address.</summary>
    public static readonly string[] RaisedLimits = ["--player-per-minute", "1000000000", "--address-per-minute", "1000000000"];

    /// <summary>SIGKILL: no chance to finish anything, as a crash.</summary>
    public void Kill()
    {
        try { if (!_process.HasExited) _process.Kill(); }
        catch (InvalidOperationException) { }
    }

    /// <summary>
    /// A run stopped by a signal (Ctrl-C, SIGTERM) never reaches its finally: this kills its server and removes
    /// its folder all the same, at the process's exit. Disposed when the run ends by itself.
    /// </summary>
    public static IDisposable CleanUpOnExit(Func<ServerProcess?> server, string folder)
    {
        EventHandler cleanUp = (_, _) =>
        {
            server()?.KillAndWait();
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        };
        AppDomain.CurrentDomain.ProcessExit += cleanUp;
        return new Unregister(() => AppDomain.CurrentDomain.ProcessExit -= cleanUp);
    }

    private sealed class Unregister(Action undo) : IDisposable
    {
        public void Dispose() => undo();
    }

    /// <summary>SIGKILL, and a few seconds for the process to be gone: for a bench stopped by a signal.</summary>
    public void KillAndWait()
    {
        Kill();
        try { _process.WaitForExit(5000); }
        catch (InvalidOperationException) { }
    }

    public async Task KillAsync()
    {
        Kill();
        await _process.WaitForExitAsync();
    }

    /// <summary>SIGTERM, as an operator stops it: the web host and the store shut down in order (15 s at most, then SIGKILL).</summary>
    public async Task StopAsync()
    {
        if (_process.HasExited) return;
        if (OperatingSystem.IsWindows() || SendSignal(_process.Id, 15) != 0) Kill();
        using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(15));
        try { await _process.WaitForExitAsync(patience.Token); }
        catch (OperationCanceledException) { Kill(); }
        await _process.WaitForExitAsync();
    }

    public async ValueTask DisposeAsync()
    {
        await StopAsync();
        AppDomain.CurrentDomain.ProcessExit -= _onExit;
        _process.Dispose();
    }

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int SendSignal(int pid, int signal);
}

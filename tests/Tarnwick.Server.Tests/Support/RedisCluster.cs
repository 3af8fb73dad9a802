/*
 * Starts three redis-server processes, joins them with redis-cli and waits until each reports a
 * healthy cluster. The constructor does all of this, so a constructed object is either ready or
 * has Missing set, and callers must look at Missing before using the other members. Ports and
 * _nodes share one order, which lets an index from IndexOwning be passed to Kill. Commands to the
 * nodes go through Run, which starts a redis-cli process and returns its text.
 */
using System.Diagnostics;

namespace Tarnwick.Server.Tests.Support;

/// <summary>
/// A three-master Redis Cluster of Debian's redis-server on loopback ports, in a folder of its own, started
/// for a test class and stopped after it. Every node writes an append-only file synced on each write.
/// </summary>
public sealed class RedisCluster : IDisposable
{
    private readonly List<Process> _nodes = [];
    private readonly string _folder = Directory.CreateTempSubdirectory("tarnwick-redis-cluster").FullName;

    public RedisCluster()
    {
        // Without both programs no node is started: Ports stays empty and Cli null, so IndexOwning
        // would fail on Ports[0].
        if (Find("redis-server") is not { } server || Find("redis-cli") is not { } cli)
        {
            Missing = "redis-server and redis-cli are not installed (apt-get install redis-server)";
            return;
        }
        Ports = [FreePort.Next(), FreePort.Next(), FreePort.Next()];
        foreach (var port in Ports)
        {
            var dir = Directory.CreateDirectory(Path.Combine(_folder, port.ToString())).FullName;
            // Each node has its own directory, so the relative nodes.conf and the append-only
            // files do not collide. The empty --save turns snapshots off.
            _nodes.Add(Start(server, dir, "--port", port.ToString(), "--bind", "127.0.0.1", "--cluster-enabled", "yes",
                "--cluster-config-file", "nodes.conf", "--dir", dir, "--appendonly", "yes", "--appendfsync", "always",
                "--save", "", "--protected-mode", "no"));
        }
        // The nodes must answer before --cluster create contacts them. A ping that fails only
        // returns other text, so the poll goes on.
        foreach (var port in Ports) WaitFor(() => Run(cli, "-p", port.ToString(), "ping").Contains("PONG"), "node up");
        // Zero replicas makes all three nodes masters, and --cluster-yes accepts the slot layout
        // without a prompt that would otherwise wait for input.
        Run(cli, ["--cluster", "create", .. Ports.Select(p => $"127.0.0.1:{p}"), "--cluster-replicas", "0", "--cluster-yes"]);
        // Each node learns of the finished layout in its own time, so all are asked, not just the
        // first.
        foreach (var port in Ports)
            WaitFor(() => Run(cli, "-p", port.ToString(), "cluster", "info").Contains("cluster_state:ok"), "cluster state ok");
        Cli = cli;
    }

    /// <summary>Why the cluster could not be started here, or null.</summary>
    public string? Missing { get; }

    public int[] Ports { get; } = [];

    private string? Cli { get; }

    public string Endpoints => string.Join(",", Ports.Select(p => $"127.0.0.1:{p}"));

    /// <summary>Empties every master between tests, since tests share the cluster.</summary>
    public void Flush()
    {
        foreach (var port in Ports) Run(Cli!, "-p", port.ToString(), "flushall");
    }

    /// <summary>Which of the nodes holds <paramref name="key"/>'s slot.</summary>
    public int IndexOwning(string key)
    {
        // Any node can compute a key's slot, but node 0 is the one asked here and below, so it
        // must still be running.
        var slot = int.Parse(Run(Cli!, "-p", Ports[0].ToString(), "cluster", "keyslot", key).Trim());
        foreach (var line in Run(Cli!, "-p", Ports[0].ToString(), "cluster", "nodes").Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = line.Split(' ');
            var port = int.Parse(parts[1].Split('@')[0].Split(':')[1]);
            // The first eight fields describe the node; its slot ranges follow.
            foreach (var range in parts.Skip(8))
            {
                // A range such as 0-5460 gives both ends. A single slot such as 42 splits into one
                // part, so ends[0] and ends[^1] are the same number.
                var ends = range.Split('-');
                var (from, to) = (int.Parse(ends[0]), int.Parse(ends[^1]));
                if (slot >= from && slot <= to) return Array.IndexOf(Ports, port);
            }
        }
        throw new InvalidOperationException("no node holds slot " + slot);
    }

    /// <summary>Kills one master outright (a lost node).</summary>
    public void Kill(int index)
    {
        _nodes[index].Kill();
        // Waiting for the exit means the node is gone when the test goes on.
        _nodes[index].WaitForExit();
    }

    private static Process Start(string file, string dir, params string[] args)
    {
        var info = new ProcessStartInfo(file) { WorkingDirectory = dir, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        var process = Process.Start(info)!;
        // The output is read and dropped. Left unread, a full pipe would block the server in a
        // write.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    private static string Run(string file, params string[] args)
    {
        var info = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        // Both streams are read while the process runs, since a full pipe on either would keep it
        // from exiting.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(30_000)) { process.Kill(); throw new TimeoutException($"{file} {string.Join(' ', args)} did not finish"); }
        // The exit code is not looked at: a failed command shows only in the returned text,
        // standard output first and then errors.
        return output.Result + error.Result;
    }

    private static void WaitFor(Func<bool> condition, string what)
    {
        // The condition is tried before the time is checked, so it runs at least once. A condition
        // that itself takes long can pass the 30 seconds.
        var deadline = Stopwatch.StartNew();
        while (!condition())
        {
            if (deadline.Elapsed > TimeSpan.FromSeconds(30)) throw new TimeoutException("redis cluster: no " + what);
            Thread.Sleep(100);
        }
    }

    /// <summary>
    /// Returns the first match in PATH order, or null. The colon separator is the Unix one.
    /// </summary>
    private static string? Find(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);

    public void Dispose()
    {
        foreach (var node in _nodes)
        {
            // A node already stopped by Kill is only disposed here. The nodes must be down before
            // the folder is deleted, as they write into it.
            try { if (!node.HasExited) { node.Kill(); node.WaitForExit(); } } catch (InvalidOperationException) { }
            node.Dispose();
        }
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }
}

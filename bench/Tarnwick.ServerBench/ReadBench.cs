using System.Diagnostics;
using System.Runtime;
using StackExchange.Redis;
using Tarnwick.Server.Store;

namespace Tarnwick.ServerBench;

/// <summary>
/// A board of PLAYERS rows, then CLIENTS concurrent clients reading it over HTTP for SECONDS: top 20, and a
/// player's rank with the ten around them. Each client sends its next request as soon as it has its answer,
/// or with PACE, one every PACE ms (a closed loop without pause measures how much the machine serves, not
/// how long one read takes).
/// </summary>
/// <remarks>
/// The server runs as its own process, as an operator runs it (the built Tarnwick.Server.dll with its
/// options, the embedded store in a data folder made for the run, loopback only), so its collector and
/// thread pool are its own and the clients' costs stay in this process. The board is written into the
/// store's folder before the server starts (the store opened here, filled key for key as ranked games
/// leave it, checkpointed and closed); the server then recovers it as after any restart and reads its
/// rank order from it: it serves what is in its store, nothing handed to it past the store.
/// </remarks>
internal static class ReadBench
{
    /// <summary>Records kept for the first players only: enough to measure what one costs the store.</summary>
    private const int RecordSample = 20_000;

    public static async Task<int> RunAsync(int players, int clients, int seconds, int cacheSeconds, int paceMs)
    {
        if (players < 1 || clients < 1 || seconds is < 1 or > 600) throw new ArgumentOutOfRangeException(nameof(seconds), "1 to 600 s, one player and one client at least");
        var folder = Directory.CreateTempSubdirectory("tarnwick-readbench").FullName;
        var url = "http://127.0.0.1:" + FreePort();
        string[] options = [.. ServerProcess.RaisedLimits, "--read-cache-seconds", cacheSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture), "--runtime-stats-seconds", "1"];
        ServerProcess? server = null;
        using var onSignal = ServerProcess.CleanUpOnExit(() => server, folder);
        try
        {
            Console.WriteLine($"load average before: {File.ReadAllText("/proc/loadavg").Trim()}");
            server = await ServerProcess.StartAsync(folder, url, options);
            var rssEmpty = BoardFill.RssMiB(server.Id);
            await server.StopAsync();
            await server.DisposeAsync();
            server = null;

            var fill = Stopwatch.StartNew();
            await FillStoreAsync(Path.Combine(folder, "store"), players);
            Console.WriteLine($"filled and checkpointed in {fill.Elapsed.TotalSeconds:F1} s");
            // The store opened here for the fill left a heap's worth of garbage in this process: collected now,
            // not in a pause in the middle of the clients' reads.
            GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
            GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
            GC.WaitForPendingFinalizers();
            GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);

            var figures = new List<RuntimeFigures>();
            var start = Stopwatch.StartNew();
            server = await ServerProcess.StartAsync(folder, url, options);
            server.Line += line => { if (RuntimeFigures.TryParse(line) is { } f) lock (figures) figures.Add(f); };
            var started = start.Elapsed;
            using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = clients, PooledConnectionLifetime = Timeout.InfiniteTimeSpan })
            {
                BaseAddress = new Uri(url), Timeout = TimeSpan.FromSeconds(10),
            };
            // The first read of the board waits for its rank order; the server read it from its store at start.
            await UntilAnsweredAsync(http, $"/v1/boards/all/around/{BoardFill.Id(players / 2)}", TimeSpan.FromSeconds(120));
            Console.WriteLine($"server up (store recovered) in {started.TotalSeconds:F1} s, rank order read in {start.Elapsed.TotalSeconds:F1} s from the start");
            var top0 = await http.GetStringAsync("/v1/boards/all/top");
            if (!top0.Contains($"\"players\":{players}", StringComparison.Ordinal)) throw new InvalidOperationException("the server does not serve the board written to its store: " + top0[..Math.Min(200, top0.Length)]);
            await Task.Delay(1500);
            var rssRanked = BoardFill.RssMiB(server.Id);
            Console.WriteLine($"server RSS: empty {rssEmpty:F0} MiB, with the board and its rank order {rssRanked:F0} MiB, {(rssRanked - rssEmpty) / players * 1e6:F0} MiB per million rows");

            // The first seconds of a fresh server run its code before the JIT has optimised it, and its thread
            // pool grows to the load: reported apart, as a start is, not counted in the server's steady tail.
            var cold = await NextFiguresAsync(figures, Count(figures));
            var (coldTop, coldAround, coldErrors) = await ReadAsync(http, players, clients, WarmUpSeconds, paceMs);
            Console.WriteLine($"first {WarmUpSeconds} s after the start (not counted): {coldErrors} errors; server: {(await NextFiguresAsync(figures, Count(figures))).Since(cold)}");
            Console.WriteLine(Percentiles.Line("  top 20", coldTop.Ms));
            Console.WriteLine(Percentiles.Line("  rank+around", coldAround.Ms));
            // Counted from a line written after the warm-up's last read, to one written after the run's.
            var before = await NextFiguresAsync(figures, Count(figures));
            var (serverCpu, benchCpu) = (ProcessCpu.Seconds(server.Id), ProcessCpu.Seconds(Environment.ProcessId));
            var (top, around, errors) = await ReadAsync(http, players, clients, seconds, paceMs);
            var (serverUsed, benchUsed) = (ProcessCpu.Seconds(server.Id) - serverCpu, ProcessCpu.Seconds(Environment.ProcessId) - benchCpu);
            var reads = top.Ms.Count + around.Ms.Count;
            Console.WriteLine($"CPU time during the reads: server {serverUsed:F1} s ({serverUsed / Math.Max(1, reads) * 1e6:F0} µs a read), clients {benchUsed:F1} s");
            var after = await NextFiguresAsync(figures, Count(figures));
            Console.WriteLine($"{clients} clients{(paceMs > 0 ? $", each a read every {paceMs} ms" : ", no pause")}, for {seconds} s on a board of {players:N0}, top cached {cacheSeconds} s; {errors} errors");
            Console.WriteLine(Percentiles.Line("top 20", top.Ms));
            Console.WriteLine(Percentiles.Line("rank+around", around.Ms));
            Console.WriteLine($"reads/s {(top.Ms.Count + around.Ms.Count) / (double)seconds:F0}");
            Console.WriteLine($"server, during the reads (its runtime lines {(after.At - before.At).TotalSeconds:F1} s apart): {after.Since(before)}");
            Console.WriteLine($"server, most work queued on its thread pool at a line: {MaxQueued(figures, before, after)}");
            Console.WriteLine($"clients (this process): collector paused {top.ClientPauseMs:F0} ms in {top.ClientGcs} collections");
            Console.WriteLine($"load average after: {File.ReadAllText("/proc/loadavg").Trim()}");
            return errors == 0 ? 0 : 1;
        }
        finally
        {
            if (server is not null) await server.DisposeAsync();
            Directory.Delete(folder, recursive: true);
        }
    }

    private const double SlowMs = 5;

    private const int WarmUpSeconds = 5;

    private sealed record Reads(List<double> Ms, double ClientPauseMs, int ClientGcs);

    private static async Task<(Reads Top, Reads Around, int Errors)> ReadAsync(HttpClient http, int players, int clients, int seconds, int paceMs)
    {
        var pauses = GC.GetTotalPauseDuration();
        var gcs = GC.CollectionCount(0);
        var begun = DateTime.UtcNow;
        var end = begun.AddSeconds(seconds);
        var errors = 0;
        var slow = new List<double>();
        var workers = Enumerable.Range(0, clients).Select(c => Task.Run(async () =>
        {
            var pick = new Random(c);
            var mine = (top: new List<double>(), around: new List<double>());
            // Paced clients start at random moments in their first period, as players do, not all in the same millisecond.
            if (paceMs > 0) await Task.Delay(pick.Next(paceMs));
            while (DateTime.UtcNow < end)
            {
                var kind = pick.Next(2);
                var path = kind == 0 ? "/v1/boards/all/top" : $"/v1/boards/all/around/{BoardFill.Id(pick.Next(players))}";
                var watch = Stopwatch.StartNew();
                try
                {
                    // The whole answer is read, into nothing: the clients' own garbage would stand in the latencies they measure.
                    using var response = await http.GetAsync(path, HttpCompletionOption.ResponseHeadersRead);
                    await response.Content.CopyToAsync(Stream.Null);
                    var ms = watch.Elapsed.TotalMilliseconds;
                    if (!response.IsSuccessStatusCode) { Interlocked.Increment(ref errors); continue; }
                    (kind == 0 ? mine.top : mine.around).Add(ms);
                    if (ms > SlowMs) lock (slow) slow.Add((DateTime.UtcNow - begun).TotalSeconds);
                    if (paceMs > 0 && paceMs - ms > 0) await Task.Delay(TimeSpan.FromMilliseconds(paceMs - ms));
                }
                catch (Exception e) when (e is HttpRequestException or TaskCanceledException) { Interlocked.Increment(ref errors); }
            }
            return mine;
        })).ToArray();
        var top = new List<double>();
        var around = new List<double>();
        foreach (var (t, a) in await Task.WhenAll(workers))
        {
            top.AddRange(t);
            around.AddRange(a);
        }
        // When the slow reads came: spread over the run, or together in a few moments (the machine or a pause).
        var bySecond = slow.GroupBy(t => (int)t).ToDictionary(g => g.Key, g => g.Count());
        Console.WriteLine($"reads over {SlowMs} ms, second by second: {string.Join(' ', Enumerable.Range(0, seconds).Select(i => bySecond.GetValueOrDefault(i)))}");
        var clientPause = (GC.GetTotalPauseDuration() - pauses).TotalMilliseconds;
        var clientGcs = GC.CollectionCount(0) - gcs;
        return (new(top, clientPause, clientGcs), new(around, clientPause, clientGcs), errors);
    }

    /// <summary>
    /// The board written into the store's folder while no server runs, then checkpointed, so the server
    /// recovers it from the checkpoint rather than by replaying a million rows' log. The store commands a
    /// read can make are timed here too, one at a time with nothing else running: what the store itself costs.
    /// </summary>
    private static async Task FillStoreAsync(string storeFolder, int players)
    {
        using var store = new EmbeddedGarnet(storeFolder);
        var options = ConfigurationOptions.Parse(store.Endpoint);
        options.Password = store.Password;
        // SAVE and INFO are admin commands to the client library.
        options.AllowAdmin = true;
        options.SyncTimeout = options.AsyncTimeout = 120_000;
        await using var connection = await ConnectionMultiplexer.ConnectAsync(options);
        var fill = Stopwatch.StartNew();
        var record = RecordJson.Write(BenchGames.Play(1234, 100, 0));
        await BoardFill.FillAsync(connection.GetDatabase(), BoardKeys.AllTime, players, Math.Min(players, RecordSample), record);
        Console.WriteLine($"filled {players:N0} rows ({Math.Min(players, RecordSample):N0} with a {record.Length:N0}-character record) in {fill.Elapsed.TotalSeconds:F1} s");
        foreach (var (name, value) in (await BoardFill.StoreMemoryAsync(connection)).Where(kv => kv.Key.StartsWith("store_", StringComparison.Ordinal) || kv.Key.StartsWith("total_main", StringComparison.Ordinal) || kv.Key.StartsWith("aof_", StringComparison.Ordinal)))
            if (!name.EndsWith("(MB)", StringComparison.Ordinal)) Console.WriteLine($"  store INFO {name} = {value}");
        await ProbeAsync(connection.GetDatabase(), players);
        // A checkpoint taken in the foreground: nothing else uses this store, and the server must find it done.
        await connection.GetDatabase().ExecuteAsync("SAVE");
    }

    private static async Task UntilAnsweredAsync(HttpClient http, string path, TimeSpan bound)
    {
        var wait = Stopwatch.StartNew();
        while (true)
        {
            try
            {
                using var response = await http.GetAsync(path);
                if (response.IsSuccessStatusCode) return;
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException) { }
            if (wait.Elapsed > bound) throw new TimeoutException($"{path} was not answered in {bound.TotalSeconds:F0} s");
            await Task.Delay(200);
        }
    }

    /// <summary>The first runtime line the server writes after the <paramref name="seen"/> already seen (3 s at most).</summary>
    private static async Task<RuntimeFigures> NextFiguresAsync(List<RuntimeFigures> figures, int seen)
    {
        var wait = Stopwatch.StartNew();
        while (wait.Elapsed < TimeSpan.FromSeconds(3))
        {
            lock (figures) if (figures.Count > seen) return figures[^1];
            await Task.Delay(20);
        }
        throw new TimeoutException("the server wrote no runtime line (--runtime-stats-seconds)");
    }

    private static int Count(List<RuntimeFigures> figures)
    {
        lock (figures) return figures.Count;
    }

    private static long MaxQueued(List<RuntimeFigures> figures, RuntimeFigures from, RuntimeFigures to)
    {
        lock (figures) return figures.Where(f => f.At >= from.At && f.At <= to.At).Max(f => f.Queued);
    }

    /// <summary>Each store command a read can make, one at a time with nothing else running.</summary>
    private static async Task ProbeAsync(IDatabase db, int players)
    {
        var pick = new Random(11);
        var scores = BoardKeys.Scores(BoardKeys.AllTime);
        var rows = BoardKeys.Rows(BoardKeys.AllTime);
        var probes = new (string Name, Func<Task> Run)[]
        {
            ("ZSCORE", () => db.SortedSetScoreAsync(scores, BoardFill.Id(pick.Next(players)))),
            ("ZREVRANGE 0 19", () => db.SortedSetRangeByRankWithScoresAsync(scores, 0, 19, Order.Descending)),
            ("HMGET 11", () => db.HashGetAsync(rows, [.. Enumerable.Range(0, 11).Select(_ => (RedisValue)BoardFill.Id(pick.Next(players)))])),
            ("ZCARD", () => db.SortedSetLengthAsync(scores)),
            // What the server does not ask the store: a rank, and a range in the board's middle.
            ("ZREVRANK", () => db.SortedSetRankAsync(scores, BoardFill.Id(pick.Next(players)), Order.Descending)),
            ("ZREVRANGE mid", () => { var r = pick.Next(Math.Max(1, players - 11)); return db.SortedSetRangeByRankWithScoresAsync(scores, r, r + 10, Order.Descending); }),
        };
        foreach (var (name, run) in probes)
        {
            var ms = new List<double>();
            for (var i = 0; i < 20; i++)
            {
                var watch = Stopwatch.StartNew();
                await run();
                ms.Add(watch.Elapsed.TotalMilliseconds);
            }
            Console.WriteLine(Percentiles.Line("store " + name, ms));
        }
    }

    internal static int FreePort()
    {
        var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        try { return ((System.Net.IPEndPoint)probe.LocalEndpoint).Port; }
        finally { probe.Stop(); }
    }
}

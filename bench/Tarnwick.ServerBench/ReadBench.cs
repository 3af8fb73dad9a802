using System.Diagnostics;
using StackExchange.Redis;
using Tarnwick.Server;
using Tarnwick.Server.Hosting;
using Tarnwick.Server.Store;

namespace Tarnwick.ServerBench;

/// <summary>
/// A board of PLAYERS rows, filled straight into the embedded store the way submissions leave it, then read
/// by CLIENTS concurrent clients over HTTP for SECONDS: top 20, and a player's rank with the ten around them.
/// Each client sends its next request as soon as it has its answer, or with PACE, one every PACE ms (a
/// closed loop without pause measures how much the machine serves, not how long one read takes).
/// The server, its store and the clients share this process, so the latencies include the clients' own cost.
/// </summary>
internal static class ReadBench
{
    /// <summary>Records kept for the first players only: enough to measure what one costs the store.</summary>
    private const int RecordSample = 20_000;

    public static async Task<int> RunAsync(int players, int clients, int seconds, int cacheSeconds, int paceMs)
    {
        var folder = Directory.CreateTempSubdirectory("tarnwick-readbench").FullName;
        try
        {
            var settings = new ServerSettings
            {
                Urls = "http://127.0.0.1:" + FreePort(), DataDir = folder,
                PlayerPerMinute = int.MaxValue, AddressPerMinute = int.MaxValue,
                LogLevel = Microsoft.Extensions.Logging.LogLevel.Warning,
                ReadCacheSeconds = cacheSeconds,
            };
            await using var server = await LeaderboardServer.StartAsync(settings, verifier: null);
            using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = clients }) { BaseAddress = new Uri(settings.Urls), Timeout = TimeSpan.FromSeconds(10) };
            Console.WriteLine($"load average before: {File.ReadAllText("/proc/loadavg").Trim()}");

            var rssEmpty = SettledRss();
            var heapEmpty = GC.GetTotalMemory(true);
            var fill = Stopwatch.StartNew();
            var record = RecordJson.Write(BenchGames.Play(1234, 100, 0));
            await BoardFill.FillAsync(server.Store.GetDatabase(), BoardKeys.AllTime, players, Math.Min(players, RecordSample), record);
            var rssFilled = SettledRss();
            var heapFilled = GC.GetTotalMemory(true);
            Console.WriteLine($"filled {players:N0} rows ({Math.Min(players, RecordSample):N0} with a {record.Length:N0}-character record) in {fill.Elapsed.TotalSeconds:F1} s");
            // The board was filled behind the server's back: it reads the board's rank order again, as at a start.
            var load = Stopwatch.StartNew();
            await server.Boards.ReadAgainAsync(BoardKeys.AllTime);
            (await http.GetAsync($"/v1/boards/all/around/{BoardFill.Id(players / 2)}")).EnsureSuccessStatusCode();
            var rssRanked = SettledRss();
            var heapRanked = GC.GetTotalMemory(true);
            Console.WriteLine($"rank order read into the server in {load.Elapsed.TotalSeconds:F2} s");
            Console.WriteLine($"process RSS: empty {rssEmpty:F0} MiB, filled {rssFilled:F0} MiB, with rank order {rssRanked:F0} MiB");
            Console.WriteLine($"  per million rows: store {(rssFilled - rssEmpty) / players * 1e6:F0} MiB, rank order {(rssRanked - rssFilled) / players * 1e6:F0} MiB (records included for {Math.Min(players, RecordSample):N0})");
            // Garnet keeps sorted sets and hashes as objects on this process's managed heap, strings in its log.
            Console.WriteLine($"  managed heap: {(heapFilled - heapEmpty) / 1048576.0:F0} MiB more, {(heapFilled - heapEmpty) / (double)players:F0} bytes a row (the store's objects); rank order {(heapRanked - heapFilled) / (double)players:F0} bytes a row");
            foreach (var (name, value) in (await BoardFill.StoreMemoryAsync(server.Store)).Where(kv => kv.Key.StartsWith("store_", StringComparison.Ordinal) || kv.Key.StartsWith("total_main", StringComparison.Ordinal) || kv.Key.StartsWith("aof_", StringComparison.Ordinal)))
                if (!name.EndsWith("(MB)", StringComparison.Ordinal)) Console.WriteLine($"  store INFO {name} = {value}");
            await ProbeAsync(server.Store.GetDatabase(), players);

            var top = new List<double>();
            var around = new List<double>();
            var pauses = GC.GetTotalPauseDuration();
            var gen2 = GC.CollectionCount(2);
            var end = DateTime.UtcNow.AddSeconds(seconds);
            var errors = 0;
            var workers = Enumerable.Range(0, clients).Select(c => Task.Run(async () =>
            {
                var pick = new Random(c);
                var mine = (top: new List<double>(), around: new List<double>());
                while (DateTime.UtcNow < end)
                {
                    var kind = pick.Next(2);
                    var path = kind == 0 ? "/v1/boards/all/top" : $"/v1/boards/all/around/{BoardFill.Id(pick.Next(players))}";
                    var watch = Stopwatch.StartNew();
                    using var response = await http.GetAsync(path);
                    await response.Content.ReadAsStringAsync();
                    var ms = watch.Elapsed.TotalMilliseconds;
                    if (!response.IsSuccessStatusCode) { Interlocked.Increment(ref errors); continue; }
                    (kind == 0 ? mine.top : mine.around).Add(ms);
                    if (paceMs > 0 && paceMs - ms > 0) await Task.Delay(TimeSpan.FromMilliseconds(paceMs - ms));
                }
                return mine;
            })).ToArray();
            foreach (var (t, a) in await Task.WhenAll(workers))
            {
                top.AddRange(t);
                around.AddRange(a);
            }
            Console.WriteLine($"{clients} clients{(paceMs > 0 ? $", each a read every {paceMs} ms" : ", no pause")}, for {seconds} s on a board of {players:N0}, top cached {cacheSeconds} s; {errors} errors");
            Console.WriteLine(Percentiles.Line("top 20", top));
            Console.WriteLine(Percentiles.Line("rank+around", around));
            Console.WriteLine($"reads/s {(top.Count + around.Count) / (double)seconds:F0}; the collector paused the process {(GC.GetTotalPauseDuration() - pauses).TotalMilliseconds:F0} ms in all ({GC.CollectionCount(2) - gen2} full collections)");
            Console.WriteLine($"load average after: {File.ReadAllText("/proc/loadavg").Trim()}");
            return errors == 0 ? 0 : 1;
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    private static double SettledRss()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return BoardFill.RssMiB();
    }

    /// <summary>Each store command a read can make, one at a time with nothing else running: what the store itself costs.</summary>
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
            // What the server no longer asks the store: a rank, and a range in the board's middle.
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

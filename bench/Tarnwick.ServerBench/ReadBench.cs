using System.Diagnostics;
using System.Text.Json;
using StackExchange.Redis;
using Tarnwick.Server;
using Tarnwick.Server.Hosting;
using Tarnwick.Server.Store;

namespace Tarnwick.ServerBench;

/// <summary>
/// A board of PLAYERS rows, filled straight into the embedded store the way submissions leave it, then read
/// by CLIENTS concurrent clients over HTTP: top 20, a player's rank and the ten around them.
/// </summary>
internal static class ReadBench
{
    public static async Task<int> RunAsync(int players, int clients, int seconds)
    {
        var folder = Directory.CreateTempSubdirectory("tarnwick-readbench").FullName;
        try
        {
            var settings = new ServerSettings
            {
                Urls = "http://127.0.0.1:" + FreePort(), DataDir = folder,
                PlayerPerMinute = int.MaxValue, AddressPerMinute = int.MaxValue,
                LogLevel = Microsoft.Extensions.Logging.LogLevel.Warning,
            };
            await using var server = await LeaderboardServer.StartAsync(settings, verifier: null);
            var before = RssMiB();
            var fill = Stopwatch.StartNew();
            var ids = await FillAsync(server.Store.GetDatabase(), players);
            GC.Collect();
            var after = RssMiB();
            Console.WriteLine($"filled {players:N0} rows in {fill.Elapsed.TotalSeconds:F1} s; server process RSS {before:F0} -> {after:F0} MiB ({(after - before) / players * 1e6:F0} MiB per million rows, store and server together)");

            var top = new List<double>();
            var rank = new List<double>();
            var around = new List<double>();
            using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = clients }) { BaseAddress = new Uri(settings.Urls), Timeout = TimeSpan.FromSeconds(10) };
            var end = DateTime.UtcNow.AddSeconds(seconds);
            var errors = 0;
            var workers = Enumerable.Range(0, clients).Select(c => Task.Run(async () =>
            {
                var pick = new Random(c);
                var mine = (top: new List<double>(), rank: new List<double>(), around: new List<double>());
                while (DateTime.UtcNow < end)
                {
                    var player = ids[pick.Next(ids.Length)];
                    var kind = pick.Next(2);
                    var path = kind switch { 0 => "/v1/boards/all/top", _ => $"/v1/boards/all/around/{player}" };
                    var watch = Stopwatch.StartNew();
                    using var response = await http.GetAsync(path);
                    var body = await response.Content.ReadAsStringAsync();
                    var ms = watch.Elapsed.TotalMilliseconds;
                    if (!response.IsSuccessStatusCode) { Interlocked.Increment(ref errors); continue; }
                    (kind == 0 ? mine.top : mine.around).Add(ms);
                }
                return mine;
            })).ToArray();
            foreach (var (t, r, a) in await Task.WhenAll(workers))
            {
                top.AddRange(t);
                rank.AddRange(r);
                around.AddRange(a);
            }
            Console.WriteLine($"{clients} clients for {seconds} s on a board of {players:N0}; {errors} errors");
            Console.WriteLine(Percentiles.Line("top 20", top));
            Console.WriteLine(Percentiles.Line("rank+around", around));
            Console.WriteLine($"reads/s {(top.Count + rank.Count + around.Count) / (double)seconds:F0}");
            return errors == 0 ? 0 : 1;
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    /// <summary>Rows as a ranked submission writes them (score, row details, player name), pipelined in batches.</summary>
    private static async Task<string[]> FillAsync(IDatabase db, int players)
    {
        var ids = new string[players];
        var pick = new Random(7);
        const int batch = 5000;
        for (var start = 0; start < players; start += batch)
        {
            var work = new List<Task>();
            for (var i = start; i < Math.Min(players, start + batch); i++)
            {
                var id = ids[i] = i.ToString("x32");
                var row = JsonSerializer.Serialize(new StoredRow($"Player {i}", "2026-12-25", i, true, 100), ServerJson.Default.StoredRow);
                work.Add(db.SortedSetAddAsync(BoardKeys.Scores(BoardKeys.AllTime), id, pick.Next(5000), CommandFlags.FireAndForget));
                work.Add(db.HashSetAsync(BoardKeys.Rows(BoardKeys.AllTime), id, row, flags: CommandFlags.FireAndForget));
            }
            await Task.WhenAll(work);
            await db.PingAsync();
        }
        return ids;
    }

    internal static int FreePort()
    {
        var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        try { return ((System.Net.IPEndPoint)probe.LocalEndpoint).Port; }
        finally { probe.Stop(); }
    }

    internal static double RssMiB()
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                return double.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]) / 1024;
        return double.NaN;
    }
}

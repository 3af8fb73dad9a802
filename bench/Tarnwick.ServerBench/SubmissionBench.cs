/*
 * Measures how fast a server ranks submitted games, with server and clients together in this one
 * process. RunAsync starts the server on a temporary folder, optionally fills the board, then
 * registers players and plays their games before any timing of submissions starts. It next times
 * the replay alone on one thread, and last lets the workers submit the prepared games. The games
 * array carries the work from one phase to the next, and a shared counter deals it out.
 */
using System.Diagnostics;
using Tarnwick.Desktop.Online;
using Tarnwick.Server;
using Tarnwick.Server.Boards;
using Tarnwick.Server.Hosting;

namespace Tarnwick.ServerBench;

/// <summary>
/// Verified submissions per second: COUNT games of up to 100 actions, each from its own player on a seed
/// issued to it, sent by CONCURRENCY clients at once. Every one is replayed by the server before it is ranked.
/// </summary>
internal static class SubmissionBench
{
    public static async Task<int> RunAsync(int count, int concurrency, int boardRows)
    {
        var folder = Directory.CreateTempSubdirectory("tarnwick-submitbench").FullName;
        try
        {
            var settings = new ServerSettings
            {
                Urls = "http://127.0.0.1:" + ReadBench.FreePort(), DataDir = folder,
                PlayerPerMinute = int.MaxValue, AddressPerMinute = int.MaxValue,
                LogLevel = Microsoft.Extensions.Logging.LogLevel.Warning,
            };
            // Declared inside the try, so the server is disposed before the finally deletes the
            // folder it stores its data in.
            await using var server = await LeaderboardServer.StartAsync(settings, new CoreGameVerifier());
            Console.WriteLine($"load average before: {File.ReadAllText("/proc/loadavg").Trim()}");
            if (boardRows > 0)
            {
                await BoardFill.FillAsync(server.Store.GetDatabase(), "all", boardRows, 0, "");
                var load = Stopwatch.StartNew();
                // The rows were written straight to the store, past the server, so it has to read
                // the rank order again before submissions land on it.
                await server.Boards.ReadAgainAsync("all");
                Console.WriteLine($"board filled with {boardRows:N0} players; its rank order read into the server in {load.Elapsed.TotalSeconds:F2} s");
            }
            using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = concurrency }) { BaseAddress = new Uri(settings.Urls), Timeout = TimeSpan.FromSeconds(30) };

            var prepare = Stopwatch.StartNew();
            // Each iteration below writes only the slot of its own index, so the array needs no
            // lock.
            var games = new (BenchClient Client, QueuedGame Game, int Actions)[count];
            var busy = 0;
            await Parallel.ForAsync(0, count, new ParallelOptions { MaxDegreeOfParallelism = concurrency }, async (i, _) =>
            {
                var client = new BenchClient(http);
                // As the game does, a player that finds the server busy asks again a little later.
                var named = await client.Api.SetNameAsync($"Bench {i}");
                // Offline is taken as a busy server: up to 5 more tries, 500 ms apart, and
                // whatever is left after them fails the run.
                for (var again = 0; named.Kind == ReplyKind.Offline && again < 5; again++)
                {
                    Interlocked.Increment(ref busy);
                    await Task.Delay(500);
                    named = await client.Api.SetNameAsync($"Bench {i}");
                }
                if (named.Kind != ReplyKind.Ok) throw new InvalidOperationException($"registration failed: {named.Kind} {named.Reason}");
                var seeds = await client.Api.SeedsAsync(1);
                for (var again = 0; seeds.Kind == ReplyKind.Offline && again < 5; again++)
                {
                    Interlocked.Increment(ref busy);
                    await Task.Delay(500);
                    seeds = await client.Api.SeedsAsync(1);
                }
                if (seeds.Kind != ReplyKind.Ok) throw new InvalidOperationException($"no seed: {seeds.Kind} {seeds.Reason}");
                var seed = seeds.Value!.Seeds[0];
                var record = BenchGames.Play(seed, 100, i);
                // The score sent is the one a replay of the record gives, so it agrees with the
                // moves submitted.
                var score = RecordVerifier.Verify(record).Score;
                games[i] = (client, new QueuedGame($"bench-{i:000000}", "all", null, score, RecordJson.Write(record)), record.Events.Count);
            });
            Console.WriteLine($"{count} players registered and {count} games played by the bot in {prepare.Elapsed.TotalSeconds:F1} s; mean {games.Average(g => g.Actions):F1} actions a game; {busy} answers of a busy server, asked again");

            // The replay alone, on one thread, for the share of a submission it costs.
            var verifier = new CoreGameVerifier();
            var alone = Stopwatch.StartNew();
            foreach (var g in games) verifier.Verify(g.Game.Record);
            // Milliseconds a game: 100 games in 250 ms give 2.5, printed as 2500 us, or 25.0 us an
            // action at a mean of 100 actions.
            var perGame = alone.Elapsed.TotalMilliseconds / count;
            Console.WriteLine($"replay alone: {perGame * 1000:F0} us a game, {perGame * 1000 / games.Average(g => g.Actions):F1} us an action (parse, replay, digest; one thread)");

            var refused = 0;
            var latencies = new List<double>[concurrency];
            var watch = Stopwatch.StartNew();
            var cpu = Process.GetCurrentProcess().TotalProcessorTime;
            // Starts at -1 because Interlocked.Increment returns the new value: the first worker
            // gets index 0.
            var next = -1;
            await Task.WhenAll(Enumerable.Range(0, concurrency).Select(w => Task.Run(async () =>
            {
                // One list per worker, so adding a latency takes no lock; they are joined only
                // after all workers have finished.
                latencies[w] = [];
                int i;
                // Each index goes to exactly one worker. With 3 games the workers draw 0, 1 and 2,
                // and whoever draws 3 or more stops.
                while ((i = Interlocked.Increment(ref next)) < count)
                {
                    var one = Stopwatch.StartNew();
                    var reply = await games[i].Client.Api.SubmitAsync(games[i].Game);
                    latencies[w].Add(one.Elapsed.TotalMilliseconds);
                    // An answer that is not Ok counts as refused too, and its latency stays among
                    // the samples.
                    if (reply.Kind != ReplyKind.Ok || reply.Value!.Status != "ranked") Interlocked.Increment(ref refused);
                }
            })));
            var elapsed = watch.Elapsed.TotalSeconds;
            var cpuMs = (Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalMilliseconds;
            Console.WriteLine($"{count} verified submissions in {elapsed:F2} s with {concurrency} clients: {count / elapsed:F0} per second; {refused} not ranked");
            Console.WriteLine(Percentiles.Line("submission", [.. latencies.SelectMany(l => l)]));
            // CPU seconds over elapsed seconds: 8000 ms of CPU in 2 s is 4.0 cores busy.
            Console.WriteLine($"CPU of the whole process (server, store and the clients' signing) {cpuMs / count:F2} ms a submission, {cpuMs / 1000 / elapsed:F1} cores busy");
            Console.WriteLine($"load average after: {File.ReadAllText("/proc/loadavg").Trim()}");
            // The clients are kept until here because the workers submit through the same client
            // that registered the player and got its seed.
            foreach (var g in games) g.Client.Dispose();
            return refused == 0 ? 0 : 1;
        }
        finally { Directory.Delete(folder, recursive: true); }
    }
}

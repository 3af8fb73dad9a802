/*
 * Starts the server on a temporary folder, registers a player per game and records the games, then
 * lets eight lanes submit them while the main loop kills and restarts the process. Folder and
 * address stay the same over the restarts, so what the server kept carries over and the clients
 * can go on using theirs. When the submissions are answered, a last restart is made, and the
 * boards are read over HTTP and compared with the scores worked out beforehand. The exit code is 0
 * only if no problem was found.
 */
using System.Diagnostics;
using System.Text.Json;
using Tarnwick.Desktop.Online;

namespace Tarnwick.ServerBench;

/// <summary>
/// The server as a process of its own, killed with SIGKILL again and again while GAMES games are submitted
/// (daily and all-time), each retried under its own id until answered. At the end, every answered game must
/// be on its boards with its replayed score, no player twice, and every answer the one a clean run gives.
/// </summary>
internal static class KillStorm
{
    public static async Task<int> RunAsync(int games, int kills)
    {
        var folder = Directory.CreateTempSubdirectory("tarnwick-serverstorm").FullName;
        var port = ReadBench.FreePort();
        var url = $"http://127.0.0.1:{port}";
        ServerProcess? server = null;
        // The lambda reads the variable when called, so it sees the process held then and not the
        // one from registration time; server is replaced after each kill.
        using var onSignal = ServerProcess.CleanUpOnExit(() => server, folder);
        try
        {
            server = await StartServerAsync(folder, url);
            using var http = new HttpClient { BaseAddress = new Uri(url), Timeout = TimeSpan.FromSeconds(5) };
            var daily = JsonDocument.Parse(await http.GetStringAsync("/v1/daily")).RootElement;
            var day = daily.GetProperty("day").GetString()!;
            var daySeed = daily.GetProperty("seed").GetInt64();

            var players = new (BenchClient Client, QueuedGame Game)[games];
            for (var i = 0; i < games; i++)
            {
                var client = new BenchClient(http);
                if ((await client.Api.SetNameAsync($"Storm {i}")).Kind != ReplyKind.Ok) throw new InvalidOperationException("registration failed");
                // Even games use the day's seed and board, odd ones a seed their player asks for
                // and the all-time board.
                var onDay = i % 2 == 0;
                var seed = onDay ? daySeed : (await client.Api.SeedsAsync(1)).Value!.Seeds[0];
                var record = BenchGames.Play(seed, 60, i);
                // Worked out here without the server, this score is both the claim sent and the
                // value the board is checked against.
                var score = RecordVerifier.Verify(record).Score;
                players[i] = (client, new QueuedGame($"storm-{i:000000}", onDay ? "daily" : "all", onDay ? day : null, score, RecordJson.Write(record)));
            }

            var answers = new OnlineOutcome?[games];
            var retries = 0;
            var sending = Task.WhenAll(Enumerable.Range(0, 8).Select(lane => Task.Run(async () =>
            {
                // Lanes step by 8, so lane 3 takes games 3, 11, 19 and so on. No two lanes write
                // the same slot of answers, while retries is shared and needs Interlocked.
                for (var i = lane; i < games; i += 8)
                    while (answers[i] is null)
                    {
                        var reply = await players[i].Client.Api.SubmitAsync(players[i].Game);
                        // A refusal counts as an answer and ends the retries. If Value is null the
                        // slot stays empty and the loop sends again.
                        if (reply.Kind is ReplyKind.Ok or ReplyKind.Refused) answers[i] = reply.Value;
                        else { Interlocked.Increment(ref retries); await Task.Delay(50); }
                    }
            })));

            var pick = new Random(3);
            var killed = 0;
            var watch = Stopwatch.StartNew();
            while (killed < kills && !sending.IsCompleted && watch.Elapsed < TimeSpan.FromMinutes(10))
            {
                await Task.Delay(150 + pick.Next(500));
                // The old process has to be gone before the next one takes over the same folder
                // and port.
                await server.KillAsync();
                await server.DisposeAsync();
                killed++;
                server = await StartServerAsync(folder, url);
            }
            // Throws after ten more minutes, or if a lane failed; the finally block still cleans
            // up.
            await sending.WaitAsync(TimeSpan.FromMinutes(10));

            // A clean start over what the kills left, then the check.
            await server.KillAsync();
            await server.DisposeAsync();
            server = await StartServerAsync(folder, url);
            var problems = new List<string>();
            for (var i = 0; i < games; i++)
            {
                var (client, game) = players[i];
                if (answers[i] is not { Status: "ranked" } answer) { problems.Add($"game {i}: answered {answers[i]?.Status} ({answers[i]?.Reason})"); continue; }
                var board = game.Board == "daily" ? "daily/" + day : "all";
                var page = JsonDocument.Parse(await http.GetStringAsync($"/v1/boards/{board}/around/{client.Api.Player}")).RootElement;
                var row = page.GetProperty("rows").EnumerateArray().FirstOrDefault(r => r.GetProperty("player").GetString() == client.Api.Player);
                // FirstOrDefault gives a default JsonElement when no row matches, and its
                // ValueKind is Undefined.
                if (row.ValueKind == JsonValueKind.Undefined) problems.Add($"game {i}: answered ranked but not on {board}");
                else if (row.GetProperty("score").GetInt64() != game.ClaimedScore) problems.Add($"game {i}: on {board} with {row.GetProperty("score")} not {game.ClaimedScore}");
            }
            var all = JsonDocument.Parse(await http.GetStringAsync("/v1/boards/all/top")).RootElement.GetProperty("players").GetInt64();
            var onDayBoard = JsonDocument.Parse(await http.GetStringAsync($"/v1/boards/daily/{day}/top")).RootElement.GetProperty("players").GetInt64();
            // Daily games stand on the all-time board too: every player once there, the daily half once on the day.
            if (all != games) problems.Add($"all-time board has {all} players, not {games}");
            // Rounded up because index 0 is a daily game: 7 games put 0, 2, 4 and 6 on the day,
            // which is (7 + 1) / 2 = 4.
            if (onDayBoard != (games + 1) / 2) problems.Add($"daily board has {onDayBoard} players, not {(games + 1) / 2}");
            foreach (var p in problems.Take(5).Concat(problems.TakeLast(3))) Console.WriteLine("problem: " + p);
            Console.WriteLine($"server storm: {killed} kills during {games} submissions ({retries} retries) in {watch.Elapsed.TotalSeconds:F0} s; {problems.Count} problems");
            foreach (var p in players) p.Client.Dispose();
            return problems.Count == 0 ? 0 : 1;
        }
        finally
        {
            if (server is not null)
            {
                // The process goes first, since it works in the folder deleted below.
                server.Kill();
                await server.DisposeAsync();
            }
            Directory.Delete(folder, recursive: true);
        }
    }

    private static Task<ServerProcess> StartServerAsync(string folder, string url) => ServerProcess.StartAsync(folder, url, ServerProcess.RaisedLimits);
}

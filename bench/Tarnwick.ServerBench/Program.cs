/*
 * Picks one benchmark by matching the whole argument list: the first word and the number of
 * arguments together choose the case. Left-out arguments of reads become a 5 s cache and no
 * pacing, and a left-out board size becomes 0 rows. The chosen run's result is the process's exit
 * code. A list that matches no pattern, a wrong number of arguments included, ends in Usage, but a
 * word where a number belongs throws from int.Parse instead.
 */
using Tarnwick.ServerBench;

// Every benchmark here talks to 127.0.0.1 only, and each is bounded in count and in time.
return args switch
{
    ["reads", var players, var clients, var seconds] => await ReadBench.RunAsync(int.Parse(players), int.Parse(clients), int.Parse(seconds), 5, 0),
    ["reads", var players, var clients, var seconds, var cache] => await ReadBench.RunAsync(int.Parse(players), int.Parse(clients), int.Parse(seconds), int.Parse(cache), 0),
    ["reads", var players, var clients, var seconds, var cache, var pace] => await ReadBench.RunAsync(int.Parse(players), int.Parse(clients), int.Parse(seconds), int.Parse(cache), int.Parse(pace)),
    ["submissions", var count, var concurrency] => await SubmissionBench.RunAsync(int.Parse(count), int.Parse(concurrency), 0),
    ["submissions", var count, var concurrency, var board] => await SubmissionBench.RunAsync(int.Parse(count), int.Parse(concurrency), int.Parse(board)),
    ["storm", var games, var kills] => await KillStorm.RunAsync(int.Parse(games), int.Parse(kills)),
    _ => Usage(),
};

static int Usage()
{
    Console.Error.WriteLine("""
        usage: Tarnwick.ServerBench reads PLAYERS CLIENTS SECONDS [CACHE [PACE_MS]]
                                                                           p50/p99 of top-20, rank and neighbours reads
                                                                           from the server as a process of its own, after
                                                                           5 s of the same reads to warm it; its collector
                                                                           pauses and memory per million rows
                                                                           (SERVER_DOTNET_X=V sets DOTNET_X=V for the server alone)
               Tarnwick.ServerBench submissions COUNT CONCURRENCY [ROWS]  verified submissions per second, onto a
                                                                           board already ROWS players long
               Tarnwick.ServerBench storm GAMES KILLS                 kill -9 the server during submissions
        """);
    // 2 keeps a mistyped command apart from the 1 that ReadBench returns after failed reads and
    // SubmissionBench after unranked submissions.
    return 2;
}

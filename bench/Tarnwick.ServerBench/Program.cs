using Tarnwick.ServerBench;

// Every benchmark here talks to 127.0.0.1 only, and each is bounded in count and in time.
return args switch
{
    ["reads", var players, var clients, var seconds] => await ReadBench.RunAsync(int.Parse(players), int.Parse(clients), int.Parse(seconds)),
    ["submissions", var count, var concurrency] => await SubmissionBench.RunAsync(int.Parse(count), int.Parse(concurrency)),
    ["storm", var games, var kills] => await KillStorm.RunAsync(int.Parse(games), int.Parse(kills)),
    _ => Usage(),
};

static int Usage()
{
    Console.Error.WriteLine("""
        usage: Tarnwick.ServerBench reads PLAYERS CLIENTS SECONDS     p50/p99 of top-20, rank and neighbours reads
               Tarnwick.ServerBench submissions COUNT CONCURRENCY     verified submissions per second
               Tarnwick.ServerBench storm GAMES KILLS                 kill -9 the server during submissions
        """);
    return 2;
}

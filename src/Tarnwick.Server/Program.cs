/*
 * Turns the command line into settings, runs the leaderboard server on them until shutdown, and
 * reports the result as the exit code.
 */
using Tarnwick.Server.Boards;
using Tarnwick.Server.Hosting;

namespace Tarnwick.Server;

internal static class Program
{
    private static async Task<int> Main(string[] args)
    {
        var parsed = ServerCommandLine.Parse(args);
        if (parsed.Error is { } error)
        {
            Console.Error.WriteLine("tarnwick-server: " + error);
            Console.Error.WriteLine(ServerCommandLine.Usage);
            return 2;
        }
        if (parsed.Help) { Console.WriteLine(ServerCommandLine.Usage); return 0; }
        // The ! relies on the error and help exits above; await using disposes the server even
        // when a later line throws.
        await using var server = await LeaderboardServer.StartAsync(parsed.Settings!, new CoreGameVerifier());
        Console.WriteLine($"tarnwick-server: listening on {string.Join(", ", server.Urls)}");
        await server.WaitForShutdownAsync();
        return 0;
    }
}

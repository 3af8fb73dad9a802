/*
 * Drives a seeded bot through a headless game in a fixed order: idle frames in the menu, entry
 * into the first game, idle frames in play, one untimed game, then the timed games. Run reads the
 * bot's and the runtime's counters before and after the timed loop and prints the differences,
 * then has PrintIdle format the two idle results. It returns 1 if an error line was logged at any
 * stage since the sink was set, otherwise 0.
 */
using System.Diagnostics;
using System.Globalization;

namespace Tarnwick.Bench;

/// <summary>
/// Whole games on the headless host as fast as frames can be stepped, and the allocation of an idle
/// frame: a game in GamePlay with a board at rest, where nothing should be made per frame.
/// </summary>
public static class AutoplayBenchmark
{
    private const int IdleFrameCount = 10_000;

    public static int Run(int games, int seed, bool gestures)
    {
        using var host = new HeadlessHost(seed);
        // Figures from a run in which the game reported failures would measure something else.
        var errors = 0;
        string? firstError = null;
        // Set before the bot's first step, so errors in the idle measurements and the untimed game
        // also turn the result to 1. Every error is counted, but only the first is kept for
        // printing.
        host.Log.Sink = line =>
        {
            if (!line.StartsWith("error", StringComparison.Ordinal)) return;
            errors++;
            firstError ??= line;
        };
        var bot = new AutoplayBot(host, seed, gestures);

        var menuIdle = IdleFrames.Measure(host, EGameState.Menu, IdleFrameCount);
        bot.EnterFirstGame();
        // Must come before the first placement, while the board is still at rest.
        var playIdle = IdleFrames.Measure(host, EGameState.GamePlay, IdleFrameCount);

        // One untimed game first, so the timing does not include the first-run compilation.
        bot.PlayToGameOver();
        // PlayToGameOver returns at once when the state is already GameOver, so a restart has to
        // come between two games.
        bot.Restart();

        // The bot's counters run on from the start and already include the idle frames and the
        // untimed game, hence the baselines.
        var frames0 = bot.Frames;
        var placements0 = bot.Placements;
        var bytes0 = GC.GetAllocatedBytesForCurrentThread();
        var gc0 = GC.CollectionCount(0);
        var watch = Stopwatch.StartNew();
        for (var g = 0; g < games; g++)
        {
            bot.PlayToGameOver();
            // No restart follows the last game: 3 games time 3 plays and 2 restarts.
            if (g < games - 1) bot.Restart();
        }
        watch.Stop();
        var frames = bot.Frames - frames0;
        var placements = bot.Placements - placements0;
        var bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        var seconds = watch.Elapsed.TotalSeconds;

        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Format(inv, "autoplay: {0} games, seed {1}, drags {2}", games, seed, gestures ? "through touch gestures" : "through the board's drag calls"));
        Console.WriteLine(string.Format(inv, "  wall time            {0:F3} s", seconds));
        Console.WriteLine(string.Format(inv, "  games per second     {0:F1}", games / seconds));
        Console.WriteLine(string.Format(inv, "  frames per second    {0:N0}", frames / seconds));
        Console.WriteLine(string.Format(inv, "  frames per game      {0:F1} (game time {1:F1} s)", frames / (double)games, frames * HeadlessHost.FrameStep / games));
        Console.WriteLine(string.Format(inv, "  placements per game  {0:F1}", placements / (double)games));
        // Bytes per game is an integer division: the fraction is dropped, and games must not be
        // zero.
        Console.WriteLine(string.Format(inv, "  allocated per game   {0:N0} bytes ({1:F1} bytes per frame, {2} gen-0 collections in all)", bytes / games, bytes / (double)frames, GC.CollectionCount(0) - gc0));
        PrintIdle(menuIdle);
        PrintIdle(playIdle);
        Console.WriteLine(string.Format(inv, "  errors logged        {0}", errors));
        if (firstError is null) return 0;
        Console.WriteLine("  first error: " + firstError);
        return 1;
    }

    private static void PrintIdle(IdleFrames idle)
    {
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Format(inv, "  idle frame, {0,-9} {1:F3} bytes per frame over {2:N0} frames{3}",
            idle.State + ":", idle.BytesPerFrame, idle.Frames, idle.StayedIdle ? "" : " (NOT idle: the state or the board changed)"));
        Console.WriteLine(string.Format(inv, "      frames that allocated: {0} ({1} at a music track change, {2} bytes); other frames: {3} bytes, {4:F3} per frame, largest {5}",
            idle.AllocatingFrames, idle.MusicFrames, idle.MusicBytes, idle.Bytes - idle.MusicBytes, idle.BytesPerFrameWithoutMusic, idle.LargestOtherFrame));
    }
}

using System.Diagnostics;
using System.Globalization;
using Tarnwick.Testing;

namespace Tarnwick.Bench;

/// <summary>The long monkey run: many events on several seeds, each on its own preference store.</summary>
internal static class MonkeyBenchmark
{
    public static int Run(int events, int seeds)
    {
        var failures = 0;
        long totalEvents = 0, totalFrames = 0;
        var clock = Stopwatch.StartNew();
        for (var seed = 1; seed <= seeds; seed++)
        {
            using var monkey = new Monkey(seed);
            var result = monkey.Run(events);
            totalEvents += result.Events;
            totalFrames += result.Frames;
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "seed {0}: {1} events, {2} frames, {3} placements, {4} games over, {5} continue questions, {6} lessons finished, {7} relaunches: {8}",
                seed, result.Events, result.Frames, result.Placements, result.GamesOver, result.ContinueQuestions, result.LessonsFinished, result.Relaunches,
                result.Passed ? "no failure" : "FAILED: " + result.Failure));
            if (!result.Passed) failures++;
        }
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "monkey: {0} events and {1} frames on {2} seeds in {3:F1} s; {4} seeds failed",
            totalEvents, totalFrames, seeds, clock.Elapsed.TotalSeconds, failures));
        return failures == 0 ? 0 : 1;
    }
}

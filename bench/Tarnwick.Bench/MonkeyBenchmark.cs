/*
 * Plays seeds 1 up to the given count one after another, with a fresh Monkey for each, and prints
 * a line per seed and one for the whole run. In desktop mode a seed also gets a temporary data
 * folder and a region answer, and the folder is deleted when the seed is done. A failed result is
 * counted without stopping the run, and the count decides the exit code.
 */
using System.Diagnostics;
using System.Globalization;
using Tarnwick.Desktop.Harness;
using Tarnwick.Desktop.Services;
using Tarnwick.Platform;
using Tarnwick.Testing;

namespace Tarnwick.Bench;

/// <summary>The long monkey run: many events on several seeds, each on its own preference store.</summary>
internal static class MonkeyBenchmark
{
    /// <summary>The desktop runs go round the three region answers, so the consent question comes up too.</summary>
    private static readonly EEARegionStatus[] Regions = [EEARegionStatus.InEEA, EEARegionStatus.NotInEEA, EEARegionStatus.Unknown];

    /// <param name="desktop">With the desktop's real services and keys, each seed over a data folder of its own.</param>
    public static int Run(int events, int seeds, bool desktop = false)
    {
        var failures = 0;
        long totalEvents = 0, totalFrames = 0;
        var clock = Stopwatch.StartNew();
        for (var seed = 1; seed <= seeds; seed++)
        {
            var data = desktop ? Directory.CreateTempSubdirectory("tarnwick-monkey-").FullName : null;
            try
            {
                // Seeds start at 1, so one is taken off before the modulo: seed 1 gets InEEA, 3
                // gets Unknown and 4 InEEA again. The plain run works the region out too but
                // doesn't hand it to the monkey.
                var region = Regions[(seed - 1) % Regions.Length];
                // Declared inside the try so that the monkey is disposed before the finally block
                // deletes the folder its services were built on.
                using var monkey = new Monkey(seed, services: data is null ? null : DesktopMonkeyServices.Create(data, new RegionChoice(region)));
                var result = monkey.Run(events);
                totalEvents += result.Events;
                totalFrames += result.Frames;
                var overlays = result.OverlaysMet.Count == 0 ? "" : string.Format(CultureInfo.InvariantCulture,
                    ", {0} keys, region {1}, on top: {2}", result.KeysPressed, region,
                    string.Join(" ", result.OverlaysMet.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => $"{p.Key} {p.Value}")));
                Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                    "seed {0}: {1} events, {2} frames, {3} placements, {4} games over, {5} continue questions, {6} lessons finished, {7} relaunches{8}: {9}",
                    seed, result.Events, result.Frames, result.Placements, result.GamesOver, result.ContinueQuestions, result.LessonsFinished, result.Relaunches,
                    overlays, result.Passed ? "no failure" : "FAILED: " + result.Failure));
                if (!result.Passed) failures++;
            }
            finally
            {
                if (data is not null) Directory.Delete(data, recursive: true);
            }
        }
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "{0}: {1} events and {2} frames on {3} seeds in {4:F1} s; {5} seeds failed",
            desktop ? "monkey-desktop" : "monkey", totalEvents, totalFrames, seeds, clock.Elapsed.TotalSeconds, failures));
        return failures == 0 ? 0 : 1;
    }
}

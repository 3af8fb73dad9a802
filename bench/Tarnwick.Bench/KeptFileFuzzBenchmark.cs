/*
 * Runs seeds 0 to cases - 1 against each kind in KeptFile.All, with one temporary folder shared by
 * all kinds and deleted even when a case throws. Each kind gets its own summary line, and the
 * return value is 1 if any case of any kind failed, otherwise 0.
 */
using Tarnwick.Desktop.Harness;
using System.Diagnostics;
using System.Globalization;

namespace Tarnwick.Bench;

/// <summary>The kept-file fuzz of the tests at full length, for window.json, the leaderboard and the preferences in turn.</summary>
internal static class KeptFileFuzzBenchmark
{
    public static int Run(int cases)
    {
        var dir = Directory.CreateTempSubdirectory("tarnwick-kept-fuzz-bench-").FullName;
        try
        {
            var failed = 0;
            foreach (var kind in KeptFile.All)
            {
                var sound = kind.Sound(dir);
                var failures = 0;
                var slowest = TimeSpan.Zero;
                var clock = Stopwatch.StartNew();
                for (var seed = 0; seed < cases; seed++)
                {
                    var one = Stopwatch.StartNew();
                    // A non-null result is a failure. The increment runs for each one, but
                    // printing stops after 20 per kind: 25 failures print 20 lines and still count
                    // as 25.
                    if (KeptFileFuzz.RunCase(kind, sound, dir, seed) is { } failure && ++failures <= 20) Console.WriteLine("FAIL " + failure);
                    if (one.Elapsed > slowest) slowest = one.Elapsed;
                }
                Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                    "fuzz-files {0}: {1} cases, {2} failures, {3:F1} s in all, slowest case {4:F1} ms", kind.FileName, cases, failures, clock.Elapsed.TotalSeconds, slowest.TotalMilliseconds));
                failed += failures;
            }
            return failed == 0 ? 0 : 1;
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}

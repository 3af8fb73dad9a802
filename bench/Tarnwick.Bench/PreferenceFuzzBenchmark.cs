/*
 * Builds one sound preference file in a temporary folder, then runs numbered cases against it,
 * where the case number is the seed and a non-null answer is a failure.
 */
using System.Diagnostics;
using System.Globalization;
using Tarnwick.Desktop.Harness;

namespace Tarnwick.Bench;

/// <summary>The preference-file fuzz of the tests at full length: many damaged files, each opened, saved and opened again.</summary>
internal static class PreferenceFuzzBenchmark
{
    public static int Run(int cases)
    {
        var dir = Directory.CreateTempSubdirectory("tarnwick-fuzz-bench-").FullName;
        try
        {
            var sound = PreferenceFileFuzz.SoundFile(dir);
            var failures = 0;
            var slowest = TimeSpan.Zero;
            var clock = Stopwatch.StartNew();
            for (var seed = 0; seed < cases; seed++)
            {
                var one = Stopwatch.StartNew();
                if (PreferenceFileFuzz.RunCase(sound, dir, seed) is { } failure)
                {
                    // The increment comes first, so every failure counts towards the exit code
                    // while only the first 20 are printed.
                    if (++failures <= 20) Console.WriteLine("FAIL " + failure);
                }
                if (one.Elapsed > slowest) slowest = one.Elapsed;
            }
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "fuzz-prefs: {0} cases, {1} failures, {2:F1} s in all, slowest case {3:F1} ms", cases, failures, clock.Elapsed.TotalSeconds, slowest.TotalMilliseconds));
            return failures == 0 ? 0 : 1;
        }
        finally
        {
            // Runs after an exception too, and takes the sound file and whatever the cases left
            // here with it.
            Directory.Delete(dir, recursive: true);
        }
    }
}

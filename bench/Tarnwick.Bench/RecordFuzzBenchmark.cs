/*
 * Hands the whole run to a SavedRecordFuzzer built from the seed, then prints its counts and its
 * failures, and turns Passed into exit code 0 or 1.
 */
using System.Diagnostics;
using System.Globalization;
using Tarnwick.Testing;

namespace Tarnwick.Bench;

/// <summary>The long run of mutated saved records.</summary>
internal static class RecordFuzzBenchmark
{
    public static int Run(int cases, int seed)
    {
        var clock = Stopwatch.StartNew();
        using var fuzzer = new SavedRecordFuzzer(seed);
        var result = fuzzer.Run(cases);
        // The number of cases is the one the fuzzer reports, not the one asked for.
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "fuzz-records: {0} cases ({1} mutators, seed {2}) in {3:F1} s: {4} loaded, {5} refused, {6} failures",
            result.Cases, SavedRecordFuzzer.Mutators.Count, seed, clock.Elapsed.TotalSeconds, result.Loaded, result.Refused, result.Failures.Count));
        foreach (var failure in result.Failures) Console.WriteLine("  " + failure);
        return result.Passed ? 0 : 1;
    }
}

/*
 * Turns 16 sample games into JSON bytes, then runs each case with a randomly picked mutator on a
 * randomly picked game, and prints what RunOne reports as failures.
 */
using Tarnwick.Testing;
using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Tarnwick.Bench;

/// <summary>The long run of damaged game records against the verifier (the tests run a short one).</summary>
internal static class RecordFileFuzzBenchmark
{
    public static int Run(int cases, int seed)
    {
        var clock = Stopwatch.StartNew();
        // One generator drives the picks and RunOne alike, so their order decides which cases a
        // seed gives.
        var random = new Random(seed);
        var sources = Enumerable.Range(seed, 16).Select(s => Encoding.UTF8.GetBytes(RecordJson.Write(RecordSamples.Game(s)))).ToArray();
        var failures = new List<string>();
        for (var i = 0; i < cases; i++)
        {
            var mutator = RecordFileFuzz.Mutators[random.Next(RecordFileFuzz.Mutators.Length)];
            // RunOne stands first in the condition, so cases go on after 50 failures; the list and
            // the printed count stop there.
            if (RecordFileFuzz.RunOne(mutator, sources[random.Next(sources.Length)], random) is { } failure && failures.Count < 50) failures.Add(failure);
        }
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "fuzz-game-records: {0} cases ({1} mutators, seed {2}) in {3:F1} s: {4} failures",
            cases, RecordFileFuzz.Mutators.Length, seed, clock.Elapsed.TotalSeconds, failures.Count));
        foreach (var failure in failures) Console.WriteLine("  " + failure);
        return failures.Count == 0 ? 0 : 1;
    }
}

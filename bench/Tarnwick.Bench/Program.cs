/*
 * Picks a benchmark by the first argument, reads its optional numbers with defaults, and returns
 * the benchmark's result as the exit code. The passes and verifier commands go through
 * BenchmarkDotNet, and their summaries are then printed in short form by PrintPasses and
 * PrintPerAction; the other commands hand over to a Run method. Exit code 2 marks a missing or
 * unknown command, or a count that the checks here turn down.
 */
using Tarnwick.Desktop.Harness;
using System.Globalization;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using Tarnwick.Bench;

// dotnet run -c Release --project bench/Tarnwick.Bench -- passes [BenchmarkDotNet options]
// dotnet run -c Release --project bench/Tarnwick.Bench -- autoplay [games] [seed] [gestures]
// dotnet run -c Release --project bench/Tarnwick.Bench -- monkey [events] [seeds]
// dotnet run -c Release --project bench/Tarnwick.Bench -- monkey-desktop [events] [seeds]
// dotnet run -c Release --project bench/Tarnwick.Bench -- fuzz-records [cases] [seed]
// dotnet run -c Release --project bench/Tarnwick.Bench -- fuzz-prefs [cases]
// dotnet run -c Release --project bench/Tarnwick.Bench -- fuzz-files [cases per file]
// dotnet run -c Release --project bench/Tarnwick.Bench -- verifier [BenchmarkDotNet options]
// dotnet run -c Release --project bench/Tarnwick.Bench -- fuzz-game-records [cases] [seed]
// dotnet run -c Release --project bench/Tarnwick.Bench -- kill-storm KILLS (through bench/kill-storm.sh, under a display)
var command = args.Length > 0 ? args[0] : "";
// All sections of a switch share one scope, which is why the variables have names of their own,
// such as seed, fuzzSeed and gameSeed: a second seed would not compile.
switch (command)
{
    case "passes":
        var summary = BenchmarkRunner.Run<BoardPassBenchmarks>(args: args[1..]);
        PrintPasses(summary);
        // Reports are checked as well as validation, since a benchmark can pass validation and
        // still fail while running. With no reports Any is false, and the validation result alone
        // decides.
        return summary.HasCriticalValidationErrors || summary.Reports.Any(r => !r.Success) ? 1 : 0;
    case "autoplay":
        // Numbers are read with the invariant culture so that the machine's locale can't change
        // them; text that isn't an integer throws here instead of leading to the usage text.
        var games = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 20;
        var seed = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 1;
        // Only the third place after the command is looked at, so games and seed have to be given
        // first: autoplay 20 1 gestures.
        var gestures = args.Length > 3 && args[3] == "gestures";
        if (games < 1) { Console.Error.WriteLine("games must be 1 or more"); return 2; }
        return AutoplayBenchmark.Run(games, seed, gestures);
    case "monkey" or "monkey-desktop":
        var events = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 100_000;
        var seeds = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 8;
        if (events < 1 || seeds < 1) { Console.Error.WriteLine("events and seeds must be 1 or more"); return 2; }
        return MonkeyBenchmark.Run(events, seeds, desktop: command == "monkey-desktop");
    case "fuzz-records":
        var cases = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 100_000;
        var fuzzSeed = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 1;
        if (cases < 1) { Console.Error.WriteLine("cases must be 1 or more"); return 2; }
        return RecordFuzzBenchmark.Run(cases, fuzzSeed);
    case "verifier":
        var verifier = BenchmarkRunner.Run<VerifierBenchmarks>(args: args[1..]);
        PrintPerAction(verifier);
        return verifier.HasCriticalValidationErrors || verifier.Reports.Any(r => !r.Success) ? 1 : 0;
    case "fuzz-game-records":
        var gameCases = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 200_000;
        var gameSeed = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 1;
        if (gameCases < 1) { Console.Error.WriteLine("cases must be 1 or more"); return 2; }
        return RecordFileFuzzBenchmark.Run(gameCases, gameSeed);
    case "fuzz-prefs":
        return PreferenceFuzzBenchmark.Run(args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 100_000);
    case "fuzz-files":
        return KeptFileFuzzBenchmark.Run(args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 100_000);
    case "kill-storm":
        return KillStorm.Run(args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 100, args.Length > 2 ? args[2] : null);
    default:
        Console.Error.WriteLine("usage: Tarnwick.Bench passes [BenchmarkDotNet options]");
        Console.Error.WriteLine("       Tarnwick.Bench fuzz-prefs [cases=100000]");
        Console.Error.WriteLine("       Tarnwick.Bench fuzz-files [cases per file=100000]");
        Console.Error.WriteLine("       Tarnwick.Bench kill-storm [kills=100] [harness dll]");
        Console.Error.WriteLine("       Tarnwick.Bench autoplay [games=20] [seed=1] [gestures]");
        Console.Error.WriteLine("       Tarnwick.Bench monkey [events=100000] [seeds=8]");
        Console.Error.WriteLine("       Tarnwick.Bench monkey-desktop [events=100000] [seeds=8]");
        Console.Error.WriteLine("       Tarnwick.Bench fuzz-records [cases=100000] [seed=1]");
        Console.Error.WriteLine("       Tarnwick.Bench verifier [BenchmarkDotNet options]");
        Console.Error.WriteLine("       Tarnwick.Bench fuzz-game-records [cases=200000] [seed=1]");
        return 2;
}

static void PrintPerAction(Summary summary)
{
    // The benchmark replays all its games per operation; the same games, made again here, give the count.
    var games = new VerifierBenchmarks();
    // Setup has to come before Actions is read: until then it is 0, and the divisions below depend
    // on it. Its seeds start at 1 each time, as in the measured run.
    games.Setup();
    foreach (var report in summary.Reports)
    {
        if (!report.Success || report.ResultStatistics is null) continue;
        // Mean is in nanoseconds for a pass over all the games, so it is turned into microseconds
        // first: 2,400,000 ns over 1,200 actions is 2,400 / 1,200 = 2 us.
        var perAction = report.ResultStatistics.Mean / 1000.0 / games.Actions;
        var bytes = report.GcStats.GetBytesAllocatedPerOperation(report.BenchmarkCase) ?? 0;
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "verifier: {0:F2} us per action over {1} actions of {2} games; {3} bytes allocated per pass over all games ({4:F3} per action)",
            perAction, games.Actions, VerifierBenchmarks.Games, bytes, (double)bytes / games.Actions));
    }
}

static void PrintPasses(Summary summary)
{
    Console.WriteLine();
    Console.WriteLine("board passes (median, interquartile range in brackets):");
    var medians = new Dictionary<string, double>();
    foreach (var report in summary.Reports)
    {
        var name = report.BenchmarkCase.Descriptor.WorkloadMethodDisplayInfo;
        if (!report.Success || report.ResultStatistics is null)
        {
            // A failed benchmark is listed here but leaves no entry in medians, so the closing
            // line is left out if either of its two values is missing.
            Console.WriteLine($"  {name}: failed");
            continue;
        }
        var stats = report.ResultStatistics;
        // Keyed by the method's own name and not the display text, because the lookup below uses
        // nameof. A later report for the same method replaces the earlier one.
        medians[report.BenchmarkCase.Descriptor.WorkloadMethod.Name] = stats.Median;
        var bytes = report.GcStats.GetBytesAllocatedPerOperation(report.BenchmarkCase);
        // The spread is relative: quartiles of 95 and 105 around a median of 100 give 10 %.
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "  {0,-40} {1,8:F1} ns [{2:F1} .. {3:F1}] ({4:F1} % of the median), mean {5:F1} ns, {6} bytes allocated per call",
            name, stats.Median, stats.Q1, stats.Q3, 100 * (stats.Q3 - stats.Q1) / stats.Median, stats.Mean, bytes?.ToString(CultureInfo.InvariantCulture) ?? "?"));
    }
    // Subtracting the restore's median leaves the sliding part: 5,000 ns for both and 2,000 ns for
    // the restore alone print as 3.000 us.
    if (medians.TryGetValue(nameof(BoardPassBenchmarks.RestoreAndSlidePassFewMoves), out var both) && medians.TryGetValue(nameof(BoardPassBenchmarks.RestoreOnly), out var restore))
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "  sliding pass with moves, net of the restore: {0:F3} us ({1:F1} - {2:F1} ns)", (both - restore) / 1000, both, restore));
}

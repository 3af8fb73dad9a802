using System.Diagnostics;
using System.Globalization;
using Tarnwick.Desktop.Harness;
using Tarnwick.Desktop.Services;
using Tarnwick.Desktop.Storage;
using Tarnwick.Desktop.Window;

namespace Tarnwick.Bench;

/// <summary>
/// Kills the real game with SIGKILL while it saves, over and over, and checks every file it keeps
/// after every kill: the preferences, window.json and the leaderboard must each read back whole (no
/// torn or set-aside file), the preferences keep the best score they had and the leaderboard its best
/// row and its length. Saves are slowed (TARNWICK_SLOW_SAVES_MS) and announce themselves, so each kill
/// lands inside one, at a random point of it; each run aims at one file's save (the window's is the
/// one at quit). Several lanes run side by side, each with its own data folder.
/// Run under a display: bench/kill-storm.sh starts its own virtual one.
/// </summary>
internal static class KillStorm
{
    private const int PauseMs = 40;
    private static int _kills;
    private static int _target;
    private static double _until;
    private static Stopwatch _clock = new();

    /// <param name="gameDll">The harness to run the game with; by default its Release build in the repository.</param>
    public static int Run(int kills, string? gameDll = null)
    {
        var dll = gameDll ?? GameDll();
        _target = kills;
        var lanes = int.TryParse(Environment.GetEnvironmentVariable("TARNWICK_STORM_LANES"), out var asked) && asked > 0
            ? asked
            : Math.Clamp(Environment.ProcessorCount / 3, 1, 5);
        var results = new Tally[lanes];
        var clock = Stopwatch.StartNew();
        // A time limit ends the storm early with its figures so far (no new run starts after it).
        _until = double.TryParse(Environment.GetEnvironmentVariable("TARNWICK_STORM_SECONDS"), NumberStyles.Float, CultureInfo.InvariantCulture, out var limit) && limit > 0
            ? limit
            : double.PositiveInfinity;
        _clock = clock;
        Parallel.For(0, lanes, new ParallelOptions { MaxDegreeOfParallelism = lanes }, lane => results[lane] = RunLane(dll, lane));
        var total = results.Aggregate(new Tally(), (a, b) => a.Add(b));
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "kill-storm: {0} kills (of {8} asked) during saves in {1} lanes, {2} runs that ended by themselves, {3} torn files, {4} lost best scores, {5} refused or failed starts; best scores reached {6}; {7:F0} s",
            total.Kills, lanes, total.CleanRuns, total.Torn, total.LostBest, total.BadStarts, string.Join(",", results.Select(r => r.Best)), clock.Elapsed.TotalSeconds, kills));
        Console.WriteLine("  kills by file: " + string.Join(", ", Targets.Select(t => $"{t} {total.KillsIn.GetValueOrDefault(t)}"))
            + "; leaderboard rows reached " + string.Join(",", results.Select(r => r.Boards.BoardRows)));
        foreach (var problem in results.SelectMany(r => r.Problems).Take(20)) Console.WriteLine("  " + problem);
        return total.Torn == 0 && total.LostBest == 0 && total.BadStarts == 0 ? 0 : 1;
    }

    private static Tally RunLane(string dll, int lane)
    {
        var tally = new Tally();
        var random = new Random(1000 + lane);
        var data = Directory.CreateTempSubdirectory($"tarnwick-storm-{lane}-").FullName;
        // The leaderboard is written when a game ends with a new best: its runs get a folder of their
        // own whose preferences are wiped before each, so the first game ended is always a new best.
        var boards = Directory.CreateTempSubdirectory($"tarnwick-storm-{lane}-boards-").FullName;
        try
        {
            while (Interlocked.CompareExchange(ref _kills, 0, 0) < _target && _clock.Elapsed.TotalSeconds < _until)
            {
                // Now and then a run is left alone long enough for games to end, so best scores move.
                var leaveAlone = random.Next(25) == 0;
                var killAtSave = random.Next(4) == 0 ? 2 : 1;
                var killDelay = random.Next(0, 2 * PauseMs + 15);
                // Half the runs aim at the preferences, the rest at the window's save at quit or the leaderboard's.
                var target = random.Next(5) switch { 0 => WindowTarget, 1 => BoardTarget, 2 => RecordTarget, _ => FilePreferenceStore.FileName };
                // An autoplayed game takes most of a minute to end: the leaderboard's runs get that long.
                var exitAfter = target switch { WindowTarget or RecordTarget => 2 + random.Next(6), BoardTarget => 75, _ => leaveAlone ? 20 : 25 };
                if (target == BoardTarget) killAtSave = 1;
                var folder = target == BoardTarget ? boards : data;
                if (folder == boards) File.Delete(Path.Combine(boards, FilePreferenceStore.FileName));
                var (killed, exitCode, log) = RunOnce(dll, folder, random.Next(), exitAfter, leaveAlone ? 0 : killAtSave, killDelay, target);
                if (killed)
                {
                    tally.Kills++;
                    tally.KillsIn[target] = tally.KillsIn.GetValueOrDefault(target) + 1;
                    var done = Interlocked.Increment(ref _kills);
                    if (done % 50 == 0) Console.WriteLine($"  {done} kills so far");
                }
                else if (exitCode == 0) tally.CleanRuns++;
                else
                {
                    tally.BadStarts++;
                    tally.Problems.Add($"lane {lane}: the game exited with {exitCode}: {log}");
                }
                if (folder == boards) CheckKeptFiles(boards, tally.Boards, tally, lane);
                else
                {
                    CheckPreferences(data, tally, lane);
                    CheckKeptFiles(data, tally.Main, tally, lane);
                }
            }
        }
        finally
        {
            Directory.Delete(data, recursive: true);
            Directory.Delete(boards, recursive: true);
        }
        return tally;
    }

    private const string WindowTarget = WindowPlacement.FileName;
    private const string BoardTarget = "leaderboard-Bremmold.json";
    /// <summary>The game in progress's record, saved beside the game when the game quits.</summary>
    private const string RecordTarget = FileRecordStore.FolderName + "/" + "current.json";
    private static readonly string[] Targets = [FilePreferenceStore.FileName, WindowTarget, BoardTarget, RecordTarget];

    private static (bool Killed, int ExitCode, string Log) RunOnce(string dll, string data, int seed, double exitAfter, int killAtSave, int killDelayMs, string target)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { dll, "--data-dir", data, "--autoplay", "--no-blur-pause", "--seed", seed.ToString(CultureInfo.InvariantCulture),
                     "--verbose", "--window", "300x560", "--exit-after", exitAfter.ToString(CultureInfo.InvariantCulture) })
            start.ArgumentList.Add(a);
        start.Environment["TARNWICK_SLOW_SAVES_MS"] = PauseMs.ToString(CultureInfo.InvariantCulture);
        start.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        using var game = Process.Start(start)!;
        var saves = 0;
        var killed = false;
        var log = new System.Text.StringBuilder();
        // The window library reports on standard output: a start that fails says why there.
        game.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (log) if (log.Length < 2000) log.Append("out: ").Append(e.Data).Append(" | ");
        };
        game.BeginOutputReadLine();
        string? line;
        while ((line = game.StandardError.ReadLine()) is not null)
        {
            var saving = target == FilePreferenceStore.FileName
                ? line.Contains(SlowSaves.StartLine, StringComparison.Ordinal)
                : line.Contains(SlowSaves.DataFileStartLine + target, StringComparison.Ordinal);
            if (!saving)
            {
                if (!line.Contains(SlowSaves.StartLine, StringComparison.Ordinal) && !line.Contains(SlowSaves.DataFileStartLine, StringComparison.Ordinal))
                    lock (log) if (log.Length < 2000) log.Append(line).Append(" | ");
                continue;
            }
            // The window and the current record are saved once, at quit: that one is the target.
            if (killAtSave == 0 || (++saves < killAtSave && target is not (WindowTarget or RecordTarget))) continue;
            Thread.Sleep(killDelayMs);
            game.Kill(); // SIGKILL on Unix: no handler, no last flush
            killed = true;
            break;
        }
        // Without a timeout this also waits for the end of standard output, so the log is whole.
        game.WaitForExit();
        lock (log) return (killed, killed ? -9 : game.ExitCode, log.ToString());
    }

    /// <summary>window.json, the leaderboard and the records of one folder: each reads back whole, the table never loses its best row or shrinks.</summary>
    private static void CheckKeptFiles(string folder, FolderState state, Tally tally, int lane)
    {
        CheckRecords(folder, tally, lane);
        CheckKept(folder, tally, lane, WindowTarget, (dir, warn) => new WindowPlacementFile(dir, warn).Load() is null ? 0 : 1, ref state.WindowSeen);
        var best = 0L;
        var rows = CheckKept(folder, tally, lane, BoardTarget, (dir, warn) =>
        {
            var board = new LeaderboardFile(dir, "Bremmold", warn);
            best = board.Entries.Count > 0 ? board.Entries[0].Score : 0;
            return board.Entries.Count;
        }, ref state.BoardRows);
        if (rows is null) return;
        if (best < state.BoardBest)
        {
            tally.LostBest++;
            tally.Problems.Add($"lane {lane}: the leaderboard's best went from {state.BoardBest} to {best}");
        }
        state.BoardBest = Math.Max(state.BoardBest, best);
    }

    /// <summary>Every record of the folder reads back whole, and none was set aside as damaged.</summary>
    private static void CheckRecords(string folder, Tally tally, int lane)
    {
        var records = Path.Combine(folder, FileRecordStore.FolderName);
        if (!Directory.Exists(records)) return;
        foreach (var aside in Directory.GetFiles(records, "*.broken-*"))
        {
            tally.Torn++;
            tally.Problems.Add($"lane {lane}: a damaged record was set aside ({Path.GetFileName(aside)})");
            File.Delete(aside);
        }
        foreach (var file in Directory.GetFiles(records, "*.json"))
        {
            if (RecordJson.TryRead(File.ReadAllBytes(file), out _, out var why)) continue;
            tally.Torn++;
            tally.Problems.Add($"lane {lane}: {FileRecordStore.FolderName}/{Path.GetFileName(file)} does not read back: {why}");
            File.Delete(file);
        }
    }

    /// <summary>
    /// Opens a copy of one kept file the way the game does (so the check never touches the lane's
    /// folder): any word from the loader means the file was torn. Returns the count
    /// <paramref name="open"/> gives, which must never shrink; null when the file is not there (yet) or torn.
    /// </summary>
    private static int? CheckKept(string data, Tally tally, int lane, string name, Func<string, Action<string>, int> open, ref int seen)
    {
        foreach (var aside in Directory.GetFiles(data, name + ".broken-*"))
        {
            tally.Torn++;
            tally.Problems.Add($"lane {lane}: a damaged {name} was set aside ({Path.GetFileName(aside)})");
            File.Delete(aside);
        }
        var path = Path.Combine(data, name);
        if (!File.Exists(path))
        {
            if (seen > 0)
            {
                tally.Torn++;
                tally.Problems.Add($"lane {lane}: {name} is gone");
            }
            return null;
        }
        var scratch = Directory.CreateTempSubdirectory("tarnwick-storm-check-").FullName;
        try
        {
            File.Copy(path, Path.Combine(scratch, name));
            var warnings = new List<string>();
            var count = open(scratch, warnings.Add);
            if (warnings.Count > 0)
            {
                tally.Torn++;
                tally.Problems.Add($"lane {lane}: torn {name}: {string.Join(" | ", warnings)}");
                return null;
            }
            if (count < seen)
            {
                tally.LostBest++;
                tally.Problems.Add($"lane {lane}: {name} went from {seen} to {count} rows");
            }
            seen = Math.Max(seen, count);
            return count;
        }
        finally
        {
            Directory.Delete(scratch, recursive: true);
        }
    }

    private static void CheckPreferences(string data, Tally tally, int lane)
    {
        var path = Path.Combine(data, FilePreferenceStore.FileName);
        var aside = Directory.GetFiles(data, FilePreferenceStore.FileName + ".broken-*");
        if (aside.Length > 0)
        {
            tally.Torn++;
            tally.Problems.Add($"lane {lane}: a damaged file was set aside ({Path.GetFileName(aside[0])})");
            foreach (var file in aside) File.Delete(file);
        }
        if (!File.Exists(path))
        {
            if (tally.Best > 0)
            {
                tally.Torn++;
                tally.Problems.Add($"lane {lane}: the preference file is gone");
            }
            return;
        }
        var contents = PreferenceFileReader.Read(File.ReadAllBytes(path), FilePreferenceStore.FormatVersion);
        if (contents.IsDamaged || contents.NewerVersion is not null)
        {
            tally.Torn++;
            tally.Problems.Add($"lane {lane}: torn file: {contents.Describe()}");
            return;
        }
        var best = contents.Entries.TryGetValue("BestScore", out var value) ? value.Int : 0;
        if (best < tally.Best)
        {
            tally.LostBest++;
            tally.Problems.Add($"lane {lane}: best score went from {tally.Best} to {best}");
        }
        tally.Best = Math.Max(tally.Best, best);
    }

    private static string GameDll()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Tarnwick.sln"))) dir = dir.Parent;
        if (dir is null) throw new InvalidOperationException("the repository was not found above " + AppContext.BaseDirectory);
        var dll = Path.Combine(dir.FullName, "src", "Tarnwick.Desktop.Harness", "bin", "Release", "net10.0", "Tarnwick.Desktop.Harness.dll");
        if (!File.Exists(dll)) throw new InvalidOperationException("build the harness first (dotnet build -c Release): " + dll);
        return dll;
    }

    private sealed class Tally
    {
        public int Kills;
        public int CleanRuns;
        public int Torn;
        public int LostBest;
        public int BadStarts;
        public int Best;
        public FolderState Main { get; } = new();
        public FolderState Boards { get; } = new();
        public Dictionary<string, int> KillsIn { get; } = new(StringComparer.Ordinal);
        public List<string> Problems { get; } = [];

        public Tally Add(Tally other)
        {
            Kills += other.Kills;
            CleanRuns += other.CleanRuns;
            Torn += other.Torn;
            LostBest += other.LostBest;
            BadStarts += other.BadStarts;
            foreach (var (file, n) in other.KillsIn) KillsIn[file] = KillsIn.GetValueOrDefault(file) + n;
            Problems.AddRange(other.Problems);
            return this;
        }
    }

    /// <summary>What one data folder held at the last check, which the next may not fall below.</summary>
    private sealed class FolderState
    {
        public int WindowSeen;
        public int BoardRows;
        public long BoardBest;
    }
}

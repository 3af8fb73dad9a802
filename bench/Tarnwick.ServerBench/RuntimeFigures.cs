/*
 * Turns a server's JSON log lines into figures that can be subtracted from each other. ReadBench
 * passes each output line to TryParse, keeps the non-null results, and calls Since on a later one
 * to report what happened after an earlier one. Since takes differences of the running totals, but
 * prints threads, heap and working set as they stand in the later line.
 */
using System.Text.Json;

namespace Tarnwick.ServerBench;

/// <summary>The server's "runtime:" log line (<c>--runtime-stats-seconds</c>): running totals since its start.</summary>
internal sealed record RuntimeFigures(DateTime At, double GcPauseMs, long Gen0, long Gen1, long Gen2, long HeapMiB, long AllocatedMiB,
    long Threads, long Queued, long Completed, long LockContentions, long WorkingSetMiB)
{
    public const string Category = "Tarnwick.Server.Runtime";

    /// <summary>The figures of one line the server wrote, or null for any other line.</summary>
    public static RuntimeFigures? TryParse(string line)
    {
        // A cheap test before parsing, as every line of output comes here. The category's text can
        // also occur elsewhere in a line, hence the exact comparison after parsing.
        if (!line.StartsWith('{') || !line.Contains(Category, StringComparison.Ordinal)) return null;
        try
        {
            using var json = JsonDocument.Parse(line);
            if (json.RootElement.GetProperty("Category").GetString() != Category) return null;
            var s = json.RootElement.GetProperty("State");
            long L(string name) => s.GetProperty(name).GetInt64();
            // At is this process's clock when the line was parsed; MaxQueued selects its range by
            // it.
            return new(DateTime.UtcNow, s.GetProperty("GcPauseMs").GetDouble(), L("Gen0"), L("Gen1"), L("Gen2"), L("HeapMiB"), L("AllocatedMiB"),
                L("Threads"), L("Queued"), L("Completed"), L("LockContentions"), L("WorkingSetMiB"));
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException) { return null; }
    }

    /// <summary>What happened between an earlier line and this one.</summary>
    public string Since(RuntimeFigures before) =>
        $"collector paused {GcPauseMs - before.GcPauseMs:F0} ms in {Gen0 - before.Gen0} gen0, {Gen1 - before.Gen1} gen1, {Gen2 - before.Gen2} gen2 collections; " +
        $"{AllocatedMiB - before.AllocatedMiB:N0} MiB allocated; {LockContentions - before.LockContentions:N0} lock waits; " +
        $"{Completed - before.Completed:N0} thread-pool work items; {Threads} threads; heap {HeapMiB:N0} MiB, working set {WorkingSetMiB:N0} MiB";
}

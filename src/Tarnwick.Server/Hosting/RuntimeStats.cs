namespace Tarnwick.Server.Hosting;

/// <summary>
/// Every few seconds, one log line of what the runtime has done since the process started: the collector's
/// pauses and collections, memory, the thread pool and waits for locks. A latency tail is read off it
/// (pauses and queued work between two lines) without attaching a tool to the process. The figures are
/// running totals, so any two lines give what happened between them, and a lost line loses nothing.
/// </summary>
internal sealed class RuntimeStats : IDisposable
{
    private readonly ILogger _log;
    private readonly ITimer _timer;

    public RuntimeStats(ILogger log, TimeProvider time, TimeSpan every)
    {
        _log = log;
        _timer = time.CreateTimer(_ => Write(), null, every, every);
    }

    private void Write()
    {
        var memory = GC.GetGCMemoryInfo();
        _log.LogInformation(
            "runtime: collector paused {GcPauseMs} ms in {Gen0} gen0, {Gen1} gen1, {Gen2} gen2 collections; heap {HeapMiB} MiB, {AllocatedMiB} MiB allocated; " +
            "thread pool {Threads} threads, {Queued} queued, {Completed} done; {LockContentions} lock waits; working set {WorkingSetMiB} MiB",
            Math.Round(GC.GetTotalPauseDuration().TotalMilliseconds, 1), GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2),
            memory.HeapSizeBytes >> 20, GC.GetTotalAllocatedBytes() >> 20,
            ThreadPool.ThreadCount, ThreadPool.PendingWorkItemCount, ThreadPool.CompletedWorkItemCount, Monitor.LockContentionCount,
            Environment.WorkingSet >> 20);
    }

    public void Dispose() => _timer.Dispose();
}

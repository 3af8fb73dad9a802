using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Tarnwick.Desktop.Harness;

/// <summary>
/// Update and draw time of every frame, summarised as median and 99th percentile when the game ends;
/// and the CPU time per frame over the steady frames, of the whole process (every thread, the software
/// renderer's too) and of the game's own thread.
/// </summary>
internal sealed class FrameTimes
{
    /// <summary>Frames left out of the CPU figures: the first ones carry start-up work.</summary>
    public const int WarmupFrames = 30;

    private readonly List<double> _update;
    private readonly List<double> _draw;
    private readonly List<double> _allocated;

    /// <param name="expectedFrames">Room made at once for this many frames: a list growing mid-run would be
    /// the measurement's own allocation, counted as the game's.</param>
    public FrameTimes(int expectedFrames = 8192)
    {
        var room = Math.Clamp(expectedFrames, 1024, 4_000_000);
        _update = new(room);
        _draw = new(room);
        _allocated = new(room);
        _intervals = new(room);
    }

    // Wall time from the end of one measured frame to the end of the next: what a player sees as the frame's length.
    private readonly List<double> _intervals;
    private long _lastFrameEnd;
    private TimeSpan _processCpuAtWarmup;
    private double _threadCpuAtWarmup;
    private long _wallAtWarmup;
    private TimeSpan _processCpuAtStop;

    /// <summary>Game time after which every managed allocation, on any thread, is counted: start-up is over by then.</summary>
    public const double AllocationsFromSeconds = 10.0;

    private long _allocatedAtSettle = -1;
    private double _settledAt;
    private long _allocatedLast;
    private double _clockLast;
    private readonly (double Clock, long Bytes)[] _allocationTimes = new (double, long)[16];
    private int _allocationCount;
    private double _threadCpuAtStop;
    private long _wallAtStop;

    public void Add(double updateMs, double drawMs, long allocatedBytes = 0) => Add(updateMs, drawMs, allocatedBytes, Stopwatch.GetTimestamp());

    /// <summary>A frame that ended at <paramref name="endedAt"/> (a <see cref="Stopwatch"/> timestamp).</summary>
    internal void Add(double updateMs, double drawMs, long allocatedBytes, long endedAt)
    {
        _update.Add(updateMs);
        _draw.Add(drawMs);
        _allocated.Add(allocatedBytes);
        if (_lastFrameEnd != 0) _intervals.Add(Stopwatch.GetElapsedTime(_lastFrameEnd, endedAt).TotalMilliseconds);
        _lastFrameEnd = endedAt;
        if (_update.Count == WarmupFrames)
        {
            _processCpuAtWarmup = ProcessCpu();
            _threadCpuAtWarmup = ThreadCpu.CurrentThreadMs();
            _wallAtWarmup = Stopwatch.GetTimestamp();
        }
    }

    /// <summary>
    /// Every pass of the frame loop, drawn or not: what all threads have allocated so far, from
    /// <see cref="AllocationsFromSeconds"/> of game time on, and when.
    /// </summary>
    public void Sample(double clock)
    {
        if (clock < AllocationsFromSeconds) return;
        // A precise reading suspends the runtime at every pass, and that wakes the runtime's finalizer
        // thread some seconds later, whose first pass allocates its thread statics (40 B): the
        // measurement's own doing, not the game's. That first pass is taken here, before counting begins.
        if (_allocatedAtSettle < 0) GC.WaitForPendingFinalizers();
        var total = GC.GetTotalAllocatedBytes(precise: true);
        if (_allocatedAtSettle < 0)
        {
            _allocatedAtSettle = total;
            _settledAt = clock;
        }
        else if (total != _allocatedLast && _allocationCount < _allocationTimes.Length)
        {
            _allocationTimes[_allocationCount++] = (clock, total - _allocatedLast);
        }
        _allocatedLast = total;
        _clockLast = clock;
    }

    /// <summary>Forgets every frame so far: measuring starts again, for a scene that only now stands.</summary>
    public void Restart()
    {
        _update.Clear();
        _draw.Clear();
        _allocated.Clear();
        _intervals.Clear();
        _lastFrameEnd = 0;
    }

    /// <summary>The last frame has been measured: what follows (saving, closing) is not a frame's cost.</summary>
    public void Stop()
    {
        _processCpuAtStop = ProcessCpu();
        _threadCpuAtStop = ThreadCpu.CurrentThreadMs();
        _wallAtStop = Stopwatch.GetTimestamp();
    }

    private static TimeSpan ProcessCpu() => TimeSpan.FromMilliseconds(ThreadCpu.ProcessMs());

    public void Write(string path, double firstFrameMs, int sprites, int labels, double spriteArea, int quads, double quadArea, int textureChanges = 0,
        (int Width, int Height) atlas = default)
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"frames {_update.Count}\n");
        text.Append(CultureInfo.InvariantCulture, $"first_frame_ms {firstFrameMs:F1}\n");
        text.Append(CultureInfo.InvariantCulture, $"sprites {sprites}\nlabels {labels}\nsprite_area_px {spriteArea:F0}\n");
        text.Append(CultureInfo.InvariantCulture, $"quads {quads}\nquad_area_px {quadArea:F0}\ntexture_changes {textureChanges}\n");
        Summarise(text, "update", _update);
        Summarise(text, "draw", _draw);
        Summarise(text, "frame", [.. _update.Zip(_draw, (u, d) => u + d)]);
        Summarise(text, "allocated_bytes", _allocated);
        Summarise(text, "interval", _intervals);
        if (Steady(_intervals) is { Length: > 0 } intervals) text.Append(CultureInfo.InvariantCulture, $"interval_max_ms {intervals[^1]:F3}\n");
        var measured = _update.Count - WarmupFrames;
        if (measured > 0)
        {
            if (_wallAtStop == 0) Stop();
            var wall = Stopwatch.GetElapsedTime(_wallAtWarmup, _wallAtStop).TotalMilliseconds;
            text.Append(CultureInfo.InvariantCulture, $"measured_frames {measured}\n");
            text.Append(CultureInfo.InvariantCulture, $"wall_per_frame_ms {wall / measured:F3}\n");
            text.Append(CultureInfo.InvariantCulture, $"cpu_per_frame_ms {(_processCpuAtStop - _processCpuAtWarmup).TotalMilliseconds / measured:F3}\n");
            text.Append(CultureInfo.InvariantCulture, $"cores {(_processCpuAtStop - _processCpuAtWarmup).TotalMilliseconds / wall:F3}\n");
            text.Append(CultureInfo.InvariantCulture, $"main_thread_cpu_per_frame_ms {(_threadCpuAtStop - _threadCpuAtWarmup) / measured:F3}\n");
        }

        if (_allocatedAtSettle >= 0)
        {
            // Every thread, and every pass of the loop (a frame not drawn too), from start-up's end to the last frame.
            text.Append(CultureInfo.InvariantCulture, $"allocated_all_threads_bytes {_allocatedLast - _allocatedAtSettle} over {_clockLast - _settledAt:F1} s\n");
            var times = _allocationTimes.Take(_allocationCount).Select(a => string.Create(CultureInfo.InvariantCulture, $"{a.Clock:F1}s:{a.Bytes}"));
            text.Append(CultureInfo.InvariantCulture, $"allocations_at {string.Join(' ', times)}\n");
        }
        if (atlas.Width > 0) text.Append(CultureInfo.InvariantCulture, $"atlas_texture {atlas.Width}x{atlas.Height}\n");
        text.Append(CultureInfo.InvariantCulture, $"peak_rss_kib {ThreadCpu.PeakResidentKib()}\n");

        var steady = _allocated.Skip(Math.Min(30, _allocated.Count / 10)).ToArray();
        text.Append(CultureInfo.InvariantCulture, $"allocated_bytes_mean {(steady.Length == 0 ? 0 : steady.Average()):F1}\n");
        text.Append(CultureInfo.InvariantCulture, $"frames_without_allocation {steady.Count(b => b == 0)} of {steady.Length}\n");
        // Which frames allocated, and how much: a one-off (a first use) reads differently from a steady cost.
        var allocating = _allocated.Select((bytes, frame) => (bytes, frame)).Where(f => f.bytes > 0).Take(8).Select(f => $"{f.frame}:{f.bytes:F0}");
        text.Append(CultureInfo.InvariantCulture, $"allocating_frames {string.Join(' ', allocating)}\n");
        File.WriteAllText(path, text.ToString());
    }

    private static void Summarise(StringBuilder text, string name, List<double> values)
    {
        if (values.Count == 0) return;
        var steady = Steady(values);
        var unit = name.EndsWith("bytes", StringComparison.Ordinal) ? "" : "_ms";
        text.Append(CultureInfo.InvariantCulture, $"{name}_median{unit} {Percentile(steady, 0.5):F3}\n");
        text.Append(CultureInfo.InvariantCulture, $"{name}_p99{unit} {Percentile(steady, 0.99):F3}\n");
    }

    // The first frames carry start-up work; they are not steady play. Sorted.
    private static double[] Steady(List<double> values) => values.Skip(Math.Min(30, values.Count / 10)).OrderBy(v => v).ToArray();

    internal static double Percentile(double[] sorted, double p)
    {
        if (sorted.Length == 0) return 0;
        var index = (int)Math.Ceiling(p * sorted.Length) - 1;
        return sorted[Math.Clamp(index, 0, sorted.Length - 1)];
    }
}

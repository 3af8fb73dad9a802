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

    private readonly List<double> _update = new(8192);
    private readonly List<double> _draw = new(8192);
    private readonly List<double> _allocated = new(8192);
    private TimeSpan _processCpuAtWarmup;
    private double _threadCpuAtWarmup;
    private long _wallAtWarmup;
    private TimeSpan _processCpuAtStop;
    private double _threadCpuAtStop;
    private long _wallAtStop;

    public void Add(double updateMs, double drawMs, long allocatedBytes = 0)
    {
        _update.Add(updateMs);
        _draw.Add(drawMs);
        _allocated.Add(allocatedBytes);
        if (_update.Count == WarmupFrames)
        {
            _processCpuAtWarmup = ProcessCpu();
            _threadCpuAtWarmup = ThreadCpu.CurrentThreadMs();
            _wallAtWarmup = Stopwatch.GetTimestamp();
        }
    }

    /// <summary>Forgets every frame so far: measuring starts again, for a scene that only now stands.</summary>
    public void Restart()
    {
        _update.Clear();
        _draw.Clear();
        _allocated.Clear();
    }

    /// <summary>The last frame has been measured: what follows (saving, closing) is not a frame's cost.</summary>
    public void Stop()
    {
        _processCpuAtStop = ProcessCpu();
        _threadCpuAtStop = ThreadCpu.CurrentThreadMs();
        _wallAtStop = Stopwatch.GetTimestamp();
    }

    private static TimeSpan ProcessCpu()
    {
        using var self = Process.GetCurrentProcess();
        return self.TotalProcessorTime;
    }

    public void Write(string path, double firstFrameMs, int sprites, int labels, double spriteArea, int quads, double quadArea)
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"frames {_update.Count}\n");
        text.Append(CultureInfo.InvariantCulture, $"first_frame_ms {firstFrameMs:F1}\n");
        text.Append(CultureInfo.InvariantCulture, $"sprites {sprites}\nlabels {labels}\nsprite_area_px {spriteArea:F0}\n");
        text.Append(CultureInfo.InvariantCulture, $"quads {quads}\nquad_area_px {quadArea:F0}\n");
        Summarise(text, "update", _update);
        Summarise(text, "draw", _draw);
        Summarise(text, "frame", [.. _update.Zip(_draw, (u, d) => u + d)]);
        Summarise(text, "allocated_bytes", _allocated);
        var measured = _update.Count - WarmupFrames;
        if (measured > 0)
        {
            if (_wallAtStop == 0) Stop();
            var wall = Stopwatch.GetElapsedTime(_wallAtWarmup, _wallAtStop).TotalMilliseconds;
            text.Append(CultureInfo.InvariantCulture, $"measured_frames {measured}\n");
            text.Append(CultureInfo.InvariantCulture, $"wall_per_frame_ms {wall / measured:F3}\n");
            text.Append(CultureInfo.InvariantCulture, $"cpu_per_frame_ms {(_processCpuAtStop - _processCpuAtWarmup).TotalMilliseconds / measured:F3}\n");
            text.Append(CultureInfo.InvariantCulture, $"main_thread_cpu_per_frame_ms {(_threadCpuAtStop - _threadCpuAtWarmup) / measured:F3}\n");
        }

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
        // The first frames carry start-up work; they are not steady play.
        var steady = values.Skip(Math.Min(30, values.Count / 10)).OrderBy(v => v).ToArray();
        var unit = name.EndsWith("bytes", StringComparison.Ordinal) ? "" : "_ms";
        text.Append(CultureInfo.InvariantCulture, $"{name}_median{unit} {Percentile(steady, 0.5):F3}\n");
        text.Append(CultureInfo.InvariantCulture, $"{name}_p99{unit} {Percentile(steady, 0.99):F3}\n");
    }

    internal static double Percentile(double[] sorted, double p)
    {
        if (sorted.Length == 0) return 0;
        var index = (int)Math.Ceiling(p * sorted.Length) - 1;
        return sorted[Math.Clamp(index, 0, sorted.Length - 1)];
    }
}

/*
 * Gathers three figures per frame in parallel lists, where one index is one frame, and turns them
 * into a text report. Add only stores, so it costs little inside the frame loop; the sorting waits
 * for Write, which runs Summarise on each list, and that picks its figures through Percentile.
 */
using System.Globalization;
using System.Text;

namespace Tarnwick.Desktop;

/// <summary>Update and draw time of every frame, summarised as median and 99th percentile when the game ends.</summary>
internal sealed class FrameTimes
{
    /// <summary>
    /// Room for 8192 frames up front, so Add allocates nothing until a list outgrows it.
    /// </summary>
    private readonly List<double> _update = new(8192);
    private readonly List<double> _draw = new(8192);
    private readonly List<double> _allocated = new(8192);

    public void Add(double updateMs, double drawMs, long allocatedBytes = 0)
    {
        _update.Add(updateMs);
        _draw.Add(drawMs);
        _allocated.Add(allocatedBytes);
    }

    public void Write(string path, double firstFrameMs, int sprites, int labels, double spriteArea)
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"frames {_update.Count}\n");
        text.Append(CultureInfo.InvariantCulture, $"first_frame_ms {firstFrameMs:F1}\n");
        text.Append(CultureInfo.InvariantCulture, $"sprites {sprites}\nlabels {labels}\nsprite_area_px {spriteArea:F0}\n");
        Summarise(text, "update", _update);
        Summarise(text, "draw", _draw);
        Summarise(text, "allocated_bytes", _allocated);
        // Leaves out the same opening frames as Summarise: 200 frames drop 20, 300 or more drop
        // 30, under 10 drop none.
        var steady = _allocated.Skip(Math.Min(30, _allocated.Count / 10)).ToArray();
        // Average throws on an empty array, so a run without frames reports 0.
        text.Append(CultureInfo.InvariantCulture, $"allocated_bytes_mean {(steady.Length == 0 ? 0 : steady.Average()):F1}\n");
        text.Append(CultureInfo.InvariantCulture, $"frames_without_allocation {steady.Count(b => b == 0)} of {steady.Length}\n");
        File.WriteAllText(path, text.ToString());
    }

    private static void Summarise(StringBuilder text, string name, List<double> values)
    {
        if (values.Count == 0) return;
        // The first frames carry start-up work; they are not steady play.
        var steady = values.Skip(Math.Min(30, values.Count / 10)).OrderBy(v => v).ToArray();
        // A name ending in "bytes" carries its own unit.
        var unit = name.EndsWith("bytes", StringComparison.Ordinal) ? "" : "_ms";
        text.Append(CultureInfo.InvariantCulture, $"{name}_median{unit} {Percentile(steady, 0.5):F3}\n");
        text.Append(CultureInfo.InvariantCulture, $"{name}_p99{unit} {Percentile(steady, 0.99):F3}\n");
    }

    internal static double Percentile(double[] sorted, double p)
    {
        if (sorted.Length == 0) return 0;
        // Nearest rank, without interpolation: 0.5 of 5 values gives ceil(2.5) - 1 = 2, the third
        // smallest.
        var index = (int)Math.Ceiling(p * sorted.Length) - 1;
        return sorted[Math.Clamp(index, 0, sorted.Length - 1)];
    }
}

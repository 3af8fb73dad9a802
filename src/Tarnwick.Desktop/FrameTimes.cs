using System.Globalization;
using System.Text;

namespace Tarnwick.Desktop;

/// <summary>Update and draw time of every frame, summarised as median and 99th percentile when the game ends.</summary>
internal sealed class FrameTimes
{
    private readonly List<double> _update = new(8192);
    private readonly List<double> _draw = new(8192);

    public void Add(double updateMs, double drawMs)
    {
        _update.Add(updateMs);
        _draw.Add(drawMs);
    }

    public void Write(string path, double firstFrameMs, int sprites, int labels)
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"frames {_update.Count}\n");
        text.Append(CultureInfo.InvariantCulture, $"first_frame_ms {firstFrameMs:F1}\n");
        text.Append(CultureInfo.InvariantCulture, $"sprites {sprites}\nlabels {labels}\n");
        Summarise(text, "update", _update);
        Summarise(text, "draw", _draw);
        File.WriteAllText(path, text.ToString());
    }

    private static void Summarise(StringBuilder text, string name, List<double> values)
    {
        if (values.Count == 0) return;
        // The first frames carry start-up work; they are not steady play.
        var steady = values.Skip(Math.Min(30, values.Count / 10)).OrderBy(v => v).ToArray();
        text.Append(CultureInfo.InvariantCulture, $"{name}_median_ms {Percentile(steady, 0.5):F3}\n");
        text.Append(CultureInfo.InvariantCulture, $"{name}_p99_ms {Percentile(steady, 0.99):F3}\n");
    }

    internal static double Percentile(double[] sorted, double p)
    {
        if (sorted.Length == 0) return 0;
        var index = (int)Math.Ceiling(p * sorted.Length) - 1;
        return sorted[Math.Clamp(index, 0, sorted.Length - 1)];
    }
}

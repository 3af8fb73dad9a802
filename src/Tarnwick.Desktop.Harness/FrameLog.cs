using System.Globalization;
using System.Text;

namespace Tarnwick.Desktop.Harness;

/// <summary>
/// One line per drawn frame, written when the game ends: where its time went (the sleep before it, the
/// update, handing the draw to GL, the swap that waits for the rasteriser) and what it did that a steady
/// frame does not (fonts rasterised, collections, composites made, how much it blended), so a long
/// interval can be traced to the frame that made it. Room for every frame is made at the start: the log
/// must not allocate in the frames it measures.
/// </summary>
internal sealed class FrameLog
{
    /// <summary>What one frame did, besides its times.</summary>
    internal readonly record struct Work(int Quads, double QuadArea, int TextureChanges, int FontsMade, double FontMs,
        int Collections, int CompositesMade, int MethodsCompiled, double CompileMs, int State);

    /// <summary>The times of one frame, in milliseconds.</summary>
    internal readonly record struct Times(double Clock, double GapMs, double UpdateMs, double SubmitMs, double SwapMs, double IntervalMs);

    private readonly Times[] _times;
    private readonly Work[] _work;
    private int _count;

    public FrameLog(int expectedFrames)
    {
        var room = Math.Clamp(expectedFrames, 1024, 4_000_000);
        _times = new Times[room];
        _work = new Work[room];
    }

    /// <summary>Frames logged so far (a longer run than room was made for keeps its first frames).</summary>
    public int Count => _count;

    public void Add(in Times times, in Work work)
    {
        if (_count == _times.Length) return;
        _times[_count] = times;
        _work[_count] = work;
        _count++;
    }

    public const string Header =
        "frame clock_s gap_ms update_ms submit_ms swap_ms work_ms interval_ms quads quad_mpx texture_changes fonts_made font_ms collections composites jit_methods jit_ms state";

    public void Write(string path, Func<int, string> stateName)
    {
        var text = new StringBuilder(64 + _count * 96);
        text.Append(Header).Append('\n');
        for (var i = 0; i < _count; i++)
        {
            var (clock, gap, update, submit, swap, interval) = _times[i];
            var w = _work[i];
            text.Append(CultureInfo.InvariantCulture,
                $"{i} {clock:F3} {gap:F2} {update:F2} {submit:F2} {swap:F2} {update + submit + swap:F2} {interval:F2} {w.Quads} {w.QuadArea / 1e6:F2} {w.TextureChanges} {w.FontsMade} {w.FontMs:F1} {w.Collections} {w.CompositesMade} {w.MethodsCompiled} {w.CompileMs:F1} {stateName(w.State)}\n");
        }
        File.WriteAllText(path, text.ToString());
    }
}

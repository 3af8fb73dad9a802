using System.Globalization;
using Tarnwick.Desktop.Harness;
using Tarnwick.Desktop.Tests.Host;
using Tarnwick.Desktop.Tests.Support;

namespace Tarnwick.Desktop.Tests.Harness;

/// <summary>
/// The frame log traces what each drawn frame did: one line a frame, its parts adding up to its work, and
/// the one-off costs (a font size rasterised) on the frames that paid them.
/// </summary>
public sealed class FrameLogWindowTests : IDisposable
{
    private readonly string _work = Directory.CreateTempSubdirectory("tarnwick-framelog-").FullName;

    public void Dispose() => Directory.Delete(_work, recursive: true);

    [SkippableFact]
    public void Every_drawn_frame_has_a_line_and_the_fonts_made_are_on_the_frames_that_made_them()
    {
        Display.Require();
        var data = Path.Combine(_work, "data");
        DataFolders.ReturningPlayer(data);
        var log = Path.Combine(_work, "frames.log");
        var report = Path.Combine(_work, "frames.txt");
        var (code, output) = ProcessTests.Run(["--data-dir", data, "--seed", "7", "--window", "520x975", "--autoplay", "--exit-after", "3",
            "--frames-report", report, "--frame-log", log, "--verbose"],
            environment => environment[HarnessObserver.DrawEveryFrameVariable] = "1");
        Assert.True(code == 0, $"the game exited with {code}: {output}");

        var lines = File.ReadAllLines(log);
        Assert.Equal(FrameLog.Header, lines[0]);
        var columns = FrameLog.Header.Split(' ');
        int At(string name) => Array.IndexOf(columns, name);
        var rows = lines.Skip(1).Select(l => l.Split(' ')).ToArray();
        Assert.All(rows, r => Assert.Equal(columns.Length, r.Length));
        double D(string[] row, string name) => double.Parse(row[At(name)], CultureInfo.InvariantCulture);

        // The frame report counts the same frames.
        var frames = File.ReadAllLines(report).Select(l => l.Split(' ')).First(p => p[0] == "frames")[1];
        Assert.Equal(int.Parse(frames, CultureInfo.InvariantCulture), rows.Length);
        for (var i = 0; i < rows.Length; i++)
        {
            Assert.Equal(i, int.Parse(rows[i][0], CultureInfo.InvariantCulture));
            // The frame's work is its parts, and the interval since the last frame holds the sleep and the work.
            Assert.Equal(D(rows[i], "update_ms") + D(rows[i], "submit_ms") + D(rows[i], "swap_ms"), D(rows[i], "work_ms"), 0.02);
            if (i > 0) Assert.True(D(rows[i], "interval_ms") >= D(rows[i], "gap_ms") + D(rows[i], "work_ms") - 0.05, $"frame {i}: {lines[i + 1]}");
            if (i > 0) Assert.True(D(rows[i], "clock_s") >= D(rows[i - 1], "clock_s"));
        }

        // Every font size the game rasterised shows on a frame, and the first frame (all its texts new) made some.
        var rasterised = output.Split('\n').Count(l => l.Contains(" px rasterised in ", StringComparison.Ordinal));
        Assert.True(rasterised > 0, output);
        Assert.Equal(rasterised, rows.Sum(r => int.Parse(r[At("fonts_made")], CultureInfo.InvariantCulture)));
        Assert.True(int.Parse(rows[0][At("fonts_made")], CultureInfo.InvariantCulture) > 0, lines[1]);
        Assert.True(rows.Average(r => D(r, "quads")) > 50, "the frames drew next to nothing");
    }
}

/*
 * Checks the text that sets the measuring cap and the frame intervals that FrameTimes writes. The
 * interval test feeds in invented Stopwatch timestamps, so it needs no real waiting, then reads
 * the report back as lines of a name and a value.
 */
using System.Globalization;
using Tarnwick.Desktop.Harness;

namespace Tarnwick.Desktop.Tests.Harness;

/// <summary>The frame report's cap while measuring, and the frame intervals it writes.</summary>
public sealed class FrameReportTests
{
    /// <summary>
    /// Only a plain whole number from 1 to 1000 is a cap; anything else, even a leading space,
    /// gives 0, which means no cap.
    /// </summary>
    [Theory]
    [InlineData(null, 0)]
    [InlineData("", 0)]
    [InlineData("60", 60)]
    [InlineData("1000", 1000)]
    [InlineData("1001", 0)]
    [InlineData("0", 0)]
    [InlineData("-60", 0)]
    [InlineData("60.5", 0)]
    [InlineData(" 60", 0)]
    [InlineData("sixty", 0)]
    public void TheMeasuringCapIsAWholeRateOrNone(string? text, int fps) =>
        Assert.Equal(fps, HarnessObserver.MeasuringCap(text));

    [Fact]
    public void TheLongestIntervalBetweenFramesIsReported()
    {
        var frames = new FrameTimes();
        var at = 1_000_000L;
        var tick = System.Diagnostics.Stopwatch.Frequency / 1000; // a millisecond
        for (var i = 0; i < 80; i++)
        {
            // Every 16.7 ms, but one frame in the steady part comes 60 ms after the one before.
            at += i == 60 ? 60 * tick : 167 * tick / 10;
            // Only the running timestamp sets the intervals. Multiplying by 167 before dividing by
            // 10 keeps the tenths: 10,000 ticks to a millisecond give steps of 167,000.
            frames.Add(1.0, 1.0, 0, at);
        }
        var path = Path.GetTempFileName();
        try
        {
            frames.Write(path, 1.0, 0, 0, 0, 0, 0);
            var lines = File.ReadAllLines(path).Select(l => l.Split(' ')).Where(p => p.Length >= 2).ToDictionary(p => p[0], p => p[1]);
            var longest = double.Parse(lines["interval_max_ms"], CultureInfo.InvariantCulture);
            var median = double.Parse(lines["interval_median_ms"], CultureInfo.InvariantCulture);
            Assert.Equal(60.0, longest, 0.01);
            // One late frame raises the maximum to 60 but leaves the median alone; a mean would
            // have moved.
            Assert.Equal(16.7, median, 0.01);
        }
        finally
        {
            File.Delete(path);
        }
    }
}

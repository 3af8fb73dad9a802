using Tarnwick.Desktop.Host;

namespace Tarnwick.Desktop.Tests.Host;

/// <summary>The frame loop's pace, on a clock the test moves itself: frame ends a period apart whatever the work took.</summary>
public sealed class FramePaceTests
{
    private const long Period = 16_666_667; // 1/60 s in nanoseconds

    /// <summary>Runs frames whose work takes the given nanoseconds in turn; the clock jumps to each frame's end
    /// when the pace sleeps to it, or is left where the work ended. Returns every frame's end.</summary>
    private static List<long> Run(FramePace pace, int frames, params long[] work)
    {
        var now = 1_000_000_000L;
        var ends = new List<long>();
        for (var i = 0; i < frames; i++)
        {
            now += work[i % work.Length];
            var end = pace.NextEnd(now, Period);
            Assert.True(end >= now - Period, $"frame {i} was told to end more than a frame in the past");
            now = Math.Max(now, end);
            ends.Add(now);
        }
        return ends;
    }

    [Theory]
    [InlineData(200_000L)]        // a still frame: a fraction of a millisecond of work
    [InlineData(9_000_000L)]      // a drawn frame
    [InlineData(16_000_000L)]     // nearly the whole frame
    public void FramesEndAFrameApartWhateverTheirWork(long work)
    {
        var ends = Run(new FramePace(), 601, work);
        // The first frame starts the pace; the 600 after it take exactly ten seconds.
        Assert.Equal(600 * Period, ends[^1] - ends[0]);
        for (var i = 1; i < ends.Count; i++) Assert.Equal(Period, ends[i] - ends[i - 1]);
    }

    [Fact]
    public void UnevenWorkKeepsTheRateOnAverage()
    {
        var ends = Run(new FramePace(), 601, 200_000, 12_000_000, 3_000_000, 15_500_000);
        Assert.Equal(600 * Period, ends[^1] - ends[0]);
    }

    [Fact]
    public void AFrameLateByMoreThanAFrameStartsThePaceAgainInsteadOfRacingToCatchUp()
    {
        var pace = new FramePace();
        var now = 5_000_000_000L;
        pace.NextEnd(now, Period);
        // A stall of a tenth of a second (a dragged window).
        now += 100_000_000;
        Assert.Equal(now, pace.NextEnd(now, Period));
        // From there on a frame a period again, not a run of frames with no sleep to make up for the stall.
        now += 1_000_000;
        Assert.Equal(now - 1_000_000 + Period, pace.NextEnd(now, Period));
    }

    [Fact]
    public void AFrameSlightlyLateIsCaughtUpByTheNext()
    {
        var pace = new FramePace();
        var start = 5_000_000_000L;
        pace.NextEnd(start, Period);
        // Ends 4 ms after its due time: it sleeps not at all, and the next frame is due a period after the first's due time.
        var late = start + Period + 4_000_000;
        Assert.Equal(start + Period, pace.NextEnd(late, Period));
        Assert.Equal(start + 2 * Period, pace.NextEnd(late + 1_000_000, Period));
    }

    [Fact]
    public void NoPeriodMeansNoWait()
    {
        var pace = new FramePace();
        Assert.Equal(42L, pace.NextEnd(42, 0));
        Assert.Equal(43L, pace.NextEnd(43, 0));
        // A pace asked for afterwards runs from the last frame's end.
        Assert.Equal(43 + Period, pace.NextEnd(44, Period));
    }
}

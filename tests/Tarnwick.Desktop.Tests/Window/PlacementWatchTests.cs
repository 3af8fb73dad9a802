using Tarnwick.Desktop.Window;

namespace Tarnwick.Desktop.Tests.Window;

/// <summary>The window's place is asked of the display when the window can have moved, and otherwise only now and then.</summary>
public sealed class PlacementWatchTests
{
    private const double Frame = 1.0 / 60.0;

    /// <summary>A watch that has read once, for a focused 520 x 975 window, and then a second of still frames.</summary>
    private static (PlacementWatch Watch, double Now) Settled()
    {
        var watch = new PlacementWatch();
        Assert.True(watch.ShouldRead(0.0, 520, 975, focused: true, minimised: false));
        var now = 0.0;
        for (var i = 0; i < 30; i++)
        {
            now += Frame;
            Assert.False(watch.ShouldRead(now, 520, 975, true, false), $"read again on still frame {i + 1}");
        }
        return (watch, now);
    }

    [Fact]
    public void AStillWindowIsAskedAboutOnceASecondNotEveryFrame()
    {
        var watch = new PlacementWatch();
        var reads = 0;
        // Ten seconds at 60 frames a second.
        for (var i = 0; i < 600; i++)
            if (watch.ShouldRead(i * Frame, 520, 975, true, false)) reads++;
        Assert.InRange(reads, 10, 11);
    }

    [Theory]
    [InlineData("wider")]
    [InlineData("taller")]
    [InlineData("loses the focus")]
    [InlineData("minimised")]
    public void AChangeThatCanComeWithAMoveIsReadAtOnce(string change)
    {
        var (watch, now) = Settled();
        var (w, h, focused, minimised) = change switch
        {
            "wider" => (600, 975, true, false),
            "taller" => (520, 1000, true, false),
            "loses the focus" => (520, 975, false, false),
            "minimised" => (520, 975, true, true),
            _ => throw new ArgumentOutOfRangeException(nameof(change)),
        };
        Assert.True(watch.ShouldRead(now + Frame, w, h, focused, minimised), change);
        // The change is now known: the frames after it are still again.
        Assert.False(watch.ShouldRead(now + 2 * Frame, w, h, focused, minimised), change);
        // And changing back (focus regained, restored, the old size) is read too.
        Assert.True(watch.ShouldRead(now + 3 * Frame, 520, 975, true, false), change + ", undone");
    }

    [Fact]
    public void AClockThatGoesBackDoesNotStopTheReads()
    {
        var watch = new PlacementWatch();
        Assert.True(watch.ShouldRead(100.0, 520, 975, true, false));
        Assert.True(watch.ShouldRead(5.0, 520, 975, true, false));
        Assert.False(watch.ShouldRead(5.5, 520, 975, true, false));
        Assert.True(watch.ShouldRead(6.0, 520, 975, true, false));
    }
}

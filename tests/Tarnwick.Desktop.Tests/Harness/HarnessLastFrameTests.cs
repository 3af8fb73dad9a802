using Tarnwick.Desktop.Harness;
using Tarnwick.Desktop.Host;

namespace Tarnwick.Desktop.Tests.Harness;

/// <summary>When the harness ends the run: at the first frame, or once the game's clock has run its time.</summary>
public sealed class HarnessLastFrameTests
{
    [Theory]
    [InlineData(new[] { "--first-frame" }, 0, true)]
    [InlineData(new[] { "--exit-after", "0.001" }, 0, false)]
    [InlineData(new[] { "--exit-after", "0.5" }, 29, false)]
    [InlineData(new[] { "--exit-after", "0.5" }, 30, true)]
    [InlineData(new string[0], 600, false)]
    public void The_run_ends_after_the_first_frame_or_its_time(string[] args, int framesBefore, bool last)
    {
        var harness = new HarnessOptions();
        Assert.Null(DesktopOptions.Parse(args, harness).Error);
        using var host = new HeadlessHost();
        // The first frame's tick, measured from the loop's start, is next to nothing.
        host.Scene.Tick(0.0001f);
        host.StepFrames(framesBefore);
        Assert.Equal(last, new HarnessObserver(harness).IsLastFrame(host.Scene));
    }
}

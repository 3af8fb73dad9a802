using Tarnwick.Desktop.Window;

namespace Tarnwick.Desktop.Tests.Window;

/// <summary>The first window, before any was kept: the game's shape, as large as fits the monitor with room to spare.</summary>
public class FirstWindowTests
{
    public static TheoryData<int, int> Monitors => new()
    {
        { 1366, 768 }, { 1920, 1080 }, { 1280, 1024 }, { 2560, 1440 }, { 3840, 2160 }, { 1080, 1920 }, { 800, 600 }, { 640, 480 }, { 1024, 600 },
    };

    [Theory]
    [MemberData(nameof(Monitors))]
    public void TheFirstWindowFitsTheMonitorWithRoomForPanels(int width, int height)
    {
        var monitor = new MonitorArea(100, 50, width, height);
        var w = FirstWindow.On(monitor, WindowMode.MinWidth, WindowMode.MinHeight);

        Assert.True(w.Height <= height && w.Width <= width, $"{w.Width}x{w.Height} on {width}x{height}");
        // Room for a title bar and panels, unless the smallest readable window would not fit then.
        if (height - FirstWindow.MinMargin >= WindowMode.MinHeight) Assert.True(height - w.Height >= FirstWindow.MinMargin);
        // Never smaller than readable where the monitor allows it.
        Assert.True(w.Height >= Math.Min(WindowMode.MinHeight, height) && w.Width >= Math.Min(WindowMode.MinWidth, width));
        // The game's shape, when nothing forced a side.
        if (w.Height > WindowMode.MinHeight && w.Width > WindowMode.MinWidth)
            Assert.InRange((double)w.Width / w.Height, 520.0 / 975 - 0.01, 520.0 / 975 + 0.01);
        // Centred on that monitor.
        Assert.InRange(w.X - monitor.X, (width - w.Width) / 2 - 1, (width - w.Width) / 2 + 1);
        Assert.InRange(w.Y - monitor.Y, (height - w.Height) / 2 - 1, (height - w.Height) / 2 + 1);
        Assert.False(w.Fullscreen);
    }

    [Fact]
    public void ALaptopScreenGetsAWindowThatFitsWhereTheOldDefaultDidNot()
    {
        var w = FirstWindow.On(new MonitorArea(0, 0, 1366, 768), WindowMode.MinWidth, WindowMode.MinHeight);
        Assert.Equal((358, 672), (w.Width, w.Height));
        var full = FirstWindow.On(new MonitorArea(0, 0, 1920, 1080), WindowMode.MinWidth, WindowMode.MinHeight);
        Assert.Equal((518, 972), (full.Width, full.Height));
    }

    [Fact]
    public void AMonitorOfNoSizeGivesTheDefaultWindow()
    {
        var w = FirstWindow.On(new MonitorArea(0, 0, 0, 0), WindowMode.MinWidth, WindowMode.MinHeight);
        Assert.Equal((WindowMode.DefaultWidth, WindowMode.DefaultHeight), (w.Width, w.Height));
    }
}

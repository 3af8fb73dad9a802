namespace Tarnwick.Desktop.Window;

/// <summary>
/// The size of the very first window, before the player has sized one: the game's portrait shape as
/// tall as the monitor allows once room is left for a title bar and the desktop's panels, so the whole
/// board shows on a small laptop screen as on a large one, and never taller (or wider) than the monitor.
/// </summary>
public static class FirstWindow
{
    /// <summary>The game's shape, width to height, as the default window has it.</summary>
    public const int ShapeWidth = WindowMode.DefaultWidth;

    public const int ShapeHeight = WindowMode.DefaultHeight;

    /// <summary>Room left free above and below: a title bar and a panel or two take about a tenth of a screen, rarely less than this.</summary>
    public const int MinMargin = 96;

    /// <summary>The window's size on <paramref name="monitor"/>, and its place: centred on it.</summary>
    public static WindowPlacement On(MonitorArea monitor, int minWidth, int minHeight)
    {
        if (monitor.Width <= 0 || monitor.Height <= 0)
            return new WindowPlacement(0, 0, ShapeWidth, ShapeHeight, false);
        var margin = Math.Max(MinMargin, monitor.Height / 10);
        var height = monitor.Height - margin;
        var width = (int)((long)height * ShapeWidth / ShapeHeight);
        // A monitor narrower than the shape wants (one turned on its side is not, but a tiny one may be).
        var widthMargin = Math.Max(MinMargin / 2, monitor.Width / 20);
        if (width > monitor.Width - widthMargin)
        {
            width = monitor.Width - widthMargin;
            height = (int)((long)width * ShapeHeight / ShapeWidth);
        }
        // The smallest readable window, unless the monitor itself is smaller: it must fit first of all.
        width = Math.Min(Math.Max(width, minWidth), monitor.Width);
        height = Math.Min(Math.Max(height, minHeight), monitor.Height);
        return new WindowPlacement(monitor.X + (monitor.Width - width) / 2, monitor.Y + (monitor.Height - height) / 2, width, height, false);
    }
}

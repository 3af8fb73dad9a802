namespace Tarnwick.Desktop.Window;

/// <summary>
/// When the window's place on the desktop is read back. Its size and state come with the window's events
/// at no cost, but its place is a question to the X server that waits for the answer, and a still window
/// (a paused game, the menu at rest) would ask it sixty times a second for a place that does not change.
/// So it is asked when the window can have gone somewhere: its size, its focus or its minimised state
/// changed (the window manager moves a window it resizes, maximises or brings back), and otherwise once a
/// <see cref="IntervalSeconds">while</see>, which catches a move made without any of those. The place kept
/// at quit is read at quit regardless.
/// </summary>
internal sealed class PlacementWatch
{
    /// <summary>The longest a moved window's new place goes unread while nothing else about it changes.</summary>
    public const double IntervalSeconds = 1.0;

    private double _lastRead = double.NegativeInfinity;
    private int _width = -1;
    private int _height = -1;
    private bool _focused;
    private bool _minimised;

    /// <summary>Whether to read the place now (and it is then taken as read).</summary>
    /// <param name="now">Seconds on a clock that only goes forward.</param>
    /// <param name="width">The window's width now.</param>
    /// <param name="height">The window's height now.</param>
    /// <param name="focused">Whether the window has the focus now.</param>
    /// <param name="minimised">Whether the window is minimised now.</param>
    public bool ShouldRead(double now, int width, int height, bool focused, bool minimised)
    {
        var changed = width != _width || height != _height || focused != _focused || minimised != _minimised;
        _width = width;
        _height = height;
        _focused = focused;
        _minimised = minimised;
        // A clock that went back (it cannot, but a caller's might) must not stop the reads for good.
        if (!changed && now - _lastRead < IntervalSeconds && now >= _lastRead) return false;
        _lastRead = now;
        return true;
    }
}

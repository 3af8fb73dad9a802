namespace Tarnwick.Desktop.Rendering;

/// <summary>
/// Decides whether the window is drawn this frame. A frame that would show what the window shows already
/// is skipped, which leaves a still screen (a paused game, the menu at rest) almost free. The window library
/// tells of no exposure, so the picture is drawn again whenever it may have been lost or spoilt: after a
/// resize, a change of focus, the window's return from being hidden, and at least every half second.
/// </summary>
internal sealed class RedrawPolicy(bool everyFrame)
{
    /// <summary>The longest a still window goes without being drawn again.</summary>
    public const double IdleRedrawSeconds = 0.5;

    /// <summary>The pace of a skipped frame: the game's usual 60 frames per second.</summary>
    public const double FrameSeconds = 1.0 / 60.0;

    private double _sinceDrawn = double.PositiveInfinity;
    private bool? _focused;
    private bool _wasHidden;

    /// <summary>The window was hidden this frame; when it shows again it is drawn.</summary>
    public void Hidden() => _wasHidden = true;

    /// <param name="changed">The frame would show something new (or must be shown, for a screenshot).</param>
    /// <param name="resized">The window's size changed since the last frame.</param>
    /// <param name="focused">Whether the window has the focus now.</param>
    /// <param name="secondsSinceLastFrame">Real time since the last frame, drawn or not.</param>
    public bool ShouldDraw(bool changed, bool resized, bool focused, double secondsSinceLastFrame)
    {
        _sinceDrawn += Math.Max(0.0, secondsSinceLastFrame);
        var focusChanged = _focused is { } before && before != focused;
        _focused = focused;
        var draw = everyFrame || changed || resized || focusChanged || _wasHidden || _sinceDrawn >= IdleRedrawSeconds;
        if (draw)
        {
            _sinceDrawn = 0.0;
            _wasHidden = false;
        }
        return draw;
    }
}

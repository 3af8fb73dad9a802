using System.Numerics;
using Tarnwick.Platform;
using Camera = Tarnwick.Platform.Camera;

namespace Tarnwick.Desktop.Rendering;

/// <summary>
/// Everything that decides what a frame shows: the window and canvas placement, the shade of the bars,
/// and for every sprite and label in drawing order its place, size, alpha and look (picture, tint, slicing,
/// frame-sheet window; text, size, colours, outline, shadow, alignment). Two frames with equal signatures
/// draw the same pixels, so the second need not be drawn at all. Kept in two buffers that swap, so taking
/// a frame's signature allocates nothing once the buffers have grown.
/// </summary>
internal sealed class FrameSignature
{
    private Entry[] _drawn = new Entry[1024];
    private int _drawnCount = -1;
    private View _drawnView;
    private Entry[] _next = new Entry[1024];
    private int _nextCount;
    private View _nextView;

    /// <summary>Starts this frame's signature.</summary>
    public void Begin(Camera camera, float barShade)
    {
        _nextCount = 0;
        _nextView = new View(camera.ViewportWidth, camera.ViewportHeight, camera.CanvasWidth, camera.CanvasHeight,
            camera.Scale, camera.OffsetX, camera.OffsetY, barShade);
    }

    /// <summary>The next widget in drawing order, at its place in the window's world, with its alpha down the tree.</summary>
    public void Add(Widget widget, Vector3 position, Vector3 scale, float alpha)
    {
        Entry entry;
        if (widget is Sprite s)
            entry = new Entry(s.SpriteName, s.Width, s.Height, position, scale, alpha, s.Tint, s.Material?.Color ?? Rgba.White,
                s.Material?.MainTextureOffset ?? Vector2.Zero, s.Material?.MainTextureScale ?? Vector2.One, s.SliceBorder, false, false);
        else if (widget is Label l)
            entry = new Entry(l.Text, l.FontSize, l.OutlineWidth, position, scale, alpha, l.Color, l.OutlineColor,
                Vector2.Zero, Vector2.One, (float)l.Alignment, l.Shadow, true);
        else
            return; // nothing the renderer draws
        if (_nextCount == _next.Length) Array.Resize(ref _next, _next.Length * 2);
        _next[_nextCount++] = entry;
    }

    /// <summary>Whether this frame would show anything other than the frame drawn last.</summary>
    public bool Differs()
    {
        if (_drawnCount != _nextCount || _drawnView != _nextView) return true;
        return !_next.AsSpan(0, _nextCount).SequenceEqual(_drawn.AsSpan(0, _drawnCount));
    }

    /// <summary>This frame has been drawn: it is what the window now shows.</summary>
    public void Drawn()
    {
        (_drawn, _next) = (_next, _drawn);
        _drawnCount = _nextCount;
        _drawnView = _nextView;
    }

    private readonly record struct View(float Width, float Height, float CanvasWidth, float CanvasHeight,
        float Scale, float OffsetX, float OffsetY, float BarShade);

    private readonly record struct Entry(string Name, float Width, float Height, Vector3 Position, Vector3 Scale, float Alpha,
        Rgba Colour, Rgba SecondColour, Vector2 WindowOffset, Vector2 WindowScale, float Extra, bool Flag, bool IsLabel);
}

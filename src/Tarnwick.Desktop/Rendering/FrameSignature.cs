using System.Numerics;
using System.Runtime.InteropServices;
using Tarnwick.Platform;
using Camera = Tarnwick.Platform.Camera;

namespace Tarnwick.Desktop.Rendering;

/// <summary>
/// Everything that decides what a frame shows: the window and canvas placement, the shade of the bars,
/// and for every sprite and label in drawing order its place, size, alpha and look (picture, tint, slicing,
/// frame-sheet window; text, size, box, line count, colours, outline, shadow, alignment), and whether it is
/// drawn past the canvas. Two frames with equal signatures draw the same pixels, so the second need not be
/// drawn at all. Kept in two buffers that swap, so taking a frame's signature allocates nothing once the
/// buffers have grown.
/// </summary>
/// <remarks>
/// A still window takes a signature sixty times a second only to find it unchanged, so the numbers of an
/// item are kept apart from its name or text, in a plain block of four-byte fields without gaps: a frame
/// is compared with the last as one run of bytes, and then name by name. Equal bytes are equal pixels;
/// the one pair of floats that are equal with different bytes (0 and -0) costs at most a needless redraw.
/// </remarks>
internal sealed class FrameSignature
{
    private Look[] _drawn = new Look[1024];
    private string[] _drawnNames = new string[1024];
    private int _drawnCount = -1;
    private View _drawnView;
    private Look[] _next = new Look[1024];
    private string[] _nextNames = new string[1024];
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
        Look look;
        string name;
        var beyond = widget.BeyondCanvas ? Look.BeyondCanvas : 0;
        if (widget is Sprite s)
        {
            var material = s.Material;
            name = s.SpriteName;
            look = new Look(s.Width, s.Height, position, scale, alpha, s.Tint, material?.Color ?? Rgba.White,
                material?.MainTextureOffset ?? Vector2.Zero, material?.MainTextureScale ?? Vector2.One, s.SliceBorder, 0f, beyond, 0);
        }
        else if (widget is Label l)
        {
            name = l.Text;
            var flags = Look.IsLabel | beyond | (l.Shadow ? Look.Shadow : 0) | ((int)l.Alignment << Look.AlignmentShift);
            look = new Look(l.Width, l.Height, position, scale, alpha, l.Color, l.OutlineColor,
                Vector2.Zero, Vector2.One, l.FontSize, l.OutlineWidth, flags, l.MaxLines);
        }
        else
        {
            return; // nothing the renderer draws
        }
        if (_nextCount == _next.Length)
        {
            Array.Resize(ref _next, _next.Length * 2);
            Array.Resize(ref _nextNames, _next.Length);
        }
        _next[_nextCount] = look;
        _nextNames[_nextCount++] = name;
    }

    /// <summary>Whether this frame would show anything other than the frame drawn last.</summary>
    public bool Differs()
    {
        if (_drawnCount != _nextCount || _drawnView != _nextView) return true;
        var next = MemoryMarshal.AsBytes(_next.AsSpan(0, _nextCount));
        if (!next.SequenceEqual(MemoryMarshal.AsBytes(_drawn.AsSpan(0, _drawnCount)))) return true;
        var names = _nextNames.AsSpan(0, _nextCount);
        var drawn = _drawnNames.AsSpan(0, _drawnCount);
        for (var i = 0; i < names.Length; i++)
            if (!string.Equals(names[i], drawn[i], StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>Whether the window and canvas stand where they stood in the frame drawn last.</summary>
    public bool SameView => _drawnCount >= 0 && _drawnView == _nextView;

    /// <summary>Whether this frame's item at this place in drawing order looks as the last drawn frame's
    /// item at that place did, so it would draw the same pixels (the view aside: see <see cref="SameView"/>).</summary>
    public bool Unchanged(int index) =>
        index < _drawnCount && index < _nextCount && _next[index].Equals(_drawn[index])
        && string.Equals(_nextNames[index], _drawnNames[index], StringComparison.Ordinal);

    /// <summary>This frame has been drawn: it is what the window now shows.</summary>
    public void Drawn()
    {
        (_drawn, _next) = (_next, _drawn);
        (_drawnNames, _nextNames) = (_nextNames, _drawnNames);
        _drawnCount = _nextCount;
        _drawnView = _nextView;
    }

    private readonly record struct View(float Width, float Height, float CanvasWidth, float CanvasHeight,
        float Scale, float OffsetX, float OffsetY, float BarShade);

    /// <summary>An item's numbers: four-byte fields only, so the struct has no padding whose bytes could differ.</summary>
    [StructLayout(LayoutKind.Sequential, Pack = 4)]
    private readonly record struct Look(float Width, float Height, Vector3 Position, Vector3 Scale, float Alpha,
        Rgba Colour, Rgba SecondColour, Vector2 WindowOffset, Vector2 WindowScale, float Size, float Outline, int Flags, int Lines)
    {
        public const int IsLabel = 1;
        public const int Shadow = 2;
        public const int BeyondCanvas = 4;
        public const int AlignmentShift = 3;
    }
}

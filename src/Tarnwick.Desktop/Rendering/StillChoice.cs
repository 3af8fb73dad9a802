using Raylib_cs;
using Tarnwick.Platform;
using Camera = Tarnwick.Platform.Camera;

namespace Tarnwick.Desktop.Rendering;

/// <summary>
/// Which items of a frame the still layers' picture holds. An item may be in it when it has looked the
/// same for a while and no item left out of it and drawn before it touches any of its pixels: two items
/// that share no pixel give the same picture in either order, so a moving one can be drawn after the
/// picture although it lies under a still one in the list. A picture stops holding when anything in it
/// changes (the layout, a skin, the window's size, an item that moved, faded or took another text) or an
/// item left out comes to lie under one of its items.
/// </summary>
internal sealed class StillChoice
{
    private readonly FrameSignature _lastFrame = new();
    // For each place in drawing order, the frame since which its item has looked the same.
    private long[] _standingSince = new long[1024];
    private bool[] _inPicture = new bool[1024];
    private bool[] _candidate = new bool[1024];
    private Rectangle[] _bounds = new Rectangle[1024];
    // For an item that changes frame after frame, the pixels it has touched since it began to (else its
    // own): what sways or slides keeps its whole path out of the picture's items over it, so the picture
    // is not made again each time it swings past one of them.
    private Rectangle[] _swept = new Rectangle[1024];
    private readonly List<Rectangle> _leftOut = new(256);
    private long _frame;
    private long _composedAt;
    private long _grownAt;
    private int _span;
    private bool _composedMarks;

    /// <summary>Fewer still items than this are drawn as they are: copying a picture costs as much as one item.</summary>
    internal const int Worthwhile = 2;

    /// <summary>
    /// Frames an item must have stood for before a picture takes it in: a picture is made for what
    /// stands, and not again at every frame in which one more item happens to have stood still (a score
    /// that counts up, a piece that pauses under the pointer, blocks between two steps of a slide).
    /// </summary>
    internal const int SettledFrames = 30;

    /// <summary>How many items the picture holds (0: there is no picture to use).</summary>
    public int Members { get; private set; }

    /// <summary>Whether the item at this place in the frame's list is in the picture (once <see cref="Next"/>
    /// has said so, or while a new picture is made).</summary>
    public bool InPicture(int index) => index < _span && _inPicture[index];

    /// <summary>
    /// Looks at this frame: true when a new picture is to be made, of the items <see cref="InPicture"/>
    /// then names (the caller draws them and calls <see cref="Composed"/>, or <see cref="Drop"/> when it
    /// cannot); false when the picture of <see cref="Members"/> items is used as it is, or there is none.
    /// </summary>
    /// <param name="largeMarks">Whether blocks get their large colour marks this frame: a picture made
    /// with the other setting does not hold.</param>
    /// <param name="boundsOf">The window pixels an item of the list can touch (none for an item that draws nothing).</param>
    public bool Next(DrawList items, Camera camera, bool largeMarks, Func<int, Rectangle> boundsOf)
    {
        var count = items.Count;
        Grow(count);
        _lastFrame.Begin(camera, 0f);
        for (var i = 0; i < count; i++)
        {
            var item = items[i];
            _lastFrame.Add(item.Widget, item.Position, item.Scale, item.Alpha);
        }
        _frame++;
        var view = _lastFrame.SameView;
        for (var i = 0; i < count; i++)
        {
            var bounds = items[i].Widget.BeyondCanvas ? default : boundsOf(i);
            var moving = _standingSince[i] == _frame - 1;
            if (!view || !_lastFrame.Unchanged(i))
            {
                // Changed in the frame before too: still on its way.
                _swept[i] = view && moving ? Union(_swept[i], bounds) : bounds;
                _standingSince[i] = _frame;
            }
            else
            {
                _swept[i] = bounds;
            }
            _bounds[i] = bounds;
        }
        _lastFrame.Drawn();
        if (!view || largeMarks != _composedMarks || Members > 0 && !Holds(items, count)) Drop();

        if (Members > 0)
        {
            // Take in what has stood beside the moving part for a while, now and then.
            if (_frame - _grownAt < SettledFrames) return false;
            _grownAt = _frame;
            if (Choose(items, count, SettledFrames, keepMembers: true) <= Members) return false;
        }
        else if (Choose(items, count, SettledFrames, keepMembers: false) < Worthwhile)
        {
            // Changed lately: drawn as they are until they have stood a while. Taking in what stood for a
            // frame only would make a picture again at every step of an animation that pauses between
            // steps, each costing a whole frame's drawing more.
            return false;
        }
        (_inPicture, _candidate) = (_candidate, _inPicture);
        _span = count;
        Members = 0;
        _composedMarks = largeMarks;
        return true;
    }

    /// <summary>The picture of the items chosen in this frame is made.</summary>
    public void Composed()
    {
        Members = 0;
        for (var i = 0; i < _span; i++) if (_inPicture[i]) Members++;
        _composedAt = _frame;
        _grownAt = _frame;
    }

    /// <summary>There is no picture to use: every item is drawn as it is until one is made.</summary>
    public void Drop()
    {
        Members = 0;
        _span = 0;
    }

    private void Grow(int count)
    {
        if (_standingSince.Length >= count) return;
        var size = Math.Max(count, _standingSince.Length * 2);
        Array.Resize(ref _standingSince, size);
        Array.Resize(ref _inPicture, size);
        Array.Resize(ref _candidate, size);
        Array.Resize(ref _bounds, size);
        Array.Resize(ref _swept, size);
    }

    /// <summary>Whether the picture still shows what its items look like now, and nothing left out lies under any of them.</summary>
    private bool Holds(DrawList items, int count)
    {
        if (_span > count) return false;
        _leftOut.Clear();
        for (var i = 0; i < count; i++)
        {
            if (items[i].Widget.BeyondCanvas) continue;
            if (InPicture(i))
            {
                if (_standingSince[i] > _composedAt || Touched(_bounds[i])) return false;
            }
            else if (HasArea(_swept[i]))
            {
                _leftOut.Add(_swept[i]);
            }
        }
        return true;
    }

    /// <summary>
    /// Marks, in drawing order, the items that may go into a new picture: those that have stood this many
    /// frames (or are in the picture now, which holds) and that no item left out and drawn before them
    /// touches. Returns how many.
    /// </summary>
    private int Choose(DrawList items, int count, int frames, bool keepMembers)
    {
        _leftOut.Clear();
        var chosen = 0;
        for (var i = 0; i < count; i++)
        {
            _candidate[i] = false;
            // Drawn after everything else, past the canvas's clip: never in the picture, and under nothing.
            if (items[i].Widget.BeyondCanvas) continue;
            var still = _frame - _standingSince[i] >= frames || keepMembers && InPicture(i);
            if (still && !Touched(_bounds[i]))
            {
                _candidate[i] = true;
                chosen++;
            }
            else if (HasArea(_swept[i]))
            {
                _leftOut.Add(_swept[i]);
            }
        }
        return chosen;
    }

    private bool Touched(Rectangle bounds)
    {
        if (!HasArea(bounds)) return false;
        foreach (var m in _leftOut)
            if (m.X < bounds.X + bounds.Width && bounds.X < m.X + m.Width && m.Y < bounds.Y + bounds.Height && bounds.Y < m.Y + m.Height)
                return true;
        return false;
    }

    private static bool HasArea(Rectangle r) => r.Width > 0f && r.Height > 0f;

    private static Rectangle Union(Rectangle a, Rectangle b)
    {
        if (!HasArea(a)) return b;
        if (!HasArea(b)) return a;
        var left = MathF.Min(a.X, b.X);
        var top = MathF.Min(a.Y, b.Y);
        return new Rectangle(left, top, MathF.Max(a.X + a.Width, b.X + b.Width) - left, MathF.Max(a.Y + a.Height, b.Y + b.Height) - top);
    }
}

namespace Tarnwick.Desktop.Rendering;

/// <summary>
/// Hands out rectangles of a free area in rows ("shelves"): each block goes at the end of the lowest row
/// it fits in, or opens a new row under the last. Blocks are kept <see cref="Gap"/> texels apart and away
/// from the area's edges, so bilinear sampling at one block's border never reaches into its neighbour
/// or into the art around the area. Nothing is given back: a font once placed stays for the run.
/// </summary>
internal sealed class GlyphShelves
{
    /// <summary>Clear texels between blocks and between a block and the area's edges.</summary>
    public const int Gap = 2;

    private readonly int _left, _top, _width;
    private int _height;
    private readonly List<(int Y, int Height, int X)> _shelves = new();

    public GlyphShelves(int left, int top, int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(width);
        ArgumentOutOfRangeException.ThrowIfNegative(height);
        (_left, _top, _width, _height) = (left, top, width, height);
    }

    /// <summary>Rows of the area, from its top.</summary>
    public int Height => _height;

    /// <summary>The area reaches further down, to <paramref name="height"/> rows; what is placed stays.</summary>
    public void Extend(int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(height, _height);
        _height = height;
    }

    /// <summary>How many rows from the area's top the blocks would take, placed after those already
    /// there, were the area <paramref name="height"/> rows tall; -1 where they would not fit even so.
    /// Nothing is taken.</summary>
    public int RowsNeeded(ReadOnlySpan<(int Width, int Height)> sizes, int height)
    {
        var trial = new GlyphShelves(_left, _top, _width, height);
        trial._shelves.AddRange(_shelves);
        return trial.TryPlaceAll(sizes, new (int X, int Y)[sizes.Length]) ? trial.RowsUsed : -1;
    }

    /// <summary>Texels of the area handed out so far, gaps not counted.</summary>
    public long Used { get; private set; }

    /// <summary>Rows of the area taken so far from its top, the gap under the last row included.</summary>
    public int RowsUsed => _shelves.Count == 0 ? 0 : _shelves[^1].Y + _shelves[^1].Height + Gap;

    /// <summary>
    /// Places every block of <paramref name="sizes"/> (widths and heights), writing each one's top-left
    /// corner to <paramref name="corners"/> at the same index, or none of them: false, with nothing taken,
    /// when any one does not fit. Taller blocks go first, so the shorter ones fill the rows beside them.
    /// </summary>
    public bool TryPlaceAll(ReadOnlySpan<(int Width, int Height)> sizes, Span<(int X, int Y)> corners)
    {
        if (corners.Length < sizes.Length) throw new ArgumentException("A corner is needed for every block.", nameof(corners));
        var order = new int[sizes.Length];
        for (var i = 0; i < order.Length; i++) order[i] = i;
        var keys = new (int, int)[sizes.Length];
        for (var i = 0; i < keys.Length; i++) keys[i] = (-sizes[i].Height, -sizes[i].Width);
        Array.Sort(keys, order);
        var kept = _shelves.ToArray();
        var used = Used;
        foreach (var i in order)
        {
            if (TryPlace(sizes[i].Width, sizes[i].Height, out var x, out var y))
            {
                corners[i] = (x, y);
                continue;
            }
            _shelves.Clear();
            _shelves.AddRange(kept);
            Used = used;
            return false;
        }
        return true;
    }

    /// <summary>The top-left corner of a free <paramref name="width"/> x <paramref name="height"/> block, or
    /// false when the area has no room left for it (nothing is taken then).</summary>
    public bool TryPlace(int width, int height, out int x, out int y)
    {
        x = y = 0;
        if (width <= 0 || height <= 0 || width + 2 * Gap > _width) return false;
        for (var i = 0; i < _shelves.Count; i++)
        {
            var shelf = _shelves[i];
            // A shelf takes blocks as tall as itself or a little shorter; a much shorter one would waste the rest.
            if (height > shelf.Height || height < shelf.Height * 3 / 5 || shelf.X + width + Gap > _width) continue;
            (x, y) = (_left + shelf.X, _top + shelf.Y);
            _shelves[i] = shelf with { X = shelf.X + width + Gap };
            Used += (long)width * height;
            return true;
        }
        var next = _shelves.Count == 0 ? Gap : RowsUsed;
        if (next + height + Gap > _height) return false;
        _shelves.Add((next, height, Gap + width + Gap));
        (x, y) = (_left + Gap, _top + next);
        Used += (long)width * height;
        return true;
    }
}

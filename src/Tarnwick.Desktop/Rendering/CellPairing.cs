using Raylib_cs;

namespace Tarnwick.Desktop.Rendering;

/// <summary>
/// Finds the board cells that a block standing exactly on them hides, so that the pair can be drawn as
/// one picture of the block already laid over its cell. Software GL pays for every pixel of every
/// quad, and a full board otherwise pays for its 144 cells twice.
///
/// A pair is only made when drawing the one picture cannot differ from drawing the two: the cell and
/// the block are fully opaque where they are drawn (the caller decides that), they cover the same
/// rectangle, and nothing drawn between them overlaps it.
/// </summary>
internal static class CellPairing
{
    internal enum Role : byte
    {
        /// <summary>Drawn as it is; only its rectangle matters, as something that may lie between a pair.</summary>
        Other,
        /// <summary>A board cell that could be left out under a block.</summary>
        Cell,
        /// <summary>A block that could be drawn with its cell.</summary>
        Block,
    }

    internal struct Entry
    {
        public Role Role;
        public Rectangle Rect;
        /// <summary>The index of the other half of the pair, or -1.</summary>
        public int Partner;

        public Entry(Role role, Rectangle rect)
        {
            Role = role;
            Rect = rect;
            Partner = -1;
        }
    }

    /// <summary>A rectangle for what has no cheap bounds of its own (text): it overlaps everything.</summary>
    public static readonly Rectangle Everywhere = new(-1e9f, -1e9f, 2e9f, 2e9f);

    /// <summary>What a frame's search keeps between frames, so that a frame allocates nothing.</summary>
    internal sealed class Scratch
    {
        public int[] CellAt = new int[256];
        public int[] LastOver = new int[256];
    }

    // Window pixels within which two rectangles count as the same; screen positions are sums of floats.
    private const float Same = 0.01f;

    // A board is 144 cells; this leaves room for any grid the scene may lay, and bounds the scratch.
    private const int MaxPlaces = 4096;

    /// <summary>
    /// Pairs blocks with the cells under them, in draw order; returns how many pairs were made.
    ///
    /// The cells lie on a grid (the first cell sets its origin and pitch; a cell off it is only
    /// something drawn). Walking the draw list in order, each place of the grid remembers the last
    /// thing drawn over it; a block standing exactly on a place pairs with the cell there if that
    /// cell is still the last thing drawn over the place. One walk, whatever lies between.
    /// </summary>
    public static int Find(Span<Entry> entries, Scratch scratch)
    {
        var first = -1;
        for (var n = 0; n < entries.Length; n++)
        {
            entries[n].Partner = -1;
            if (first < 0 && entries[n].Role == Role.Cell) first = n;
        }
        // Cells too small to see are not worth a pair, and would make a grid of everything.
        if (first < 0 || !(entries[first].Rect.Width > 1f && entries[first].Rect.Height > 1f)) return 0;

        var grid = new Grid(entries[first].Rect);
        // The grid's extent: the places that hold a cell.
        int minX = 0, maxX = 0, minY = 0, maxY = 0;
        for (var n = first; n < entries.Length; n++)
        {
            if (entries[n].Role != Role.Cell) continue;
            if (!grid.Place(entries[n].Rect, out var px, out var py)) { entries[n].Role = Role.Other; continue; }
            minX = Math.Min(minX, px); maxX = Math.Max(maxX, px);
            minY = Math.Min(minY, py); maxY = Math.Max(maxY, py);
        }
        long columns = maxX - minX + 1, rows = maxY - minY + 1;
        if (columns * rows > MaxPlaces) return 0;
        grid.Bound(minX, minY, (int)columns, (int)rows);
        var places = (int)(columns * rows);
        if (scratch.CellAt.Length < places)
        {
            scratch.CellAt = new int[places];
            scratch.LastOver = new int[places];
        }
        var cellAt = scratch.CellAt.AsSpan(0, places);
        var lastOver = scratch.LastOver.AsSpan(0, places);
        cellAt.Fill(-1);
        lastOver.Fill(-1);
        for (var n = first; n < entries.Length; n++)
            // A later cell on the same place is the one that shows.
            if (entries[n].Role == Role.Cell && grid.Place(entries[n].Rect, out var px, out var py)) cellAt[grid.Index(px, py)] = n;

        var pairs = 0;
        for (var n = 0; n < entries.Length; n++)
        {
            ref var entry = ref entries[n];
            if (entry.Role == Role.Block && grid.Place(entry.Rect, out var px, out var py) && grid.Inside(px, py))
            {
                var place = grid.Index(px, py);
                var cell = cellAt[place];
                if (cell >= 0 && cell < n && lastOver[place] == cell)
                {
                    entries[cell].Partner = n;
                    entry.Partner = cell;
                    pairs++;
                }
            }
            grid.Cover(entry.Rect, n, lastOver);
        }
        return pairs;
    }

    /// <summary>Places of the size of the first cell, counted from its corner.</summary>
    private struct Grid(Rectangle cell)
    {
        private readonly float _x = cell.X, _y = cell.Y, _w = cell.Width, _h = cell.Height;
        private int _minX, _minY, _columns, _rows;

        public void Bound(int minX, int minY, int columns, int rows) => (_minX, _minY, _columns, _rows) = (minX, minY, columns, rows);

        /// <summary>The place a rectangle fills exactly, if it fills one.</summary>
        public readonly bool Place(Rectangle r, out int px, out int py)
        {
            px = py = 0;
            if (MathF.Abs(r.Width - _w) > Same || MathF.Abs(r.Height - _h) > Same) return false;
            var fx = (r.X - _x) / _w;
            var fy = (r.Y - _y) / _h;
            if (!(MathF.Abs(fx) < MaxPlaces && MathF.Abs(fy) < MaxPlaces)) return false;
            px = (int)MathF.Round(fx);
            py = (int)MathF.Round(fy);
            return MathF.Abs(r.X - (_x + px * _w)) <= Same && MathF.Abs(r.Y - (_y + py * _h)) <= Same;
        }

        public readonly bool Inside(int px, int py) => px >= _minX && px < _minX + _columns && py >= _minY && py < _minY + _rows;

        public readonly int Index(int px, int py) => (py - _minY) * _columns + (px - _minX);

        /// <summary>
        /// Marks every place whose inside the rectangle overlaps as last drawn over by <paramref name="n"/>.
        /// Clamped to the grid: what lies beyond it covers no cell, and a rectangle wholly beyond one
        /// side gives an empty range.
        /// </summary>
        public readonly void Cover(Rectangle r, int n, Span<int> lastOver)
        {
            if (!(r.Width > Same && r.Height > Same)) return;
            if (!float.IsFinite(r.X) || !float.IsFinite(r.Y)) return;
            var x0 = (int)Math.Clamp(MathF.Floor((r.X - _x + Same) / _w), _minX, _minX + _columns);
            var x1 = (int)Math.Clamp(MathF.Ceiling((r.X + r.Width - _x - Same) / _w) - 1f, _minX - 1, _minX + _columns - 1);
            var y0 = (int)Math.Clamp(MathF.Floor((r.Y - _y + Same) / _h), _minY, _minY + _rows);
            var y1 = (int)Math.Clamp(MathF.Ceiling((r.Y + r.Height - _y - Same) / _h) - 1f, _minY - 1, _minY + _rows - 1);
            for (var py = y0; py <= y1; py++)
                for (var px = x0; px <= x1; px++)
                    lastOver[Index(px, py)] = n;
        }
    }
}

using Raylib_cs;

namespace Tarnwick.Desktop;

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

    // Window pixels within which two rectangles count as the same; screen positions are sums of floats.
    private const float Same = 0.01f;

    /// <summary>
    /// Pairs blocks with the cells under them, in draw order; returns how many pairs were made.
    /// <paramref name="cellsAt"/> is scratch the caller keeps, so a frame allocates nothing.
    /// </summary>
    public static int Find(Span<Entry> entries, Dictionary<long, int> cellsAt)
    {
        cellsAt.Clear();
        for (var i = 0; i < entries.Length; i++)
        {
            entries[i].Partner = -1;
            // A later cell on the same place is the one that shows.
            if (entries[i].Role == Role.Cell) cellsAt[Key(entries[i].Rect)] = i;
        }
        if (cellsAt.Count == 0) return 0;

        var pairs = 0;
        for (var j = 0; j < entries.Length; j++)
        {
            if (entries[j].Role != Role.Block) continue;
            var rect = entries[j].Rect;
            if (!cellsAt.TryGetValue(Key(rect), out var i) || i > j || entries[i].Partner >= 0) continue;
            if (!SameRect(entries[i].Rect, rect) || AnythingBetween(entries, i, j, rect)) continue;
            entries[i].Partner = j;
            entries[j].Partner = i;
            pairs++;
        }
        return pairs;
    }

    private static bool AnythingBetween(Span<Entry> entries, int from, int to, Rectangle rect)
    {
        for (var k = from + 1; k < to; k++)
            if (Overlap(entries[k].Rect, rect)) return true;
        return false;
    }

    /// <summary>Whether two rectangles share more than an edge.</summary>
    internal static bool Overlap(Rectangle a, Rectangle b) =>
        MathF.Min(a.X + a.Width, b.X + b.Width) - MathF.Max(a.X, b.X) > Same &&
        MathF.Min(a.Y + a.Height, b.Y + b.Height) - MathF.Max(a.Y, b.Y) > Same;

    private static bool SameRect(Rectangle a, Rectangle b) =>
        MathF.Abs(a.X - b.X) <= Same && MathF.Abs(a.Y - b.Y) <= Same &&
        MathF.Abs(a.Width - b.Width) <= Same && MathF.Abs(a.Height - b.Height) <= Same;

    // Quarter pixels: rectangles within a hundredth of a pixel of each other almost always share a key,
    // and SameRect decides the rest.
    private static long Key(Rectangle r) =>
        ((long)MathF.Round(r.X * 4f) << 32) ^ (uint)(int)MathF.Round(r.Y * 4f);
}

using Tarnwick.Desktop.Rendering;

namespace Tarnwick.Desktop.Tests.Rendering;

/// <summary>
/// The clear rows under the art take fonts' glyph blocks: every block inside the area, none
/// overlapping another or closer to it (or to the area's edge) than the gap bilinear sampling needs,
/// and a block (or a font's set of them) that no longer fits refused without taking room.
/// </summary>
public sealed class GlyphShelvesTests
{
    private readonly record struct Block(int X, int Y, int W, int H);

    [Theory]
    // Fonts of one window's sizes, a window dragged through many sizes, and blocks wider than tall.
    [InlineData(new[] { 300, 120, 310, 130, 420, 170, 280, 110, 520, 210 })]
    [InlineData(new[] { 200, 90, 220, 96, 240, 104, 260, 112, 280, 120, 300, 128, 330, 140, 360, 150, 400, 166, 440, 180, 480, 196, 520, 212 })]
    [InlineData(new[] { 1000, 40, 900, 60, 60, 300, 1000, 40, 30, 30, 30, 30 })]
    public void Blocks_stay_inside_the_area_apart_from_each_other_and_its_edges(int[] sizes)
    {
        const int Left = 16, Top = 1160, Width = 1024, Height = 640;
        var shelves = new GlyphShelves(Left, Top, Width, Height);
        var placed = new List<Block>();
        long area = 0;
        for (var i = 0; i < sizes.Length; i += 2)
        {
            if (!shelves.TryPlace(sizes[i], sizes[i + 1], out var x, out var y)) continue;
            placed.Add(new Block(x, y, sizes[i], sizes[i + 1]));
            area += (long)sizes[i] * sizes[i + 1];
        }
        Assert.True(placed.Count >= 3, $"only {placed.Count} blocks placed");
        Assert.Equal(area, shelves.Used);
        AssertApart(placed, Left, Top, Width, Height);
    }

    [Fact]
    public void A_block_that_does_not_fit_is_refused_and_takes_no_room()
    {
        var shelves = new GlyphShelves(0, 100, 512, 256);
        Assert.False(shelves.TryPlace(512, 10, out _, out _));   // no room for the gaps beside it
        Assert.False(shelves.TryPlace(100, 256, out _, out _));  // nor above and below it
        Assert.False(shelves.TryPlace(0, 10, out _, out _));
        Assert.Equal(0, shelves.Used);

        Assert.True(shelves.TryPlace(508, 200, out var x, out var y));
        Assert.Equal((GlyphShelves.Gap, 100 + GlyphShelves.Gap), (x, y));
        Assert.False(shelves.TryPlace(100, 60, out _, out _));   // 48 rows are left, less the gaps
        Assert.True(shelves.TryPlace(100, 40, out _, out var second));
        Assert.Equal(100 + GlyphShelves.Gap + 200 + GlyphShelves.Gap, second);
        Assert.Equal(508L * 200 + 100 * 40, shelves.Used);
    }

    [Fact]
    public void A_shorter_block_goes_beside_a_taller_one_rather_than_under_it()
    {
        var shelves = new GlyphShelves(0, 0, 1024, 1024);
        Assert.True(shelves.TryPlace(300, 100, out _, out var first));
        Assert.True(shelves.TryPlace(300, 90, out var x, out var y));
        Assert.Equal(first, y);
        Assert.Equal(GlyphShelves.Gap + 300 + GlyphShelves.Gap, x);
        // Far shorter blocks open a row of their own: a 100-row shelf would waste most of its height on them.
        Assert.True(shelves.TryPlace(300, 20, out _, out var low));
        Assert.True(low > first + 100);
    }

    private static void AssertApart(IReadOnlyList<Block> placed, int left, int top, int width, int height)
    {
        const int Gap = GlyphShelves.Gap;
        foreach (var b in placed)
        {
            Assert.InRange(b.X, left + Gap, left + width - Gap - b.W);
            Assert.InRange(b.Y, top + Gap, top + height - Gap - b.H);
        }
        for (var i = 0; i < placed.Count; i++)
            for (var j = i + 1; j < placed.Count; j++)
            {
                var (a, b) = (placed[i], placed[j]);
                var apart = a.X + a.W + Gap <= b.X || b.X + b.W + Gap <= a.X || a.Y + a.H + Gap <= b.Y || b.Y + b.H + Gap <= a.Y;
                Assert.True(apart, $"{a} and {b} overlap or touch");
            }
    }

    // A font's glyphs with their margins: letters of one height, a few taller and wider, and tiny signs.
    private static (int Width, int Height)[] FontGlyphs(int size)
    {
        var glyphs = new List<(int, int)>();
        for (var i = 0; i < 150; i++) glyphs.Add((size / 2 + i % 7 + 8, size + 8 - i % 3));
        for (var i = 0; i < 12; i++) glyphs.Add((size + 8, size * 5 / 4 + 8));
        for (var i = 0; i < 10; i++) glyphs.Add((size / 4 + 8, size / 5 + 8));
        glyphs.Add((1, 1));
        return glyphs.ToArray();
    }

    [Fact]
    public void Fonts_placed_glyph_by_glyph_keep_every_glyph_apart_and_in_the_order_asked()
    {
        const int Left = 0, Top = 1160, Width = 2048, Height = 888;
        var shelves = new GlyphShelves(Left, Top, Width, Height);
        var placed = new List<Block>();
        long area = 0;
        foreach (var size in new[] { 23, 24, 31, 18, 39, 21, 48, 20 })
        {
            var sizes = FontGlyphs(size);
            var corners = new (int X, int Y)[sizes.Length];
            Assert.True(shelves.TryPlaceAll(sizes, corners), $"the {size} px font did not fit");
            // Each corner belongs to the block asked for at its index, whatever order they were placed in.
            for (var i = 0; i < sizes.Length; i++) placed.Add(new Block(corners[i].X, corners[i].Y, sizes[i].Width, sizes[i].Height));
            area += sizes.Sum(s => (long)s.Width * s.Height);
        }
        Assert.Equal(area, shelves.Used);
        AssertApart(placed, Left, Top, Width, Height);
        Assert.InRange(shelves.RowsUsed, 1, Height);
    }

    [Fact]
    public void A_font_whose_glyphs_do_not_all_fit_takes_no_room_and_the_next_one_still_can()
    {
        var shelves = new GlyphShelves(0, 0, 1024, 300);
        var first = FontGlyphs(24);
        Assert.True(shelves.TryPlaceAll(first, new (int, int)[first.Length]));
        var (used, rows) = (shelves.Used, shelves.RowsUsed);

        var big = FontGlyphs(60);
        Assert.False(shelves.TryPlaceAll(big, new (int, int)[big.Length]));
        Assert.Equal((used, rows), (shelves.Used, shelves.RowsUsed));

        // What the refused font would have taken is still free: a smaller font goes on the same rows.
        var small = FontGlyphs(16);
        var corners = new (int X, int Y)[small.Length];
        Assert.True(shelves.TryPlaceAll(small, corners));
        Assert.All(corners, c => Assert.True(c.Y < rows + 200, $"a glyph at row {c.Y}"));
        Assert.Throws<ArgumentException>(() => shelves.TryPlaceAll(small, new (int, int)[small.Length - 1]));
    }

    [Fact]
    public void An_area_made_taller_keeps_what_it_placed_and_takes_what_it_said_it_would()
    {
        var shelves = new GlyphShelves(0, 1160, 2048, 320);
        var first = FontGlyphs(24);
        var firstCorners = new (int X, int Y)[first.Length];
        Assert.True(shelves.TryPlaceAll(first, firstCorners));
        var big = FontGlyphs(48);
        Assert.False(shelves.TryPlaceAll(big, new (int, int)[big.Length]));

        // Asking how many rows a taller area would take changes nothing, and a far too big font is told apart.
        var (used, rows) = (shelves.Used, shelves.RowsUsed);
        var needed = shelves.RowsNeeded(big, 888);
        Assert.InRange(needed, 321, 888);
        Assert.Equal(-1, shelves.RowsNeeded(FontGlyphs(200), 888));
        Assert.Equal((used, rows), (shelves.Used, shelves.RowsUsed));

        Assert.Throws<ArgumentOutOfRangeException>(() => shelves.Extend(100));
        shelves.Extend(888);
        Assert.Equal(888, shelves.Height);
        var corners = new (int X, int Y)[big.Length];
        Assert.True(shelves.TryPlaceAll(big, corners));
        Assert.Equal(needed, shelves.RowsUsed);
        var placed = first.Select((s, i) => new Block(firstCorners[i].X, firstCorners[i].Y, s.Width, s.Height))
            .Concat(big.Select((s, i) => new Block(corners[i].X, corners[i].Y, s.Width, s.Height))).ToList();
        AssertApart(placed, 0, 1160, 2048, 888);
    }
}

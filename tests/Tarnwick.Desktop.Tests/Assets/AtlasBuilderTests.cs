/*
 * Checks the packing rules of AtlasBuilder.Build, partly on the real game art and partly on tiny
 * bitmaps made for one rule. The first two tests read the lazily built atlas and sprites that
 * GeneratedArt shares across the run, so they must not alter them. The others build their own
 * atlas, passing a small width limit or padding where the rule needs it. Regions gives a sprite's
 * place by name, and Image holds the pixels compared there.
 */
using SkiaSharp;

namespace Tarnwick.Desktop.Tests.Assets;

public class AtlasBuilderTests
{
    private static SKBitmap Solid(int w, int h, SKColor c) => GeneratedArt.Solid(w, h, c);

    [Fact]
    public void No_two_sprites_of_the_game_atlas_overlap_and_all_lie_inside_it()
    {
        Atlas atlas = GeneratedArt.Atlas;
        var rects = atlas.Regions.Values.ToList();
        // Right and Bottom are exclusive, the first column and row past the sprite, so they may
        // equal the atlas's width and height.
        Assert.All(rects, r => Assert.True(r.X >= 0 && r.Y >= 0 && r.Right <= atlas.Width && r.Bottom <= atlas.Height, r.ToString()));
        Assert.True(atlas.Width <= AtlasBuilder.DefaultMaxWidth);
        for (int i = 0; i < rects.Count; i++)
        {
            // Starting at i + 1 compares each pair once and never a rectangle with itself.
            for (int j = i + 1; j < rects.Count; j++)
            {
                Assert.False(rects[i].Intersects(rects[j]), $"{rects[i]} overlaps {rects[j]}");
            }
        }
    }

    [Fact]
    public void Every_sprite_lands_in_the_atlas_pixel_for_pixel()
    {
        Atlas atlas = GeneratedArt.Atlas;
        foreach (var (name, sprite) in GeneratedArt.Sprites)
        {
            AtlasRect r = atlas.Regions[name];
            // The size comes first because the loops below run over the sprite's own size and
            // would not notice a region that is too large.
            Assert.Equal((sprite.Width, sprite.Height), (r.Width, r.Height));
            for (int y = 0; y < sprite.Height; y++)
            {
                for (int x = 0; x < sprite.Width; x++)
                {
                    SKColor want = sprite.GetPixel(x, y), got = atlas.Image.GetPixel(r.X + x, r.Y + y);
                    // Invisible pixels may take their neighbours' colour; everything visible must match.
                    if (want.Alpha == 0 ? got.Alpha != 0 : want != got)
                    {
                        Assert.Fail($"{name} differs at ({x}, {y}): {want} vs {got}");
                    }
                }
            }
        }
    }

    [Fact]
    public void Edges_are_repeated_into_the_gap_so_filtering_does_not_fade_opaque_sprites()
    {
        var atlas = AtlasBuilder.Build(new Dictionary<string, SKBitmap> { ["a"] = Solid(5, 4, new SKColor(10, 200, 30)), ["b"] = Solid(3, 3, new SKColor(250, 0, 0)) });
        AtlasRect a = atlas.Regions["a"];
        // The diagonal neighbour needs a gap before the sprite too, even for one placed at the
        // atlas's left or top edge.
        Assert.Equal(new SKColor(10, 200, 30), atlas.Image.GetPixel(a.X - 1, a.Y - 1));
        Assert.Equal(new SKColor(10, 200, 30), atlas.Image.GetPixel(a.Right, a.Bottom));
        Assert.Equal(new SKColor(10, 200, 30), atlas.Image.GetPixel(a.X + 2, a.Bottom));
    }

    [Fact]
    public void Invisible_pixels_next_to_a_shape_take_its_colour_but_stay_invisible()
    {
        var dot = GeneratedArt.Blank(7, 7);
        GeneratedArt.Put(dot, 3, 3, new SKColor(40, 90, 250));
        var atlas = AtlasBuilder.Build(new Dictionary<string, SKBitmap> { ["dot"] = dot });
        AtlasRect r = atlas.Regions["dot"];
        // One pixel right of the dot at (3, 3), where Blank left all four bytes zero; the colour
        // can only come from the builder.
        SKColor beside = atlas.Image.GetPixel(r.X + 4, r.Y + 3);
        Assert.Equal(new SKColor(40, 90, 250, 0), beside);
    }

    [Fact]
    public void The_layout_does_not_depend_on_the_order_sprites_are_given_in()
    {
        var names = Enumerable.Range(0, 30).Select(i => $"s{i}").ToList();
        // For i from 0 to 29 the widths are all different, and so are the heights; red = i makes
        // swapped sprites show up in the byte comparison.
        SKBitmap Make(int i) => Solid(10 + i * 7 % 40, 5 + i * 11 % 30, new SKColor((byte)i, 0, 0));
        var forward = names.Select((n, i) => (n, i)).ToDictionary(p => p.n, p => Make(p.i));
        var backward = names.Select((n, i) => (n, i)).Reverse().ToDictionary(p => p.n, p => Make(p.i));
        var a = AtlasBuilder.Build(forward, maxWidth: 128);
        var b = AtlasBuilder.Build(backward, maxWidth: 128);
        Assert.Equal(a.Regions.OrderBy(r => r.Key), b.Regions.OrderBy(r => r.Key));
        Assert.Equal(GeneratedArt.Bytes(a.Image), GeneratedArt.Bytes(b.Image));
    }

    [Fact]
    public void Rows_wrap_at_the_width_limit()
    {
        var sprites = Enumerable.Range(0, 10).ToDictionary(i => $"t{i}", _ => Solid(30, 30, SKColors.White));
        var atlas = AtlasBuilder.Build(sprites, maxWidth: 100, padding: 2);
        Assert.True(atlas.Width <= 100);
        // Three 30-pixel sprites fit in 100 pixels but four need 120, so ten sprites take at least
        // four rows.
        Assert.True(atlas.Regions.Values.Select(r => r.Y).Distinct().Count() >= 4);
    }

    [Fact]
    public void Impossible_requests_are_refused_with_a_reason()
    {
        Assert.Throws<ArgumentException>(() => AtlasBuilder.Build(new Dictionary<string, SKBitmap>()));
        var wide = new Dictionary<string, SKBitmap> { ["wide"] = Solid(300, 2, SKColors.White) };
        // Assert.Throws accepts only the exact type, so a sprite of 300 against a limit of 256
        // must raise a plain ArgumentException, while the negative padding below must raise the
        // derived one.
        var e = Assert.Throws<ArgumentException>(() => AtlasBuilder.Build(wide, maxWidth: 256));
        Assert.Contains("wide", e.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => AtlasBuilder.Build(wide, padding: -1));
    }
}

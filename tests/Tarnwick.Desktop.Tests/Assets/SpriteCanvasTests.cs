/*
 * Draws small shapes on a SpriteCanvas and checks the finished pixels against geometry worked out
 * by hand. Each test follows the same path: create a canvas, set any softness or clip, draw, then
 * call Finish for the bitmap. Finish ends the canvas's life, so all drawing must come before it.
 * Expected values rest on y growing downwards and on pixel centres lying half a pixel in from
 * their coordinates. Curved or blended results get tolerances, while whole-pixel shapes are
 * compared exactly.
 */
using System.Numerics;
using SkiaSharp;

namespace Tarnwick.Desktop.Tests.Assets;

/// <summary>The painters' shapes mean what their names say once Skia has drawn them, and a finished sprite is straight alpha.</summary>
public class SpriteCanvasTests
{
    private static readonly SKColor Red = new(255, 0, 0);

    /// <summary>
    /// Covers zero and negative sizes and a width of 8193, which is over the limit.
    /// </summary>
    [Theory]
    [InlineData(0, 10)]
    [InlineData(10, 0)]
    [InlineData(-1, 10)]
    [InlineData(8193, 1)]
    public void Rejects_impossible_sizes(int w, int h) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new SpriteCanvas(w, h));

    /// <summary>Antialiased coverage must add up to the shape's true area: this catches radii, thicknesses and bounds taken the wrong way.</summary>
    [Theory]
    [InlineData("circle r10", 314.159)]
    [InlineData("circle r6.3 off-grid", 124.690)]
    [InlineData("rounded rect 30x20 r6", 569.094)]
    [InlineData("rounded rect outline 30x20 r6 t3", 240.821)]
    [InlineData("triangle b20 h16", 160.0)]
    [InlineData("thick line 30 long t4", 132.566)]
    [InlineData("ring r12 t3", 226.195)]
    [InlineData("ellipse 14x7", 307.876)]
    [InlineData("arc r12 t4 half turn", 163.363)]
    public void Coverage_adds_up_to_the_shape_area(string shape, double area)
    {
        var k = new SpriteCanvas(64, 64);
        switch (shape)
        {
            case "circle r10": k.FillCircle(32, 32, 10, Red); break;
            case "circle r6.3 off-grid": k.FillCircle(20.37f, 41.81f, 6.3f, Red); break;
            case "rounded rect 30x20 r6": k.FillRoundedRect(10.5f, 20.25f, 30, 20, 6, Red); break;
            // The expected 240.821 fixes the outline inside the given bounds: the outer shape of
            // about 569.1 minus an inner 24x14 with radius 3, about 328.3. A stroke centred on the
            // bounds would cover about 269.
            case "rounded rect outline 30x20 r6 t3": k.StrokeRoundedRect(10.5f, 20.25f, 30, 20, 6, 3, Red); break;
            case "triangle b20 h16": k.FillTriangle(new(10, 40), new(30, 40), new(17, 24), Red); break;
            // The factors 0.6 and 0.8 give a slanted line exactly 30 long. Its area is 30 * 4 plus
            // a full circle of radius 2, so both ends have round caps.
            case "thick line 30 long t4": k.DrawLine(new(15, 15), new(15 + 30 * 0.6f, 15 + 30 * 0.8f), 4, Red); break;
            // The stroke is centred on the radius: from 10.5 to 13.5 the area is 72π, about
            // 226.195.
            case "ring r12 t3": k.StrokeCircle(32, 32, 12, 3, Red); break;
            // Half a turn at radius 12 is 12π long; times 4 that is about 150.8, and two round
            // caps add 12.57. Angles are in radians.
            case "arc r12 t4 half turn": k.StrokeArc(32, 32, 12, 4, 0, MathF.PI, Red); break;
            default: k.FillEllipse(32, 32, 14, 7, Red); break;
        }

        byte[] px = GeneratedArt.Bytes(k.Finish());
        // Red is opaque, so a pixel's alpha divided by 255 is the share of it that the shape
        // covers.
        double covered = 0;
        for (int i = 3; i < px.Length; i += 4)
        {
            covered += px[i] / 255.0;
        }

        // Skia's analytic antialiasing of curves runs a tenth of a pixel or so inside or outside
        // the true edge; a radius, thickness or bound taken wrongly costs far more.
        Assert.InRange(covered, area * 0.97 - 1, area * 1.03 + 1);
    }

    [Fact]
    public void A_whole_pixel_rectangle_is_exact_inside_and_leaves_the_outside_alone()
    {
        var k = new SpriteCanvas(16, 16);
        k.FillRect(4, 5, 6, 3, Red);
        SKBitmap b = k.Finish();
        for (int y = 0; y < 16; y++)
        {
            for (int x = 0; x < 16; x++)
            {
                // The right and bottom bounds are exclusive: x 4 with width 6 fills columns 4 to
                // 9, and y 5 with height 3 fills rows 5 to 7.
                bool inside = x >= 4 && x < 10 && y >= 5 && y < 8;
                Assert.Equal(inside ? Red : new SKColor(0, 0, 0, 0), b.GetPixel(x, y));
            }
        }
    }

    /// <summary>
    /// Each row lists source, backdrop and expected result as RGBA. In the last, alpha is 0.502 +
    /// 0.502 * 0.498 = 0.752, or 192; white's share is 0.502 / 0.752, which gives 170 rather than a
    /// premultiplied 128.
    /// </summary>
    [Theory]
    [InlineData(255, 0, 0, 128, 0, 0, 255, 255, 128, 0, 127, 255)] // half red over blue
    [InlineData(255, 0, 0, 128, 0, 0, 0, 0, 255, 0, 0, 128)]       // over nothing: no dark fringe
    [InlineData(0, 255, 0, 255, 9, 9, 9, 255, 0, 255, 0, 255)]     // opaque replaces
    [InlineData(0, 0, 255, 0, 10, 20, 30, 200, 10, 20, 30, 200)]   // fully transparent changes nothing
    [InlineData(255, 255, 255, 128, 0, 0, 0, 128, 170, 170, 170, 192)] // both translucent
    public void A_finished_sprite_holds_straight_alpha_source_over(
        byte sr, byte sg, byte sb, byte sa, byte dr, byte dg, byte db, byte da, byte er, byte eg, byte eb, byte ea)
    {
        var k = new SpriteCanvas(1, 1);
        k.Clear(new SKColor(dr, dg, db, da));
        k.FillRect(0, 0, 1, 1, new SKColor(sr, sg, sb, sa));
        SKColor got = k.Finish().GetPixel(0, 0);
        // Skia blends in premultiplied bytes, which may round a step differently.
        Assert.InRange(got.Red, er - 2, er + 2);
        // Byte arithmetic widens to int, so an expected 0 gives a range from -2 to 2 instead of
        // wrapping round.
        Assert.InRange(got.Green, eg - 2, eg + 2);
        Assert.InRange(got.Blue, eb - 2, eb + 2);
        Assert.InRange(got.Alpha, ea - 1, ea + 1);
    }

    [Fact]
    public void Vertical_gradient_runs_from_top_colour_to_bottom_colour()
    {
        var k = new SpriteCanvas(4, 100);
        k.FillRect(0, 0, 4, 100, Brush.Vertical(new SKColor(0, 0, 0), new SKColor(200, 100, 50), 0, 100));
        SKBitmap b = k.Finish();
        // Colours are taken at pixel centres, so the end rows fall just short of the end colours:
        // row 0 is at 0.5 % (red 1) and row 99 at 99.5 % (red 199).
        Assert.InRange(b.GetPixel(2, 0).Red, 0, 3);
        Assert.InRange(b.GetPixel(2, 99).Red, 196, 200);
        Assert.InRange(b.GetPixel(2, 99).Green, 97, 100);
        for (int y = 1; y < 100; y++)
        {
            Assert.True(b.GetPixel(1, y).Red >= b.GetPixel(1, y - 1).Red, $"row {y} got darker");
        }
    }

    [Fact]
    public void The_eraser_cuts_a_hole_and_nothing_else()
    {
        var k = new SpriteCanvas(40, 40);
        k.FillRect(0, 0, 40, 40, Red);
        // The eraser removes what is already there, so the fill has to come first.
        k.FillCircle(20, 20, 8, Brush.Eraser);
        SKBitmap b = k.Finish();
        Assert.Equal(0, b.GetPixel(20, 20).Alpha);
        // This point is about 15 px above the centre, well outside the hole's radius of 8.
        Assert.Equal(255, b.GetPixel(20, 5).Alpha);
        Assert.Equal(255, b.GetPixel(2, 2).Alpha);
    }

    [Fact]
    public void Drawing_outside_the_clip_leaves_pixels_untouched()
    {
        var k = new SpriteCanvas(40, 40);
        k.ClipRoundedRect(10, 10, 20, 20, 4);
        k.FillRect(0, 0, 40, 40, Red);
        // The second fill lies outside the clip, so it appears only if the clip has really been
        // lifted.
        k.ResetClip();
        k.FillRect(0, 0, 2, 2, Red);
        SKBitmap b = k.Finish();
        Assert.Equal(0, b.GetPixel(5, 20).Alpha);
        Assert.Equal(0, b.GetPixel(10, 10).Alpha); // rounded-off corner
        Assert.Equal(Red, b.GetPixel(20, 20));
        Assert.Equal(Red, b.GetPixel(0, 0));
    }

    [Fact]
    public void Hard_edges_give_only_empty_or_full_pixels()
    {
        // Softness is set before drawing. The off-grid circle and slanted polygon edges cross many
        // pixels partway, where normal antialiasing would leave intermediate alphas.
        var k = new SpriteCanvas(32, 32) { EdgeSoftness = 0 };
        k.FillCircle(15.3f, 16.7f, 9.4f, Red);
        k.FillPolygon([new(2, 2), new(30, 5), new(12, 29)], Red);
        byte[] px = GeneratedArt.Bytes(k.Finish());
        Assert.All(Enumerable.Range(0, 32 * 32), i => Assert.True(px[i * 4 + 3] is 0 or 255));
    }

    [Fact]
    public void Soft_edges_spread_further_than_normal_ones()
    {
        var sharp = new SpriteCanvas(40, 40);
        var soft = new SpriteCanvas(40, 40) { EdgeSoftness = 8 };
        sharp.FillCircle(20, 20, 10, Red);
        soft.FillCircle(20, 20, 10, Red);
        // The centre of this pixel is about 13.5 px from the circle's centre, 3.5 beyond its edge:
        // out of reach of a normal edge but within the soft one.
        Assert.Equal(0, sharp.Finish().GetPixel(20, 33).Alpha);
        Assert.True(soft.Finish().GetPixel(20, 33).Alpha > 0);
    }

    [Fact]
    public void A_concave_star_is_filled_at_its_centre_and_points_but_not_between_them()
    {
        var k = new SpriteCanvas(64, 64);
        var star = new Vector2[10];
        // Corners alternate between radius 28 and 11 every 36 degrees, starting at -90 degrees,
        // which is straight up because y grows downwards.
        for (int i = 0; i < 10; i++)
        {
            float a = -MathF.PI / 2 + i * MathF.PI / 5;
            star[i] = new Vector2(32, 32) + new Vector2(MathF.Cos(a), MathF.Sin(a)) * (i % 2 == 0 ? 28 : 11);
        }

        k.FillPolygon(star, Red);
        SKBitmap b = k.Finish();
        Assert.Equal(255, b.GetPixel(32, 32).Alpha);
        Assert.Equal(255, b.GetPixel(32, 7).Alpha); // top point
        // Halfway between the top and the upper right point, beyond the inner radius: a notch.
        float notch = -MathF.PI / 2 + MathF.PI / 5;
        // The notch direction is -54 degrees. Twenty pixels out is pixel (43, 15), past the inner
        // radius of 11 but between two points.
        Assert.Equal(0, b.GetPixel((int)(32 + 20 * MathF.Cos(notch)), (int)(32 + 20 * MathF.Sin(notch))).Alpha);
    }

    [Fact]
    public void A_ring_is_empty_in_the_middle_and_full_on_its_radius()
    {
        var k = new SpriteCanvas(40, 40);
        // Thickness 4 around radius 12 fills radii 10 to 14. The pixels checked lie about 0.7,
        // 11.5 and 18.5 px from the centre.
        k.StrokeCircle(20, 20, 12, 4, Red);
        SKBitmap b = k.Finish();
        Assert.Equal(0, b.GetPixel(20, 20).Alpha);
        Assert.Equal(255, b.GetPixel(31, 20).Alpha);
        Assert.Equal(0, b.GetPixel(38, 20).Alpha);
    }

    [Theory]
    [InlineData(0.0, true)]      // right: the start
    [InlineData(90.0, true)]     // down: inside a clockwise quarter-and-a-bit sweep
    [InlineData(180.0, false)]   // left: beyond the sweep
    [InlineData(270.0, false)]   // up
    public void An_arc_covers_only_its_sweep(double degrees, bool covered)
    {
        var k = new SpriteCanvas(60, 60);
        // The sweep is 0.6π, or 108 degrees. It runs clockwise on screen, so it passes straight
        // down at 90 degrees and stops before 180.
        k.StrokeArc(30, 30, 20, 4, 0, MathF.PI * 0.6f, Red);
        SKBitmap b = k.Finish();
        double a = degrees * Math.PI / 180;
        // Picks the pixel on the arc's radius in the tested direction: 90 degrees gives (30, 50)
        // and 180 degrees gives (10, 30).
        int x = (int)Math.Round(30 + 20 * Math.Cos(a)), y = (int)Math.Round(30 + 20 * Math.Sin(a));
        Assert.Equal(covered, b.GetPixel(Math.Min(x, 59), Math.Min(y, 59)).Alpha > 128);
    }

    [Fact]
    public void A_polyline_is_blended_once_where_its_segments_meet()
    {
        var k = new SpriteCanvas(40, 40);
        // Translucency makes overlap visible: segments drawn one by one would raise the joint from
        // alpha 100 to about 161.
        k.DrawPolyline([new(5, 20), new(20, 20), new(20, 35)], 4, Red.WithAlpha(100));
        SKBitmap b = k.Finish();
        Assert.Equal(b.GetPixel(12, 20).Alpha, b.GetPixel(20, 20).Alpha);
    }

    [Fact]
    public void Bad_geometry_is_refused()
    {
        // The exact exception type matters: bad numbers give ArgumentOutOfRangeException, while a
        // two-point polygon or a gradient between identical points gives plain ArgumentException.
        var k = new SpriteCanvas(8, 8);
        Assert.Throws<ArgumentOutOfRangeException>(() => k.FillCircle(float.NaN, 2, 2, Red));
        Assert.Throws<ArgumentOutOfRangeException>(() => k.FillCircle(2, 2, -1, Red));
        Assert.Throws<ArgumentOutOfRangeException>(() => k.FillRoundedRect(0, 0, 4, 4, float.PositiveInfinity, Red));
        Assert.Throws<ArgumentException>(() => k.FillPolygon([new(0, 0), new(1, 1)], Red));
        Assert.Throws<ArgumentOutOfRangeException>(() => k.StrokeArc(4, 4, 2, 1, 0, 0, Red));
        Assert.Throws<ArgumentOutOfRangeException>(() => k.EdgeSoftness = -1);
        Assert.Throws<ArgumentException>(() => Brush.Linear(new(1, 1), Red, new(1, 1), Red));
        // Must stay after the other checks, because the canvas refuses drawing once it is
        // finished.
        k.Finish();
        Assert.Throws<ObjectDisposedException>(() => k.FillRect(0, 0, 1, 1, Red));
    }

    [Fact]
    public void Shapes_reaching_past_the_edges_are_cut_off_without_error()
    {
        var k = new SpriteCanvas(10, 10);
        k.FillCircle(-3, 5, 6, Red);
        k.FillRect(8, 8, 50, 50, Red);
        using SKBitmap src = GeneratedArt.Solid(4, 4, Red);
        // Negative offsets are allowed: at (-2, 8) only the source's right two columns and top two
        // rows land on the canvas.
        k.Composite(src, -2, 8);
        // Starting at row -3, only the source's last row and first column remain, at (9, 0).
        k.Composite(src, 9, -3);
        SKBitmap b = k.Finish();
        Assert.Equal(Red, b.GetPixel(0, 5));
        Assert.Equal(Red, b.GetPixel(9, 9));
        Assert.Equal(Red, b.GetPixel(1, 9));
        Assert.Equal(Red, b.GetPixel(9, 0));
    }

    [Fact]
    public void Finishing_with_a_recolour_maps_every_pixel()
    {
        var k = new SpriteCanvas(3, 2);
        k.Clear(new SKColor(200, 40, 40));
        byte[] px = GeneratedArt.Bytes(k.Finish(c => c.Desaturate(1)));
        // Bytes 0 and 2 are red and blue in either channel order. They start as 200 and 40, so
        // they match only where the recolour was applied.
        Assert.All(Enumerable.Range(0, 6), i => Assert.Equal(px[i * 4], px[i * 4 + 2]));
    }
}

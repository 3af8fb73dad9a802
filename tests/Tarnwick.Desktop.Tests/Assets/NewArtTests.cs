/*
 * Tests generated sprites by sampling their pixels: alpha shows where a shape is, and colour shows
 * what it is made of. Each test fetches its bitmap by name from GeneratedArt.Sprites and checks
 * fixed points, scanned rows or sums over a region, so the sample coordinates are tied to the size
 * and layout of the artwork. Thresholds leave room for antialiased edges and shading, while ratios
 * between measurements carry the meaning, such as a head wider than its shaft. Sprites are only
 * read here, so the tests need no particular order.
 */
using SkiaSharp;

namespace Tarnwick.Desktop.Tests.Assets;

/// <summary>The effects, emblems, logo and pointers: each is the picture its name promises, not just a sprite of the right size.</summary>
public class NewArtTests
{
    /// <summary>
    /// Along the pointing direction: the head is wider than the shaft behind it, it narrows to
    /// a tip, and the tip reaches the sprite's edge on that side.
    /// </summary>
    [Theory]
    [InlineData("tutorial_arrow_up", 1)]
    [InlineData("tutorial_arrow_right", 2)]
    [InlineData("tutorial_arrow_down", 3)]
    [InlineData("tutorial_arrow_left", 4)]
    public void The_tutorial_pointers_point_their_way_with_the_tip_at_that_edge(string name, int direction)
    {
        // The helpers below treat the sprite as 100 by 100 and turn it so that one set of
        // measurements serves all four directions. For the down arrow, 12 rows from the tip is y =
        // 99 - 12 = 87.
        SKBitmap k = GeneratedArt.Sprites[name];
        // (x, y) of the pixel 'fromTip' rows in from the tip's edge and 'across' from the axis.
        (int X, int Y) At(int fromTip, int across) => direction switch
        {
            1 => (50 + across, fromTip),
            2 => (99 - fromTip, 50 + across),
            3 => (50 + across, 99 - fromTip),
            _ => (fromTip, 50 + across),
        };
        // Offsets run from -50 to 49, so 50 + across covers 0 to 99, one whole line across the
        // arrow. Alpha above 200 counts solid pixels and ignores soft edges.
        int Width(int fromTip) => Enumerable.Range(-50, 100).Count(a =>
        {
            var (x, y) = At(fromTip, a);
            return x is >= 0 and < 100 && y is >= 0 and < 100 && k.GetPixel(x, y).Alpha > 200;
        });

        // Distances are measured from the tip: 12 is close to the point, 40 is in the head and 72
        // is in the shaft behind it.
        int head = Width(40), shaft = Width(72), nearTip = Width(12);
        Assert.True(head > 1.4 * shaft, $"{name}: head {head} px wide, shaft {shaft}");
        Assert.True(head > nearTip && nearTip > 0, $"{name}: should narrow to a tip ({head} px, then {nearTip} near the tip)");
        // One solid pixel in any of the first five lines is enough, which allows for a rounded or
        // softened tip.
        Assert.True(Enumerable.Range(0, 5).Any(d => Width(d) > 0), $"{name}: the tip does not reach its edge");
        // Integer division rounds down: a head 61 px wide gives 30, so the tail may be at most 29.
        Assert.True(Width(97) < head / 2, $"{name}: the far end should be the narrow tail");
    }

    [Fact]
    public void The_sparkle_sheet_grows_then_fades_over_its_eight_frames_each_inside_its_own_cell()
    {
        SKBitmap sheet = GeneratedArt.Sprites["fx_sparkle"];
        // Two measures per frame: extent counts clearly visible pixels and so tracks size, while
        // weight sums alpha and so tracks brightness. Growth is judged by the first and fading by
        // the second.
        var extent = new int[8];
        var weight = new double[8];
        for (int f = 0; f < 8; f++)
        {
            // Frames are laid out four to a row in 64 px cells. Frame 6 starts at x = 6 % 4 * 64 =
            // 128 and y = 6 / 4 * 64 = 64.
            int x0 = f % 4 * 64, y0 = f / 4 * 64;
            double sx = 0, sy = 0;
            for (int y = 0; y < 64; y++)
            {
                for (int x = 0; x < 64; x++)
                {
                    SKColor p = sheet.GetPixel(x0 + x, y0 + y);
                    // The outermost pixels of each cell must be almost clear, or a frame would run
                    // into its neighbour on the sheet.
                    if (x == 0 || y == 0 || x == 63 || y == 63)
                    {
                        Assert.True(p.Alpha < 8, $"frame {f} touches its cell's edge at ({x}, {y})");
                    }

                    // Colour is checked only where something shows, since a fully transparent
                    // pixel has no visible colour.
                    if (p.Alpha > 0)
                    {
                        Assert.Equal((255, 255, 255), (p.Red, p.Green, p.Blue));
                    }

                    extent[f] += p.Alpha > 40 ? 1 : 0;
                    weight[f] += p.Alpha;
                    sx += p.Alpha * x;
                    sy += p.Alpha * y;
                }
            }

            // This must come before the centroid checks, which divide by the weight and would give
            // NaN for a blank frame.
            Assert.True(weight[f] > 0, $"frame {f} is blank");
            // The alpha-weighted mean position must stay near the cell's middle, 31.5, so the
            // sparkle does not wander as it plays.
            Assert.InRange(sx / weight[f], 29, 35);
            Assert.InRange(sy / weight[f], 29, 35);
        }

        // Frames 1 to 3 must each beat the one before by over 10 %: after 100 visible pixels, the
        // next frame needs at least 111.
        for (int f = 1; f < 4; f++)
        {
            Assert.True(extent[f] > extent[f - 1] * 1.1, $"frame {f} did not grow: {extent[f]} vs {extent[f - 1]} px");
        }

        // The fade is compared from frame 4 onwards. The step from frame 3 to 4 is left free, as
        // the turning point between growing and fading.
        for (int f = 5; f < 8; f++)
        {
            Assert.True(weight[f] < weight[f - 1] * 0.9, $"frame {f} did not fade");
        }

        // Three steps of just under 0.9 would still leave about 73 % of frame 4, so the overall
        // drop needs its own, stricter limit.
        Assert.True(weight[7] < weight[3] * 0.4, "the last frame should be nearly gone");
    }

    [Fact]
    public void The_flash_is_a_white_glow_fading_to_nothing_at_its_edge()
    {
        SKBitmap k = GeneratedArt.Sprites["fx_flash"];
        Assert.True(k.GetPixel(64, 64).Alpha > 230);
        // Two opposite corners and the middle of each side must be fully clear, or the glow would
        // show a square outline when drawn.
        foreach (var (x, y) in new[] { (0, 0), (127, 127), (64, 0), (0, 64), (127, 64), (64, 127) })
        {
            Assert.Equal(0, k.GetPixel(x, y).Alpha);
        }

        // Walks right from the centre along the middle row. Equal neighbours are allowed, so a
        // flat core or clear margin passes, but any rise in alpha fails.
        for (int x = 65; x < 128; x++)
        {
            Assert.True(k.GetPixel(x, 64).Alpha <= k.GetPixel(x - 1, 64).Alpha, $"alpha rises at x {x}");
            SKColor p = k.GetPixel(x, 64);
            Assert.True(p.Alpha == 0 || (p.Red, p.Green, p.Blue) == (255, 255, 255), "the flash should be pure white to take a tint");
        }
    }

    [Fact]
    public void The_shimmer_is_a_soft_streak_leaning_right_with_clear_edges()
    {
        SKBitmap k = GeneratedArt.Sprites["fx_shimmer"];
        // Gives the alpha-weighted mean x of rows y0 up to but not including y1. An empty band
        // yields 0 / 0 = NaN, which makes the comparison below false and fails the test.
        double CentreX(int y0, int y1)
        {
            double sum = 0, w = 0;
            for (int y = y0; y < y1; y++)
            {
                for (int x = 0; x < 64; x++)
                {
                    byte a = k.GetPixel(x, y).Alpha;
                    sum += a * x;
                    w += a;
                }
            }

            return sum / w;
        }

        // The two 40-row bands lie equally far from the middle of the 192 rows, with centres 72
        // rows apart; over that distance the streak must shift by more than 6 px.
        Assert.True(CentreX(40, 80) > CentreX(112, 152) + 6, "the top of the streak should lie right of its bottom");
        // The lean and edge checks hold for a barely visible streak too, so the strongest alpha is
        // tracked as well.
        int peak = 0;
        for (int y = 0; y < 192; y++)
        {
            for (int x = 0; x < 64; x++)
            {
                byte a = k.GetPixel(x, y).Alpha;
                peak = Math.Max(peak, a);
                if (x == 0 || x == 63 || y == 0 || y == 191)
                {
                    Assert.True(a < 4, $"the streak reaches the edge at ({x}, {y})");
                }
            }
        }

        Assert.True(peak > 180, $"the streak is too faint ({peak})");
    }

    [Fact]
    public void The_lock_has_an_open_shackle_over_a_body_with_a_dark_keyhole()
    {
        SKBitmap k = GeneratedArt.Sprites["skin_lock"];
        // Three samples go down the column x = 32: the shackle's top at 11, the opening under it
        // at 20 and the keyhole at 44. The body is sampled off to the left, clear of the keyhole.
        Assert.True(k.GetPixel(32, 20).Alpha < 60, "the shackle's arch should be open in the middle");
        Assert.True(k.GetPixel(32, 11).Alpha > 200, "the shackle's top");
        SKColor body = k.GetPixel(20, 50), keyhole = k.GetPixel(32, 44);
        // Both pixels must be opaque before their luminance is compared, or the background would
        // affect how they look.
        Assert.True(body.Alpha == 255 && keyhole.Alpha == 255);
        Assert.True(GeneratedArt.Luminance(keyhole) < GeneratedArt.Luminance(body) / 2, "the keyhole should be dark on the body");
    }

    [Fact]
    public void The_title_logo_is_warm_outlined_lettering_across_the_width()
    {
        SKBitmap k = GeneratedArt.Sprites["title_logo"];
        int warm = 0, dark = 0, opaque = 0;
        // The limits start reversed, so the first solid pixel sets both, and a blank sprite fails
        // the span check.
        int left = k.Width, right = 0;
        for (int y = 0; y < k.Height; y++)
        {
            for (int x = 0; x < k.Width; x++)
            {
                SKColor p = k.GetPixel(x, y);
                // Soft edges and faint glow are left out, so the shares below are of nearly opaque
                // pixels.
                if (p.Alpha < 250)
                {
                    continue;
                }

                opaque++;
                left = Math.Min(left, x);
                right = Math.Max(right, x);
                // Strong red with little blue is yellow to orange, and the green floor keeps out
                // pure red: (255, 180, 40) counts, (255, 40, 40) does not.
                if (p.Red > 220 && p.Green > 100 && p.Blue < 120)
                {
                    warm++;
                }
                else if (GeneratedArt.Luminance(p) < 70)
                {
                    dark++;
                }
            }
        }

        Assert.True(left < 40 && right > k.Width - 40, $"the word spans only x {left}..{right}");
        // The two minimum shares add up to half of the solid pixels, leaving the rest for
        // highlights and in-between shades.
        Assert.True(warm > opaque * 0.35, $"the face should be warm yellow to orange ({warm} of {opaque})");
        Assert.True(dark > opaque * 0.15, $"the letters need a dark outline ({dark} of {opaque})");
        // Eight letters: along the middle of the face, light runs split by gaps and outlines.
        int runs = 0;
        bool inFace = false;
        for (int x = 0; x < k.Width; x++)
        {
            // A column belongs to the face if any pixel in rows 50 to 99 is bright and warm, so a
            // letter's gaps at one height do not split it.
            bool face = Enumerable.Range(50, 50).Any(y => k.GetPixel(x, y) is { Alpha: > 250, Red: > 220, Blue: < 140 });
            // Counts only the change from outside to inside: columns off, on, on, off, on make two
            // runs.
            runs += face && !inFace ? 1 : 0;
            inFace = face;
        }

        // Eight runs means one per letter. The upper limit of two per letter allows for strokes
        // separated by a gap.
        Assert.InRange(runs, 8, 16);
    }

    [Fact]
    public void The_app_icon_is_a_rounded_square_holding_four_differently_coloured_arrow_blocks()
    {
        SKBitmap k = GeneratedArt.Sprites["app_icon"];
        // The corners must be clear because the square is rounded, while the middle of the top
        // band is solid.
        Assert.Equal(0, k.GetPixel(1, 1).Alpha);
        Assert.Equal(0, k.GetPixel(254, 1).Alpha);
        Assert.Equal(255, k.GetPixel(128, 20).Alpha);
        var hues = new List<double>();
        // Block centres go clockwise from the top left. Each window spans 80 px, so x covers 40 to
        // 119 or 136 to 215 and neighbouring windows never overlap.
        foreach (var (cx, cy) in new[] { (80, 80), (176, 80), (176, 176), (80, 176) })
        {
            var colourful = new List<SKColor>();
            int white = 0;
            for (int y = cy - 40; y < cy + 40; y++)
            {
                for (int x = cx - 40; x < cx + 40; x++)
                {
                    SKColor p = k.GetPixel(x, y);
                    // Largest minus smallest channel: near 0 for white and grey, but 200 for (240,
                    // 80, 40). This separates block colour from the arrow.
                    int spread = Math.Max(p.Red, Math.Max(p.Green, p.Blue)) - Math.Min(p.Red, Math.Min(p.Green, p.Blue));
                    if (spread > 60)
                    {
                        colourful.Add(p);
                    }
                    else if (GeneratedArt.Luminance(p) > 230)
                    {
                        white++;
                    }
                }
            }

            Assert.True(white > 400, $"the block at ({cx}, {cy}) should carry a white arrow");
            // The mean uses only colourful pixels, so the white arrow cannot dilute the hue.
            // Average throws on an empty list, so a block without colour also fails.
            hues.Add(ColourScience.HueDegrees((colourful.Average(p => p.Red), colourful.Average(p => p.Green), colourful.Average(p => p.Blue))));
        }

        // Visits each of the six pairs once.
        for (int a = 0; a < 4; a++)
        {
            for (int b = a + 1; b < 4; b++)
            {
                Assert.True(ColourScience.HueDistance(hues[a], hues[b]) > 20, $"blocks {a} and {b} share a hue ({hues[a]:F0} and {hues[b]:F0})");
            }
        }
    }

    [Theory]
    [InlineData("button_round_danger", "button_round")]
    [InlineData("button_round_danger_hover", "button_round_hover")]
    [InlineData("button_round_danger_pressed", "button_round_pressed")]
    public void The_danger_button_is_the_round_button_in_red(string danger, string friendly)
    {
        var (r, g, b) = GeneratedArt.MeanColour(GeneratedArt.Sprites[danger]);
        // Red must exceed both other channels by 60 %: (200, 120, 110) passes because 200 is above
        // 192.
        Assert.True(r > g * 1.6 && r > b * 1.6, $"{danger} should read red, got ({r:F0}, {g:F0}, {b:F0})");
        // Same silhouette as its friendly twin, so the two sit in a row alike.
        byte[] d = GeneratedArt.Bytes(GeneratedArt.Sprites[danger]), f = GeneratedArt.Bytes(GeneratedArt.Sprites[friendly]);
        // Alpha is the fourth byte of each pixel, hence the start at 3 and the step of 4. Two
        // levels of difference are tolerated.
        for (int i = 3; i < d.Length; i += 4)
        {
            Assert.InRange(d[i] - f[i], -2, 2);
        }
    }

    /// <summary>The quit sign is a ring broken at the top with a bar dropping into the gap: a power symbol.</summary>
    [Fact]
    public void The_quit_icon_is_a_power_sign()
    {
        SKBitmap k = GeneratedArt.Sprites["icon_quit"];
        Assert.True(k.GetPixel(32, 43).Alpha < 40, "the ring is open below the bar");
        // Four of these points fit the design's geometry: left, right and bottom lie 19 px from a
        // centre at (32, 34), and the last two are on the bar.
        foreach (var (x, y) in new[] { (13, 34), (51, 34), (32, 53), (32, 10), (32, 25) })
        {
            Assert.True(k.GetPixel(x, y).Alpha > 200, $"({x}, {y}) should be on the ring or the bar");
        }

        // These points are about 19 px from the same centre, where an unbroken ring would be
        // solid.
        Assert.True(k.GetPixel(25, 16).Alpha < 60 && k.GetPixel(39, 16).Alpha < 60, "the ring should be broken either side of the bar");
    }
}

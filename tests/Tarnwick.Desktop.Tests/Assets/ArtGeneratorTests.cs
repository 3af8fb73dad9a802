/*
 * Checks the generated sprites by measuring their pixels rather than comparing them with stored
 * pictures. Most tests take finished bitmaps from GeneratedArt.Sprites, and two also look up
 * packed regions in GeneratedArt.Atlas. Private helpers at the end reduce a bitmap to a count, a
 * mean, a hue or a two-level mask, which the tests hold against thresholds. Raw bytes are read
 * four to a pixel in the order red, green, blue, alpha, which is why many loops start at 3 and
 * step by 4. The bitmaps are shared between tests, so a helper that needs to change one works on a
 * copy.
 */
using SkiaSharp;

namespace Tarnwick.Desktop.Tests.Assets;

public class ArtGeneratorTests
{
    /// <summary>The names the game draws by and their sizes, written out by hand so a missing or resized sprite is caught.</summary>
    public static TheoryData<string, int, int> NonBlockSprites() => new()
    {
        { "Empty0", 150, 150 }, { "Empty1", 150, 150 }, { "Empty2", 150, 150 }, { "Empty3", 150, 150 },
        { "cancel_off", 110, 110 }, { "cancel_bw", 110, 110 },
        { "axe_0", 120, 120 }, { "axe_1", 120, 120 }, { "axe_2", 120, 120 }, { "axe_3", 120, 120 },
        { "crack_0", 64, 64 }, { "crack_1", 64, 64 }, { "crack_2", 64, 64 }, { "crack_3", 64, 64 },
        { "marker_place", 124, 124 }, { "marker_axe", 124, 124 },
        { "panel", 96, 96 }, { "panel_light", 96, 96 },
        { "button", 240, 80 }, { "button_hover", 240, 80 }, { "button_pressed", 240, 80 },
        { "button_round", 100, 100 }, { "button_round_hover", 100, 100 }, { "button_round_pressed", 100, 100 },
        { "icon_pause", 64, 64 }, { "icon_play", 64, 64 }, { "icon_settings", 64, 64 }, { "icon_skins", 64, 64 },
        { "icon_sound_on", 64, 64 }, { "icon_sound_off", 64, 64 }, { "icon_close", 64, 64 }, { "icon_restart", 64, 64 },
        { "icon_menu", 64, 64 }, { "icon_tutorial", 64, 64 }, { "icon_video", 64, 64 }, { "icon_back", 64, 64 },
        { "icon_star", 64, 64 }, { "icon_share", 64, 64 }, { "icon_rate", 64, 64 },
        { "toggle_on", 120, 60 }, { "toggle_off", 120, 60 }, { "tutorial_arrow", 100, 100 }, { "white", 8, 8 },
        { "board_bg", 64, 64 }, { "background", 256, 512 }, { "slot_bg", 140, 140 }, { "banner", 400, 80 },
        { "icon_quit", 64, 64 }, { "icon_trophy", 64, 64 },
        { "button_round_danger", 100, 100 }, { "button_round_danger_hover", 100, 100 }, { "button_round_danger_pressed", 100, 100 },
        { "tutorial_arrow_up", 100, 100 }, { "tutorial_arrow_right", 100, 100 }, { "tutorial_arrow_down", 100, 100 }, { "tutorial_arrow_left", 100, 100 },
        { "fx_sparkle", 256, 128 }, { "fx_flash", 128, 128 }, { "fx_shimmer", 64, 192 },
        { "skin_lock", 64, 64 }, { "title_logo", 600, 150 }, { "app_icon", 256, 256 },
        { "mark_large_1", 64, 64 }, { "mark_large_2", 64, 64 }, { "mark_large_3", 64, 64 },
        { "mark_large_4", 64, 64 }, { "mark_large_5", 64, 64 }, { "mark_large_6", 64, 64 },
        { "ad_skin06", 256, 256 }, { "ad_skin09", 256, 256 }, { "ad_chain", 256, 256 },
    };


    /// <summary>
    /// Yields skin, colour and direction for 10 x 6 x 4 = 240 cases, so a failing theory names the
    /// exact block.
    /// </summary>
    public static IEnumerable<object[]> AllBlocks()
    {
        for (int s = 1; s <= 10; s++)
        {
            for (int c = 1; c <= 6; c++)
            {
                for (int d = 1; d <= 4; d++)
                {
                    yield return [s, c, d];
                }
            }
        }
    }

    /// <summary>
    /// The atlas lookup proves the sprite was packed at the listed size, but says nothing of its
    /// content. The last check therefore counts pixels in the bitmap itself, which catches a sprite
    /// that has a place and no picture.
    /// </summary>
    [Theory]
    [MemberData(nameof(NonBlockSprites))]
    public void Every_interface_sprite_is_in_the_atlas_at_its_size(string name, int width, int height)
    {
        Assert.True(GeneratedArt.Atlas.TryGet(name, out AtlasRect r), $"{name} is missing");
        Assert.Equal((width, height), (r.Width, r.Height));
        Assert.True(CountVisible(GeneratedArt.Sprites[name]) > 0, $"{name} is blank");
    }

    [Fact]
    public void All_240_blocks_are_in_the_atlas_at_64_px_and_nothing_unexpected_is()
    {
        // Starts from the handwritten names and adds the block names in the loops, building them
        // here rather than with ArtGenerator.BlockName so that the test does not lean on the code
        // it checks.
        var expected = new HashSet<string>(NonBlockSprites().Select(row => (string)row[0]));
        for (int s = 1; s <= 10; s++)
        {
            for (int c = 1; c <= 6; c++)
            {
                for (int d = 1; d <= 4; d++)
                {
                    string name = $"skin{s:00}_{c}_{d}";
                    expected.Add(name);
                    Assert.True(GeneratedArt.Atlas.TryGet(name, out AtlasRect r), name);
                    Assert.Equal((64, 64), (r.Width, r.Height));
                }
            }
        }

        // Comparing the two sorted name lists in full fails on a missing name as well as on an
        // extra one. A new sprite therefore has to be added to NonBlockSprites too.
        Assert.Equal(expected.Order(), GeneratedArt.Atlas.Regions.Keys.Order());
    }

    /// <summary>
    /// Skins 1 and 10 show that the skin number is padded to two digits while colour and direction
    /// are not.
    /// </summary>
    [Theory]
    [InlineData(1, 3, 2, "skin01_3_2")]
    [InlineData(10, 6, 4, "skin10_6_4")]
    [InlineData(7, 1, 1, "skin07_1_1")]
    public void Block_names_follow_the_games_pattern(int skin, int colour, int dir, string name) =>
        Assert.Equal(name, ArtGenerator.BlockName(skin, colour, dir));

    /// <summary>
    /// Each row puts one argument a single step outside its range and keeps the others valid: skin
    /// runs from 1 to 10, colour from 1 to 6, direction from 1 to 4.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 1)]
    [InlineData(11, 1, 1)]
    [InlineData(1, 0, 1)]
    [InlineData(1, 7, 1)]
    [InlineData(1, 1, 0)]
    [InlineData(1, 1, 5)]
    public void Block_names_out_of_range_are_refused(int skin, int colour, int dir) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => ArtGenerator.BlockName(skin, colour, dir));

    /// <summary>
    /// The message must carry the requested name, so that a misspelt sprite can be found from the
    /// error. Assert.Throws wants the exact exception type, so the null case cannot be met by a
    /// plain ArgumentException.
    /// </summary>
    [Fact]
    public void Unknown_sprite_names_are_an_error_not_a_blank()
    {
        var e = Assert.Throws<ArgumentException>(() => ArtGenerator.Generate("skin11_1_1"));
        Assert.Contains("skin11_1_1", e.Message);
        Assert.Throws<ArgumentNullException>(() => ArtGenerator.Generate(null!));
    }

    /// <summary>
    /// Draws a sample of sprites of different kinds a second time and compares them byte for byte
    /// with the shared ones. Anything that varies between runs of the generator, such as an
    /// unseeded random source, would show up here.
    /// </summary>
    [Fact]
    public void Generation_is_deterministic()
    {
        foreach (string name in new[] { "skin06_2_3", "crack_3", "background", "skin03_5_1", "title_logo", "fx_sparkle", "app_icon" })
        {
            Assert.Equal(GeneratedArt.Bytes(GeneratedArt.Sprites[name]), GeneratedArt.Bytes(ArtGenerator.Generate(name)));
        }
    }

    /// <summary>
    /// A block resting on its cell is drawn as one picture of the two, which stands in for the cell and
    /// so must hide whatever lies under the cell, as the cell itself does.
    /// </summary>
    [Fact]
    public void The_board_cell_is_opaque_to_its_edges()
    {
        var cell = GeneratedArt.Sprites[GameSceneBuilder.CellSprite];
        Assert.Equal((64, 64), (cell.Width, cell.Height));
        var bytes = GeneratedArt.Bytes(cell);
        // Visits only the alpha bytes, 4096 of them for a 64 x 64 cell, and lets none fall below
        // 255.
        for (var i = 3; i < bytes.Length; i += 4) Assert.Equal(255, bytes[i]);
    }

    /// <summary>The body fills the 60-unit cell and a thin clear margin keeps neighbours apart.</summary>
    [Theory]
    [MemberData(nameof(AllBlocks))]
    public void A_block_fills_its_cell_inside_a_clear_margin(int skin, int colour, int dir)
    {
        SKBitmap k = GeneratedArt.Sprites[ArtGenerator.BlockName(skin, colour, dir)];
        int solid = 0;
        for (int y = 0; y < 64; y++)
        {
            for (int x = 0; x < 64; x++)
            {
                byte a = k.GetPixel(x, y).Alpha;
                // The margin is the outermost ring, one pixel wide. The limit of 40 leaves room
                // for a faint soft edge while still refusing a visible one.
                if (x == 0 || y == 0 || x == 63 || y == 63)
                {
                    Assert.True(a < 40, $"margin pixel ({x}, {y}) has alpha {a}");
                }

                if (a > 240)
                {
                    solid++;
                }
            }
        }

        // The ring cannot add to this count, since its alpha is held below 40. That leaves 62 x 62
        // = 3844 pixels, of which more than 3200, about five in six, must be nearly opaque.
        Assert.True(solid > 3200, $"only {solid} solid pixels");
    }

    /// <summary>
    /// Finds the white arrow and checks it points the right way: its wide head lies on the side
    /// of the centre the direction names, its narrow shaft on the other.
    /// </summary>
    [Theory]
    [MemberData(nameof(AllBlocks))]
    public void The_arrow_points_in_the_blocks_direction(int skin, int colour, int dir)
    {
        SKBitmap k = GeneratedArt.Sprites[ArtGenerator.BlockName(skin, colour, dir)];
        double aheadSpread = 0, behindSpread = 0;
        int ahead = 0, behind = 0;
        // The window covers pixels 10 to 53, whose centres lie evenly around 32, so the framing
        // itself favours neither end of the arrow.
        for (int y = 10; y < 54; y++)
        {
            for (int x = 10; x < 54; x++)
            {
                if ((x < 24 && y < 24) || !IsWhitish(k.GetPixel(x, y)))
                {
                    continue; // the colour mark's corner, or not arrow
                }

                // Along: how far towards the direction; across: distance from the arrow's axis.
                double dx = x + 0.5 - 32, dy = y + 0.5 - 32;
                (double along, double across) = dir switch
                {
                    1 => (-dy, Math.Abs(dx)),
                    2 => (dx, Math.Abs(dy)),
                    3 => (dy, Math.Abs(dx)),
                    _ => (-dx, Math.Abs(dy)),
                };
                // Positive means towards the direction: 1 is up, 2 right, 3 down and 4 left. For
                // direction 2 the pixel (40, 30) has dx 8.5 and dy -1.5, so it counts as ahead
                // with a spread of 1.5. Pixels within 1 of the centre line belong to neither side.
                if (along > 1)
                {
                    ahead++;
                    aheadSpread += across;
                }
                else if (along < -1)
                {
                    behind++;
                    behindSpread += across;
                }
            }
        }

        Assert.True(ahead + behind > 200, $"arrow too faint: {ahead + behind} white pixels");
        // The mean distance from the axis must be at least 1.3 times larger on the head's side, so
        // an arrow drawn backwards fails. A side without pixels gives 0 / 0, which is NaN, and a
        // comparison with NaN is false, so that fails too.
        Assert.True(aheadSpread / ahead > 1.3 * (behindSpread / behind),
            $"head not ahead: spread {aheadSpread / ahead:F1} ahead vs {behindSpread / behind:F1} behind");
    }

    /// <summary>
    /// Judged on the block as drawn (gloss, shading and all, arrow left out). A CIE76 distance of
    /// 18 is several times the just-noticeable difference; the marks add a second cue on top.
    /// </summary>
    [Fact]
    public void The_six_colours_stay_clearly_apart_for_deuteranope_and_protanope_players()
    {
        // Uses skin 1 with direction 1 for each colour. The list counts from 0, hence the + 1 in
        // the messages below.
        var means = Enumerable.Range(1, 6).Select(c => BodyColour(GeneratedArt.Sprites[ArtGenerator.BlockName(1, c, 1)])).ToList();
        for (int a = 0; a < 6; a++)
        {
            for (int b = a + 1; b < 6; b++)
            {
                // Both colours go through the same simulation before the distance is taken, so it
                // measures what such a player would see and not the original difference.
                double deut = ColourScience.DeltaE(ColourScience.SimulateDeuteranopia(means[a]), ColourScience.SimulateDeuteranopia(means[b]));
                double prot = ColourScience.DeltaE(ColourScience.SimulateProtanopia(means[a]), ColourScience.SimulateProtanopia(means[b]));
                Assert.True(deut > 18, $"colours {a + 1} and {b + 1}: deuteranope distance {deut:F1}");
                Assert.True(prot > 18, $"colours {a + 1} and {b + 1}: protanope distance {prot:F1}");
            }
        }
    }

    /// <summary>Every skin keeps each colour's hue and keeps the colours apart for deuteranope and protanope players.</summary>
    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(10)]
    public void Each_skin_keeps_the_colours_hue_and_separation(int skin)
    {
        var means = new List<(double R, double G, double B)>();
        for (int c = 1; c <= 6; c++)
        {
            // Skin 1 is the yardstick for hue, which is why the rows above begin at 2. Both blocks
            // use direction 3, so the arrow is no source of difference between them.
            var classic = HueOfBody(GeneratedArt.Sprites[ArtGenerator.BlockName(1, c, 3)]);
            var skinned = HueOfBody(GeneratedArt.Sprites[ArtGenerator.BlockName(skin, c, 3)]);
            Assert.True(ColourScience.HueDistance(classic, skinned) < 30, $"colour {c}: hue {skinned:F0} vs classic {classic:F0}");
            means.Add(BodyColour(GeneratedArt.Sprites[ArtGenerator.BlockName(skin, c, 3)]));
        }

        for (int a = 0; a < 6; a++)
        {
            for (int b = a + 1; b < 6; b++)
            {
                double deut = ColourScience.DeltaE(ColourScience.SimulateDeuteranopia(means[a]), ColourScience.SimulateDeuteranopia(means[b]));
                double prot = ColourScience.DeltaE(ColourScience.SimulateProtanopia(means[a]), ColourScience.SimulateProtanopia(means[b]));
                // The limit is 8 here against 18 for skin 1, and the colours are compared only
                // within the one skin.
                Assert.True(deut > 8, $"skin {skin}, colours {a + 1} and {b + 1}: deuteranope distance {deut:F1}");
                Assert.True(prot > 8, $"skin {skin}, colours {a + 1} and {b + 1}: protanope distance {prot:F1}");
            }
        }
    }

    /// <summary>The corner mark tells colours apart by shape alone, in every skin.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(10)]
    public void Each_colours_mark_has_its_own_shape(int skin)
    {
        // Direction 2 is used throughout, so the masks of a skin differ by colour alone. Each mask
        // holds 17 x 17 = 289 flags from the block's top left corner.
        var masks = Enumerable.Range(1, 6).Select(c => MarkMask(GeneratedArt.Sprites[ArtGenerator.BlockName(skin, c, 2)])).ToList();
        for (int a = 0; a < 6; a++)
        {
            Assert.True(masks[a].Count(m => m) > 15, $"skin {skin} colour {a + 1}: mark too small");
            for (int b = a + 1; b < 6; b++)
            {
                // Zip pairs the flags at the same position, so this counts the pixels that are
                // light in one mask and dark in the other. At least 14 of the 289 must disagree.
                int differ = masks[a].Zip(masks[b]).Count(p => p.First != p.Second);
                Assert.True(differ >= 14, $"skin {skin}: marks of colours {a + 1} and {b + 1} differ in only {differ} pixels");
            }
        }
    }

    /// <summary>
    /// The default 520 x 975 window draws a block 39 pixels wide, filtered down from the 64-pixel
    /// sprite; the marks must still tell the colours apart there, in every skin.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(10)]
    public void Each_colours_mark_stays_distinct_at_the_default_window_size(int skin)
    {
        const int shown = 39;
        var masks = new List<bool[]>();
        for (int c = 1; c <= 6; c++)
        {
            using SKBitmap small = GeneratedArt.Sprites[ArtGenerator.BlockName(skin, c, 2)].Resize(
                new SKImageInfo(shown, shown, SKColorType.Rgba8888, SKAlphaType.Unpremul), new SKSamplingOptions(SKFilterMode.Linear));
            // The region is the full-size one scaled by 39 / 64: the start 6 becomes about 3.7 and
            // the size 17 about 10.4, taken as 3 and 11. The mask is an array of its own, so it
            // outlives the small bitmap that is disposed at the end of each pass.
            masks.Add(MarkMask(small, x0: 3, y0: 3, size: 11));
        }

        for (int a = 0; a < 6; a++)
        {
            Assert.True(masks[a].Count(m => m) >= 12, $"skin {skin} colour {a + 1}: mark too small at {shown} px");
            for (int b = a + 1; b < 6; b++)
            {
                int differ = masks[a].Zip(masks[b]).Count(p => p.First != p.Second);
                // The limits shrink with the picture: 9 differing flags out of 11 x 11 = 121.
                Assert.True(differ >= 9, $"skin {skin}: at {shown} px the marks of colours {a + 1} and {b + 1} differ in only {differ} pixels");
            }
        }
    }

    [Fact]
    public void The_ten_skins_look_clearly_different_from_each_other()
    {
        for (int c = 1; c <= 6; c++)
        {
            for (int a = 1; a <= 10; a++)
            {
                for (int b = a + 1; b <= 10; b++)
                {
                    // Colour and direction are the same on both sides, so only the skin can make
                    // the difference. The 45 pairs of skins are tried for each of the six colours,
                    // and each pair must differ by more than 10 of 255 levels on average.
                    double diff = MeanAbsDifference(GeneratedArt.Sprites[ArtGenerator.BlockName(a, c, 1)], GeneratedArt.Sprites[ArtGenerator.BlockName(b, c, 1)]);
                    Assert.True(diff > 10, $"colour {c}: skins {a} and {b} differ by only {diff:F1} per channel");
                }
            }
        }
    }

    [Fact]
    public void The_bin_lights_one_lamp_per_throw_left_and_greys_out_when_empty()
    {
        // The array index equals the number in the sprite's name, so lamps[2] holds the lit pixels
        // of Empty2.
        int[] lamps = Enumerable.Range(0, 4).Select(n => CountWarmLit(GeneratedArt.Sprites[$"Empty{n}"])).ToArray();
        Assert.Equal(0, lamps[0]);
        Assert.True(lamps[1] > 20, $"one lamp lit should show, got {lamps[1]} lit pixels");
        // Counts must grow in proportion to the lamps, with some slack for glow and soft edges. If
        // one lamp lights 100 pixels, two must light 170 to 230 and three 260 to 340.
        Assert.InRange(lamps[2], lamps[1] * 1.7, lamps[1] * 2.3);
        Assert.InRange(lamps[3], lamps[1] * 2.6, lamps[1] * 3.4);
        Assert.True(MaxSaturation(GeneratedArt.Sprites["Empty0"]) < 12, "the empty bin should be grey");
    }

    [Fact]
    public void The_unavailable_step_back_button_is_grey_and_the_available_one_is_not()
    {
        // Saturation here is the widest gap between a pixel's colour channels. Below 12 the whole
        // picture reads as grey, while above 120 at least one pixel is strongly coloured.
        Assert.True(MaxSaturation(GeneratedArt.Sprites["cancel_bw"]) < 12);
        Assert.True(MaxSaturation(GeneratedArt.Sprites["cancel_off"]) > 120);
    }

    [Fact]
    public void Cracks_spread_further_each_frame_keeping_the_earlier_lines()
    {
        for (int f = 1; f < 4; f++)
        {
            SKBitmap before = GeneratedArt.Sprites[$"crack_{f - 1}"], after = GeneratedArt.Sprites[$"crack_{f}"];
            // Each frame needs over 15 percent more visible pixels than the one before, so 200
            // must grow beyond 230.
            Assert.True(CountVisible(after) > CountVisible(before) * 1.15, $"frame {f} did not spread");
            byte[] was = GeneratedArt.Bytes(before), now = GeneratedArt.Bytes(after);
            int kept = 0, earlier = 0;
            for (int i = 3; i < was.Length; i += 4)
            {
                // Takes the pixels clearly drawn in the earlier frame and asks only for alpha
                // above 64 in the later one, so a line that is redrawn a little softer still
                // counts as kept.
                if (was[i] > 128)
                {
                    earlier++;
                    kept += now[i] > 64 ? 1 : 0;
                }
            }

            // One pixel in ten may be lost, but a frame that draws a new pattern instead of
            // extending the old one fails.
            Assert.True(kept > earlier * 0.9, $"frame {f} lost earlier crack lines");
        }

        // The integer division gives 1365 of the 4096 pixels as the limit for the last and fullest
        // frame.
        Assert.True(CountVisible(GeneratedArt.Sprites["crack_3"]) < 64 * 64 / 3, "cracks should leave most of the block visible");
    }

    [Fact]
    public void The_axe_frames_are_all_different()
    {
        for (int a = 0; a < 4; a++)
        {
            for (int b = a + 1; b < 4; b++)
            {
                // A low limit is enough, as this only has to catch two frames that are the same or
                // almost the same picture.
                Assert.True(MeanAbsDifference(GeneratedArt.Sprites[$"axe_{a}"], GeneratedArt.Sprites[$"axe_{b}"]) > 1, $"axe_{a} and axe_{b} match");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Icons))]
    public void Icons_are_pure_white_on_transparent_so_they_can_be_tinted(string name)
    {
        SKBitmap k = GeneratedArt.Sprites[name];
        Assert.True(CountVisible(k) > 300, $"{name} is nearly empty");
        byte[] px = GeneratedArt.Bytes(k);
        for (int i = 0; i < px.Length; i += 4)
        {
            // Even the faintest edge pixel must be pure white, so soft edges have to come from
            // alpha and not from a darker colour. Fully transparent pixels are skipped because
            // their colour does not show.
            if (px[i + 3] > 0)
            {
                Assert.True(px[i] == 255 && px[i + 1] == 255 && px[i + 2] == 255, $"{name} has a non-white pixel");
            }
        }
    }

    public static TheoryData<string> Icons() => new(IconNames());

    /// <summary>
    /// Filters the handwritten table by prefix, so an icon added there is picked up by both icon
    /// tests without further changes.
    /// </summary>
    private static IEnumerable<string> IconNames() =>
        NonBlockSprites().Select(row => (string)row[0]).Where(n => n.StartsWith("icon_", StringComparison.Ordinal));

    [Fact]
    public void The_icons_are_all_different_pictures()
    {
        var icons = IconNames().ToList();
        for (int a = 0; a < icons.Count; a++)
        {
            for (int b = a + 1; b < icons.Count; b++)
            {
                // The mean runs over all pixels and all four channels, so two icons must differ
                // over a fair part of their area to pass 4.
                Assert.True(MeanAbsDifference(GeneratedArt.Sprites[icons[a]], GeneratedArt.Sprites[icons[b]]) > 4, $"{icons[a]} looks like {icons[b]}");
            }
        }
    }

    [Theory]
    [InlineData("toggle_on", true)]
    [InlineData("toggle_off", false)]
    public void The_toggle_knob_sits_right_when_on_and_left_when_off(string name, bool right)
    {
        SKBitmap k = GeneratedArt.Sprites[name];
        double sum = 0;
        int n = 0;
        for (int y = 0; y < k.Height; y++)
        {
            for (int x = 0; x < k.Width; x++)
            {
                SKColor p = k.GetPixel(x, y);
                // Nearly opaque and nearly white pixels are taken to be the knob, and their mean x
                // gives its position.
                if (p.Alpha > 250 && p.Red > 235 && p.Green > 235 && p.Blue > 235)
                {
                    sum += x;
                    n++;
                }
            }
        }

        // This has to come before the division, as it also rules out n being 0. With a width of
        // 120 the mean is then compared with 60.
        Assert.True(n > 200);
        Assert.Equal(right, sum / n > k.Width / 2.0);
    }

    [Fact]
    public void The_tutorial_pointer_points_down()
    {
        SKBitmap k = GeneratedArt.Sprites["tutorial_arrow"];
        // Counts the nearly opaque pixels of one row. Rows are numbered downwards, so 30 crosses
        // the shaft, 60 the head and 84 the part near the tip. A shaft 20 pixels wide asks for a
        // head wider than 28.
        double Width(int y) => Enumerable.Range(0, k.Width).Count(x => k.GetPixel(x, y).Alpha > 200);
        Assert.True(Width(60) > 1.4 * Width(30), "the wide head should be below the shaft");
        Assert.True(Width(60) > Width(84), "the head should narrow to a tip at the bottom");
    }

    [Fact]
    public void The_board_tile_and_white_are_opaque_and_the_tile_edges_match_for_seamless_tiling()
    {
        // Walks the 8 x 8 sprite with one counter: i = 10 is column 2, row 1.
        Assert.All(Enumerable.Range(0, 64), i => Assert.Equal(new SKColor(255, 255, 255), GeneratedArt.Sprites["white"].GetPixel(i % 8, i / 8)));
        SKBitmap tile = GeneratedArt.Sprites["board_bg"];
        for (int i = 0; i < 64; i++)
        {
            // When copies lie side by side, column 63 of one touches column 0 of the next, and
            // rows meet in the same way, so equal edges leave no visible seam.
            Assert.Equal(tile.GetPixel(0, i), tile.GetPixel(63, i));
            Assert.Equal(tile.GetPixel(i, 0), tile.GetPixel(i, 63));
            // Checks the top row, and through the equality above the bottom row as well.
            Assert.Equal(255, tile.GetPixel(i, 0).Alpha);
        }

        Assert.True(GeneratedArt.Luminance(tile.GetPixel(32, 32)) < GeneratedArt.Luminance(tile.GetPixel(0, 32)), "the cell should sit darker than its frame");
    }

    /// <summary>
    /// A pixel must be nearly opaque, bright, and close to grey. The last part compares the largest
    /// and smallest channel: (255, 255, 150) has a gap of 105 and is refused however bright it is.
    /// The arrow test looks for these pixels, while BodyColour removes them.
    /// </summary>
    private static bool IsWhitish(SKColor p) =>
        p.Alpha > 200 && GeneratedArt.Luminance(p) > 215 && Math.Max(p.Red, Math.Max(p.Green, p.Blue)) - Math.Min(p.Red, Math.Min(p.Green, p.Blue)) < 45;

    /// <summary>
    /// A pixel is visible when its alpha is above 128, about half, so faint glows and soft outer
    /// edges do not count.
    /// </summary>
    private static int CountVisible(SKBitmap k)
    {
        byte[] px = GeneratedArt.Bytes(k);
        int n = 0;
        for (int i = 3; i < px.Length; i += 4)
        {
            n += px[i] > 128 ? 1 : 0;
        }

        return n;
    }

    /// <summary>
    /// Averages the absolute difference over every byte, alpha included. Two 64 x 64 sprites have
    /// 16384 bytes, so a total of 163840 gives 10. Both bitmaps must have the same size, because
    /// the loop takes its length from the first.
    /// </summary>
    private static double MeanAbsDifference(SKBitmap a, SKBitmap b)
    {
        byte[] pa = GeneratedArt.Bytes(a), pb = GeneratedArt.Bytes(b);
        long sum = 0;
        for (int i = 0; i < pa.Length; i++)
        {
            sum += Math.Abs(pa[i] - pb[i]);
        }

        return sum / (double)pa.Length;
    }

    private static int MaxSaturation(SKBitmap bitmap)
    {
        byte[] px = GeneratedArt.Bytes(bitmap);
        int max = 0;
        for (int i = 0; i < px.Length; i += 4)
        {
            // Almost transparent pixels are left out, since a tint there would hardly be seen yet
            // could decide the maximum. A pixel of (200, 150, 100) gives 100 and a pure grey gives
            // 0.
            if (px[i + 3] > 20)
            {
                int hi = Math.Max(px[i], Math.Max(px[i + 1], px[i + 2]));
                int lo = Math.Min(px[i], Math.Min(px[i + 1], px[i + 2]));
                max = Math.Max(max, hi - lo);
            }
        }

        return max;
    }

    /// <summary>Bright warm (lamp-lit) pixels: strong red and green, little blue.</summary>
    private static int CountWarmLit(SKBitmap bitmap)
    {
        byte[] px = GeneratedArt.Bytes(bitmap);
        int n = 0;
        for (int i = 0; i < px.Length; i += 4)
        {
            if (px[i + 3] > 200 && px[i] > 230 && px[i + 1] > 150 && px[i + 2] < 120)
            {
                n++;
            }
        }

        return n;
    }

    /// <summary>Mean colour of what a player sees as the block's colour: everything but the white arrow and mark.</summary>
    private static (double R, double G, double B) BodyColour(SKBitmap k)
    {
        using SKBitmap body = k.Copy();
        for (int y = 0; y < body.Height; y++)
        {
            for (int x = 0; x < body.Width; x++)
            {
                if (IsWhitish(body.GetPixel(x, y)))
                {
                    // Clears the arrow and mark in the copy only; writing to the shared bitmap
                    // would spoil it for the tests that run later.
                    GeneratedArt.Put(body, x, y, SKColors.Transparent);
                }
            }
        }

        return GeneratedArt.MeanColour(body);
    }

    /// <summary>Hue of the block's most colourful pixels, where the body colour shows.</summary>
    private static double HueOfBody(SKBitmap k)
    {
        var pixels = new List<SKColor>();
        // Inside any trim or rim, where the body shows.
        for (int y = 10; y < 54; y++)
        {
            for (int x = 10; x < 54; x++)
            {
                SKColor p = k.GetPixel(x, y);
                if (p.Alpha > 200)
                {
                    pixels.Add(p);
                }
            }
        }

        // Keeps the quarter with the widest channel gap, so the white arrow and mark, whose gap is
        // small, fall to the end of the order and drop out. With all 44 x 44 = 1936 pixels opaque
        // that is 484. Fewer than four opaque pixels would leave an empty list, on which Average
        // throws.
        var colourful = pixels.OrderByDescending(p => Math.Max(p.Red, Math.Max(p.Green, p.Blue)) - Math.Min(p.Red, Math.Min(p.Green, p.Blue))).Take(pixels.Count / 4).ToList();
        double r = colourful.Average(p => p.Red), g = colourful.Average(p => p.Green), b = colourful.Average(p => p.Blue);
        return ColourScience.HueDegrees((r, g, b));
    }

    /// <summary>The mark's corner as a two-level picture: pixels lighter than halfway between the darkest and lightest.</summary>
    private static bool[] MarkMask(SKBitmap k, int x0 = 6, int y0 = 6, int size = 17)
    {
        var lum = new double[size * size];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Stored row by row, so with size 17 the pixel (2, 1) lands at index 19. Masks
                // made with the same size can therefore be compared index by index. The region
                // must lie inside the bitmap.
                lum[y * size + x] = GeneratedArt.Luminance(k.GetPixel(x0 + x, y0 + y));
            }
        }

        // The threshold comes from the region itself, so bright and dark skins are treated alike:
        // luminances from 40 to 240 are split at 140. A region of one even tone has nothing above
        // its middle and gives an empty mask, which the callers' minimum counts reject.
        double mid = (lum.Min() + lum.Max()) / 2;
        return lum.Select(l => l > mid).ToArray();
    }
}

using SkiaSharp;
using Tarnwick.Desktop.Services;

namespace Tarnwick.Desktop.Tests.Assets;

/// <summary>The large colour marks and the advert cards' pictures: named as the game looks them up, and
/// painted to be read where they are shown.</summary>
public class MarksAndAdvertArtTests
{
    private static int Opaque(SKBitmap k, int x0, int y0, int x1, int y1)
    {
        var n = 0;
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
                if (k.GetPixel(x, y).Alpha > 128) n++;
        return n;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void Each_large_mark_is_the_colours_mark_in_the_corner_much_larger_than_the_blocks_own(int colour)
    {
        Assert.Equal(Block.LargeMarkSprite(colour), ArtGenerator.LargeMarkName(colour));
        SKBitmap mark = GeneratedArt.Sprites[Block.LargeMarkSprite(colour)];
        Assert.Equal((64, 64), (mark.Width, mark.Height));
        // All of it in the top-left corner, where the block's own mark is, and nothing beyond.
        var corner = Opaque(mark, 0, 0, 40, 40);
        Assert.Equal(0, Opaque(mark, 40, 0, 64, 64) + Opaque(mark, 0, 40, 40, 64));
        // At least twice as wide as the small mark in each direction: four times its area.
        var k = new SpriteCanvas(64, 64);
        BlockPainter.DrawMark(k, colour, 0, SKColors.White);
        SKBitmap small = k.Finish();
        Assert.True(corner >= 3.5 * Opaque(small, 0, 0, 64, 64), $"colour {colour}: {corner} px against the small mark's {Opaque(small, 0, 0, 64, 64)}");
    }

    [Theory]
    [InlineData("skin01_3_2", 3)]
    [InlineData("skin10_6_4", 6)]
    [InlineData("skin09_1_1", 1)]
    [InlineData("skin01_7_1", 0)]
    [InlineData("skin01_0_1", 0)]
    [InlineData("cell", 0)]
    [InlineData("skin01-3_2", 0)]
    [InlineData("mark_large_3", 0)]
    public void A_block_sprite_names_its_colour_and_nothing_else_does(string name, int colour) =>
        Assert.Equal(colour, Block.ColourOfSprite(name));

    [Fact]
    public void Every_advert_picture_is_in_the_atlas_and_no_larger_on_the_card_than_it_was_painted()
    {
        // A full-HD window shows the 800 x 1500 canvas at 1080 / 1500 = 0.72 pixels a unit.
        const float fullHd = 1080f / 1500f;
        foreach (var advert in HouseAdvert.All)
        {
            Assert.True(ArtGenerator.Exists(advert.Picture), advert.Title + ": " + advert.Picture);
            SKBitmap picture = GeneratedArt.Sprites[advert.Picture];
            Assert.True(advert.PictureSize * fullHd <= picture.Width * 1.1f,
                $"{advert.Title}: {picture.Width} px painted, shown at {advert.PictureSize * fullHd:0} px");
        }
    }

    [Fact]
    public void A_skin_advert_shows_a_piece_of_the_skin_it_names()
    {
        var skinAdverts = HouseAdvert.All.Where(a => a.Title.EndsWith(" SKIN", StringComparison.Ordinal)).ToArray();
        Assert.Equal(2, skinAdverts.Length);
        foreach (var advert in skinAdverts)
        {
            var name = advert.Title[..^" SKIN".Length];
            var skin = SkinNames.IndexOf(name);
            Assert.True(skin >= 0, name + " is no skin's name");
            Assert.Contains(SkinNames.Of(skin), advert.BannerLine, StringComparison.Ordinal);
            Assert.Equal(AdvertPainter.SkinPictureName(skin + 1), advert.Picture);
            // A piece painted across the card's picture, not a lone block in a corner of it.
            SKBitmap picture = GeneratedArt.Sprites[advert.Picture];
            Assert.Contains(skin + 1, AdvertPainter.AdvertisedSkins);
            Assert.True(Opaque(picture, 0, 0, picture.Width, picture.Height) > picture.Width * picture.Height / 2);
        }
    }

    [Fact]
    public void Every_skin_has_its_own_name()
    {
        Assert.Equal(ArtGenerator.SkinCount, SkinNames.All.Count);
        Assert.Equal(SkinNames.All.Count, SkinNames.All.Distinct(StringComparer.OrdinalIgnoreCase).Count());
        Assert.Equal("Skin 11", SkinNames.Of(10));
        Assert.Equal(-1, SkinNames.IndexOf("Lava"));
    }
}

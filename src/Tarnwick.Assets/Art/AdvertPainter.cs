using SkiaSharp;

namespace Tarnwick.Assets;

/// <summary>
/// The pictures of the game's own advert cards, painted at the size the cards show them, so they stay
/// sharp: a skin's card shows a piece of that very skin, the chain tip a group about to go.
/// </summary>
internal static class AdvertPainter
{
    public const int Size = 256;

    /// <summary>The skins the adverts speak of, numbered from 1 as the block sprites are.</summary>
    public static readonly int[] AdvertisedSkins = [6, 9];

    public static string SkinPictureName(int skin) => $"ad_skin{skin:00}";

    public const string ChainPictureName = "ad_chain";

    /// <summary>A 2 x 2 piece of the skin, its four arrows turning round one another.</summary>
    public static SKBitmap SkinPicture(int skin)
    {
        // Moss is sold on its greens, Ember on its warm glow: each card shows those colours of its skin.
        (int, int)[] colours = skin == 6 ? [(3, 2), (4, 3), (3, 4), (2, 1)] : [(1, 2), (4, 3), (1, 4), (6, 1)];
        (int Colour, int Direction, int Column, int Row)[] piece =
            [(colours[0].Item1, colours[0].Item2, 0, 0), (colours[1].Item1, colours[1].Item2, 1, 0), (colours[2].Item1, colours[2].Item2, 1, 1), (colours[3].Item1, colours[3].Item2, 0, 1)];
        return Blocks(skin, 1.9f, piece);
    }

    /// <summary>Three green blocks in a row over a mixed one: the group a chain starts from.</summary>
    public static SKBitmap ChainPicture()
    {
        (int Colour, int Direction, int Column, int Row)[] blocks =
            [(3, 2, 0, 0), (3, 2, 1, 0), (3, 3, 2, 0), (1, 1, 0, 1), (5, 4, 1, 1), (4, 1, 2, 1)];
        return Blocks(1, 1.3f, blocks);
    }

    private static SKBitmap Blocks(int skin, float scale, (int Colour, int Direction, int Column, int Row)[] blocks)
    {
        var k = new SpriteCanvas(Size, Size);
        var columns = blocks.Max(b => b.Column) + 1;
        var rows = blocks.Max(b => b.Row) + 1;
        var cell = BlockPainter.Size * scale;
        var left = (Size - columns * cell) / 2;
        var top = (Size - rows * cell) / 2;
        foreach (var (colour, direction, column, row) in blocks)
        {
            k.Canvas.Save();
            k.Canvas.Translate(left + column * cell, top + row * cell);
            k.Canvas.Scale(scale);
            BlockPainter.DrawOn(k, skin, colour, direction);
            k.Canvas.Restore();
        }
        return k.Finish();
    }
}

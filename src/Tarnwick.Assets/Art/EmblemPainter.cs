using System.Numerics;
using SkiaSharp;

namespace Tarnwick.Assets;

/// <summary>Pictures that stand for something: the padlock of a locked skin and the application icon.</summary>
internal static class EmblemPainter
{
    public const int LockSize = 64;
    public const int AppIconSize = 256;

    private static readonly SKColor Outline = ColourMix.Hex(0x1B2235);

    /// <summary>A golden padlock with a steel shackle, for the skin cards that are still locked.</summary>
    public static SKBitmap SkinLock()
    {
        var k = new SpriteCanvas(LockSize, LockSize);
        k.EdgeSoftness = 5;
        k.FillRoundedRect(12, 31, 42, 31, 8, SKColors.Black.WithOpacity(0.4f));
        k.EdgeSoftness = 1;
        // The shackle: an arch of steel over the body.
        k.StrokeArc(32, 24, 13, 10, MathF.PI, MathF.PI, Outline);
        k.DrawLine(new(19, 24), new(19, 32), 10, Outline);
        k.DrawLine(new(45, 24), new(45, 32), 10, Outline);
        var steel = Brush.Linear(new Vector2(16, 0), ColourMix.Hex(0xE8EEF6), new Vector2(48, 0), ColourMix.Hex(0x7D8A9C));
        k.StrokeArc(32, 24, 13, 5, MathF.PI, MathF.PI, steel);
        k.DrawLine(new(19, 24), new(19, 32), 5, steel);
        k.DrawLine(new(45, 24), new(45, 32), 5, steel);
        // The body, with a bevel and a keyhole.
        k.FillRoundedRect(9, 28, 46, 32, 7, Outline);
        k.FillRoundedRect(11.5f, 30.5f, 41, 27, 5, Brush.Vertical(ColourMix.Hex(0xFFE27A), ColourMix.Hex(0xD08A12), 30, 58));
        k.StrokeRoundedRect(11.5f, 30.5f, 41, 27, 5, 2, Brush.Vertical(SKColors.White.WithOpacity(0.7f), ColourMix.Hex(0x8A5A06).WithOpacity(0.6f), 30, 58));
        k.FillCircle(32, 41, 4.5f, ColourMix.Hex(0x4A2E04));
        k.FillPolygon([new(30, 42), new(34, 42), new(35.5f, 51), new(28.5f, 51)], ColourMix.Hex(0x4A2E04));
        return k.Finish();
    }

    /// <summary>
    /// The application icon: a 2 x 2 piece of arrow blocks, each colour with its mark, turning
    /// round one another on a rounded square of the game's dusk blue.
    /// </summary>
    public static SKBitmap AppIcon()
    {
        const int s = AppIconSize;
        var k = new SpriteCanvas(s, s);
        k.EdgeSoftness = 10;
        k.FillRoundedRect(10, 14, s - 20, s - 20, 54, SKColors.Black.WithOpacity(0.45f));
        k.EdgeSoftness = 1;
        k.FillRoundedRect(8, 8, s - 16, s - 16, 54, Brush.Linear(new Vector2(0, 8), ColourMix.Hex(0x4266B0), new Vector2(0, s - 8), ColourMix.Hex(0x2A1F62)));
        k.ClipRoundedRect(8, 8, s - 16, s - 16, 54);
        k.FillEllipse(s / 2f, 40, 120, 46, Brush.Vertical(SKColors.White.WithOpacity(0.25f), SKColors.White.WithOpacity(0), 0, 80));
        k.ResetClip();
        k.StrokeRoundedRect(8, 8, s - 16, s - 16, 54, 4, SKColors.White.WithOpacity(0.3f));

        // Upper left, upper right, lower right, lower left: each arrow hands on to the next.
        (int Colour, int Direction, int Column, int Row)[] piece = [(1, 2, 0, 0), (2, 3, 1, 0), (3, 4, 1, 1), (4, 1, 0, 1)];
        const float scale = 1.5f, cell = BlockPainter.Size * scale, origin = (s - 2 * cell) / 2;
        foreach (var (colour, direction, column, row) in piece)
        {
            k.Canvas.Save();
            k.Canvas.Translate(origin + column * cell, origin + row * cell);
            k.Canvas.Scale(scale);
            BlockPainter.DrawOn(k, 1, colour, direction);
            k.Canvas.Restore();
        }

        return k.Finish();
    }
}

using System.Numerics;
using SkiaSharp;

namespace Tarnwick.Assets;

/// <summary>Panels, buttons, switches and backdrops of the menus and the play screen.</summary>
internal static class InterfacePainter
{
    private static readonly SKColor ButtonGreen = ColourMix.Hex(0x3FBF5F);
    private static readonly SKColor DangerRed = ColourMix.Hex(0xE0444E);

    /// <summary>
    /// A rounded panel with a soft drop shadow and a bevel: lit along the top, shaded along the
    /// bottom. Corners stay inside 24 px and the sides are uniform, so the game can stretch it as
    /// a nine-slice with 32 px borders.
    /// </summary>
    public static SKBitmap Panel(bool light)
    {
        var k = new SpriteCanvas(96, 96);
        SKColor top = light ? ColourMix.Hex(0xF6F9FF) : ColourMix.Hex(0x33497D);
        SKColor bottom = light ? ColourMix.Hex(0xD6E1F3) : ColourMix.Hex(0x1A2647);
        SKColor rim = light ? ColourMix.Hex(0x6F8FC8) : ColourMix.Hex(0x9CC3FF).WithOpacity(0.85f);
        k.EdgeSoftness = 6;
        k.FillRoundedRect(4, 6, 88, 88, 20, SKColors.Black.WithOpacity(0.35f));
        k.EdgeSoftness = 1;
        k.FillRoundedRect(3, 2, 90, 90, 20, Brush.Vertical(top, bottom, 2, 92));
        // The bevel: a light band inside the top edge, a dark one inside the bottom edge.
        k.ClipRoundedRect(3, 2, 90, 90, 20);
        k.StrokeRoundedRect(3, 2, 90, 90, 20, 7, Brush.Vertical(SKColors.White.WithOpacity(light ? 0.9f : 0.22f), SKColors.Black.WithOpacity(light ? 0.08f : 0.3f), 2, 92));
        k.ResetClip();
        k.StrokeRoundedRect(3, 2, 90, 90, 20, 3, rim);
        k.StrokeRoundedRect(9, 8, 78, 78, 14, 1.2f, (light ? SKColors.White : ColourMix.Hex(0x0E1630)).WithOpacity(0.6f));
        return k.Finish();
    }

    /// <summary>
    /// The pill button: 0 idle, 1 hovered (brighter), 2 pressed (sunk onto its lip). The game
    /// stretches it as a nine-slice whose corners are a third of its height, so the ends are
    /// rounded with a radius that fits inside a corner: a larger one would leave a curve in the
    /// stretched middle of each end, which shows as a pointed nub.
    /// </summary>
    public static SKBitmap Button(int state) => Button(StateColour(ButtonGreen, state), state == 2);

    internal static SKBitmap Button(SKColor face, bool pressed)
    {
        var k = new SpriteCanvas(240, 80);
        const float r = 22;
        float sink = pressed ? 4 : 0;
        k.EdgeSoftness = 5;
        k.FillRoundedRect(3, 10, 234, 69, r, SKColors.Black.WithOpacity(0.25f));
        k.EdgeSoftness = 1;
        k.FillRoundedRect(2, 8, 236, 70, r, face.Darken(0.42f));
        k.FillRoundedRect(2, 2 + sink, 236, 70, r, Brush.Vertical(face.Lighten(0.28f), face.Darken(0.05f), 2 + sink, 72 + sink));
        k.ClipRoundedRect(2, 2 + sink, 236, 70, r);
        k.FillRoundedRect(14, 5 + sink, 212, 20, 10, Brush.Vertical(SKColors.White.WithOpacity(0.42f), SKColors.White.WithOpacity(0.04f), 5 + sink, 25 + sink));
        k.ResetClip();
        k.StrokeRoundedRect(2, 2 + sink, 236, 70, r, 2, SKColors.White.WithOpacity(0.45f));
        return k.Finish();
    }

    /// <summary>The round button, in the same three states as <see cref="Button"/>.</summary>
    public static SKBitmap RoundButton(int state) => RoundButton(StateColour(ButtonGreen, state), state == 2);

    /// <summary>The round button in red, for the one that ends the game: it must not look as friendly as the others.</summary>
    public static SKBitmap DangerRoundButton(int state) => RoundButton(StateColour(DangerRed, state), state == 2);

    private static SKBitmap RoundButton(SKColor face, bool pressed)
    {
        var k = new SpriteCanvas(100, 100);
        float sink = pressed ? 4 : 0;
        k.FillCircle(50, 52, 46, face.Darken(0.42f));
        k.FillCircle(50, 48 + sink, 46, Brush.Vertical(face.Lighten(0.28f), face.Darken(0.05f), 2 + sink, 94 + sink));
        k.ClipRoundedRect(4, 2 + sink, 92, 92, 46);
        k.FillEllipse(50, 22 + sink, 34, 17, Brush.Vertical(SKColors.White.WithOpacity(0.42f), SKColors.White.WithOpacity(0.04f), 5 + sink, 39 + sink));
        k.ResetClip();
        k.StrokeCircle(50, 48 + sink, 45, 2, SKColors.White.WithOpacity(0.45f));
        return k.Finish();
    }

    public static SKBitmap Toggle(bool on)
    {
        var k = new SpriteCanvas(120, 60);
        SKColor track = on ? ButtonGreen : ColourMix.Hex(0x7A8494);
        k.FillRoundedRect(4, 8, 112, 46, 23, Brush.Vertical(track.Darken(0.28f), track.Lighten(0.1f), 8, 54));
        k.StrokeRoundedRect(4, 8, 112, 46, 23, 2, track.Darken(0.45f));
        float knob = on ? 91 : 29;
        k.EdgeSoftness = 5;
        k.FillCircle(knob, 34, 22, SKColors.Black.WithOpacity(0.35f));
        k.EdgeSoftness = 1;
        k.FillCircle(knob, 31, 21, Brush.Vertical(SKColors.White, ColourMix.Hex(0xD5DCE6), 10, 52));
        k.StrokeCircle(knob, 31, 20.5f, 1.2f, ColourMix.Hex(0x9AA6B6));
        return k.Finish();
    }

    /// <summary>The tutorial's bouncing pointer, pointing down at what to touch.</summary>
    public static SKBitmap TutorialArrow()
    {
        Vector2[] arrow = [new(36, 10), new(64, 10), new(64, 50), new(84, 50), new(50, 88), new(16, 50), new(36, 50)];
        return PaintPointer(arrow, new Vector2(41, 16), new Vector2(41, 52), 10, 88);
    }

    /// <summary>
    /// The tutorial's pointer turned to a direction (1 up, 2 right, 3 down, 4 left), its tip at
    /// the sprite's edge on that side so the game can place the tip right against its target.
    /// The light stays above and the shadow below whatever way it points.
    /// </summary>
    public static SKBitmap TutorialArrow(int direction)
    {
        if (direction < 1 || direction > 4)
        {
            throw new ArgumentOutOfRangeException(nameof(direction), direction, "Directions are 1 up, 2 right, 3 down, 4 left.");
        }

        // Pointing up about the centre; the outline adds 5 px, so the tip lands 2 px inside the edge.
        Vector2[] up = [new(-14, 40), new(14, 40), new(14, 0), new(34, 0), new(0, -43), new(-34, 0), new(-14, 0)];
        var centre = new Vector2(50, 50);
        Vector2[] arrow = [.. up.Select(p => centre + BlockPainter.Turn(p, direction))];
        Vector2 glintFrom = centre + BlockPainter.Turn(new Vector2(-9, 34), direction);
        Vector2 glintTo = centre + BlockPainter.Turn(new Vector2(-9, -2), direction);
        float y0 = arrow.Min(p => p.Y), y1 = arrow.Max(p => p.Y);
        return PaintPointer(arrow, glintFrom, glintTo, y0, y1);
    }

    private static SKBitmap PaintPointer(Vector2[] arrow, Vector2 glintFrom, Vector2 glintTo, float top, float bottom)
    {
        var k = new SpriteCanvas(100, 100);
        k.EdgeSoftness = 6;
        k.FillPolygon([.. arrow.Select(p => p + new Vector2(2, 5))], SKColors.Black.WithOpacity(0.45f));
        k.EdgeSoftness = 1;
        k.DrawPolyline([.. arrow, arrow[0]], 10, SKColors.White);
        k.DrawPolyline([.. arrow, arrow[0]], 4, ColourMix.Hex(0xE08A00));
        k.FillPolygon(arrow, Brush.Vertical(ColourMix.Hex(0xFFEF7A), ColourMix.Hex(0xFFA51F), top, bottom));
        k.DrawLine(glintFrom, glintTo, 3, SKColors.White.WithOpacity(0.55f));
        return k.Finish();
    }

    public static SKBitmap White()
    {
        var k = new SpriteCanvas(8, 8);
        k.Clear(SKColors.White);
        return k.Finish();
    }

    /// <summary>One board cell; opaque and with matching edges so it tiles without seams.</summary>
    public static SKBitmap BoardCell()
    {
        var k = new SpriteCanvas(64, 64);
        k.Clear(ColourMix.Hex(0x1F2B4C));
        k.FillRoundedRect(2, 2, 60, 60, 9, ColourMix.Hex(0x17213D));
        k.ClipRoundedRect(2, 2, 60, 60, 9);
        k.EdgeSoftness = 10;
        k.StrokeRoundedRect(-2, -4, 68, 68, 12, 10, SKColors.Black.WithOpacity(0.5f));
        k.EdgeSoftness = 1;
        k.ResetClip();
        k.DrawLine(new(10, 61.5f), new(54, 61.5f), 1, SKColors.White.WithOpacity(0.08f));
        return k.Finish();
    }

    /// <summary>The screen backdrop: dusk gradient with faint diamonds and soft light spots.</summary>
    public static SKBitmap Background()
    {
        var k = new SpriteCanvas(256, 512);
        k.FillRect(0, 0, 256, 300, Brush.Vertical(ColourMix.Hex(0x33508F), ColourMix.Hex(0x22306A), 0, 300));
        k.FillRect(0, 300, 256, 212, Brush.Vertical(ColourMix.Hex(0x22306A), ColourMix.Hex(0x2C2260), 300, 512));
        var rng = new SeededRandom(77);
        for (int i = 0; i < 9; i++)
        {
            float x = rng.Range(0, 256), y = rng.Range(0, 512), r = rng.Range(18, 46);
            k.FillCircle(x, y, r, Brush.Radial(new Vector2(x, y), r, SKColors.White.WithOpacity(0.07f), SKColors.White.WithOpacity(0)));
        }

        for (int row = 0; row < 16; row++)
        {
            for (int col = 0; col < 8; col++)
            {
                float cx = col * 32 + (row % 2 == 0 ? 16 : 0), cy = row * 32 + 16;
                k.FillPolygon([new(cx, cy - 4), new(cx + 4, cy), new(cx, cy + 4), new(cx - 4, cy)], SKColors.White.WithOpacity(0.05f));
            }
        }

        return k.Finish();
    }

    /// <summary>The backdrop of a reserve slot that holds a piece.</summary>
    public static SKBitmap SlotBackground()
    {
        var k = new SpriteCanvas(140, 140);
        k.FillRoundedRect(3, 3, 134, 134, 22, Brush.Vertical(SKColors.White.WithOpacity(0.1f), SKColors.White.WithOpacity(0.18f), 3, 137));
        k.ClipRoundedRect(3, 3, 134, 134, 22);
        k.EdgeSoftness = 8;
        k.StrokeRoundedRect(-1, -3, 142, 142, 24, 8, SKColors.Black.WithOpacity(0.22f));
        k.EdgeSoftness = 1;
        k.ResetClip();
        k.StrokeRoundedRect(3, 3, 134, 134, 22, 2.5f, SKColors.White.WithOpacity(0.4f));
        return k.Finish();
    }

    /// <summary>A ribbon banner for messages such as "No more moves".</summary>
    public static SKBitmap Banner()
    {
        var k = new SpriteCanvas(400, 80);
        SKColor red = ColourMix.Hex(0xD8404C), dark = ColourMix.Hex(0x8E2430);
        k.FillPolygon([new(2, 22), new(48, 22), new(48, 76), new(2, 76), new(18, 49)], red.Darken(0.2f));
        k.FillPolygon([new(398, 22), new(352, 22), new(352, 76), new(398, 76), new(382, 49)], red.Darken(0.2f));
        k.FillTriangle(new(30, 66), new(48, 66), new(48, 76), dark);
        k.FillTriangle(new(370, 66), new(352, 66), new(352, 76), dark);
        k.FillRoundedRect(30, 4, 340, 62, 8, Brush.Vertical(red.Lighten(0.18f), red.Darken(0.08f), 4, 66));
        k.DrawLine(new(36, 10), new(364, 10), 2, ColourMix.Hex(0xFFD27A).WithOpacity(0.9f));
        k.DrawLine(new(36, 60), new(364, 60), 2, ColourMix.Hex(0xFFD27A).WithOpacity(0.9f));
        k.FillRect(30, 4, 340, 3, SKColors.White.WithOpacity(0.2f));
        return k.Finish();
    }

    private static SKColor StateColour(SKColor face, int state) => state switch
    {
        0 => face,
        1 => face.Lighten(0.16f),
        2 => face.Darken(0.12f),
        _ => throw new ArgumentOutOfRangeException(nameof(state), state, "Button states are 0 idle, 1 hover, 2 pressed."),
    };
}

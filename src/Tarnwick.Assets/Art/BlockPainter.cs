using System.Numerics;
using SkiaSharp;

namespace Tarnwick.Assets;

/// <summary>
/// Draws the 64 x 64 block sprites. The body fills 2..62 so blocks drawn at 60 units on the
/// 60-unit grid keep a thin gap. Every skin keeps the two things a player reads a block by: the
/// colour's hue and the colour's own mark in the top-left corner, away from the arrow.
/// </summary>
internal static class BlockPainter
{
    public const int Size = 64;
    public const int SkinCount = 10;
    public const int DirectionCount = 4;

    private const float Lo = 2, Span = 60;
    private static readonly Vector2 Centre = new(32, 32);
    private const float MarkScale = 1.4f;
    private static readonly Vector2 MarkCentre = new(15, 15);

    // The arrow pointing up, around the block centre. Corners are rounded by stroking the outline.
    private static readonly Vector2[] ArrowUp =
    [
        new(0, -17), new(14, -2), new(6, -2), new(6, 16), new(-6, 16), new(-6, -2), new(-14, -2),
    ];

    // A broader head on a slimmer shaft, so the arrow still reads once its corners are rounded off.
    private static readonly Vector2[] RoundedUp =
    [
        new(0, -17), new(17, -1), new(4.5f, -1), new(4.5f, 16), new(-4.5f, 16), new(-4.5f, -1), new(-17, -1),
    ];

    // The same arrow with a swallow tail.
    private static readonly Vector2[] NotchedUp =
    [
        new(0, -17), new(14, -2), new(6, -2), new(6, 17), new(0, 11), new(-6, 17), new(-6, -2), new(-14, -2),
    ];

    public static SKBitmap Draw(int skin, int colour, int direction)
    {
        var canvas = new SpriteCanvas(Size, Size);
        DrawOn(canvas, skin, colour, direction);
        return canvas.Finish();
    }

    /// <summary>
    /// Draws one block on a canvas in its 64-unit square at the canvas's current transform, so
    /// larger pictures (the application icon) can show blocks drawn sharp at any size.
    /// </summary>
    public static void DrawOn(SpriteCanvas canvas, int skin, int colour, int direction)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        if (skin < 1 || skin > SkinCount)
        {
            throw new ArgumentOutOfRangeException(nameof(skin), skin, $"Skins are 1..{SkinCount}.");
        }

        if (direction < 1 || direction > DirectionCount)
        {
            throw new ArgumentOutOfRangeException(nameof(direction), direction, "Directions are 1 up, 2 right, 3 down, 4 left.");
        }

        SKColor c = BlockPalette.Base(colour);
        switch (skin)
        {
            case 1: Glossy(canvas, c, colour, direction); break;
            case 2: Pastel(canvas, c, colour, direction); break;
            case 3: Neon(canvas, c, colour, direction); break;
            case 4: Wood(canvas, c, colour, direction); break;
            case 5: Candy(canvas, c, colour, direction); break;
            case 6: Stone(canvas, c, colour, direction); break;
            case 7: Pixel(canvas, c, colour, direction); break;
            case 8: Gem(canvas, c, colour, direction); break;
            case 9: Night(canvas, c, colour, direction); break;
            default: Gold(canvas, c, colour, direction); break;
        }

        canvas.ResetClip();
        canvas.EdgeSoftness = 1;
    }

    private static void Glossy(SpriteCanvas k, SKColor c, int colour, int dir)
    {
        const ArrowStyle style = ArrowStyle.Block;
        k.FillRoundedRect(Lo, Lo + 1, Span, Span - 1, 11, c.Darken(0.38f));
        k.FillRoundedRect(Lo, Lo, Span, Span - 4, 11, Brush.Vertical(c.Lighten(0.22f), c.Darken(0.04f), Lo, Lo + Span - 4));
        k.ClipRoundedRect(Lo, Lo, Span, Span - 4, 11);
        k.FillEllipse(32, 12, 30, 13, Brush.Vertical(SKColors.White.WithOpacity(0.6f), SKColors.White.WithOpacity(0.04f), 0, 25));
        k.ResetClip();
        k.StrokeRoundedRect(Lo, Lo, Span, Span - 4, 11, 1.5f, SKColors.White.WithOpacity(0.35f));
        StandardArrowAndMark(k, style, c, colour, dir, yShift: -1.5f);
    }

    private static void Pastel(SpriteCanvas k, SKColor c, int colour, int dir)
    {
        const ArrowStyle style = ArrowStyle.Rounded;
        SKColor p = c.Lighten(0.42f);
        k.FillRoundedRect(Lo, Lo, Span, Span, 16, p);
        // Soft polka dots: a pattern of its own that stays quiet behind the arrow.
        k.ClipRoundedRect(Lo, Lo, Span, Span, 16);
        for (int row = 0; row < 6; row++)
        {
            for (int col = 0; col < 6; col++)
            {
                float x = 7 + col * 10 + (row % 2) * 5, y = 7 + row * 10;
                k.FillCircle(x, y, 2.2f, SKColors.White.WithOpacity(0.35f));
            }
        }

        k.ResetClip();
        k.StrokeRoundedRect(Lo, Lo, Span, Span, 16, 3.5f, c.Lighten(0.12f));
        SKColor ink = c.Darken(0.45f);
        DrawArrow(k, style, dir, 0, 2.2f, ink);
        DrawArrow(k, style, dir, 0, 0.6f, SKColors.White);
        // On so pale a body a white mark would vanish; the mark is inked instead.
        DrawMark(k, colour, 1.4f, SKColors.White.WithOpacity(0.8f));
        DrawMark(k, colour, 0, ink);
    }

    private static void Neon(SpriteCanvas k, SKColor c, int colour, int dir)
    {
        const ArrowStyle style = ArrowStyle.Slim;
        SKColor glow = c.Lighten(0.15f);
        k.FillRoundedRect(Lo, Lo, Span, Span, 5, Brush.Vertical(ColourMix.Lerp(ColourMix.Hex(0x1C1238), c, 0.12f), ColourMix.Hex(0x0A0718), Lo, Lo + Span));
        // A faint synth grid gives the dark body some depth.
        k.ClipRoundedRect(Lo, Lo, Span, Span, 5);
        for (int i = 1; i < 6; i++)
        {
            float t = Lo + i * 10;
            k.DrawLine(new Vector2(t, Lo), new Vector2(t, Lo + Span), 0.8f, glow.WithOpacity(0.12f));
            k.DrawLine(new Vector2(Lo, t), new Vector2(Lo + Span, t), 0.8f, glow.WithOpacity(0.12f));
        }

        k.ResetClip();
        k.EdgeSoftness = 7;
        k.StrokeRoundedRect(Lo + 2, Lo + 2, Span - 4, Span - 4, 5, 4, glow.WithOpacity(0.75f));
        DrawArrow(k, style, dir, 0, 3.5f, glow.WithOpacity(0.9f));
        k.EdgeSoftness = 1;
        DrawMark(k, colour, 1.6f, SKColors.Black.WithOpacity(0.7f));
        k.StrokeRoundedRect(Lo + 2.5f, Lo + 2.5f, Span - 5, Span - 5, 4, 2.2f, c.Lighten(0.45f));
        DrawArrow(k, style, dir, 0, 1.6f, glow);
        DrawArrow(k, style, dir, 0, 0, ColourMix.Hex(0xFFFFFF));
        DrawMark(k, colour, 0.6f, glow);
        DrawMark(k, colour, 0, SKColors.White);
    }

    private static void Wood(SpriteCanvas k, SKColor c, int colour, int dir)
    {
        const ArrowStyle style = ArrowStyle.Notched;
        SKColor w = ColourMix.Lerp(c, ColourMix.Hex(0x8A5A2E), 0.22f);
        k.FillRoundedRect(Lo, Lo, Span, Span, 8, Brush.Vertical(w.Lighten(0.12f), w.Darken(0.14f), Lo, Lo + Span));
        k.ClipRoundedRect(Lo, Lo, Span, Span, 8);
        var pts = new Vector2[13];
        for (int line = 0; line < 9; line++)
        {
            float baseY = 6 + line * 6.6f;
            float phase = line * 1.7f;
            for (int i = 0; i < pts.Length; i++)
            {
                float x = i * 5.5f;
                pts[i] = new Vector2(x, baseY + 1.6f * MathF.Sin(x * 0.11f + phase) + 0.8f * MathF.Sin(x * 0.31f + phase * 2));
            }

            k.DrawPolyline(pts, line % 3 == 0 ? 1.4f : 0.9f, w.Darken(0.32f).WithOpacity(0.55f));
        }

        k.StrokeCircle(47, 47, 3.2f, 1.2f, w.Darken(0.35f).WithOpacity(0.6f));
        k.StrokeCircle(47, 47, 5.6f, 0.9f, w.Darken(0.3f).WithOpacity(0.4f));
        k.ResetClip();
        k.StrokeRoundedRect(Lo, Lo, Span, Span, 8, 3.5f, w.Darken(0.38f));
        k.StrokeRoundedRect(Lo + 3.5f, Lo + 3.5f, Span - 7, Span - 7, 5, 1, w.Lighten(0.3f).WithOpacity(0.6f));
        SKColor ink = w.Darken(0.55f);
        DrawArrow(k, style, dir, 0, 2.2f, ink);
        DrawArrow(k, style, dir, 0, 0.5f, ColourMix.Hex(0xFFF4E0));
        DrawMark(k, colour, 1.3f, ink);
        DrawMark(k, colour, 0, ColourMix.Hex(0xFFF4E0));
    }

    private static void Candy(SpriteCanvas k, SKColor c, int colour, int dir)
    {
        const ArrowStyle style = ArrowStyle.Pointer;
        k.FillRoundedRect(Lo, Lo + 1, Span, Span - 1, 18, c.Darken(0.32f));
        k.FillRoundedRect(Lo, Lo, Span, Span - 3, 18, c);
        k.ClipRoundedRect(Lo, Lo, Span, Span - 3, 18);
        SKColor stripe = c.Lighten(0.38f);
        for (float s = -64; s < 70; s += 15)
        {
            k.FillPolygon([new(s, 0), new(s + 7, 0), new(s + 7 + 64, 64), new(s + 64, 64)], stripe);
        }

        k.FillEllipse(30, 12, 24, 9, Brush.Vertical(SKColors.White.WithOpacity(0.65f), SKColors.White.WithOpacity(0.1f), 3, 21));
        k.ResetClip();
        k.StrokeRoundedRect(Lo, Lo, Span, Span - 3, 18, 2.5f, SKColors.White.WithOpacity(0.7f));
        SKColor ink = c.Darken(0.5f);
        DrawArrow(k, style, dir, -1, 2.8f, ink);
        DrawArrow(k, style, dir, -1, 0.8f, SKColors.White);
        DrawMark(k, colour, 1.6f, ink);
        DrawMark(k, colour, 0, SKColors.White);
    }

    private static void Stone(SpriteCanvas k, SKColor c, int colour, int dir)
    {
        const ArrowStyle style = ArrowStyle.Block;
        SKColor s = ColourMix.Lerp(c, ColourMix.Hex(0x56606B), 0.26f);
        k.FillRoundedRect(Lo, Lo, Span, Span, 5, Brush.Linear(new Vector2(Lo, Lo), s.Lighten(0.08f), new Vector2(62, 62), s.Darken(0.12f)));
        k.ClipRoundedRect(Lo, Lo, Span, Span, 5);
        var rng = new SeededRandom((uint)(colour * 7919 + 17));
        for (int i = 0; i < 70; i++)
        {
            bool light = (rng.NextUInt() & 1) == 0;
            k.FillCircle(rng.Range(3, 61), rng.Range(3, 61), rng.Range(0.5f, 1.3f),
                (light ? s.Lighten(0.35f) : s.Darken(0.35f)).WithOpacity(0.35f));
        }

        k.DrawPolyline([new(40, 2), new(44, 12), new(41, 19), new(47, 27)], 0.9f, s.Darken(0.45f).WithOpacity(0.5f));
        k.DrawPolyline([new(2, 44), new(9, 47), new(14, 45), new(19, 52)], 0.9f, s.Darken(0.45f).WithOpacity(0.5f));
        k.ResetClip();
        // Chiselled bevel: lit from the top left.
        k.StrokeRoundedRect(Lo, Lo, Span, Span, 5, 4,
            Brush.Linear(new Vector2(14, 14), SKColors.White.WithOpacity(0.5f), new Vector2(50, 50), SKColors.Black.WithOpacity(0.45f)));
        // Carved in: a dark cut around a pale inlay, with the light catching its lower edge.
        SKColor ink = s.Darken(0.62f);
        DrawArrow(k, style, dir, 0, 2.4f, SKColors.White.WithOpacity(0.35f), new Vector2(0.8f, 1.2f));
        DrawArrow(k, style, dir, 0, 2.2f, ink);
        DrawArrow(k, style, dir, 0, 0.3f, s.Lighten(0.88f));
        DrawMark(k, colour, 1.4f, ink);
        DrawMark(k, colour, 0, s.Lighten(0.88f));
    }

    private static void Pixel(SpriteCanvas k, SKColor c, int colour, int dir)
    {
        // 15 x 15 big pixels of 4 px each, starting at the 2 px margin.
        bool[,] arrow = PixelArrow(dir);
        SKColor light = c.Lighten(0.4f), dark = c.Darken(0.35f), ink = c.Darken(0.62f);
        for (int gy = 0; gy < 15; gy++)
        {
            for (int gx = 0; gx < 15; gx++)
            {
                bool edgeX = gx == 0 || gx == 14, edgeY = gy == 0 || gy == 14;
                if (edgeX && edgeY)
                {
                    continue; // chipped corners
                }

                SKColor cell = c;
                if (gy == 0 || gx == 0 || (gx == 1 && gy == 1))
                {
                    cell = light;
                }
                else if (gy == 14 || gx == 14 || (gx == 13 && gy == 13))
                {
                    cell = dark;
                }

                if (arrow[gx, gy])
                {
                    cell = SKColors.White;
                }
                else if (Touches(arrow, gx, gy))
                {
                    cell = ink;
                }

                k.FillRect(2 + gx * 4, 2 + gy * 4, 4, 4, cell);
            }
        }

        k.EdgeSoftness = 0;
        DrawMark(k, colour, 1.5f, ink);
        DrawMark(k, colour, 0, SKColors.White);
        k.EdgeSoftness = 1;
    }

    private static void Gem(SpriteCanvas k, SKColor c, int colour, int dir)
    {
        const ArrowStyle style = ArrowStyle.Block;
        const float a = Lo, b = Lo + Span, i0 = 15, i1 = 49, cut = 9;
        // A cut stone: an octagon whose bevel facets fall towards a flat table.
        Vector2[] outline = [new(a + cut, a), new(b - cut, a), new(b, a + cut), new(b, b - cut), new(b - cut, b), new(a + cut, b), new(a, b - cut), new(a, a + cut)];
        using var stone = new SKPath();
        stone.AddPoly([.. outline.Select(Brush.Point)], close: true);
        k.FillPath(stone, c);
        k.Canvas.Save();
        k.Canvas.ClipPath(stone, SKClipOperation.Intersect, true);
        k.FillPolygon([new(a, a), new(b, a), new(i1, i0), new(i0, i0)], c.Lighten(0.42f));
        k.FillPolygon([new(a, a), new(i0, i0), new(i0, i1), new(a, b)], c.Lighten(0.16f));
        k.FillPolygon([new(b, a), new(b, b), new(i1, i1), new(i1, i0)], c.Darken(0.22f));
        k.FillPolygon([new(a, b), new(i0, i1), new(i1, i1), new(b, b)], c.Darken(0.4f));
        k.Canvas.Restore();
        k.FillRect(i0, i0, i1 - i0, i1 - i0, Brush.Linear(new Vector2(i0, i0), c.Lighten(0.28f), new Vector2(i1, i1), c.Darken(0.06f)));
        SKColor edge = SKColors.White.WithOpacity(0.45f);
        k.DrawLine(new(a + cut / 2 + 1, a + cut / 2 + 1), new(i0, i0), 1, edge);
        k.DrawLine(new(b - cut / 2 - 1, a + cut / 2 + 1), new(i1, i0), 1, edge);
        k.DrawLine(new(a + cut / 2 + 1, b - cut / 2 - 1), new(i0, i1), 1, edge.WithOpacity(0.5f));
        k.DrawLine(new(b - cut / 2 - 1, b - cut / 2 - 1), new(i1, i1), 1, edge.WithOpacity(0.5f));
        k.StrokeRoundedRect(i0, i0, i1 - i0, i1 - i0, 0.5f, 1, edge);
        k.DrawLine(new(22, 6), new(42, 6), 1.6f, SKColors.White.WithOpacity(0.8f));
        using (var rim = new SKPath())
        {
            // The rim sits just inside the outline, as the stroke of a rounded rectangle would.
            rim.AddPoly([.. outline.Select(p => Brush.Point(Centre + (p - Centre) * 0.98f))], close: true);
            k.StrokePath(rim, 1.2f, c.Darken(0.55f));
        }

        SKColor ink = c.Darken(0.6f);
        DrawArrow(k, style, dir, 0, 2, ink);
        DrawArrow(k, style, dir, 0, 0.4f, SKColors.White.WithOpacity(0.96f));
        DrawMark(k, colour, 1.4f, ink);
        DrawMark(k, colour, 0, SKColors.White);
    }

    private static void Night(SpriteCanvas k, SKColor c, int colour, int dir)
    {
        const ArrowStyle style = ArrowStyle.Slim;
        k.FillRoundedRect(Lo, Lo, Span, Span, 13, Brush.Vertical(ColourMix.Lerp(ColourMix.Hex(0x111A33), c, 0.22f), ColourMix.Hex(0x060912), Lo, Lo + Span));
        k.ClipRoundedRect(Lo, Lo, Span, Span, 13);
        k.FillCircle(32, 34, 26, Brush.Radial(new Vector2(32, 34), 26, c.WithOpacity(0.32f), c.WithOpacity(0)));
        var rng = new SeededRandom(4242);
        for (int i = 0; i < 9; i++)
        {
            k.FillCircle(rng.Range(24, 58), rng.Range(6, 58), rng.Range(0.4f, 0.8f), SKColors.White.WithOpacity(rng.Range(0.3f, 0.7f)));
        }

        // The glowing rim shines inward only, so neighbouring blocks stay crisp.
        k.EdgeSoftness = 9;
        k.StrokeRoundedRect(Lo, Lo, Span, Span, 13, 5, c.Lighten(0.1f));
        k.EdgeSoftness = 1;
        k.ResetClip();
        k.StrokeRoundedRect(Lo, Lo, Span, Span, 13, 1.8f, c.Lighten(0.4f));
        k.EdgeSoftness = 6;
        DrawArrow(k, style, dir, 0, 2.5f, c.Lighten(0.2f).WithOpacity(0.9f));
        k.EdgeSoftness = 1;
        DrawArrow(k, style, dir, 0, 0.5f, ColourMix.Hex(0xF4F8FF));
        DrawMark(k, colour, 1.4f, c.Darken(0.55f));
        DrawMark(k, colour, 0, c.Lighten(0.7f));
    }

    private static void Gold(SpriteCanvas k, SKColor c, int colour, int dir)
    {
        const ArrowStyle style = ArrowStyle.Notched;
        k.FillRoundedRect(Lo, Lo, Span, Span, 10, Brush.Radial(new Vector2(26, 20), 46, c.Lighten(0.3f), c.Darken(0.25f)));
        k.ClipRoundedRect(Lo + 4, Lo + 4, Span - 8, Span - 8, 7);
        k.FillEllipse(30, 13, 22, 8, Brush.Vertical(SKColors.White.WithOpacity(0.5f), SKColors.White.WithOpacity(0.05f), 5, 21));
        k.ResetClip();
        var gold = Brush.Linear(new Vector2(8, 4), ColourMix.Hex(0xFFF0A6), new Vector2(56, 60), ColourMix.Hex(0x9A6A0C));
        k.StrokeRoundedRect(Lo, Lo, Span, Span, 10, 5, gold);
        k.StrokeRoundedRect(Lo + 5, Lo + 5, Span - 10, Span - 10, 6, 1, ColourMix.Hex(0x5A3A00).WithOpacity(0.55f));
        k.StrokeRoundedRect(Lo + 0.5f, Lo + 0.5f, Span - 1, Span - 1, 10, 1, ColourMix.Hex(0x6B4700));
        SKColor ink = c.Darken(0.55f);
        DrawArrow(k, style, dir, 0, 2.2f, ink);
        DrawArrow(k, style, dir, 0, 0.6f, SKColors.White);
        DrawMark(k, colour, 1.4f, ink);
        DrawMark(k, colour, 0, ColourMix.Hex(0xFFF3C0));
    }

    /// <summary>Shadow, dark edge and white fill: the arrow treatment most skins share.</summary>
    private static void StandardArrowAndMark(SpriteCanvas k, ArrowStyle style, SKColor c, int colour, int dir, float yShift)
    {
        SKColor ink = c.Darken(0.5f);
        DrawArrow(k, style, dir, 0, 2.4f, ink.WithOpacity(0.4f), new Vector2(0, 1.5f + yShift));
        DrawArrow(k, style, dir, 0, 2f, ink, new Vector2(0, yShift));
        DrawArrow(k, style, dir, 0, 0.7f, SKColors.White.WithOpacity(0.97f), new Vector2(0, yShift));
        DrawMark(k, colour, 1.4f, ink);
        DrawMark(k, colour, 0, SKColors.White);
    }

    /// <summary>
    /// The arrow in the skin's style turned to <paramref name="dir"/>, grown by <paramref name="grow"/>
    /// pixels all round (which also rounds its corners, and gives outlines and glows drawn
    /// underneath); <paramref name="shrink"/> scales it down from full size.
    /// </summary>
    private static void DrawArrow(SpriteCanvas k, ArrowStyle style, int dir, float shrink, float grow, Brush paint, Vector2 offset = default)
    {
        // A little under full size leaves the corner to the larger colour mark.
        float scale = 0.92f * (1 - shrink * 0.05f);
        Vector2 Place(Vector2 p) => Centre + offset + Turn(p * scale, dir);
        switch (style)
        {
            case ArrowStyle.Slim:
                k.DrawLine(Place(new(0, 16)), Place(new(0, -13)), 6.5f * scale + 2 * grow, paint);
                k.DrawPolyline([Place(new(-12, -2)), Place(new(0, -16)), Place(new(12, -2))], 6.5f * scale + 2 * grow, paint);
                break;
            case ArrowStyle.Pointer:
                Outline(k, [Place(new(0, -18)), Place(new(15, 0)), Place(new(-15, 0))], 1.5f + grow, paint);
                k.DrawLine(Place(new(0, -2)), Place(new(0, 10)), 6 * scale + 2 * grow, paint);
                Vector2 bead = Place(new(0, 12));
                k.FillCircle(bead.X, bead.Y, 4.8f * scale + grow, paint);
                break;
            case ArrowStyle.Rounded:
                Outline(k, [.. RoundedUp.Select(p => Place(p * 0.86f))], 2.5f + grow, paint);
                break;
            case ArrowStyle.Notched:
                Outline(k, [.. NotchedUp.Select(Place)], grow, paint);
                break;
            default:
                Outline(k, [.. ArrowUp.Select(Place)], grow, paint);
                break;
        }
    }

    /// <summary>Fills a shape and strokes its outline <paramref name="grow"/> wide each side, rounding its corners.</summary>
    private static void Outline(SpriteCanvas k, Vector2[] pts, float grow, Brush paint)
    {
        k.FillPolygon(pts, paint);
        if (grow > 0)
        {
            k.DrawPolyline([.. pts, pts[0]], grow * 2, paint);
        }
    }

    /// <summary>Turns a vector pointing up by (dir - 1) quarter turns clockwise on screen.</summary>
    internal static Vector2 Turn(Vector2 v, int dir) => dir switch
    {
        1 => v,
        2 => new Vector2(-v.Y, v.X),
        3 => new Vector2(-v.X, -v.Y),
        _ => new Vector2(v.Y, -v.X),
    };

    /// <summary>
    /// The colour's own mark; <paramref name="grow"/> widens it for an outline drawn underneath.
    /// About a quarter of the block wide, so it still reads on the 39-pixel blocks of the default
    /// window, where the colours that a red-green deficiency brings together need it most.
    /// </summary>
    internal static void DrawMark(SpriteCanvas k, int colour, float grow, Brush paint) =>
        DrawMark(k, colour, grow, paint, MarkCentre, MarkScale);

    /// <summary>Scale of the large colour marks against the block's own: legible where a block is only
    /// some 25 pixels wide, and still clear of most of the arrow.</summary>
    public const float LargeMarkScale = 2.15f;

    /// <summary>The picture laid over a block when the player asks for large colour marks: the colour's
    /// mark in the top-left corner, white on a dark ring, on a clear 64 x 64 square.</summary>
    public static SKBitmap LargeMark(int colour)
    {
        if (colour < 1 || colour > 6) throw new ArgumentOutOfRangeException(nameof(colour), colour, "Colours are 1..6.");
        var k = new SpriteCanvas(Size, Size);
        var centre = new Vector2(19, 19);
        DrawMark(k, colour, 3.2f, SKColors.Black.WithOpacity(0.35f), centre + new Vector2(0, 1.2f), LargeMarkScale);
        DrawMark(k, colour, 2.4f, ColourMix.Hex(0x1A1030), centre, LargeMarkScale);
        DrawMark(k, colour, 0, SKColors.White, centre, LargeMarkScale);
        return k.Finish();
    }

    private static void DrawMark(SpriteCanvas k, int colour, float grow, Brush paint, Vector2 m, float s)
    {
        switch (colour)
        {
            case 1:
                k.FillCircle(m.X, m.Y, 5f * s + grow, paint);
                break;
            case 2:
                k.StrokeCircle(m.X, m.Y, 4.4f * s, 2.8f * s + 2 * grow, paint);
                break;
            case 3:
                // A plus rather than a square: at 39 pixels a square blurs into the dot.
                float arm = 5.2f * s;
                k.DrawLine(new(m.X - arm, m.Y), new(m.X + arm, m.Y), 3.2f * s + 2 * grow, paint);
                k.DrawLine(new(m.X, m.Y - arm), new(m.X, m.Y + arm), 3.2f * s + 2 * grow, paint);
                break;
            case 4:
                Vector2[] tri = [new(m.X, m.Y - 5.6f * s), new(m.X + 5.6f * s, m.Y + 4.4f * s), new(m.X - 5.6f * s, m.Y + 4.4f * s)];
                k.FillPolygon(tri, paint);
                k.DrawPolyline([tri[0], tri[1], tri[2], tri[0]], 1 + 2 * grow, paint);
                break;
            case 5:
                k.FillRoundedRect(m.X - 6.3f * s - grow, m.Y - 2.3f * s - grow, 12.6f * s + 2 * grow, 4.6f * s + 2 * grow, 2.3f * s + grow, paint);
                break;
            default:
                float d = 4.3f * s;
                k.DrawLine(new(m.X - d, m.Y - d), new(m.X + d, m.Y + d), 2.9f * s + 2 * grow, paint);
                k.DrawLine(new(m.X + d, m.Y - d), new(m.X - d, m.Y + d), 2.9f * s + 2 * grow, paint);
                break;
        }
    }

    /// <summary>The retro skin's arrow as big pixels on the 15 x 15 grid, turned to the direction.</summary>
    private static bool[,] PixelArrow(int dir)
    {
        string[] up =
        [
            "...............",
            "...............",
            "...............",
            ".......#.......",
            "......###......",
            ".....#####.....",
            "....#######....",
            "......###......",
            "......###......",
            "......###......",
            "......###......",
            "......###......",
            "...............",
            "...............",
            "...............",
        ];
        var grid = new bool[15, 15];
        for (int y = 0; y < 15; y++)
        {
            for (int x = 0; x < 15; x++)
            {
                if (up[y][x] != '#')
                {
                    continue;
                }

                // Quarter turns about the centre cell (7, 7), clockwise on screen.
                int dx = x - 7, dy = y - 7;
                (int tx, int ty) = dir switch
                {
                    1 => (dx, dy),
                    2 => (-dy, dx),
                    3 => (-dx, -dy),
                    _ => (dy, -dx),
                };
                grid[tx + 7, ty + 7] = true;
            }
        }

        return grid;
    }

    private static bool Touches(bool[,] grid, int x, int y)
    {
        for (int dy = -1; dy <= 1; dy++)
        {
            for (int dx = -1; dx <= 1; dx++)
            {
                int nx = x + dx, ny = y + dy;
                if (nx >= 0 && ny >= 0 && nx < 15 && ny < 15 && grid[nx, ny])
                {
                    return true;
                }
            }
        }

        return false;
    }
}

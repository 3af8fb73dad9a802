/*
 * Paints the game's tool sprites from code, with no image files. Every public method makes its own
 * SpriteCanvas, lays shapes on it from back to front, and returns the bitmap from Finish, which
 * also disposes the canvas and leaves the bitmap to the caller. Call order within a method
 * matters, because later shapes cover earlier ones and EdgeSoftness stays in force until it is set
 * again. Coordinates are literal pixels laid out for the size constants, so changing a size does
 * not scale its drawing.
 */
using System.Numerics;
using SkiaSharp;

namespace Tarnwick.Assets;

/// <summary>The play tools: trash bin, step-back button, axe, the axe's cracks and the drop markers.</summary>
internal static class ToolPainter
{
    public const int BinSize = 150;
    /// <summary>
    /// Three lamps centred at x = 60, 75 and 90 fill the lamp plate in Bin; a fourth would land at
    /// 105, past the plate's right edge at 103.
    /// </summary>
    public const int BinThrows = 3;
    public const int CancelSize = 110;
    public const int AxeSize = 120;
    /// <summary>
    /// Shared by Axe and Crack. The axe's tilt, -6 + 4 * frame degrees, is symmetric about upright
    /// only with four frames, and the glint divides by FrameCount - 1, so one frame would be 0 / 0.
    /// </summary>
    public const int FrameCount = 4;
    public const int CrackSize = 64;
    public const int MarkerSize = 124;

    private static readonly SKColor Outline = ColourMix.Hex(0x1B2235);

    /// <summary>The bin with <paramref name="throwsLeft"/> of its three lamps lit; with none left it is greyed out.</summary>
    public static SKBitmap Bin(int throwsLeft)
    {
        if (throwsLeft < 0 || throwsLeft > BinThrows)
        {
            throw new ArgumentOutOfRangeException(nameof(throwsLeft), throwsLeft, $"The bin holds 0..{BinThrows} throws.");
        }

        var k = new SpriteCanvas(BinSize, BinSize);
        k.EdgeSoftness = 8;
        k.FillEllipse(75, 138, 50, 7, SKColors.Black.WithOpacity(0.35f));
        k.EdgeSoftness = 1;

        Vector2[] body = [new(36, 50), new(114, 50), new(104, 136), new(46, 136)];
        // DrawPolyline leaves its ends open, so the first point is repeated to close the outline.
        // The fill that follows hides the inner half of this 8 px stroke, leaving 4 px of rim.
        k.DrawPolyline([.. body, body[0]], 8, Outline);
        k.FillPolygon(body, Brush.Linear(new Vector2(36, 0), ColourMix.Hex(0x9DB4CC), new Vector2(114, 0), ColourMix.Hex(0x52657D)));
        k.DrawPolyline([.. body, body[0]], 3, ColourMix.Hex(0x6E839C));
        k.DrawLine(new(46, 56), new(52, 128), 5, SKColors.White.WithOpacity(0.35f));
        // The ribs break between y = 82 and 118 to leave room for the lamp plate at 88 to 114. The
        // outer ones lean away from x = 75: the rib at 62 ends its upper part at 60.44.
        foreach (float x in new[] { 62f, 75f, 88f })
        {
            k.DrawLine(new(x, 58), new(x + (x - 75) * 0.12f, 82), 4, ColourMix.Hex(0x3F4F66).WithOpacity(0.55f));
            k.DrawLine(new(x + (x - 75) * 0.2f, 118), new(x + (x - 75) * 0.24f, 128), 4, ColourMix.Hex(0x3F4F66).WithOpacity(0.55f));
        }

        // Lamp plate: one lamp per throw still available.
        k.FillRoundedRect(47, 88, 56, 26, 9, Outline);
        k.FillRoundedRect(49, 90, 52, 22, 7, ColourMix.Hex(0x2A3346));
        // Lamps go dark from the right: with two throws left, those at 60 and 75 are lit and the
        // one at 90 is not.
        for (int i = 0; i < BinThrows; i++)
        {
            float cx = 60 + i * 15, cy = 101;
            if (i < throwsLeft)
            {
                // The soft glow goes under the lamp, and softness returns to 1 before the lamp
                // itself so that its rim stays crisp.
                k.EdgeSoftness = 6;
                k.FillCircle(cx, cy, 8, ColourMix.Hex(0xFFC93C).WithOpacity(0.7f));
                k.EdgeSoftness = 1;
                k.FillCircle(cx, cy, 5.5f, Brush.Radial(new Vector2(cx - 1.5f, cy - 1.5f), 6, ColourMix.Hex(0xFFF6C8), ColourMix.Hex(0xFFB21E)));
            }
            else
            {
                k.FillCircle(cx, cy, 5.5f, ColourMix.Hex(0x151B27));
                k.StrokeCircle(cx, cy, 5, 1, SKColors.White.WithOpacity(0.12f));
            }
        }

        // Lid and handle.
        k.FillRoundedRect(60, 20, 30, 18, 7, Outline);
        k.FillRoundedRect(63, 23, 24, 14, 5, ColourMix.Hex(0x7D93AD));
        // Comes after both handle layers, so it acts on them, and before the lid, which covers its
        // last 2 px from y = 34.
        k.FillRoundedRect(68, 28, 14, 8, 2, Brush.Eraser);
        k.FillRoundedRect(26, 34, 98, 20, 9, Outline);
        k.FillRoundedRect(29, 37, 92, 14, 6, Brush.Vertical(ColourMix.Hex(0xC3D3E4), ColourMix.Hex(0x70859E), 37, 51));
        k.DrawLine(new(36, 40), new(110, 40), 2, SKColors.White.WithOpacity(0.5f));

        // Greying runs on the finished pixels, so it reaches shadow, body and lamps alike without
        // a second set of colours above.
        return throwsLeft == 0 ? k.Finish(c => c.Desaturate(1).Lighten(0.12f).WithOpacity(0.75f)) : k.Finish();
    }

    /// <summary>The round step-back button; the unavailable one is a flat grey.</summary>
    public static SKBitmap Cancel(bool available)
    {
        var k = new SpriteCanvas(CancelSize, CancelSize);
        SKColor face = ColourMix.Hex(0x3E8EF0);
        // The same disc 4 px lower shows only as a dark rim under the face, ending at y = 109
        // within the 110 px sprite.
        k.FillCircle(55, 59, 50, face.Darken(0.45f));
        k.FillCircle(55, 55, 50, Brush.Vertical(face.Lighten(0.25f), face.Darken(0.12f), 5, 105));
        // A 100 px square with radius 50 is exactly the face's circle. The gloss needs it: at y =
        // 16 the ellipse reaches 32.9 px to each side, but the circle only 31.3.
        k.ClipRoundedRect(5, 5, 100, 100, 50);
        k.FillEllipse(55, 26, 38, 20, Brush.Vertical(SKColors.White.WithOpacity(0.45f), SKColors.White.WithOpacity(0.03f), 6, 46));
        k.ResetClip();
        k.StrokeCircle(55, 55, 48.5f, 3, SKColors.White.WithOpacity(0.55f));

        // Undo arrow: an arc over the top with its head on the left, pointing down.
        SKColor ink = ColourMix.Hex(0x16407A);
        const float cx = 58, cy = 60, r = 22;
        // The head sits on the arc's starting point, (36, 60), and hides its round cap: the base
        // runs from x = 23 to 49 at y = 56 and the tip is at (36, 72).
        Vector2[] head = [new(cx - r - 13, cy - 4), new(cx - r + 13, cy - 4), new(cx - r, cy + 12)];
        k.StrokeArc(cx, cy + 2, r, 15, MathF.PI, MathF.PI * 1.3f, ink.WithOpacity(0.5f));
        k.StrokeArc(cx, cy, r, 14, MathF.PI, MathF.PI * 1.3f, ink);
        k.FillPolygon(head, ink);
        k.DrawPolyline([.. head, head[0]], 5, ink);
        // White starts only once all the ink is down; otherwise the head's ink would cover the
        // white arc where they join. Widths 14 and 8 leave a 3 px ink border along the arc.
        k.StrokeArc(cx, cy, r, 8, MathF.PI, MathF.PI * 1.3f, SKColors.White);
        k.FillPolygon(head, SKColors.White);
        k.DrawPolyline([.. head, head[0]], 1.5f, SKColors.White);

        return !available ? k.Finish(c => c.Desaturate(1).Lighten(0.1f).WithOpacity(0.8f)) : k.Finish();
    }

    /// <summary>One frame of the axe's dragged animation: it rocks a little and a glint runs along the edge.</summary>
    public static SKBitmap Axe(int frame)
    {
        CheckFrame(frame);
        var k = new SpriteCanvas(AxeSize, AxeSize);
        float angle = (-6f + frame * 4f) * MathF.PI / 180f;
        var pivot = new Vector2(44, 100);
        // Points are written for the untilted axe and turned here about the foot of the handle.
        // Gradient points go through it too, so the shading tilts with the wood; the ground shadow
        // does not, so it stays still.
        Vector2 T(float x, float y) => Rotate(new Vector2(x, y), pivot, angle);

        k.EdgeSoftness = 7;
        k.FillEllipse(60, 110, 34, 5, SKColors.Black.WithOpacity(0.3f));
        k.EdgeSoftness = 1;

        Vector2 grip = T(38, 104), top = T(82, 24);
        k.DrawLine(grip, top, 13, Outline);
        k.DrawLine(grip, top, 8, Brush.Linear(T(34, 60), ColourMix.Hex(0xC98A4E), T(44, 66), ColourMix.Hex(0x7A4A22)));
        k.DrawLine(T(40, 98), T(79, 30), 2, SKColors.White.WithOpacity(0.3f));
        k.DrawLine(T(41, 93), T(45, 86), 10, ColourMix.Hex(0x5A3418));
        k.DrawLine(T(45, 86), T(49, 79), 10, ColourMix.Hex(0x6A4020));

        // The head is laid out across the handle: v runs out along the blade, u along the handle.
        var origin = new Vector2(80, 28);
        // This is the direction from grip to top, (82 - 38, 24 - 104), so it must change if the
        // handle's ends do. v is u turned a quarter turn, pointing right and slightly down.
        Vector2 u = Vector2.Normalize(new Vector2(44, -80)), v = new(-u.Y, u.X);
        // Takes the distance along v first, then along u, and applies the handle's own pivot and
        // angle so the head stays fixed to it.
        Vector2 H(float bv, float bu) => Rotate(origin + v * bv + u * bu, pivot, angle);
        var blade = new List<Vector2> { H(2, 9), H(14, 12) };
        var edge = new List<Vector2>();
        // Nine points from 60 down to -60 degrees. The ends lie 23 px out along v and the middle
        // one, at 0 degrees, 34 px out, which gives the bulging edge.
        for (int i = 0; i <= 8; i++)
        {
            float a = (60 - i * 15) * MathF.PI / 180f;
            edge.Add(H(12 + 22 * MathF.Cos(a), 21 * MathF.Sin(a)));
        }

        blade.AddRange(edge);
        blade.AddRange([H(14, -12), H(2, -9)]);
        Vector2[] poll = [H(4, 9), H(-11, 7), H(-11, -7), H(4, -9)];
        // Both outlines precede both fills because the two parts overlap between 2 and 4 px along
        // v; an outline drawn later would cut across the other's metal.
        k.DrawPolyline([.. blade, blade[0]], 7, Outline);
        k.DrawPolyline([.. poll, poll[0]], 7, Outline);
        k.FillPolygon(poll, Brush.Linear(H(-11, 0), ColourMix.Hex(0x4C5666), H(4, 0), ColourMix.Hex(0x7C8899)));
        k.FillPolygon([.. blade], Brush.Linear(H(2, 0), ColourMix.Hex(0x8593A5), H(32, 0), ColourMix.Hex(0xF2F6FA)));
        k.DrawPolyline([.. edge.Skip(1).Take(7)], 3, SKColors.White);
        k.DrawLine(H(6, 6), H(6, -6), 2, ColourMix.Hex(0x3A4352).WithOpacity(0.7f));

        // The glint slides from the top of the edge to the bottom over the four frames.
        float t = frame / (float)(FrameCount - 1);
        // Picks edge points 1, 3, 5 and 7 for frames 0 to 3, so the glint stays on the white line
        // above, which also leaves out the two corner points.
        Vector2 glint = edge[1 + (int)MathF.Round(t * 6)];
        float s = 7 + 2 * MathF.Sin(t * MathF.PI);
        k.DrawLine(glint - new Vector2(s, 0), glint + new Vector2(s, 0), 2, SKColors.White);
        k.DrawLine(glint - new Vector2(0, s), glint + new Vector2(0, s), 2, SKColors.White);
        k.EdgeSoftness = 5;
        k.FillCircle(glint.X, glint.Y, 4, SKColors.White.WithOpacity(0.8f));
        k.EdgeSoftness = 1;
        return k.Finish();
    }

    /// <summary>Cracks on a struck block; each frame keeps the previous lines and spreads them further.</summary>
    public static SKBitmap Crack(int frame)
    {
        CheckFrame(frame);
        var k = new SpriteCanvas(CrackSize, CrackSize);
        // The fixed seed gives every frame the same cracks, provided each frame draws the same
        // count of random numbers in the same order.
        var rng = new SeededRandom(20240611);
        var centre = new Vector2(32, 31);
        // Gives 0.4, 0.6, 0.8 and 1 for frames 0 to 3.
        float reach = (frame + 2) / (float)(FrameCount + 1);
        const int branches = 7;
        for (int b = 0; b < branches; b++)
        {
            float dir = b * MathF.Tau / branches + rng.Range(-0.35f, 0.35f);
            var pts = new List<Vector2> { centre };
            Vector2 p = centre;
            float length = rng.Range(20, 30);
            const int steps = 5;
            for (int s = 1; s <= steps; s++)
            {
                dir += rng.Range(-0.5f, 0.5f);
                p += new Vector2(MathF.Cos(dir), MathF.Sin(dir)) * (length / steps);
                // Only the stored point is held 3 px inside the sprite; p itself runs on
                // unclamped, so later steps continue from the true position.
                pts.Add(Vector2.Clamp(p, new Vector2(3), new Vector2(61)));
            }

            // Draw the whole branch pattern every frame (so the random sequence stays the same)
            // but only as far as this frame has spread.
            int shown = Math.Max(2, (int)MathF.Round(1 + steps * reach));
            Vector2[] line = [.. pts.Take(shown)];
            k.DrawPolyline(Offset(line, 0.8f), 2.2f - b % 2 * 0.6f, SKColors.White.WithOpacity(0.35f));
            k.DrawPolyline(line, 2.2f - b % 2 * 0.6f, ColourMix.Hex(0x14121A).WithOpacity(0.85f));

            Vector2 twigFrom = pts[2];
            // Computed even in frames that do not show it, because skipping the random draw would
            // shift every later branch. Its angle builds on the direction of the branch's last
            // step, not the one at pts[2].
            Vector2 twig = twigFrom + new Vector2(MathF.Cos(dir + 0.9f), MathF.Sin(dir + 0.9f)) * rng.Range(5, 9);
            if (frame >= 2)
            {
                k.DrawLine(twigFrom, Vector2.Clamp(twig, new Vector2(3), new Vector2(61)), 1.1f, ColourMix.Hex(0x14121A).WithOpacity(0.75f));
            }
        }

        k.FillCircle(centre.X, centre.Y, 2.5f + frame * 0.8f, ColourMix.Hex(0x14121A).WithOpacity(0.8f));
        return k.Finish();
    }

    /// <summary>The translucent frame showing where a dragged piece will land.</summary>
    public static SKBitmap PlaceMarker()
    {
        var k = new SpriteCanvas(MarkerSize, MarkerSize);
        k.FillRoundedRect(4, 4, 116, 116, 14, SKColors.White.WithOpacity(0.16f));
        k.EdgeSoftness = 5;
        // The blurred stroke lies beneath the crisp one, so it shows mainly as a halo around the
        // frame.
        k.StrokeRoundedRect(3, 3, 118, 118, 15, 5, SKColors.White.WithOpacity(0.5f));
        k.EdgeSoftness = 1;
        k.StrokeRoundedRect(4, 4, 116, 116, 14, 4, SKColors.White.WithOpacity(0.9f));
        return k.Finish();
    }

    /// <summary>The red target frame with corner ticks shown where the axe will strike.</summary>
    public static SKBitmap AxeMarker()
    {
        var k = new SpriteCanvas(MarkerSize, MarkerSize);
        SKColor red = ColourMix.Hex(0xFF4B3E);
        k.FillRoundedRect(8, 8, 108, 108, 12, red.WithOpacity(0.18f));
        k.StrokeRoundedRect(8, 8, 108, 108, 12, 3, red.WithOpacity(0.85f));
        const float a = 4, b = 120, len = 22;
        foreach ((Vector2 corner, Vector2 dx, Vector2 dy) in new[]
        {
            (new Vector2(a, a), new Vector2(1, 0), new Vector2(0, 1)),
            (new Vector2(b, a), new Vector2(-1, 0), new Vector2(0, 1)),
            (new Vector2(a, b), new Vector2(1, 0), new Vector2(0, -1)),
            (new Vector2(b, b), new Vector2(-1, 0), new Vector2(0, -1)),
        })
        {
            // Both directions point inward, so the elbow moves 2 px in on each axis, from (4, 4)
            // to (6, 6), which keeps the 7 px stroke inside the sprite.
            Vector2 c = corner + (dx + dy) * 2;
            k.DrawPolyline([c + dx * len, c, c + dy * len], 7, ColourMix.Hex(0x5A0D0A).WithOpacity(0.8f));
            k.DrawPolyline([c + dx * len, c, c + dy * len], 4, ColourMix.Hex(0xFF7468));
        }

        return k.Finish();
    }

    /// <summary>
    /// With y down, a positive angle turns clockwise on screen: (1, 0) turned by pi/2 about the
    /// origin becomes (0, 1), which is below it.
    /// </summary>
    internal static Vector2 Rotate(Vector2 p, Vector2 pivot, float radians)
    {
        float c = MathF.Cos(radians), s = MathF.Sin(radians);
        Vector2 d = p - pivot;
        return pivot + new Vector2(d.X * c - d.Y * s, d.X * s + d.Y * c);
    }

    /// <summary>
    /// Returns a new array because Crack still draws the unmoved line over this lighter copy.
    /// </summary>
    private static Vector2[] Offset(Vector2[] pts, float by)
    {
        var moved = new Vector2[pts.Length];
        for (int i = 0; i < pts.Length; i++)
        {
            moved[i] = pts[i] + new Vector2(by, by);
        }

        return moved;
    }

    /// <summary>
    /// Axe and Crack call this before creating a canvas. Frames do not wrap, so a looping caller
    /// must keep its counter within 0 to 3.
    /// </summary>
    private static void CheckFrame(int frame)
    {
        if (frame < 0 || frame >= FrameCount)
        {
            throw new ArgumentOutOfRangeException(nameof(frame), frame, $"Animation frames are 0..{FrameCount - 1}.");
        }
    }
}

/*
 * Paints one interface icon per call, chosen by name, on a fresh canvas. Draw holds the simpler
 * shapes inline and hands the larger ones to helpers that add to the same canvas, then finishes it
 * into a bitmap. Most solid outlines go through Rounded, which fattens them. Order matters
 * wherever the eraser is used: it cuts only what is already painted, so holes come after the
 * shapes they pierce.
 */
using System.Numerics;
using SkiaSharp;

namespace Tarnwick.Assets;

/// <summary>
/// 64 x 64 interface icons, pure white on transparent so the game can tint them to suit the
/// button they sit on.
/// </summary>
internal static class IconPainter
{
    public const int Size = 64;

    /// <summary>
    /// Each entry needs a case with the same spelling in Draw, which matches case-sensitively and
    /// throws for a name it does not know.
    /// </summary>
    public static readonly string[] Names =
    [
        "pause", "play", "settings", "skins", "sound_on", "sound_off", "close", "restart",
        "menu", "tutorial", "video", "back", "star", "share", "rate", "quit", "trophy",
    ];

    private static readonly SKColor W = SKColors.White;

    public static SKBitmap Draw(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var k = new SpriteCanvas(Size, Size);
        switch (name)
        {
            case "pause":
                k.FillRoundedRect(17, 14, 11, 36, 3, W);
                k.FillRoundedRect(36, 14, 11, 36, 3, W);
                break;
            case "play":
                Rounded(k, [new(24, 15), new(50, 32), new(24, 49)], 3);
                break;
            case "settings":
                Gear(k);
                break;
            case "skins":
                Palette(k);
                break;
            case "sound_on":
                Speaker(k);
                // Both waves run from -0.9 to +0.9 radians, so they open to the right and sit
                // evenly about y = 32.
                k.StrokeArc(30, 32, 11, 4.5f, -0.9f, 1.8f, W);
                k.StrokeArc(30, 32, 20, 4.5f, -0.9f, 1.8f, W);
                break;
            case "sound_off":
                Speaker(k);
                k.DrawLine(new(41, 24), new(55, 40), 5, W);
                k.DrawLine(new(55, 24), new(41, 40), 5, W);
                break;
            case "close":
                k.DrawLine(new(17, 17), new(47, 47), 8, W);
                k.DrawLine(new(47, 17), new(17, 47), 8, W);
                break;
            case "restart":
            {
                // A clockwise circle with its head at the end, pointing on round the turn.
                const float start = -MathF.PI / 2 + 0.5f, sweep = 4.7f;
                k.StrokeArc(32, 33, 17, 7, start, sweep, W);
                // The arc ends near 3.63 radians, on the left and a little above the centre. That
                // leaves a gap of about 1.58 radians, roughly 27 px along the ring, which has room
                // for the 11 px head.
                float end = start + sweep;
                var radial = new Vector2(MathF.Cos(end), MathF.Sin(end));
                // With y pointing down, a quarter turn of the radial this way gives the clockwise
                // direction, the one the sweep travels in.
                var tangent = new Vector2(-radial.Y, radial.X);
                Vector2 tip = new Vector2(32, 33) + radial * 17;
                Rounded(k, [tip + radial * 9.5f, tip - radial * 9.5f, tip + tangent * 11], 1f);
                break;
            }
            case "menu":
                for (int i = 0; i < 3; i++)
                {
                    // Tops fall at 16, 29 and 42, leaving 6 px between bars; the 3.5 radius is
                    // half the height, so the ends are fully round.
                    k.FillRoundedRect(13, 16 + i * 13, 38, 7, 3.5f, W);
                }

                break;
            case "tutorial":
                k.StrokeArc(32, 23, 11, 7, MathF.PI, MathF.PI * 1.4f, W);
                // The first point is where the arc stops, at PI + 1.4 PI = 2.4 PI, or about (35.4,
                // 33.5). Change the arc's centre, radius or angles and this must follow, or the
                // hook parts from its stem.
                k.DrawPolyline([new(32 + 11 * MathF.Cos(MathF.PI * 2.4f), 23 + 11 * MathF.Sin(MathF.PI * 2.4f)), new(32, 38), new(32, 41)], 7, W);
                k.FillCircle(32, 52, 4.5f, W);
                break;
            case "video":
                k.FillRoundedRect(8, 19, 35, 27, 6, W);
                Rounded(k, [new(45, 32), new(56, 23), new(56, 42)], 2);
                k.FillCircle(18, 28, 3, Brush.Eraser);
                break;
            case "back":
                k.DrawLine(new(18, 32), new(50, 32), 8, W);
                k.DrawPolyline([new(32, 17), new(16, 32), new(32, 47)], 8, W);
                break;
            case "star":
                Rounded(k, Star(new Vector2(32, 34), 26, 11), 2);
                break;
            case "share":
                k.DrawLine(new(45, 16), new(19, 32), 4, W);
                k.DrawLine(new(19, 32), new(45, 48), 4, W);
                k.FillCircle(45, 16, 8, W);
                k.FillCircle(19, 32, 8, W);
                k.FillCircle(45, 48, 8, W);
                break;
            case "rate":
                Heart(k);
                break;
            case "quit":
                // The power sign: a ring broken at the top where the switch line drops in.
                k.StrokeArc(32, 34, 19, 7, -MathF.PI / 2 + 0.75f, MathF.Tau - 1.5f, W);
                // The ring leaves 0.75 radians open on either side of the top, about 13 px each
                // way, so this 7 px bar passes through without touching it.
                k.DrawLine(new(32, 8), new(32, 31), 7, W);
                break;
            case "trophy":
                Trophy(k);
                break;
            default:
                throw new ArgumentException($"There is no icon named '{name}'.", nameof(name));
        }

        return k.Finish();
    }

    /// <summary>
    /// Fills the outline and strokes its edge at twice the growth, since half of a stroke lies
    /// inside: with grow 3, the play triangle's left side moves from x = 24 to 21. The first point
    /// is repeated to close the loop, so the outline must not be empty.
    /// </summary>
    private static void Rounded(SpriteCanvas k, Vector2[] outline, float grow)
    {
        k.FillPolygon(outline, W);
        k.DrawPolyline([.. outline, outline[0]], grow * 2, W);
    }

    private static void Gear(SpriteCanvas k)
    {
        const float cx = 32, cy = 32;
        for (int t = 0; t < 8; t++)
        {
            float a = t * MathF.Tau / 8;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var side = new Vector2(-dir.Y, dir.X);
            var c = new Vector2(cx, cy);
            // Teeth start 14 px from the centre, inside the 18 px disc painted next, so no gap
            // shows at their roots.
            Rounded(k, [c + dir * 14 + side * 5.5f, c + dir * 25 + side * 4, c + dir * 25 - side * 4, c + dir * 14 - side * 5.5f], 1.2f);
        }

        k.FillCircle(cx, cy, 18, W);
        k.FillCircle(cx, cy, 7.5f, Brush.Eraser);
    }

    private static void Palette(SpriteCanvas k)
    {
        k.FillEllipse(32, 33, 26, 22, W);
        k.FillCircle(40, 44, 6, Brush.Eraser);
        // This circle overlaps the previous one and is centred almost on the ellipse's rim, so the
        // thumb hole opens outwards as a notch.
        k.FillCircle(47, 51, 5, Brush.Eraser);
        foreach (Vector2 p in new Vector2[] { new(20, 26), new(31, 19), new(43, 22), new(18, 39) })
        {
            k.FillCircle(p.X, p.Y, 4.2f, Brush.Eraser);
        }
    }

    private static void Speaker(SpriteCanvas k)
    {
        k.FillRoundedRect(9, 24, 11, 16, 2, W);
        // The cone starts at x = 19 while the box ends at 20, so the two overlap instead of
        // leaving a seam.
        Rounded(k, [new(19, 24), new(31, 14), new(31, 50), new(19, 40)], 1.5f);
    }

    private static void Trophy(SpriteCanvas k)
    {
        // The cup: a flat rim curving down into the stem.
        using var cup = new SKPath();
        cup.MoveTo(17, 9);
        cup.LineTo(47, 9);
        cup.CubicTo(47, 28, 41, 36, 32, 38);
        cup.CubicTo(23, 36, 17, 28, 17, 9);
        cup.Close();
        k.FillPath(cup, W);
        // Half circles centred on the cup's sides: the left runs from bottom to top through the
        // left, the right from top to bottom through the right.
        k.StrokeArc(17, 19, 7.5f, 4, MathF.PI / 2, MathF.PI, W);
        k.StrokeArc(47, 19, 7.5f, 4, -MathF.PI / 2, MathF.PI, W);
        // The stem starts at 36, above the cup's lowest point at 38, and runs 1 px into the foot,
        // which keeps the trophy in one piece.
        k.FillRect(28.5f, 36, 7, 10, W);
        k.FillRoundedRect(21, 45, 22, 6, 2, W);
        k.FillRoundedRect(17, 51, 30, 6, 2, W);
        k.FillPolygon(Star(new Vector2(32, 21), 7, 3), Brush.Eraser);
    }

    private static void Heart(SpriteCanvas k)
    {
        // The point (13.5, 33.5) below is 8.5 left of and 8.5 below this centre, about 12 px away,
        // and the side to (32, 52) runs at right angles to that radius. Moving or resizing a lobe
        // means recomputing those points.
        k.FillCircle(22, 25, 12, W);
        k.FillCircle(42, 25, 12, W);
        // The sides leave the circles at their tangent points, so the outline runs on without a notch.
        Rounded(k, [new(13.5f, 33.5f), new(22, 25), new(42, 25), new(50.5f, 33.5f), new(32, 52)], 1f);
    }

    internal static Vector2[] Star(Vector2 centre, float outer, float inner)
    {
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Points step by 36 degrees from straight up, even ones on the outer radius and odd
            // ones on the inner: centre (32, 34) with outer 26 starts at (32, 8).
            float a = -MathF.PI / 2 + i * MathF.PI / 5;
            float r = i % 2 == 0 ? outer : inner;
            pts[i] = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }

        return pts;
    }
}

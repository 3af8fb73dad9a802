using System.Numerics;
using SkiaSharp;

namespace Tarnwick.Assets;

/// <summary>
/// The decorative effects laid over the play: the sparkle sheet played where a group vanishes,
/// the flash under it and the shine that sweeps a selected skin card. All white, so the game
/// can tint them to the colour of what they celebrate.
/// </summary>
internal static class EffectPainter
{
    public const int SparkleFrame = 64;
    public const int SparkleColumns = 4;
    public const int SparkleRows = 2;
    public const int SparkleFrames = SparkleColumns * SparkleRows;

    /// <summary>
    /// Eight frames of a star burst on one sheet, frame k at column k % 4, row k / 4 from the top:
    /// it grows over the first half and fades out over the second. Each frame keeps clear of its
    /// cell's edge so filtering never pulls in a neighbouring frame.
    /// </summary>
    public static SKBitmap Sparkle()
    {
        var k = new SpriteCanvas(SparkleFrame * SparkleColumns, SparkleFrame * SparkleRows);
        for (int f = 0; f < SparkleFrames; f++)
        {
            float grow = 0.3f + 0.7f * MathF.Min(1, f / 4f);
            float fade = f < 4 ? 1 : 1 - (f - 3) * 0.2f;
            var centre = new Vector2((f % SparkleColumns + 0.5f) * SparkleFrame, (f / SparkleColumns + 0.5f) * SparkleFrame);
            SparkleBurst(k, centre, grow, fade, f * 0.12f);
        }

        return k.Finish();
    }

    private static void SparkleBurst(SpriteCanvas k, Vector2 c, float grow, float fade, float turn)
    {
        SKColor white = SKColors.White;
        k.FillCircle(c.X, c.Y, 14 * grow, Brush.Radial(c, 14 * grow, white.WithOpacity(0.75f * fade), white.WithOpacity(0)));
        // Four long rays and four short ones between them, each a slim diamond.
        for (int i = 0; i < 8; i++)
        {
            float a = turn + i * MathF.PI / 4;
            float length = (i % 2 == 0 ? 27 : 14) * grow, width = (i % 2 == 0 ? 3.6f : 2.4f) * grow;
            var along = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var side = new Vector2(-along.Y, along.X);
            k.FillPolygon([c + along * length, c + side * width, c + along * (length * 0.12f), c - side * width], white.WithOpacity(fade));
        }

        k.FillCircle(c.X, c.Y, 4.5f * grow, white.WithOpacity(fade));
        // Specks thrown outwards as the burst opens.
        for (int i = 0; i < 6; i++)
        {
            float a = turn * 2 + 0.5f + i * MathF.Tau / 6;
            float r = 22 * grow;
            k.FillCircle(c.X + MathF.Cos(a) * r, c.Y + MathF.Sin(a) * r, 1.8f * grow + 0.4f, white.WithOpacity(0.9f * fade));
        }
    }

    /// <summary>A soft round white glow, brightest in the middle and gone at the edge.</summary>
    public static SKBitmap Flash()
    {
        const int size = 128;
        var k = new SpriteCanvas(size, size);
        using var paint = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(
                new SKPoint(size / 2f, size / 2f), size / 2f - 2,
                [SKColors.White, SKColors.White.WithOpacity(0.55f), SKColors.White.WithOpacity(0.15f), SKColors.White.WithAlpha(0)],
                [0f, 0.35f, 0.7f, 1f],
                SKShaderTileMode.Clamp),
        };
        k.Canvas.DrawCircle(size / 2f, size / 2f, size / 2f - 2, paint);
        paint.Shader.Dispose();
        return k.Finish();
    }

    /// <summary>A soft white streak leaning right, to sweep across a card as a shine.</summary>
    public static SKBitmap Shimmer()
    {
        var k = new SpriteCanvas(64, 192);
        k.Canvas.Save();
        k.Canvas.RotateDegrees(12, 32, 96);
        k.EdgeSoftness = 10;
        k.FillRoundedRect(27, 40, 10, 112, 5, SKColors.White.WithOpacity(0.85f));
        k.EdgeSoftness = 4;
        k.FillRoundedRect(30.5f, 56, 3, 80, 1.5f, SKColors.White);
        k.Canvas.Restore();
        return k.Finish();
    }
}

using System.Numerics;
using SkiaSharp;

namespace Tarnwick.Assets;

/// <summary>
/// What a shape is filled or stroked with: one colour, a two-stop gradient, or the eraser.
/// A small value the painters pass around; <see cref="SpriteCanvas"/> turns it into a Skia paint.
/// </summary>
public readonly struct Brush
{
    private readonly SKColor _a;
    private readonly SKColor _b;
    private readonly Vector2 _from;
    private readonly Vector2 _to;
    private readonly float _radius;
    private readonly Kind _kind;

    private Brush(Kind kind, SKColor a, SKColor b, Vector2 from, Vector2 to, float radius)
    {
        _kind = kind;
        _a = a;
        _b = b;
        _from = from;
        _to = to;
        _radius = radius;
    }

    private enum Kind
    {
        Solid,
        Linear,
        Radial,
        Erase,
    }

    public static Brush Solid(SKColor colour) => new(Kind.Solid, colour, colour, default, default, 0);

    /// <summary>Top colour at <paramref name="y0"/>, bottom colour at <paramref name="y1"/>, clamped beyond.</summary>
    public static Brush Vertical(SKColor top, SKColor bottom, float y0, float y1) =>
        Linear(new Vector2(0, y0), top, new Vector2(0, y1), bottom);

    /// <summary>Colour <paramref name="a"/> at <paramref name="from"/> blending to <paramref name="b"/> at <paramref name="to"/>.</summary>
    public static Brush Linear(Vector2 from, SKColor a, Vector2 to, SKColor b)
    {
        float len2 = (to - from).LengthSquared();
        if (!(len2 > 1e-6f) || !float.IsFinite(len2))
        {
            throw new ArgumentException("A gradient needs two distinct, finite end points.", nameof(to));
        }

        return new Brush(Kind.Linear, a, b, from, to, 0);
    }

    /// <summary><paramref name="inner"/> at the centre blending to <paramref name="outer"/> at <paramref name="radius"/>.</summary>
    public static Brush Radial(Vector2 centre, float radius, SKColor inner, SKColor outer)
    {
        if (!(radius > 0) || !float.IsFinite(radius))
        {
            throw new ArgumentOutOfRangeException(nameof(radius), radius, "A radial gradient needs a positive, finite radius.");
        }

        return new Brush(Kind.Radial, inner, outer, centre, default, radius);
    }

    /// <summary>Takes coverage away instead of adding colour: cuts holes into what is drawn.</summary>
    public static Brush Eraser => new(Kind.Erase, SKColors.Black, SKColors.Black, default, default, 0);

    public static implicit operator Brush(SKColor colour) => Solid(colour);

    /// <summary>
    /// A Skia paint for this brush. <paramref name="softness"/> is the width in pixels of the blend
    /// across a shape's edge: 0 hard pixel edges, 1 normal antialiasing, more a soft glow.
    /// </summary>
    internal SKPaint ToPaint(float softness)
    {
        var paint = new SKPaint { IsAntialias = softness > 0, Color = _a };
        switch (_kind)
        {
            case Kind.Linear:
                paint.Shader = SKShader.CreateLinearGradient(Point(_from), Point(_to), [_a, _b], SKShaderTileMode.Clamp);
                break;
            case Kind.Radial:
                paint.Shader = SKShader.CreateRadialGradient(Point(_from), _radius, [_a, _b], SKShaderTileMode.Clamp);
                break;
            case Kind.Erase:
                paint.BlendMode = SKBlendMode.DstOut;
                break;
        }

        // A Gaussian with this sigma has the same slope at the edge as a linear blend of that width.
        if (softness > 1.01f)
        {
            paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, softness / 2.5f);
        }

        return paint;
    }

    internal static SKPoint Point(Vector2 v) => new(v.X, v.Y);
}

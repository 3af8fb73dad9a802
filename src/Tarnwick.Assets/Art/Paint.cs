using System.Numerics;
using System.Runtime.CompilerServices;

namespace Tarnwick.Assets;

/// <summary>
/// What a shape is filled with: one colour, a two-stop gradient, or the eraser.
/// Gradients are evaluated at pixel centres in canvas coordinates.
/// </summary>
public readonly struct Paint
{
    private readonly PixelColor _a;
    private readonly PixelColor _b;
    private readonly Vector2 _from;
    private readonly Vector2 _axis; // Linear: direction scaled by 1/length^2; Radial: (1/radius, 0)

    private Paint(PaintKind kind, PixelColor a, PixelColor b, Vector2 from, Vector2 axis)
    {
        Kind = kind;
        _a = a;
        _b = b;
        _from = from;
        _axis = axis;
    }

    public PaintKind Kind { get; }

    public static Paint Solid(PixelColor colour) => new(PaintKind.Solid, colour, colour, default, default);

    /// <summary>Top colour at <paramref name="y0"/>, bottom colour at <paramref name="y1"/>, clamped beyond.</summary>
    public static Paint Vertical(PixelColor top, PixelColor bottom, float y0, float y1) =>
        Linear(new Vector2(0, y0), top, new Vector2(0, y1), bottom);

    /// <summary>Colour <paramref name="a"/> at <paramref name="from"/> blending to <paramref name="b"/> at <paramref name="to"/>.</summary>
    public static Paint Linear(Vector2 from, PixelColor a, Vector2 to, PixelColor b)
    {
        Vector2 d = to - from;
        float len2 = d.LengthSquared();
        if (!(len2 > 1e-6f) || !float.IsFinite(len2))
        {
            throw new ArgumentException("A gradient needs two distinct, finite end points.", nameof(to));
        }

        return new Paint(PaintKind.Linear, a, b, from, d / len2);
    }

    /// <summary><paramref name="inner"/> at the centre blending to <paramref name="outer"/> at <paramref name="radius"/>.</summary>
    public static Paint Radial(Vector2 centre, float radius, PixelColor inner, PixelColor outer)
    {
        if (!(radius > 0) || !float.IsFinite(radius))
        {
            throw new ArgumentOutOfRangeException(nameof(radius), radius, "A radial gradient needs a positive, finite radius.");
        }

        return new Paint(PaintKind.Radial, inner, outer, centre, new Vector2(1f / radius, 0));
    }

    public static Paint Eraser => new(PaintKind.Erase, PixelColor.Transparent, PixelColor.Transparent, default, default);

    public static implicit operator Paint(PixelColor colour) => Solid(colour);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal PixelColor ColourAt(float x, float y)
    {
        switch (Kind)
        {
            case PaintKind.Linear:
                float t = (x - _from.X) * _axis.X + (y - _from.Y) * _axis.Y;
                return PixelColor.Lerp(_a, _b, t);
            case PaintKind.Radial:
                float dx = x - _from.X, dy = y - _from.Y;
                return PixelColor.Lerp(_a, _b, MathF.Sqrt(dx * dx + dy * dy) * _axis.X);
            default:
                return _a;
        }
    }
}

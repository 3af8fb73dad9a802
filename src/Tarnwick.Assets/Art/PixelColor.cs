namespace Tarnwick.Assets;

/// <summary>An RGBA colour with straight (not premultiplied) alpha, as stored in <see cref="PixelCanvas"/>.</summary>
public readonly record struct PixelColor(byte R, byte G, byte B, byte A = 255)
{
    public static readonly PixelColor White = new(255, 255, 255);
    public static readonly PixelColor Black = new(0, 0, 0);
    public static readonly PixelColor Transparent = new(0, 0, 0, 0);

    /// <summary>Builds a colour from a 0xRRGGBB value, the form art tools hand out.</summary>
    public static PixelColor FromHex(uint rgb, byte alpha = 255) =>
        new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, alpha);

    public PixelColor WithAlpha(byte alpha) => this with { A = alpha };

    /// <summary>Scales alpha by <paramref name="opacity"/> (0..1), for translucent variants of a colour.</summary>
    public PixelColor WithOpacity(float opacity) => this with { A = ToByte(A * Math.Clamp(opacity, 0f, 1f)) };

    /// <summary>Straight per-channel interpolation, alpha included; t is clamped to 0..1.</summary>
    public static PixelColor Lerp(PixelColor a, PixelColor b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new PixelColor(
            ToByte(a.R + (b.R - a.R) * t),
            ToByte(a.G + (b.G - a.G) * t),
            ToByte(a.B + (b.B - a.B) * t),
            ToByte(a.A + (b.A - a.A) * t));
    }

    /// <summary>Mixes towards white, keeping alpha.</summary>
    public PixelColor Lighten(float t) => Lerp(this, White with { A = A }, t);

    /// <summary>Mixes towards black, keeping alpha.</summary>
    public PixelColor Darken(float t) => Lerp(this, Black with { A = A }, t);

    /// <summary>Mixes towards this colour's own grey (Rec. 709 weights), keeping alpha.</summary>
    public PixelColor Desaturate(float t)
    {
        byte grey = ToByte(0.2126f * R + 0.7152f * G + 0.0722f * B);
        return Lerp(this, new PixelColor(grey, grey, grey, A), t);
    }

    internal static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v), 0, 255);
}

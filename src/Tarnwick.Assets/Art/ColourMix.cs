using SkiaSharp;

namespace Tarnwick.Assets;

/// <summary>The colour arithmetic the painters use on straight-alpha colours: mixing, lightening, greying.</summary>
public static class ColourMix
{
    /// <summary>A colour from a 0xRRGGBB value, the form art tools hand out.</summary>
    public static SKColor Hex(uint rgb, byte alpha = 255) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, alpha);

    /// <summary>Scales alpha by <paramref name="opacity"/> (0..1), for translucent variants of a colour.</summary>
    public static SKColor WithOpacity(this SKColor c, float opacity) => c.WithAlpha(ToByte(c.Alpha * Math.Clamp(opacity, 0f, 1f)));

    /// <summary>Straight per-channel interpolation, alpha included; t is clamped to 0..1.</summary>
    public static SKColor Lerp(SKColor a, SKColor b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new SKColor(
            ToByte(a.Red + (b.Red - a.Red) * t),
            ToByte(a.Green + (b.Green - a.Green) * t),
            ToByte(a.Blue + (b.Blue - a.Blue) * t),
            ToByte(a.Alpha + (b.Alpha - a.Alpha) * t));
    }

    /// <summary>Mixes towards white, keeping alpha.</summary>
    public static SKColor Lighten(this SKColor c, float t) => Lerp(c, SKColors.White.WithAlpha(c.Alpha), t);

    /// <summary>Mixes towards black, keeping alpha.</summary>
    public static SKColor Darken(this SKColor c, float t) => Lerp(c, SKColors.Black.WithAlpha(c.Alpha), t);

    /// <summary>Mixes towards this colour's own grey (Rec. 709 weights), keeping alpha.</summary>
    public static SKColor Desaturate(this SKColor c, float t)
    {
        byte grey = ToByte(0.2126f * c.Red + 0.7152f * c.Green + 0.0722f * c.Blue);
        return Lerp(c, new SKColor(grey, grey, grey, c.Alpha), t);
    }

    internal static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v), 0, 255);
}

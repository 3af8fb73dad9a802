/*
 * Turns sRGB colours, given as 0..255 doubles, into numbers that palette checks can compare. The
 * simulations and DeltaE first undo the sRGB curve with ToLinear, because their matrices hold only
 * for linear light; the simulations then return to 0..255 through FromLinear. The hue methods work
 * on the encoded values directly. Nothing is rounded to bytes on the way.
 */
namespace Tarnwick.Desktop.Tests.Assets;

/// <summary>Colour maths for judging the palette: colour-blind simulation and perceptual distance.</summary>
internal static class ColourScience
{
    // Machado, Oliveira and Fernandes (2009), severity 1.0, applied to linear RGB.
    private static readonly double[,] Deuteranopia =
    {
        { 0.367322, 0.860646, -0.227968 },
        { 0.280085, 0.672501, 0.047413 },
        { -0.011820, 0.042940, 0.968881 },
    };

    /// <summary>
    /// Rows give output red, green and blue, columns the input channels. Each row sums to 1 within
    /// rounding, which keeps greys grey.
    /// </summary>
    private static readonly double[,] Protanopia =
    {
        { 0.152286, 1.052583, -0.204868 },
        { 0.114503, 0.786281, 0.099216 },
        { -0.003882, -0.048116, 1.051998 },
    };

    public static (double R, double G, double B) SimulateDeuteranopia((double R, double G, double B) srgb) => Apply(Deuteranopia, srgb);

    public static (double R, double G, double B) SimulateProtanopia((double R, double G, double B) srgb) => Apply(Protanopia, srgb);

    /// <summary>CIE76 distance in L*a*b* between two sRGB colours given as 0..255.</summary>
    public static double DeltaE((double R, double G, double B) a, (double R, double G, double B) b)
    {
        var la = Lab(a);
        var lb = Lab(b);
        return Math.Sqrt(Sq(la.L - lb.L) + Sq(la.A - lb.A) + Sq(la.B - lb.B));
    }

    /// <summary>
    /// Near-greys have no hue and return 0, the same as pure red, so check saturation before
    /// relying on it. For (255, 0, 128) the red branch gives about -0.5, or -30 degrees, which
    /// wraps to 330.
    /// </summary>
    public static double HueDegrees((double R, double G, double B) c)
    {
        double r = c.R / 255, g = c.G / 255, b = c.B / 255;
        double max = Math.Max(r, Math.Max(g, b)), min = Math.Min(r, Math.Min(g, b)), d = max - min;
        if (d < 1e-9)
        {
            return 0;
        }

        double h = max == r ? (g - b) / d % 6 : max == g ? (b - r) / d + 2 : (r - g) / d + 4;
        h *= 60;
        return h < 0 ? h + 360 : h;
    }

    /// <summary>
    /// Takes the shorter way round the circle, 0 to 180: 350 and 10 differ by 340, so the result is
    /// 20.
    /// </summary>
    public static double HueDistance(double a, double b)
    {
        double d = Math.Abs(a - b) % 360;
        return d > 180 ? 360 - d : d;
    }

    private static (double R, double G, double B) Apply(double[,] m, (double R, double G, double B) c)
    {
        double r = ToLinear(c.R), g = ToLinear(c.G), b = ToLinear(c.B);
        return (
            FromLinear(m[0, 0] * r + m[0, 1] * g + m[0, 2] * b),
            FromLinear(m[1, 0] * r + m[1, 1] * g + m[1, 2] * b),
            FromLinear(m[2, 0] * r + m[2, 1] * g + m[2, 2] * b));
    }

    private static (double L, double A, double B) Lab((double R, double G, double B) c)
    {
        double r = ToLinear(c.R), g = ToLinear(c.G), b = ToLinear(c.B);
        // Dividing by the D65 white point makes white come out at L 100 with A and B near 0.
        double x = (0.4124 * r + 0.3576 * g + 0.1805 * b) / 0.95047;
        double y = 0.2126 * r + 0.7152 * g + 0.0722 * b;
        double z = (0.0193 * r + 0.1192 * g + 0.9505 * b) / 1.08883;
        // The straight piece replaces the cube root near zero; black gives 16/116, hence L 0.
        static double F(double t) => t > 0.008856 ? Math.Cbrt(t) : 7.787 * t + 16.0 / 116;
        return (116 * F(y) - 16, 500 * (F(x) - F(y)), 200 * (F(y) - F(z)));
    }

    private static double ToLinear(double v)
    {
        v /= 255;
        return v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
    }

    private static double FromLinear(double v)
    {
        // The matrices can leave the range: pure green under Protanopia gives red 1.052583, which
        // is cut to 1 and returned as 255.
        v = Math.Clamp(v, 0, 1);
        return 255 * (v <= 0.0031308 ? 12.92 * v : 1.055 * Math.Pow(v, 1 / 2.4) - 0.055);
    }

    private static double Sq(double v) => v * v;
}

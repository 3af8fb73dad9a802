/*
 * Maps a tween's progress to an eased value: callers pick one of the shared static curves and pass
 * progress to Evaluate, which clamps it and applies the formula for that curve's Kind.
 */
namespace Tarnwick.Platform;

public enum CurveKind { Linear, EaseIn, EaseOut, EaseInOut, BackOut, Bounce, Pulse }

/// <summary>An easing curve from 0 to 1 over 0 to 1.</summary>
public sealed class Curve
{
    public static readonly Curve Linear = new(CurveKind.Linear);
    public static readonly Curve EaseIn = new(CurveKind.EaseIn);
    public static readonly Curve EaseOut = new(CurveKind.EaseOut);
    public static readonly Curve EaseInOut = new(CurveKind.EaseInOut);
    public static readonly Curve BackOut = new(CurveKind.BackOut);
    public static readonly Curve Bounce = new(CurveKind.Bounce);

    /// <summary>Up in the first sixth, held, down in the last sixth: a banner that shows and hides in one tween.</summary>
    public static readonly Curve Pulse = new(CurveKind.Pulse);

    /// <summary>
    /// Private, so the static instances are the only curves; they hold no changeable state and can
    /// be shared freely.
    /// </summary>
    private Curve(CurveKind kind) => Kind = kind;

    public CurveKind Kind { get; }

    public float Evaluate(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        switch (Kind)
        {
            case CurveKind.EaseIn: return t * t;
            case CurveKind.EaseOut: return 1f - (1f - t) * (1f - t);
            // The two parabolas meet at 0.5 when t is 0.5, so there is no jump.
            case CurveKind.EaseInOut: return t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
            case CurveKind.BackOut:
                {
                    // Sets the overshoot: the result peaks near 1.1 around t = 0.58, then returns
                    // to 1, so callers must accept values above 1.
                    const float s = 1.70158f;
                    var u = t - 1f;
                    return 1f + u * u * ((s + 1f) * u + s);
                }
            case CurveKind.Bounce:
                {
                    if (t < 1f / 2.75f) return 7.5625f * t * t;
                    // Shifting t centres each later parabola on its own dip; here it falls from 1
                    // to 0.75 and climbs back to 1.
                    if (t < 2f / 2.75f) { t -= 1.5f / 2.75f; return 7.5625f * t * t + 0.75f; }
                    if (t < 2.5f / 2.75f) { t -= 2.25f / 2.75f; return 7.5625f * t * t + 0.9375f; }
                    t -= 2.625f / 2.75f;
                    return 7.5625f * t * t + 0.984375f;
                }
            case CurveKind.Pulse:
                if (t < 1f / 6f) return t * 6f;
                // Ends at 0, not 1, unlike the other curves.
                if (t > 5f / 6f) return (1f - t) * 6f;
                return 1f;
            default: return t;
        }
    }
}

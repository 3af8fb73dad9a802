using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>One tween of a group, with the curve, style, timing, direction and sound it is played with.</summary>
public sealed class Tweener
{
    public Tween? _tweener;
    public Curve _curve = Curve.Linear;
    public TweenStyle _style = TweenStyle.Once;
    public float _duration;
    public float _delay;
    public bool _directionFwd = true;
    public int _soundEffect = -1;
}

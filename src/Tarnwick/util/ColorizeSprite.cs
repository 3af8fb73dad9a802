using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// Moves the colour of an object's material (a sprite's material colour, else its tint, or a label's
/// colour) through a list of colours with the colour tween on the same object, one step per call.
/// For endless cycling the scene calls <see cref="StartColorize"/> again when the tween finishes.
/// </summary>
public sealed class ColorizeSprite : Component
{
    public bool _runOnStart = true;
    public Rgba[] _colors = [];
    public float _duration = 1f;
    public float _delay = 1f;
    public TweenColor? _tweenColor;
    public int _currentColor;

    protected internal override void Start()
    {
        _tweenColor = Node.GetRequired<TweenColor>();
        _tweenColor.To = _tweenColor.Value;
        _tweenColor.Duration = _duration;
        _tweenColor.Delay = _delay;
        if (_runOnStart) StartColorize();
    }

    public void StartColorize()
    {
        // An empty list has nowhere to go; stepping through it would divide by nothing.
        if (_tweenColor is null || _colors.Length == 0) return;
        _tweenColor.From = _tweenColor.To;
        _currentColor++;
        if (_currentColor >= _colors.Length) _currentColor = 0;
        _tweenColor.To = _colors[_currentColor];
        _tweenColor.TweenFactor = 0f;
        _tweenColor.PlayForward();
    }

    public void StopColorize()
    {
        if (_tweenColor is null) return;
        _tweenColor.Enabled = false;
        _tweenColor.To = _tweenColor.Value;
    }
}

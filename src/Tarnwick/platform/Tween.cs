namespace Tarnwick.Platform;

public enum TweenStyle { Once = 0, Loop = 1, PingPong = 2 }

/// <summary>
/// Animates one value of its node from <c>From</c> to <c>To</c>. The component's enabled switch is
/// "playing": playing forward moves the tween factor towards 1, backward towards 0. A tween that
/// plays once switches itself off at its end and raises <see cref="Finished"/>.
/// </summary>
public abstract class Tween : Component
{
    private float _factor;
    private int _direction = 1;
    private bool _begun;
    private double _startTime;

    protected Tween() => Enabled = false;

    public float Duration { get; set; } = 1f;

    public float Delay { get; set; }

    public Curve Curve { get; set; } = Curve.Linear;

    public TweenStyle Style { get; set; } = TweenStyle.Once;

    /// <summary>Position between From (0) and To (1), before the curve.</summary>
    public float TweenFactor
    {
        get => _factor;
        set => _factor = Math.Clamp(value, 0f, 1f);
    }

    public bool PlaysForward => _direction > 0;

    public event Action? Finished;

    protected override void OnCloned() => Finished = null;

    public void PlayForward() => Play(true);

    public void PlayBackward() => Play(false);

    public void Play(bool forward)
    {
        _direction = forward ? 1 : -1;
        if (!Enabled) { Enabled = true; _begun = false; }
        Advance(0f);
    }

    /// <summary>Back to the start of the current direction, showing that value; the delay counts again.</summary>
    /// <summary>
    /// Plays forward from the start, as switching the tween off, resetting it and playing it forward do,
    /// without switching it off and on when it is playing already: a block that slides on before its last
    /// glide ended is the commonest move of a sliding pass.
    /// </summary>
    public void Restart()
    {
        _direction = 1;
        _begun = false;
        _factor = 0f;
        Sample(0f, false);
        if (!Enabled) Enabled = true;
        Advance(0f);
    }

    public void ResetToBeginning()
    {
        _begun = false;
        _factor = _direction < 0 ? 1f : 0f;
        Sample(_factor, false);
    }

    /// <summary>Shows the value at a factor without playing.</summary>
    public void Sample(float factor, bool isFinished)
    {
        _factor = Math.Clamp(factor, 0f, 1f);
        Apply(Curve.Evaluate(_factor), isFinished);
    }

    protected internal override void Update() => Advance(Clock.DeltaTime);

    private void Advance(float deltaTime)
    {
        var now = Clock.Time;
        if (!_begun)
        {
            _begun = true;
            _startTime = now + Delay;
            deltaTime = 0f;
        }
        if (now < _startTime - 1e-6) return;

        var step = Duration > 0f ? deltaTime / Duration : 1000f;
        _factor += step * _direction;

        switch (Style)
        {
            case TweenStyle.Loop:
                if (_factor > 1f) _factor -= MathF.Floor(_factor);
                else if (_factor < 0f) _factor -= MathF.Floor(_factor);
                break;
            case TweenStyle.PingPong:
                if (_factor > 1f) { _factor = 2f - _factor; _direction = -1; }
                else if (_factor < 0f) { _factor = -_factor; _direction = 1; }
                break;
        }

        var atEnd = _direction > 0 ? _factor >= 1f : _factor <= 0f;
        if (Style == TweenStyle.Once && atEnd && (deltaTime > 0f || Duration <= 0f))
        {
            _factor = Math.Clamp(_factor, 0f, 1f);
            Apply(Curve.Evaluate(_factor), true);
            Enabled = false;
            Finished?.Invoke();
            return;
        }
        Apply(Curve.Evaluate(Math.Clamp(_factor, 0f, 1f)), false);
    }

    /// <summary>Shows the value at the eased factor.</summary>
    protected abstract void Apply(float eased, bool isFinished);
}

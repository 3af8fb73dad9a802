namespace Tarnwick.Assets;

/// <summary>
/// Attack-decay-sustain-release envelope stepped one sample at a time with straight ramps: no
/// powers or exponentials per sample, which matters over the millions of samples in a track.
/// </summary>
internal struct Adsr
{
    private readonly int _attackEnd;
    private readonly int _decayEnd;
    private readonly int _noteOff;
    private readonly float _sustain;
    private readonly float _attackStep;
    private readonly float _decayStep;
    private readonly int _releaseLength;
    private float _level;
    private float _releaseStep;
    private int _i;

    public Adsr(int sampleRate, float attack, float decay, float sustain, float release, float noteSeconds)
    {
        int a = Math.Max(1, (int)(attack * sampleRate));
        int d = Math.Max(1, (int)(decay * sampleRate));
        _attackEnd = a;
        _decayEnd = a + d;
        _noteOff = Math.Max(1, (int)(noteSeconds * sampleRate));
        _sustain = sustain;
        _attackStep = 1f / a;
        _decayStep = (1 - sustain) / d;
        _releaseLength = Math.Max(1, (int)(release * sampleRate));
        Length = _noteOff + _releaseLength;
    }

    /// <summary>Samples until the release has died away.</summary>
    public int Length { get; }

    public float Next()
    {
        int i = _i++;
        if (i >= _noteOff)
        {
            if (i == _noteOff)
            {
                _releaseStep = _level / _releaseLength;
            }

            _level = MathF.Max(0, _level - _releaseStep);
        }
        else if (i < _attackEnd)
        {
            _level = MathF.Min(1, _level + _attackStep);
        }
        else if (i < _decayEnd)
        {
            _level = MathF.Max(_sustain, _level - _decayStep);
        }
        else
        {
            _level = _sustain;
        }

        return _level;
    }
}

namespace Tarnwick.Assets;

/// <summary>A phase accumulator kept in [0, 1), read through the shared sine table or as other shapes.</summary>
internal struct Oscillator
{
    private double _phase;

    public Oscillator(double hz, int sampleRate) => Increment = hz / sampleRate;

    /// <summary>Cycles per sample; may be changed between samples for sweeps and vibrato.</summary>
    public double Increment { get; set; }

    public double Phase => _phase;

    public void Advance(double by)
    {
        _phase += by;
        if (_phase >= 1)
        {
            _phase -= Math.Floor(_phase);
        }
    }

    public float NextSine()
    {
        float v = Waveform.SineOfUnit(_phase);
        Advance(Increment);
        return v;
    }

    public float NextTriangle()
    {
        float v = Waveform.Triangle(_phase);
        Advance(Increment);
        return v;
    }

    public float NextPulse(float duty)
    {
        float v = Waveform.Pulse(_phase, Increment, duty);
        Advance(Increment);
        return v;
    }
}

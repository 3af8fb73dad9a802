namespace Tarnwick.Assets;

/// <summary>
/// Cheap oscillators and helpers for the synthesizer. Music is a few million samples, so the sine
/// comes from a table and the pulse is band-limited with PolyBLEP rather than built from harmonics.
/// </summary>
internal static class Waveform
{
    private const int TableBits = 12;
    private const int TableSize = 1 << TableBits;
    private static readonly float[] SineTable = BuildSine();

    /// <summary>Sine of a phase given in cycles (1.0 is a full turn), linearly interpolated.</summary>
    public static float Sine(double phase) => SineOfUnit(phase - Math.Floor(phase));

    /// <summary>Sine of a phase already reduced to [0, 1): the oscillators keep theirs there.</summary>
    public static float SineOfUnit(double phase)
    {
        double f = phase * TableSize;
        int i = (int)f;
        float t = (float)(f - i);
        return SineTable[i] + (SineTable[i + 1] - SineTable[i]) * t;
    }

    /// <summary>Triangle wave in -1..1 of a phase in cycles; its harmonics fall fast enough to need no band limiting here.</summary>
    public static float Triangle(double phase)
    {
        float p = (float)(phase - Math.Floor(phase));
        return p < 0.5f ? 4 * p - 1 : 3 - 4 * p;
    }

    /// <summary>Pulse wave with the given duty (0..1), its edges smoothed by PolyBLEP to keep aliasing down.</summary>
    public static float Pulse(double phase, double increment, float duty)
    {
        float p = (float)(phase - Math.Floor(phase));
        float dt = (float)increment;
        float v = p < duty ? 1f : -1f;
        v += PolyBlep(p, dt);
        float q = p - duty;
        if (q < 0)
        {
            q += 1;
        }

        v -= PolyBlep(q, dt);
        return v;
    }

    /// <summary>Frequency in Hz of a MIDI note number (69 is A4 = 440 Hz).</summary>
    public static double MidiToHz(double note) => 440.0 * Math.Pow(2, (note - 69) / 12.0);

    private static float PolyBlep(float t, float dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1;
        }

        if (t > 1 - dt)
        {
            t = (t - 1) / dt;
            return t * t + t + t + 1;
        }

        return 0;
    }

    private static float[] BuildSine()
    {
        var table = new float[TableSize + 1];
        for (int i = 0; i <= TableSize; i++)
        {
            table[i] = (float)Math.Sin(2 * Math.PI * i / TableSize);
        }

        return table;
    }
}

namespace Tarnwick.Assets;

/// <summary>
/// The instruments of the music. Each adds one note into a looping buffer at the given sample
/// rate, wrapping past the end back to the start, so a track's last notes ring into its first bar.
/// </summary>
internal static class Synth
{
    public static void Pad(float[] buf, int start, double hz, int rate, float gain, float octave, Adsr env)
    {
        var a = new Resonator(hz, rate);
        var b = new Resonator(hz * 1.0035, rate); // slight detune: a slow chorus shimmer
        var c = new Resonator(hz * 2, rate);
        for (int i = 0, at = start; i < env.Length; i++)
        {
            float v = a.Next() + 0.8f * b.Next() + octave * c.Next();
            Put(buf, ref at, v * env.Next() * gain);
        }
    }

    public static void Bass(float[] buf, int start, double seconds, double hz, int rate, float gain)
    {
        var env = new Adsr(rate, 0.01f, 0.25f, 0.7f, 0.12f, (float)seconds);
        var tri = new Oscillator(hz, rate);
        var sine = new Resonator(hz, rate);
        for (int i = 0, at = start; i < env.Length; i++)
        {
            float v = 0.8f * tri.NextTriangle() + 0.4f * sine.Next();
            Put(buf, ref at, v * env.Next() * gain);
        }
    }

    /// <summary>A soft bell: a sine with a faster-fading octave, decaying from the start.</summary>
    public static void Bell(float[] buf, int start, double seconds, double hz, int rate, float gain)
    {
        int count = (int)((seconds + 0.2) * rate);
        var f = new Resonator(hz, rate);
        var h = new Resonator(hz * 2, rate);
        float body = 1, overtone = 0.3f;
        float bodyDecay = MathF.Exp(-7f / rate), overtoneDecay = MathF.Exp(-19f / rate);
        float attack = rate * 0.003f, fade = rate * 0.02f;
        for (int i = 0, at = start; i < count; i++)
        {
            float shape = MathF.Min(1, MathF.Min(i / attack, (count - i) / fade));
            float v = body * f.Next() + overtone * h.Next();
            body *= bodyDecay;
            overtone *= overtoneDecay;
            Put(buf, ref at, v * shape * gain);
        }
    }

    private const float ChipDuty = 0.3f;

    /// <summary>The chiptune lead: a band-limited pulse, softened, with vibrato after the attack.</summary>
    public static void Chip(float[] buf, int start, double seconds, double hz, int rate, float gain)
    {
        var env = new Adsr(rate, 0.008f, 0.18f, 0.6f, 0.12f, (float)seconds);
        var osc = new Oscillator(hz, rate);
        var lfo = new Resonator(5.2, rate);
        double inc = osc.Increment;
        int vibratoStart = rate / 5;
        float lowPass = 0;
        for (int i = 0, at = start; i < env.Length; i++)
        {
            float depth = i < vibratoStart ? 0 : MathF.Min(1, (i - vibratoStart) / (float)vibratoStart);
            osc.Increment = inc * (1 + 0.004 * depth * lfo.Next());
            // A 30 % pulse spends 70 % of its time at -1: taken as it is, it averages -0.4 and puts a
            // constant offset under the whole melody. Centred, it carries only its tone.
            float pulse = osc.NextPulse(ChipDuty) - (2f * ChipDuty - 1f);
            lowPass += 0.22f * (pulse - lowPass); // takes the edge off the square
            Put(buf, ref at, 0.7f * lowPass * env.Next() * gain);
        }
    }

    /// <summary>A breathy flute-like lead: sine with weak second and third harmonics.</summary>
    public static void Flute(float[] buf, int start, double seconds, double hz, int rate, float gain)
    {
        var env = new Adsr(rate, 0.06f, 0.3f, 0.75f, 0.25f, (float)seconds);
        var osc = new Oscillator(hz, rate);
        var lfo = new Resonator(4.6, rate);
        double inc = osc.Increment;
        int vibratoStart = rate / 4;
        float vibratoRamp = 0.3f * rate;
        for (int i = 0, at = start; i < env.Length; i++)
        {
            float depth = i < vibratoStart ? 0 : MathF.Min(1, (i - vibratoStart) / vibratoRamp);
            osc.Increment = inc * (1 + 0.005 * depth * lfo.Next());
            double p = osc.Phase;
            float v = Waveform.SineOfUnit(p) + 0.18f * Waveform.Sine(p * 2) + 0.06f * Waveform.Sine(p * 3);
            osc.Advance(osc.Increment);
            Put(buf, ref at, v * env.Next() * gain);
        }
    }

    /// <summary>A soft kick: a sine sweeping down from 120 to 45 Hz.</summary>
    public static void Kick(float[] buf, int start, int rate, float gain)
    {
        int count = rate / 4;
        var osc = new Oscillator(120, rate);
        float sweep = 1, level = 1;
        float sweepDecay = MathF.Exp(-30f / rate), levelDecay = MathF.Exp(-14f / rate);
        float attack = rate * 0.002f;
        for (int i = 0, at = start; i < count; i++)
        {
            osc.Increment = (45 + 75 * sweep) / rate;
            float v = osc.NextSine() * level * MathF.Min(1, i / attack);
            sweep *= sweepDecay;
            level *= levelDecay;
            Put(buf, ref at, v * gain);
        }
    }

    /// <summary>A noise tick: bright and short for a hat, fuller and longer for a shaker.</summary>
    public static void Noise(float[] buf, int start, int rate, float gain, bool bright)
    {
        int count = rate / 6;
        var noise = new SeededRandom((uint)(start + 1));
        float last = 0, level = 1, decay = MathF.Exp(-(bright ? 55f : 24f) / rate);
        float attack = rate * 0.002f;
        for (int i = 0, at = start; i < count; i++)
        {
            float n = noise.Range(-1, 1);
            float high = n - last; // first difference keeps the hiss, drops the rumble
            last = n;
            float v = bright ? high : (high + n) * 0.5f;
            Put(buf, ref at, v * level * MathF.Min(1, i / attack) * gain);
            level *= decay;
        }
    }

    private static void Put(float[] buf, ref int at, float v)
    {
        buf[at] += v;
        if (++at == buf.Length)
        {
            at = 0;
        }
    }
}

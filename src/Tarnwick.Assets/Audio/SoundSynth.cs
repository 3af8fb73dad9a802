using System.Collections.Concurrent;

namespace Tarnwick.Assets;

/// <summary>
/// The game's sound effects and music, synthesized at start-up as 16-bit mono PCM at 44.1 kHz.
/// Everything is seeded, so the same name always gives the same samples.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 44100;
    public const int ChainClipCount = 12;

    /// <summary>Effect clips are normalized to this share of full scale; music sits lower under them.</summary>
    internal const float EffectPeak = 0.8f;
    internal const float MusicPeak = 0.62f;

    // Major pentatonic steps above C5: any two chain sounds played close together still agree.
    private static readonly int[] ChainSemitones = [0, 2, 4, 7, 9, 12, 14, 16, 19, 21, 24, 26];
    private const double ChainBaseMidi = 72; // C5

    private static readonly string[] Effects =
    [
        .. Enumerable.Range(0, ChainClipCount).Select(i => $"chain_{i}"),
        "step_back", "ui_slide", "ui_click", "ui_pop", "game_over",
    ];

    private static readonly string[] Music = [.. Enumerable.Range(0, MusicComposer.TrackCount).Select(i => $"music_{i}")];

    public static IReadOnlyList<string> EffectNames => Effects;

    public static IReadOnlyList<string> MusicNames => Music;

    public static IReadOnlyList<string> ClipNames { get; } = [.. Effects, .. Music];

    public static bool Exists(string name) =>
        Array.IndexOf(Effects, name ?? throw new ArgumentNullException(nameof(name))) >= 0 || Array.IndexOf(Music, name) >= 0;

    public static short[] Generate(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (name.StartsWith("chain_", StringComparison.Ordinal)
            && int.TryParse(name.AsSpan(6), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int step)
            && step < ChainClipCount && name.Length - 6 == (step < 10 ? 1 : 2))
        {
            return ToPcm(Chain(step), EffectPeak);
        }

        if (name.StartsWith("music_", StringComparison.Ordinal) && Array.IndexOf(Music, name) >= 0)
        {
            return ToPcm(MusicComposer.Render(name[6] - '0'), MusicPeak, fadeEdges: false);
        }

        return name switch
        {
            "step_back" => ToPcm(StepBack(), EffectPeak),
            "ui_slide" => ToPcm(Slide(), EffectPeak * 0.7f),
            "ui_click" => ToPcm(Click(), EffectPeak * 0.7f),
            "ui_pop" => ToPcm(Pop(), EffectPeak * 0.8f),
            "game_over" => ToPcm(GameOver(), EffectPeak),
            _ => throw new ArgumentException($"There is no sound named '{name}'.", nameof(name)),
        };
    }

    /// <summary>Every clip, the two long music tracks rendered alongside the effects on other cores.</summary>
    public static IReadOnlyDictionary<string, short[]> GenerateAll()
    {
        var result = new ConcurrentDictionary<string, short[]>(StringComparer.Ordinal);
        // Music first: it is the long pole, so it should start before the little effects.
        Parallel.ForEach([.. Music, .. Effects], name => result[name] = Generate(name));
        return new Dictionary<string, short[]>(result, StringComparer.Ordinal);
    }

    /// <summary>The fundamental of chain step 0..7 in Hz.</summary>
    internal static double ChainFrequency(int step) => Waveform.MidiToHz(ChainBaseMidi + ChainSemitones[step]);

    /// <summary>A bell-like pluck. Steps 6 and 7 double as pick-up and drop, so they are kept short and dry.</summary>
    private static float[] Chain(int step)
    {
        // Steps 6 and 7 double as the pick-up and drop sounds, so they stay short.
        bool brief = step is 6 or 7;
        float seconds = brief ? 0.2f : 0.55f;
        var buf = new float[(int)(seconds * SampleRate)];
        double f = ChainFrequency(step);
        float decay = brief ? 16f : 6.5f;
        float[] amps = [1f, 0.45f, 0.22f, 0.1f];
        for (int i = 0; i < buf.Length; i++)
        {
            float t = i / (float)SampleRate;
            float attack = MathF.Min(1, t / 0.004f);
            float v = 0;
            for (int h = 0; h < amps.Length; h++)
            {
                v += amps[h] * MathF.Exp(-t * decay * (1 + h * 0.8f)) * Waveform.Sine(f * (h + 1) * t);
            }

            // A quick shimmer an octave and a fifth up sells the "chime" without moving the pitch.
            v += 0.08f * MathF.Exp(-t * 30) * Waveform.Sine(f * 3.01 * t);
            buf[i] = v * attack;
        }

        return buf;
    }

    /// <summary>Noise swelling up through a rising band-pass and cut short: a whoosh played backwards.</summary>
    private static float[] StepBack()
    {
        const float seconds = 0.36f;
        var buf = new float[(int)(seconds * SampleRate)];
        var noise = new SeededRandom(0x5EB);
        var filter = new BandPass();
        for (int i = 0; i < buf.Length; i++)
        {
            float u = i / (float)buf.Length;
            float cutoff = 350 + 2200 * u * u;
            float n = noise.Range(-1, 1);
            float env = MathF.Pow(u, 2.2f) * MathF.Min(1, (1 - u) / 0.08f);
            buf[i] = filter.Process(n, cutoff, 1.6f) * env;
        }

        return buf;
    }

    /// <summary>A soft air movement for screens sliding in and out: band-pass noise sweeping down.</summary>
    private static float[] Slide()
    {
        const float seconds = 0.3f;
        var buf = new float[(int)(seconds * SampleRate)];
        var noise = new SeededRandom(0x511DE);
        var filter = new BandPass();
        for (int i = 0; i < buf.Length; i++)
        {
            float u = i / (float)buf.Length;
            float cutoff = 1800 - 1250 * u;
            float env = MathF.Pow(MathF.Sin(MathF.PI * u), 1.5f);
            buf[i] = filter.Process(noise.Range(-1, 1), cutoff, 1.2f) * env;
        }

        return buf;
    }

    private static float[] Click()
    {
        const float seconds = 0.035f;
        var buf = new float[(int)(seconds * SampleRate)];
        var noise = new SeededRandom(0xC11C);
        float last = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            float t = i / (float)SampleRate;
            float n = noise.Range(-1, 1);
            float hp = n - last; // first difference: keeps only the bright part of the noise
            last = n;
            buf[i] = 0.7f * MathF.Exp(-t * 260) * Waveform.Sine(1850.0 * t) + 0.35f * MathF.Exp(-t * 900) * hp;
        }

        return buf;
    }

    /// <summary>A bubble: a sine whose pitch shoots up while it fades.</summary>
    private static float[] Pop()
    {
        const float seconds = 0.12f;
        var buf = new float[(int)(seconds * SampleRate)];
        double phase = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            float t = i / (float)SampleRate;
            double f = 260 * Math.Pow(3.6, Math.Min(1, t / 0.06));
            phase += f / SampleRate;
            float env = MathF.Min(1, t / 0.002f) * MathF.Exp(-t * 38);
            buf[i] = Waveform.Sine(phase) * env;
        }

        return buf;
    }

    /// <summary>Three falling notes (G, E flat, C), the last one held and wavering.</summary>
    private static float[] GameOver()
    {
        const float step = 0.34f, last = 0.95f;
        var buf = new float[(int)((2 * step + last) * SampleRate)];
        double[] notes = [67, 63, 60];
        for (int n = 0; n < notes.Length; n++)
        {
            double f = Waveform.MidiToHz(notes[n]);
            int start = (int)(n * step * SampleRate);
            float length = n == notes.Length - 1 ? last : step * 1.3f;
            int count = Math.Min(buf.Length - start, (int)(length * SampleRate));
            double phase = 0;
            for (int i = 0; i < count; i++)
            {
                float t = i / (float)SampleRate;
                float vibrato = n == notes.Length - 1 ? 1 + 0.006f * MathF.Sin(MathF.Tau * 5.5f * t) * MathF.Min(1, t / 0.3f) : 1;
                phase += f * vibrato / SampleRate;
                float env = MathF.Min(1, t / 0.01f) * MathF.Exp(-t * (n == notes.Length - 1 ? 2.6f : 5f)) * MathF.Min(1, (length - t) / 0.05f);
                float v = Waveform.Sine(phase) + 0.3f * Waveform.Sine(phase * 2) + 0.12f * Waveform.Triangle(phase * 3);
                buf[start + i] += v * env;
            }
        }

        return buf;
    }

    /// <summary>
    /// Scales to the given peak (so nothing can clip), optionally with 3 ms fades at both ends so a
    /// clip never starts or stops with a click, and rounds to 16 bits.
    /// </summary>
    internal static short[] ToPcm(float[] buf, float peak, bool fadeEdges = true)
    {
        if (fadeEdges)
        {
            int fade = Math.Min(buf.Length / 2, SampleRate * 3 / 1000);
            for (int i = 0; i < fade; i++)
            {
                float g = i / (float)fade;
                buf[i] *= g;
                buf[^(i + 1)] *= g;
            }
        }

        float max = 0;
        foreach (float v in buf)
        {
            max = MathF.Max(max, MathF.Abs(v));
        }

        float scale = max > 0 ? peak * short.MaxValue / max : 0;
        var pcm = new short[buf.Length];
        for (int i = 0; i < buf.Length; i++)
        {
            pcm[i] = (short)MathF.Round(buf[i] * scale);
        }

        return pcm;
    }
}

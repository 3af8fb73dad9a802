/*
 * Measures synthesized clips directly from their samples: length, peak, end points, pitch, loop
 * seam and evenness of level. Most tests read the shared clips in SoundClips.All, which are built
 * once on first use and must not be modified, since other tests read the same arrays. Only the
 * determinism and unknown-name tests call SoundSynth.Generate themselves. The pitch test relies on
 * Fundamental and the level test on Rms.
 */
namespace Tarnwick.Desktop.Tests.Assets;

public class SoundSynthTests
{
    private const int Rate = SoundSynth.SampleRate;

    [Theory]
    [InlineData("chain_0", 0.3, 0.8)]
    [InlineData("chain_3", 0.3, 0.8)]
    [InlineData("chain_5", 0.3, 0.8)]
    [InlineData("chain_6", 0.05, 0.25)] // doubles as the pick-up sound: must stay short
    [InlineData("chain_7", 0.05, 0.25)] // doubles as the drop sound
    [InlineData("step_back", 0.2, 0.6)]
    [InlineData("ui_slide", 0.15, 0.5)]
    [InlineData("ui_click", 0.01, 0.1)]
    [InlineData("ui_pop", 0.05, 0.25)]
    [InlineData("game_over", 1.0, 2.5)]
    [InlineData("music_0", 30, 45)]
    [InlineData("music_1", 30, 45)]
    public void Clips_have_sensible_lengths(string name, double minSeconds, double maxSeconds) =>
        Assert.InRange(SoundClips.All[name].Length / (double)Rate, minSeconds, maxSeconds);

    [Fact]
    public void Every_clip_is_audible_and_none_clips()
    {
        // Both sides are sorted, so only a missing, extra or renamed clip fails, not a different
        // order.
        Assert.Equal(SoundSynth.ClipNames.Order(), SoundClips.All.Keys.Order());
        foreach (var (name, samples) in SoundClips.All)
        {
            // The cast matters: Math.Abs on a short throws for -32768, which has no positive
            // counterpart in 16 bits.
            int peak = samples.Max(s => Math.Abs((int)s));
            // The peak must lie between about 9830 and 32111.
            Assert.True(peak < 32767 * 0.98, $"{name} peaks at {peak}");
            Assert.True(peak > 32767 * 0.3, $"{name} is too quiet: peak {peak}");
        }
    }

    [Fact]
    public void Effects_start_and_end_at_silence_so_they_do_not_click()
    {
        foreach (string name in SoundSynth.EffectNames)
        {
            short[] s = SoundClips.All[name];
            // The limit of 330 is about 1 % of full scale. Music is not held to it, because a
            // track loops and has its own seam test.
            Assert.True(Math.Abs((int)s[0]) < 330 && Math.Abs((int)s[^1]) < 330, $"{name} starts or ends with a jump");
        }
    }

    /// <summary>Each bigger chain must sound higher: estimated independently from the samples by autocorrelation.</summary>
    [Fact]
    public void Chain_clips_rise_in_pitch_step_by_step()
    {
        double[] f = Enumerable.Range(0, SoundSynth.ChainClipCount).Select(i => Fundamental(SoundClips.All[$"chain_{i}"])).ToArray();
        // The loop below checks only ratios, so the first and last pitches are also bounded in Hz.
        Assert.InRange(f[0], 200, 2000);
        for (int i = 1; i < f.Length; i++)
        {
            // A 5 % rise is slightly less than a semitone: after 440 Hz the next clip must exceed
            // 462 Hz, and a semitone up is about 466 Hz.
            Assert.True(f[i] > f[i - 1] * 1.05, $"chain_{i} ({f[i]:F0} Hz) is not a step above chain_{i - 1} ({f[i - 1]:F0} Hz)");
        }

        Assert.InRange(f[^1], 200, 2500);
    }

    [Theory]
    [InlineData("music_0")]
    [InlineData("music_1")]
    public void Music_loops_without_a_jump_at_the_seam(string name)
    {
        short[] s = SoundClips.All[name];
        int maxStep = 0;
        // Finds the largest jump between neighbouring samples, the yardstick for the seam.
        // Subtracting shorts gives an int, so opposite extremes do not overflow.
        for (int i = 1; i < s.Length; i++)
        {
            maxStep = Math.Max(maxStep, Math.Abs(s[i] - s[i - 1]));
        }

        // When the track repeats, the last sample is followed by the first. With a largest step of
        // 4000, the seam may be at most 1000.
        int seam = Math.Abs(s[0] - s[^1]);
        // The seam should look like any ordinary step in the music, not a cut.
        Assert.True(seam <= maxStep / 4, $"seam jump {seam} vs largest ordinary step {maxStep}");
    }

    [Theory]
    [InlineData("music_0")]
    [InlineData("music_1")]
    public void Music_keeps_an_even_level_without_gaps_or_bursts(string name)
    {
        short[] s = SoundClips.All[name];
        double overall = Rms(s, 0, s.Length);
        // Windows of two seconds follow one another without overlap, and a remainder shorter than
        // that is not measured.
        for (int start = 0; start + 2 * Rate <= s.Length; start += 2 * Rate)
        {
            double window = Rms(s, start, 2 * Rate);
            // A factor of three is about 9.5 dB either way, wide enough for musical dynamics but
            // not for a silent window.
            Assert.InRange(window, overall / 3, overall * 3);
        }
    }

    [Fact]
    public void The_two_tracks_are_different_music()
    {
        short[] a = SoundClips.All["music_0"], b = SoundClips.All["music_1"];
        Assert.NotEqual(a.Length, b.Length);
        // Normalized correlation: 1 for the same waveform at any volume, -1 for an inverted one
        // and near 0 for unrelated ones.
        double dot = 0, ea = 0, eb = 0;
        for (int i = 0; i < 5 * Rate; i++)
        {
            dot += (double)a[i] * b[i];
            ea += (double)a[i] * a[i];
            eb += (double)b[i] * b[i];
        }

        Assert.True(Math.Abs(dot / Math.Sqrt(ea * eb)) < 0.3, "the tracks start out alike");
    }

    [Fact]
    public void Synthesis_is_deterministic()
    {
        // Compares the cached clip with a freshly synthesized one, sample by sample.
        foreach (string name in new[] { "chain_2", "step_back", "ui_click", "game_over" })
        {
            Assert.Equal(SoundClips.All[name], SoundSynth.Generate(name));
        }
    }

    /// <summary>
    /// Assert.Throws accepts only the exact type, so a derived exception such as
    /// ArgumentOutOfRangeException would fail here.
    /// </summary>
    [Theory]
    [InlineData("chain_12")]
    [InlineData("chain_")]
    [InlineData("chain_01")]
    [InlineData("music_2")]
    [InlineData("boom")]
    public void Unknown_clip_names_are_refused(string name) =>
        Assert.Throws<ArgumentException>(() => SoundSynth.Generate(name));

    /// <summary>
    /// Pitch by normalized autocorrelation over a stretch after the attack: the shortest lag
    /// whose correlation comes within 10 % of the best, refined by a parabola through its neighbours.
    /// </summary>
    private static double Fundamental(short[] s)
    {
        // Skips 10 ms, or a quarter of a very short clip, to get past the attack.
        int start = Math.Min(s.Length / 4, Rate / 100);
        // Leaves room for the longest lag read below, Rate / 100 + 1, so the last index is at most
        // s.Length - 1.
        int n = Math.Min(4096, s.Length - start - Rate / 100 - 1);
        // The lags cover pitches from 2500 Hz down to 100 Hz. At 44100 samples per second they
        // would be 17 to 441.
        int minLag = Rate / 2500, maxLag = Rate / 100;
        var r = new double[maxLag + 2];
        // Goes one lag beyond each end so that every candidate has two neighbours to compare with.
        for (int lag = minLag - 1; lag <= maxLag + 1; lag++)
        {
            double num = 0, e1 = 0, e2 = 0;
            for (int i = 0; i < n; i++)
            {
                double x = s[start + i], y = s[start + i + lag];
                num += x * y;
                e1 += x * x;
                e2 += y * y;
            }

            // Dividing by the energy of both stretches keeps a decaying clip from favouring short
            // lags; the tiny constant avoids 0 / 0 in silence.
            r[lag] = num / Math.Sqrt(e1 * e2 + 1e-9);
        }

        double best = r.Skip(minLag).Take(maxLag - minLag + 1).Max();
        for (int lag = minLag; lag <= maxLag; lag++)
        {
            // Multiples of the period match almost as well as the period itself, so taking the
            // best lag could read an octave low. With 0.98 at lag 200 and 0.95 at lag 100, the
            // limit is 0.882 and lag 100 wins.
            if (r[lag] >= best * 0.9 && r[lag] >= r[lag - 1] && r[lag] >= r[lag + 1])
            {
                double a = r[lag - 1], b = r[lag], c = r[lag + 1];
                // Offset of the parabola's top from the middle lag: values 0.90, 0.98 and 0.94
                // give about +0.17. Three equal values give NaN, and the whole lag is used.
                double shift = 0.5 * (a - c) / (a - 2 * b + c);
                return Rate / (lag + (double.IsFinite(shift) ? shift : 0));
            }
        }

        throw new InvalidOperationException("no pitch found");
    }

    /// <summary>
    /// Root mean square in sample units, not dB. The caller keeps start + count within the array
    /// and count above zero.
    /// </summary>
    private static double Rms(short[] s, int start, int count)
    {
        double sum = 0;
        for (int i = start; i < start + count; i++)
        {
            sum += (double)s[i] * s[i];
        }

        return Math.Sqrt(sum / count);
    }
}

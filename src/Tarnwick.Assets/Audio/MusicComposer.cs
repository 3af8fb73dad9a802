namespace Tarnwick.Assets;

/// <summary>
/// Writes and renders the two background tracks: a chord progression with a soft pad, bass, an
/// arpeggio and a melody made up from a seeded pattern. Tracks are whole bars long and every
/// tail (releases, echoes) wraps round to the start, so they loop without a seam.
/// </summary>
/// <remarks>
/// Rendering runs at start-up, so it is kept cheap: layers with nothing high-pitched in them are
/// rendered at a quarter (pad, bass, kick) or half (bells) of the sample rate and interpolated
/// back up, which leaves the images about 30-40 dB down and far above the notes; the three
/// layers render in parallel.
/// </remarks>
internal static class MusicComposer
{
    public const int TrackCount = 2;
    private const int Rate = SoundSynth.SampleRate;
    private const int LowStep = 4;
    private const int MidStep = 2;

    // Major pentatonic on C; both tracks stay in C major / A minor.
    private static readonly int[] Pentatonic = [0, 2, 4, 7, 9];

    private static readonly int[][] RhythmsBusy = [[2, 2, 2, 2], [3, 1, 2, 2], [2, 1, 1, 4], [4, 2, 2], [1, 1, 2, 4], [2, 2, 4], [3, 3, 2]];
    private static readonly int[][] RhythmsCalm = [[4, 4], [6, 2], [3, 3, 2], [2, 6], [4, 2, 2]];

    public static float[] Render(int track)
    {
        Song song = SongFor(track);
        int total = SamplesIn(song);
        List<MelodyNote> melody = Melody(song, new SeededRandom(song.Seed));

        var layers = new float[3][];
        Parallel.For(0, layers.Length, layer => layers[layer] = layer switch
        {
            0 => RenderLow(song, total / LowStep),
            1 => RenderBells(song, total / MidStep),
            _ => RenderHigh(song, total, melody),
        });

        float[] mix = layers[2];
        AddUpsampled(mix, layers[1], MidStep);
        // Echo the melody and the bells, not the pad and bass, which would only turn to mud.
        Echo(mix, (int)(song.Beat * 0.75 * Rate), feedback: 0.32f, wet: 0.3f);
        AddUpsampled(mix, layers[0], LowStep);
        return mix;
    }

    /// <summary>Whole bars, rounded to a multiple of the low layer's step so every layer loops at the same point.</summary>
    private static int SamplesIn(Song song) =>
        (int)Math.Round(song.Chords.Length * 4 * song.Beat * Rate / LowStep) * LowStep;

    private static float[] RenderLow(Song song, int length)
    {
        var buf = new float[length];
        int rate = Rate / LowStep;
        double beat = song.Beat;
        bool chip = song.Lead == LeadVoice.Chip;
        for (int bar = 0; bar < song.Chords.Length; bar++)
        {
            double t = bar * 4 * beat;
            float barLength = (float)(4 * beat);
            foreach (int note in song.Chords[bar].Skip(1))
            {
                Adsr env = chip ? new Adsr(rate, 0.45f, 0.6f, 0.8f, 0.9f, barLength) : new Adsr(rate, 0.6f, 0.8f, 0.7f, 1.2f, barLength);
                Synth.Pad(buf, At(t, rate, length), Waveform.MidiToHz(note + 12), rate, 0.075f, chip ? 0.22f : 0.1f, env);
            }

            int root = song.Chords[bar][0] - 12;
            if (chip)
            {
                Synth.Bass(buf, At(t, rate, length), 2 * beat, Waveform.MidiToHz(root), rate, 0.34f);
                Synth.Bass(buf, At(t + 2 * beat, rate, length), beat, Waveform.MidiToHz(root + 12), rate, 0.22f);
                Synth.Bass(buf, At(t + 3 * beat, rate, length), beat, Waveform.MidiToHz(root + 7), rate, 0.26f);
                Synth.Kick(buf, At(t, rate, length), rate, 0.3f);
                Synth.Kick(buf, At(t + 2 * beat, rate, length), rate, 0.24f);
            }
            else
            {
                Synth.Bass(buf, At(t, rate, length), 3 * beat, Waveform.MidiToHz(root), rate, 0.34f);
                Synth.Bass(buf, At(t + 3 * beat, rate, length), beat, Waveform.MidiToHz(root + 7), rate, 0.24f);
            }
        }

        return buf;
    }

    /// <summary>Eighth-note bells over the chord tones, two octaves up.</summary>
    private static float[] RenderBells(Song song, int length)
    {
        var buf = new float[length];
        int rate = Rate / MidStep;
        bool chip = song.Lead == LeadVoice.Chip;
        int[] pattern = chip ? [1, 2, 3, 2, 1, 2, 3, 4] : [1, 3, 2, 3, 1, 3, 2, 3];
        for (int bar = 0; bar < song.Chords.Length; bar++)
        {
            int[] chord = song.Chords[bar];
            for (int e = 0; e < 8; e++)
            {
                int idx = pattern[e];
                int note = idx < chord.Length ? chord[idx] + 24 : chord[1] + 36;
                double t = (bar * 4 + e * 0.5) * song.Beat;
                Synth.Bell(buf, At(t, rate, length), song.Beat / 2, Waveform.MidiToHz(note), rate, chip ? 0.055f : 0.07f);
            }
        }

        return buf;
    }

    /// <summary>The melody and the bright percussion, at the full rate.</summary>
    private static float[] RenderHigh(Song song, int length, List<MelodyNote> melody)
    {
        var buf = new float[length];
        double beat = song.Beat;
        bool chip = song.Lead == LeadVoice.Chip;
        foreach (MelodyNote n in melody)
        {
            int at = At(n.StartBeat * beat, Rate, length);
            double seconds = n.Beats * beat * 0.92;
            if (chip)
            {
                Synth.Chip(buf, at, seconds, Waveform.MidiToHz(n.Midi), Rate, 0.24f);
            }
            else
            {
                Synth.Flute(buf, at, seconds, Waveform.MidiToHz(n.Midi), Rate, 0.24f);
            }
        }

        for (int bar = 0; bar < song.Chords.Length; bar++)
        {
            double t = bar * 4 * beat;
            if (chip)
            {
                for (int e = 1; e < 8; e += 2)
                {
                    Synth.Noise(buf, At(t + e * beat / 2, Rate, length), Rate, 0.05f, bright: true);
                }
            }
            else
            {
                Synth.Noise(buf, At(t + beat, Rate, length), Rate, 0.045f, bright: false);
                Synth.Noise(buf, At(t + 3 * beat, Rate, length), Rate, 0.045f, bright: false);
            }
        }

        return buf;
    }

    private static int At(double seconds, int rate, int length) => (int)Math.Round(seconds * rate) % length;

    /// <summary>Adds a layer rendered at 1/step of the rate into the full-rate mix, wrapping at the loop point.</summary>
    private static void AddUpsampled(float[] mix, float[] low, int step)
    {
        float inv = 1f / step;
        for (int j = 0; j < low.Length; j++)
        {
            float a = low[j], b = low[j + 1 == low.Length ? 0 : j + 1];
            int i = j * step;
            for (int s = 0; s < step; s++)
            {
                mix[i + s] += a + (b - a) * (s * inv);
            }
        }
    }

    /// <summary>
    /// Feedback echo as if the track looped forever: a short warm-up over the end of the track
    /// fills the delay line, so the echoes of the last bars sound over the first ones.
    /// </summary>
    private static void Echo(float[] buf, int delay, float feedback, float wet)
    {
        int n = buf.Length;
        var line = new float[n];
        // Twelve trips round the delay leave feedback^12, far below one 16-bit step.
        int warmUp = Math.Min(n, delay * 12);
        for (int i = n - warmUp; i < n; i++)
        {
            int j = i - delay;
            line[i] = j >= n - warmUp ? buf[j] + line[j] * feedback : buf[j < 0 ? j + n : j];
        }

        for (int i = 0; i < n; i++)
        {
            int j = i - delay;
            if (j < 0)
            {
                j += n;
            }

            line[i] = buf[j] + line[j] * feedback;
        }

        for (int i = 0; i < n; i++)
        {
            buf[i] += line[i] * wet;
        }
    }

    private static Song SongFor(int track)
    {
        // Chords are written as MIDI notes in octave 3: the root first, then the chord tones.
        int[] c = [48, 48, 52, 55], am = [45, 45, 48, 52], f = [41, 41, 45, 48], g = [43, 43, 47, 50], em = [40, 40, 43, 47];
        int[] dm7 = [50, 50, 53, 57, 60], g7 = [43, 43, 47, 50, 53], cmaj7 = [48, 48, 52, 55, 59], am7 = [45, 45, 48, 52, 55];
        int[] fmaj7 = [41, 41, 45, 48, 52], em7 = [40, 40, 43, 47, 50];
        return track switch
        {
            0 => new Song(90, [c, am, f, g, c, am, f, g, f, g, em, am, f, g, c, g], LeadVoice.Chip, 0x7A2E, 67, 84),
            1 => new Song(76, [dm7, g7, cmaj7, am7, dm7, g7, cmaj7, am7, fmaj7, em7, dm7, g7], LeadVoice.Flute, 0x90B1, 62, 79),
            _ => throw new ArgumentOutOfRangeException(nameof(track), track, $"Music tracks are 0..{TrackCount - 1}."),
        };
    }

    /// <summary>
    /// Four-bar phrases: a phrase, its answer (same start, new ending), then a second pair. Notes
    /// on strong beats are chord tones, the rest walk the pentatonic scale; phrases end long.
    /// </summary>
    private static List<MelodyNote> Melody(Song song, SeededRandom rng)
    {
        var notes = new List<MelodyNote>();
        int bars = song.Chords.Length;
        int prev = (song.Low + song.High) / 2;
        var phrase = new List<MelodyNote>();
        int[][] rhythms = song.Lead == LeadVoice.Chip ? RhythmsBusy : RhythmsCalm;
        for (int start = 0; start < bars; start += 4)
        {
            bool answer = start / 4 % 2 == 1;
            int phraseBars = Math.Min(4, bars - start);
            var built = new List<MelodyNote>();
            for (int b = 0; b < phraseBars; b++)
            {
                int bar = start + b;
                bool last = b == phraseBars - 1;
                if (answer && !last && phrase.Count > 0)
                {
                    // The answer repeats the question's opening bars.
                    foreach (MelodyNote n in phrase.Where(n => (int)Math.Floor(n.StartBeat / 4) == b))
                    {
                        built.Add(n with { StartBeat = n.StartBeat + start * 4 });
                        prev = n.Midi;
                    }

                    continue;
                }

                int[] rhythm = last ? [2, 6] : rhythms[(int)(rng.NextUInt() % rhythms.Length)];
                double at = 0;
                for (int k = 0; k < rhythm.Length; k++)
                {
                    double beats = rhythm[k] / 2.0;
                    bool strong = at % 2 == 0;
                    bool rest = k > 0 && !last && rng.NextFloat() < 0.12f;
                    if (!rest)
                    {
                        prev = PickPitch(song, song.Chords[bar], prev, strong || (last && k == rhythm.Length - 1), rng);
                        built.Add(new MelodyNote(bar * 4 + at, beats, prev));
                    }

                    at += beats;
                }
            }

            if (!answer)
            {
                phrase = [.. built.Select(n => n with { StartBeat = n.StartBeat - start * 4 })];
            }

            notes.AddRange(built);
        }

        return notes;
    }

    /// <summary>
    /// The pitch nearest the previous one that fits, sometimes the second or third nearest; never
    /// the same note again, which would stall the line.
    /// </summary>
    private static int PickPitch(Song song, int[] chord, int prev, bool chordTone, SeededRandom rng)
    {
        var candidates = new List<int>();
        for (int m = song.Low; m <= song.High; m++)
        {
            int pc = m % 12;
            bool ok = chordTone ? chord.Skip(1).Any(t => t % 12 == pc) : Array.IndexOf(Pentatonic, pc) >= 0;
            if (ok && m != prev)
            {
                candidates.Add(m);
            }
        }

        candidates.Sort((a, b) => Math.Abs(a - prev).CompareTo(Math.Abs(b - prev)));
        float r = rng.NextFloat();
        int pick = r < 0.5f ? 0 : r < 0.82f ? 1 : 2;
        return candidates[Math.Min(pick, candidates.Count - 1)];
    }
}

namespace Tarnwick.Desktop.Tests.Assets;

/// <summary>
/// Every effect clip and music track as it ships: centred on zero (no DC offset, which wastes headroom
/// and thumps when a clip starts or stops), never at full scale (no clipping), and as loud as its kind
/// should be. Loudness is the RMS level of the whole clip in dB below full scale: effects from -22 to
/// -10 dBFS, music from -22 to -12 dBFS.
/// </summary>
public class SoundLevelTests
{
    private const double FullScale = 32768.0;

    public static TheoryData<string> Clips() => [.. SoundSynth.ClipNames];

    [Theory]
    [MemberData(nameof(Clips))]
    public void Every_clip_is_centred_unclipped_and_at_its_level(string name)
    {
        var s = SoundClips.All[name];
        var music = SoundSynth.MusicNames.Contains(name);

        var mean = s.Average(v => (double)v) / FullScale;
        Assert.True(Math.Abs(mean) < 0.005, $"{name} sits {mean:P2} of full scale off zero");
        if (music)
        {
            // A track is long: an offset in one passage would hide in the whole track's mean.
            var second = SoundSynth.SampleRate;
            for (var at = 0; at + second <= s.Length; at += second)
            {
                var local = s.AsSpan(at, second).ToArray().Average(v => (double)v) / FullScale;
                Assert.True(Math.Abs(local) < 0.015, $"{name} sits {local:P2} off zero in its second {at / second}");
            }
        }

        var clipped = s.Count(v => Math.Abs((int)v) >= 32440);
        Assert.True(clipped == 0, $"{name} has {clipped} samples at full scale");

        var rms = Math.Sqrt(s.Average(v => (double)v * v)) / FullScale;
        var level = 20 * Math.Log10(rms);
        Assert.InRange(level, -22.0, music ? -12.0 : -10.0);
    }
}

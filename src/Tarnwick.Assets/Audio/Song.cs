namespace Tarnwick.Assets;

/// <summary>
/// What a music track is made of: tempo, one chord per 4/4 bar (MIDI notes, root first), the
/// lead instrument, the melody's seed and the melody's range (MIDI notes).
/// </summary>
internal sealed record Song(double Bpm, int[][] Chords, LeadVoice Lead, uint Seed, int Low, int High)
{
    public double Beat => 60.0 / Bpm;
}

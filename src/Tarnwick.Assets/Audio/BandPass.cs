namespace Tarnwick.Assets;

/// <summary>A Chamberlin state-variable filter used as a band-pass whose centre may move every sample.</summary>
internal sealed class BandPass
{
    private float _low;
    private float _band;

    /// <param name="input">Next input sample.</param>
    /// <param name="centreHz">Centre frequency, well below a sixth of the sample rate to stay stable.</param>
    /// <param name="damping">About 1/Q: larger is a wider, softer band.</param>
    public float Process(float input, float centreHz, float damping)
    {
        float f = 2 * MathF.Sin(MathF.PI * Math.Clamp(centreHz, 20, SoundSynth.SampleRate / 6f) / SoundSynth.SampleRate);
        _low += f * _band;
        float high = input - _low - damping * _band;
        _band += f * high;
        return _band;
    }
}

namespace Tarnwick.Assets;

/// <summary>
/// A fixed-frequency sine made by the two-term recurrence y[n] = 2cos(w) y[n-1] - y[n-2]: one
/// multiply and one subtract per sample, far cheaper than a table for the long pad and bass notes.
/// Kept in double so the amplitude does not drift over a note of many seconds.
/// </summary>
internal struct Resonator
{
    private readonly double _k;
    private double _y1;
    private double _y2;

    /// <summary>Starts at phase 0, so the first sample is 0 and the note begins without a jump.</summary>
    public Resonator(double hz, int sampleRate)
    {
        double w = 2 * Math.PI * hz / sampleRate;
        _k = 2 * Math.Cos(w);
        _y1 = Math.Sin(-w);
        _y2 = Math.Sin(-2 * w);
    }

    public float Next()
    {
        double y = _k * _y1 - _y2;
        _y2 = _y1;
        _y1 = y;
        return (float)y;
    }
}

namespace Tarnwick.Platform;

/// <summary>A capture for the headless host and tests: a small plain picture, handed over in a later frame.</summary>
public sealed class ScriptedScreenCapture(ServiceQueue queue) : IScreenCapture
{
    public int Captures { get; private set; }

    public void CaptureBoard(Action<Picture> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        Captures++;
        var pixels = new byte[4 * 4 * 4];
        for (var i = 0; i < pixels.Length; i += 4)
        {
            pixels[i] = 30;
            pixels[i + 1] = 40;
            pixels[i + 2] = 78;
            pixels[i + 3] = 255;
        }
        queue.Post(() => done(new Picture(4, 4, pixels)));
    }
}

namespace Tarnwick.Platform;

/// <summary>
/// The one game clock. The host advances it once per frame; nothing in the game reads the wall clock,
/// so a headless run with a fixed step replays exactly.
/// </summary>
public sealed class GameClock
{
    /// <summary>Time of the current frame in seconds since the scene was loaded.</summary>
    public double Time { get; private set; }

    /// <summary>Seconds between the previous frame and this one.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Number of frames run so far; the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    internal void Advance(float deltaTime)
    {
        if (deltaTime < 0f || float.IsNaN(deltaTime)) deltaTime = 0f;
        DeltaTime = deltaTime;
        Time += deltaTime;
        FrameCount++;
    }
}

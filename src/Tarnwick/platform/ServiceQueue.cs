namespace Tarnwick.Platform;

/// <summary>
/// Where the services leave their answers for the game: each one is run on the main thread, in a
/// later frame than the one it was posted in and not before its delay has passed, in posting order.
/// The scene's pump runs it once a frame.
/// </summary>
public sealed class ServiceQueue
{
    private readonly List<Entry> _entries = new();
    private GameClock? _clock;

    public int Pending => _entries.Count;

    /// <summary>The clock that delays are measured on; the pump attaches the scene's.</summary>
    public void Attach(GameClock clock) => _clock = clock;

    public void Post(Action action, float delaySeconds = 0f)
    {
        ArgumentNullException.ThrowIfNull(action);
        var now = _clock?.Time ?? 0d;
        var frame = _clock?.FrameCount ?? 0L;
        _entries.Add(new Entry(action, now + Math.Max(0f, delaySeconds), frame));
    }

    /// <summary>Runs what is due. Answers posted while this runs wait for a later frame.</summary>
    public void Pump(DebugLog log)
    {
        if (_clock is null || _entries.Count == 0) return;
        var now = _clock.Time;
        var frame = _clock.FrameCount;
        var count = _entries.Count;
        var i = 0;
        var taken = 0;
        while (taken < count && i < _entries.Count)
        {
            taken++;
            var entry = _entries[i];
            if (entry.PostedFrame >= frame || entry.DueAt > now + 1e-9)
            {
                i++;
                continue;
            }
            _entries.RemoveAt(i);
            try { entry.Action(); }
            catch (Exception e) { log.Error("a service answer failed: " + e); }
        }
    }

    private readonly record struct Entry(Action Action, double DueAt, long PostedFrame);
}

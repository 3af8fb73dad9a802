namespace Tarnwick.Desktop.Input;

/// <summary>
/// Key presses in the order they came, handed out one per frame. The window library queues every
/// press, also one released in the same frame; asking whether a key "was pressed this frame" misses
/// those, and two taps in one frame would count once.
/// </summary>
internal sealed class KeyTaps
{
    private const int MaxQueued = 16;
    private readonly Queue<(int Key, bool Ctrl)> _pending = new();

    public void Add(int key, bool ctrl)
    {
        if (_pending.Count < MaxQueued) _pending.Enqueue((key, ctrl));
    }

    /// <summary>Forgets the taps still waiting, for keys that went to something else (the console).</summary>
    public void Clear() => _pending.Clear();

    /// <summary>The next tap for this frame, if any.</summary>
    public bool TryNext(out int key, out bool ctrl)
    {
        if (_pending.TryDequeue(out var tap))
        {
            (key, ctrl) = tap;
            return true;
        }

        key = 0;
        ctrl = false;
        return false;
    }
}

namespace Tarnwick.Desktop.Rendering;

/// <summary>
/// Which picture each place of a small texture holds, and which place a new picture may take: a free
/// one, or else the one drawn longest ago, but never one drawn in the frame just shown (that frame's
/// pictures will most likely be drawn again in the next).
/// </summary>
internal sealed class CompositeSlots
{
    private readonly Dictionary<string, int> _slotOf = new(StringComparer.Ordinal);
    private readonly string?[] _names;
    private readonly long[] _used;
    private long _frame = 1;

    public CompositeSlots(int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(capacity);
        _names = new string?[capacity];
        _used = new long[capacity];
    }

    public int Capacity => _names.Length;

    public int Count => _slotOf.Count;

    /// <summary>A new frame begins: what was drawn so far belongs to the frame just shown.</summary>
    public void NextFrame() => _frame++;

    public bool Holds(string name) => _slotOf.ContainsKey(name);

    /// <summary>The place of a picture that is held, marked as drawn in this frame.</summary>
    public bool TryGet(string name, out int slot)
    {
        if (!_slotOf.TryGetValue(name, out slot)) return false;
        _used[slot] = _frame;
        return true;
    }

    /// <summary>A place for a new picture (the one it held is forgotten), or -1 when every place is in use.</summary>
    public int Claim(string name)
    {
        if (_slotOf.TryGetValue(name, out var held)) return held;
        var slot = -1;
        for (var s = 0; s < _names.Length; s++)
        {
            if (_names[s] is null) { slot = s; break; }
            if (_used[s] >= _frame - 1) continue;
            if (slot < 0 || _used[s] < _used[slot]) slot = s;
        }
        if (slot < 0) return -1;
        if (_names[slot] is { } old) _slotOf.Remove(old);
        _names[slot] = name;
        _slotOf[name] = slot;
        _used[slot] = _frame;
        return slot;
    }
}

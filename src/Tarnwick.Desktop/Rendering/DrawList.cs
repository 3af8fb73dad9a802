using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Desktop.Rendering;

/// <summary>
/// What a frame draws: every enabled, visible sprite and label of the scene ordered by depth and then tree
/// order, with the alpha that results down the tree. The list is reused from frame to frame, so gathering
/// it allocates nothing.
/// </summary>
internal sealed class DrawList
{
    // Items in tree order as gathered (an item's sequence is its index here), then in drawing order.
    private readonly List<DrawItem> _gathered = new(1024);
    private readonly List<DrawItem> _items = new(1024);
    // The order as one number per item, depth above sequence: sorting plain numbers moves 8 bytes a step
    // where sorting the items moved whole items through a comparison delegate, every frame.
    private long[] _keys = new long[1024];
    private int _sequence;

    public int Count => _items.Count;

    public DrawItem this[int index] => _items[index];

    public void Gather(Scene scene)
    {
        _gathered.Clear();
        _sequence = 0;
        Collect(scene.Root, Vector3.Zero, Vector3.One, 1f);
        Order();
    }

    /// <summary>By depth, and in tree order within a depth.</summary>
    private void Order()
    {
        var count = _gathered.Count;
        _items.Clear();
        if (_keys.Length < count) _keys = new long[Math.Max(count, _keys.Length * 2)];
        var keys = _keys.AsSpan(0, count);
        var sorted = true;
        for (var i = 0; i < count; i++)
        {
            keys[i] = Key(_gathered[i].Depth, i);
            if (i > 0 && keys[i] < keys[i - 1]) sorted = false;
        }
        if (sorted)
        {
            _items.AddRange(_gathered);
            return;
        }
        keys.Sort();
        for (var i = 0; i < count; i++) _items.Add(_gathered[(int)(keys[i] & uint.MaxValue)]);
    }

    /// <summary>Orders as (depth, sequence) does: the depth's sign and size in the high half, the sequence (never negative) in the low.</summary>
    internal static long Key(int depth, int sequence) => ((long)depth << 32) | (uint)sequence;

    /// <summary>This frame's signature: what decides whether it shows anything new.</summary>
    public void Sign(FrameSignature signature, Camera camera, float barShade)
    {
        signature.Begin(camera, barShade);
        for (var i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            signature.Add((Widget?)item.Sprite ?? item.Label!, item.Position, item.Scale, item.Alpha);
        }
    }

    private void Collect(SceneNode node, Vector3 parentPosition, Vector3 parentScale, float parentAlpha)
    {
        if (!node.ActiveSelf) return;
        var alpha = parentAlpha * node.Alpha;
        if (alpha <= 0.004f) return;
        var position = parentPosition + parentScale * node.LocalPosition;
        var scale = parentScale * node.LocalScale;

        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Widget widget || !widget.Enabled) continue;
            if (widget is not (Sprite or Label)) continue;
            var a = alpha * widget.Alpha;
            if (a <= 0.004f) continue;
            _gathered.Add(new DrawItem(widget as Sprite, widget as Label, widget.Depth, _sequence++, position, scale, a));
        }
        var children = node.Children;
        for (var i = 0; i < children.Count; i++) Collect(children[i], position, scale, alpha);
    }
}

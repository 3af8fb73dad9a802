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
    private readonly List<DrawItem> _items = new(1024);
    // A comparer object would be wrapped in a new delegate by every sort; one delegate made once is not.
    private static readonly Comparison<DrawItem> Order = static (a, b) =>
        a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.Sequence.CompareTo(b.Sequence);
    private int _sequence;

    public int Count => _items.Count;

    public DrawItem this[int index] => _items[index];

    public void Gather(Scene scene)
    {
        _items.Clear();
        _sequence = 0;
        Collect(scene.Root, Vector3.Zero, Vector3.One, 1f);
        _items.Sort(Order);
    }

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
            _items.Add(new DrawItem(widget as Sprite, widget as Label, widget.Depth, _sequence++, position, scale, a));
        }
        var children = node.Children;
        for (var i = 0; i < children.Count; i++) Collect(children[i], position, scale, alpha);
    }
}

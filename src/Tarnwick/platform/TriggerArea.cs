namespace Tarnwick.Platform;

/// <summary>
/// A 2D trigger: an axis-aligned area centred on its node that reports every box collider entering
/// it (the collider's node carries the tag and the name the listener reads) and leaving it. It
/// watches the colliders of one subtree, tested once a frame, so something that moves through it
/// is reported in the frame in which it first overlaps.
/// </summary>
public sealed class TriggerArea : Component
{
    private HashSet<BoxCollider> _inside = new(ReferenceEqualityComparer.Instance);
    private HashSet<BoxCollider> _now = new(ReferenceEqualityComparer.Instance);
    private readonly List<BoxCollider> _entering = new();

    public float Width { get; set; } = 40f;

    public float Height { get; set; } = 100f;

    /// <summary>The subtree whose colliders are watched; the whole scene when not set.</summary>
    public SceneNode? Scope { get; set; }

    /// <summary>How many levels below the scope are watched: 1 for the scope's children only (a list's
    /// items), unlimited by default. A list's items carry their colliders on themselves, and the
    /// pictures inside them need not be walked every frame.</summary>
    public int Levels { get; set; } = int.MaxValue;

    public event Action<BoxCollider>? Entered;

    public event Action<BoxCollider>? Exited;

    protected override void OnCloned()
    {
        Entered = null;
        Exited = null;
        _inside = new(ReferenceEqualityComparer.Instance);
        _now = new(ReferenceEqualityComparer.Instance);
    }

    /// <summary>Whether a collider overlaps the area now (as of the last test).</summary>
    public bool IsInside(BoxCollider collider) => _inside.Contains(collider);

    protected internal override void Update()
    {
        _now.Clear();
        _entering.Clear();
        var p = Node.WorldPosition;
        var s = Node.WorldScale;
        var halfW = Width * 0.5f * Math.Abs(s.X);
        var halfH = Height * 0.5f * Math.Abs(s.Y);
        Collect(Scope ?? Scene.Root, 0, p.X - halfW, p.X + halfW, p.Y - halfH, p.Y + halfH);

        // Swap first, so a listener that asks IsInside sees this frame's answer.
        (_inside, _now) = (_now, _inside);
        foreach (var left in _now)
            if (!_inside.Contains(left)) Exited?.Invoke(left);
        for (var i = 0; i < _entering.Count; i++) Entered?.Invoke(_entering[i]);
        _entering.Clear();
    }

    private void Collect(SceneNode node, int level, float minX, float maxX, float minY, float maxY)
    {
        if (!node.ActiveSelf || level > Levels) return;
        var collider = node.GetComponent<BoxCollider>();
        if (collider is not null && collider.Enabled && Overlaps(collider, minX, maxX, minY, maxY))
        {
            _now.Add(collider);
            if (!_inside.Contains(collider)) _entering.Add(collider);
        }
        var children = node.Children;
        for (var i = 0; i < children.Count; i++) Collect(children[i], level + 1, minX, maxX, minY, maxY);
    }

    private static bool Overlaps(BoxCollider c, float minX, float maxX, float minY, float maxY)
    {
        var p = c.Node.WorldPosition;
        var s = c.Node.WorldScale;
        var halfW = c.Width * 0.5f * Math.Abs(s.X);
        var halfH = c.Height * 0.5f * Math.Abs(s.Y);
        var cx = p.X + c.OffsetX * s.X;
        var cy = p.Y + c.OffsetY * s.Y;
        return cx + halfW >= minX && cx - halfW <= maxX && cy + halfH >= minY && cy - halfH <= maxY;
    }
}

using System.Numerics;

namespace Tarnwick.Platform;

/// <summary>
/// Keeps one item of a <see cref="ScrollView"/> in the middle: after a drag it glides to the item
/// nearest to where the fling would carry the list, easing out; the wheel and the arrow keys move it
/// one item, a tap centres the tapped item, and <see cref="CenterOn(int)"/> does so on request.
/// </summary>
public sealed class CenterOnChild : Component
{
    private bool _listening;
    private bool _moving;
    private float _from;
    private float _to;
    private float _elapsed;
    private float _duration;
    private int _targetIndex = -1;

    public ScrollView? View { get; set; }

    /// <summary>Seconds a glide to the next item takes; farther glides take a little longer.</summary>
    public float SnapTime { get; set; } = 0.3f;

    /// <summary>How many seconds of its release speed a fling carries the list on before it snaps.</summary>
    public float FlingTime { get; set; } = 0.25f;

    /// <summary>The item in the middle once the list came to rest.</summary>
    public SceneNode? CenteredObject { get; private set; }

    /// <summary>Index of the item the list rests on or glides to.</summary>
    public int TargetIndex => _targetIndex;

    public bool IsMoving => _moving;

    /// <summary>The list came to rest with this item in the middle.</summary>
    public event Action<SceneNode>? Centered;

    private SceneNode? Content => View?.Content;

    protected override void OnCloned()
    {
        Centered = null;
        _listening = false;
    }

    protected internal override void Start() => Listen();

    private void Listen()
    {
        if (_listening || View is null) return;
        _listening = true;
        View.DragStarted += Halt;
        View.Released += Fling;
        View.Tapped += CenterOn;
        View.Stepped += Step;
    }

    protected internal override void OnDestroy()
    {
        if (!_listening || View is null) return;
        _listening = false;
        View.DragStarted -= Halt;
        View.Released -= Fling;
        View.Tapped -= CenterOn;
        View.Stepped -= Step;
    }

    /// <summary>Glides the list until child number <paramref name="index"/> of the item container is in the middle.</summary>
    public void CenterOn(int index)
    {
        var content = Content;
        if (content is null || (uint)index >= (uint)content.ChildCount) return;
        GlideTo(index);
    }

    public void CenterOn(SceneNode child)
    {
        var content = Content;
        if (content is null) return;
        for (var i = 0; i < content.ChildCount; i++)
            if (content.GetChild(i) == child) { GlideTo(i); return; }
    }

    /// <summary>Snaps the item nearest to the middle, as after a drag released without speed.</summary>
    public void Recenter() => Fling(0f);

    private void Halt() => _moving = false;

    private void Fling(float velocity)
    {
        var content = Content;
        if (content is null || content.ChildCount == 0) return;
        GlideTo(NearestIndex(content.LocalPosition.X + velocity * FlingTime));
    }

    private void Step(int direction)
    {
        var content = Content;
        if (content is null || content.ChildCount == 0) return;
        var from = _moving && _targetIndex >= 0 ? _targetIndex : NearestIndex(content.LocalPosition.X);
        GlideTo(Math.Clamp(from + direction, 0, content.ChildCount - 1));
    }

    /// <summary>The child that lies nearest to the middle when the content stands at <paramref name="contentX"/>.</summary>
    public int NearestIndex(float contentX)
    {
        var content = Content;
        if (content is null || content.ChildCount == 0) return -1;
        var best = 0;
        var bestDistance = float.MaxValue;
        for (var i = 0; i < content.ChildCount; i++)
        {
            var d = Math.Abs(contentX + content.GetChild(i).LocalPosition.X * content.LocalScale.X);
            if (d < bestDistance) { bestDistance = d; best = i; }
        }
        return best;
    }

    private void GlideTo(int index)
    {
        var content = Content!;
        _targetIndex = index;
        _from = content.LocalPosition.X;
        _to = -content.GetChild(index).LocalPosition.X * content.LocalScale.X;
        _elapsed = 0f;
        var gap = content.ChildCount > 1 ? Math.Abs(content.GetChild(1).LocalPosition.X - content.GetChild(0).LocalPosition.X) : 1f;
        var items = gap > 0f ? Math.Abs(_to - _from) / gap : 0f;
        _duration = SnapTime * (1f + 0.25f * MathF.Min(items, 4f));
        _moving = true;
        if (Math.Abs(_to - _from) < 0.01f) Arrive();
    }

    protected internal override void Update()
    {
        if (!_moving || Content is null || View is { IsDragging: true }) return;
        _elapsed += Clock.DeltaTime;
        var t = _duration > 0f ? Math.Clamp(_elapsed / _duration, 0f, 1f) : 1f;
        if (t >= 1f) { Arrive(); return; }
        // Ease out: fast at first, as the fling left it, then settling softly.
        var u = 1f - t;
        SetX(_from + (_to - _from) * (1f - u * u * u));
    }

    private void Arrive()
    {
        SetX(_to);
        _moving = false;
        CenteredObject = Content!.GetChild(_targetIndex);
        Centered?.Invoke(CenteredObject);
    }

    private void SetX(float x)
    {
        var p = Content!.LocalPosition;
        Content.LocalPosition = new Vector3(x, p.Y, p.Z);
    }
}

using System.Numerics;

namespace Tarnwick.Platform;

/// <summary>
/// A horizontally scrolled list: a finger (or the mouse) that goes down inside the view and moves
/// drags the content along x; the release reports the drag's speed. A touch that does not move is a
/// tap on the item under it. The wheel over the view and the arrow keys while the view is on show
/// report whole steps. Touches arrive through the same gestures as every other touch, and only when
/// the view (or something inside it) is the topmost control under the finger.
/// Needs a <see cref="BoxCollider"/> on its node: the area that takes the touches.
/// </summary>
public sealed class ScrollView : Component
{
    private bool _tracking;
    private float _startPointer;
    private float _startContent;
    // The last few drag positions and their times: the release speed is read over a short window,
    // so a finger that stops before it lifts lets go without speed.
    private const int Samples = 8;
    private const double SpeedWindow = 0.1;
    private readonly float[] _sampleX = new float[Samples];
    private readonly double[] _sampleTime = new double[Samples];
    private int _sampleCount;
    private float _wheel;
    private bool _listening;

    /// <summary>The item container; its children lie along x in the view's units, child 0 first.</summary>
    public SceneNode? Content { get; set; }

    /// <summary>How far a finger moves, in canvas units, before a touch counts as a drag rather than a tap.</summary>
    public float DragThreshold { get; set; } = 14f;

    public bool IsDragging { get; private set; }

    /// <summary>The content's speed along x over the last tenth of a second of the drag, in the view's units per second.</summary>
    public float Velocity { get; private set; }

    /// <summary>A drag began: whatever moves the content by itself should let go.</summary>
    public event Action? DragStarted;

    /// <summary>A drag ended; the argument is the release speed.</summary>
    public event Action<float>? Released;

    /// <summary>A touch went down and up without dragging, over the given child of the content.</summary>
    public event Action<SceneNode>? Tapped;

    /// <summary>One step to the previous (-1) or next (+1) item, from the wheel or an arrow key.</summary>
    public event Action<int>? Stepped;

    protected override void OnCloned()
    {
        DragStarted = null;
        Released = null;
        Tapped = null;
        Stepped = null;
        _listening = false;
    }

    protected internal override void Start()
    {
        if (_listening) return;
        _listening = true;
        Scene.Input.TouchStart += OnTouchStart;
        Scene.Input.TouchDown += OnTouchDown;
        Scene.Input.TouchUp += OnTouchUp;
    }

    protected internal override void OnDestroy()
    {
        if (!_listening) return;
        _listening = false;
        Scene.Input.TouchStart -= OnTouchStart;
        Scene.Input.TouchDown -= OnTouchDown;
        Scene.Input.TouchUp -= OnTouchUp;
    }

    protected internal override void Update()
    {
        var input = Scene.Input;
        if (input.Wheel != 0f && OwnsPoint(input.PointerPosition))
        {
            // Wheel up shows the previous item, as a page scrolls back; fractions add up to whole steps.
            _wheel -= input.Wheel;
            while (_wheel >= 1f) { _wheel -= 1f; Stepped?.Invoke(1); }
            while (_wheel <= -1f) { _wheel += 1f; Stepped?.Invoke(-1); }
        }
        if (input.StepPressed != 0 && !_tracking && IsOnShow())
            for (var k = 0; k < Math.Abs(input.StepPressed); k++) Stepped?.Invoke(Math.Sign(input.StepPressed));
    }

    /// <summary>The view is drawn and on top: the topmost control at its centre is the view or one of its items.</summary>
    public bool IsOnShow()
    {
        if (!IsActiveAndEnabled) return false;
        return Owns(Scene.Input.HitTest(Scene.Camera.WorldToScreen(Node.WorldPosition)));
    }

    private void OnTouchStart(Gesture g)
    {
        if (g.Finger != 0 || !IsActiveAndEnabled || Content is null || !OwnsPoint(g.Position)) return;
        _tracking = true;
        IsDragging = false;
        Velocity = 0f;
        _startPointer = LocalX(g.Position);
        _startContent = Content.LocalPosition.X;
        _sampleCount = 0;
    }

    private void OnTouchDown(Gesture g)
    {
        if (g.Finger != 0 || !_tracking || Content is null) return;
        var moved = LocalX(g.Position) - _startPointer;
        if (!IsDragging)
        {
            if (Math.Abs(moved) < DragThreshold) return;
            IsDragging = true;
            DragStarted?.Invoke();
        }
        var x = _startContent + moved;
        var p = Content.LocalPosition;
        Content.LocalPosition = new Vector3(x, p.Y, p.Z);
        Sample(x);
    }

    private void Sample(float x)
    {
        var slot = _sampleCount % Samples;
        _sampleX[slot] = x;
        _sampleTime[slot] = Clock.Time;
        _sampleCount++;
        var now = Clock.Time;
        var oldest = slot;
        for (var k = 1; k < Math.Min(_sampleCount, Samples); k++)
        {
            var i = (slot - k + Samples) % Samples;
            if (now - _sampleTime[i] > SpeedWindow + 1e-6) break;
            oldest = i;
        }
        var span = now - _sampleTime[oldest];
        Velocity = span > 0 ? (float)((x - _sampleX[oldest]) / span) : 0f;
    }

    private void OnTouchUp(Gesture g)
    {
        if (g.Finger != 0 || !_tracking) return;
        _tracking = false;
        if (IsDragging)
        {
            IsDragging = false;
            Released?.Invoke(Velocity);
            return;
        }
        if (ItemAt(LocalX(g.Position)) is { } item) Tapped?.Invoke(item);
    }

    /// <summary>The child whose place along x is nearest to a point of the view, if the point lies within half a gap of it.</summary>
    private SceneNode? ItemAt(float viewX)
    {
        if (Content is null || Content.ChildCount == 0) return null;
        var local = (viewX - Content.LocalPosition.X) / NonZero(Content.LocalScale.X);
        SceneNode? best = null;
        var bestDistance = float.MaxValue;
        for (var i = 0; i < Content.ChildCount; i++)
        {
            var child = Content.GetChild(i);
            var d = Math.Abs(child.LocalPosition.X - local);
            if (d < bestDistance) { bestDistance = d; best = child; }
        }
        var gap = Content.ChildCount > 1 ? Math.Abs(Content.GetChild(1).LocalPosition.X - Content.GetChild(0).LocalPosition.X) : float.MaxValue;
        return bestDistance <= gap * 0.5f ? best : null;
    }

    private bool OwnsPoint(Vector2 screen)
    {
        var collider = Node.GetComponent<BoxCollider>();
        if (collider is null || !collider.Enabled) return false;
        if (!collider.Contains(Scene.Camera.ScreenToWorld(new Vector3(screen, 0f)))) return false;
        return Owns(Scene.Input.HitTest(screen));
    }

    private bool Owns(Component? hit)
    {
        for (var n = hit?.Node; n is not null; n = n.Parent)
            if (n == Node) return true;
        return false;
    }

    /// <summary>A screen point along x in the view's own units.</summary>
    private float LocalX(Vector2 screen)
    {
        var world = Scene.Camera.ScreenToWorld(new Vector3(screen, 0f));
        return (world.X - Node.WorldPosition.X) / NonZero(Node.WorldScale.X);
    }

    private static float NonZero(float v) => v == 0f ? 1f : v;
}

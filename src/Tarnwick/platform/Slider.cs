using System.Numerics;

namespace Tarnwick.Platform;

/// <summary>
/// A level from 0 to 1 set by pressing on a horizontal track and dragging along it. The node needs a
/// <see cref="Button"/> over the track; the knob and the filled part of the track follow the value.
/// <see cref="Changed"/> fires while the finger moves, <see cref="Committed"/> once when it lets go, so
/// a sound can follow the drag and the setting be written once.
/// </summary>
public sealed class Slider : Component
{
    private Button? _button;
    private bool _dragging;

    /// <summary>Length of the track in canvas units, centred on the node.</summary>
    public float TrackWidth { get; set; } = 300f;

    /// <summary>The value moves in steps of 1/<see cref="Steps"/>; 0 for no steps.</summary>
    public int Steps { get; set; } = 20;

    public SceneNode? Knob { get; set; }

    /// <summary>The filled part of the track, its left end at the track's left end.</summary>
    public Sprite? Fill { get; set; }

    public float Value { get; private set; }

    public event Action? Changed;

    public event Action? Committed;

    protected override void OnCloned()
    {
        Changed = null;
        Committed = null;
    }

    protected internal override void Awake()
    {
        _button = Node.GetComponent<Button>();
        Refresh();
    }

    protected internal override void OnEnable() => Scene.Input.TouchDown += OnTouchDown;

    protected internal override void OnDisable()
    {
        Scene.Input.TouchDown -= OnTouchDown;
        EndDrag();
    }

    protected internal override void Update()
    {
        // The button lets go when the finger comes up, wherever it is by then.
        if (_dragging && _button is { IsPressed: false }) EndDrag();
    }

    /// <summary>Sets the value (clamped and stepped) without the finger; fires <see cref="Changed"/> when asked.</summary>
    public void Set(float value, bool notify)
    {
        var v = Snap(value);
        var moved = Math.Abs(v - Value) > 1e-6f;
        Value = v;
        Refresh();
        if (notify && moved) Changed?.Invoke();
    }

    /// <summary>The value a finger at <paramref name="world"/> asks for.</summary>
    public float ValueAt(Vector3 world)
    {
        var scale = Node.WorldScale.X;
        if (Math.Abs(scale) < 1e-6f || TrackWidth <= 0f) return Value;
        var local = (world.X - Node.WorldPosition.X) / scale;
        return Snap(local / TrackWidth + 0.5f);
    }

    private float Snap(float value)
    {
        var v = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f);
        return Steps > 0 ? MathF.Round(v * Steps) / Steps : v;
    }

    private void OnTouchDown(Gesture gesture)
    {
        if (gesture.Finger != 0 || _button is not { IsPressed: true }) return;
        _dragging = true;
        Set(ValueAt(Scene.Camera.ScreenToWorld(new Vector3(gesture.Position, 0f))), notify: true);
    }

    private void EndDrag()
    {
        if (!_dragging) return;
        _dragging = false;
        Committed?.Invoke();
    }

    private void Refresh()
    {
        var left = -TrackWidth * 0.5f;
        if (Knob is not null) Knob.LocalPosition = new Vector3(left + TrackWidth * Value, Knob.LocalPosition.Y, 0f);
        if (Fill is not null)
        {
            Fill.Width = TrackWidth * Value;
            Fill.Node.LocalPosition = new Vector3(left + Fill.Width * 0.5f, Fill.Node.LocalPosition.Y, 0f);
            Fill.Alpha = Value > 0.001f ? 1f : 0f;
        }
    }
}

using System.Numerics;

namespace Tarnwick.Platform;

/// <summary>One touch as the gesture handlers see it: which finger and where on the screen, in pixels.</summary>
public readonly record struct Gesture(int Finger, Vector2 Position);

/// <summary>
/// Turns the host's finger and pointer state into control presses and clicks (topmost control first)
/// and into touch gestures: start when a finger goes down, down every frame it stays down, up when it
/// lifts. The back key counts for the frame in which it was pressed.
/// </summary>
public sealed class InputRouter
{
    private const int MaxFingers = 10;
    private readonly Scene _scene;
    private readonly FingerState[] _fingers = new FingerState[MaxFingers];
    private Vector2 _pointer;
    private Vector2 _hoverChecked = new(float.NaN, float.NaN);
    private Button? _hovered;
    private bool _backPending;
    private Button? _frameControl;
    private float _wheelPending;
    private int _stepPending;

    internal InputRouter(Scene scene) => _scene = scene;

    public event Action<Gesture>? TouchStart;
    public event Action<Gesture>? TouchDown;
    public event Action<Gesture>? TouchUp;

    /// <summary>The pointer's position on the screen in pixels (the mouse, or the first finger).</summary>
    public Vector2 PointerPosition => _pointer;

    /// <summary>The back key was pressed in this frame.</summary>
    public bool BackPressed { get; private set; }

    /// <summary>Mouse wheel notches turned in this frame: positive away from the player (up), negative towards.</summary>
    public float Wheel { get; private set; }

    /// <summary>Arrow-key steps in this frame: negative towards the previous items, positive towards the next, 0 for none.</summary>
    public int StepPressed { get; private set; }

    /// <summary>Whether the host shows a hover state (a mouse); touch screens have none.</summary>
    public bool HoverEnabled { get; set; }

    /// <summary>
    /// Asked before a control takes a press or a click: the game answers whether the control's screen
    /// is the one on show and settled. Unset, every control may act.
    /// </summary>
    public Func<Button, bool>? PressGate { get; set; }

    // ---- fed by the host before a frame ----

    public void SetPointer(Vector2 screen) => _pointer = screen;

    /// <summary>The finger's state for the coming frame: down or up, and where.</summary>
    public void SetFinger(int finger, bool down, Vector2 screen)
    {
        if ((uint)finger >= MaxFingers) return;
        ref var f = ref _fingers[finger];
        f.Position = screen;
        f.WantDown = down;
        if (down && !f.IsDown) f.PressQueued = true;
        if (finger == 0) _pointer = screen;
    }

    public void PressBack() => _backPending = true;

    /// <summary>The wheel turned by some notches (fractions from touch pads add up).</summary>
    public void ScrollWheel(float notches)
    {
        if (float.IsFinite(notches)) _wheelPending += notches;
    }

    /// <summary>An arrow key: a negative direction steps to the previous item, a positive one to the next.</summary>
    public void PressStep(int direction) => _stepPending += Math.Sign(direction);

    // ---- run by the scene ----

    internal void Dispatch()
    {
        BackPressed = _backPending;
        _backPending = false;
        _frameControl = null;
        Wheel = _wheelPending;
        _wheelPending = 0f;
        StepPressed = _stepPending;
        _stepPending = 0;

        if (HoverEnabled && _pointer != _hoverChecked)
        {
            _hoverChecked = _pointer;
            var hit = HitTest(_pointer) as Button;
            if (hit != _hovered)
            {
                _hovered?.SetHover(false);
                _hovered = hit;
                _hovered?.SetHover(true);
            }
        }

        for (var i = 0; i < MaxFingers; i++)
        {
            ref var f = ref _fingers[i];
            var gesture = new Gesture(i, f.Position);
            if (f.PressQueued)
            {
                f.PressQueued = false;
                f.IsDown = true;
                if (i == 0) _pointer = f.Position;
                // A refused press is swallowed: the finger then holds no control and clicks nothing.
                f.PressedButton = HitTest(f.Position) is Button hit && MayAct(hit) ? hit : null;
                f.PressedButton?.FirePress();
                TouchStart?.Invoke(gesture);
            }
            if (f.IsDown) TouchDown?.Invoke(gesture);
            if (f.IsDown && !f.WantDown)
            {
                f.IsDown = false;
                var pressed = f.PressedButton;
                f.PressedButton = null;
                if (pressed is not null) pressed.Release(click: HitTest(f.Position) == pressed && MayAct(pressed));
                TouchUp?.Invoke(gesture);
            }
        }
    }

    internal void EndFrame()
    {
        BackPressed = false;
        Wheel = 0f;
        StepPressed = 0;
    }

    /// <summary>
    /// One control acts per frame: two fingers on two controls, or a press on one and a click on
    /// another, would otherwise run two screen changes against the same state. The control that acted
    /// first owns the frame; it may still take its own press and click together.
    /// </summary>
    private bool MayAct(Button control)
    {
        if (_frameControl is not null && _frameControl != control) return false;
        if (PressGate is not null && !PressGate(control)) return false;
        _frameControl = control;
        return true;
    }

    /// <summary>The topmost control under a screen point: a button, or a bare collider that blocks what lies below.</summary>
    public Component? HitTest(Vector2 screen)
    {
        var world = _scene.Camera.ScreenToWorld(new Vector3(screen, 0f));
        Component? best = null;
        var bestDepth = int.MinValue;
        Walk(_scene.Root, world, ref best, ref bestDepth);
        return best;
    }

    private static void Walk(SceneNode node, Vector3 world, ref Component? best, ref int bestDepth)
    {
        // Hidden things take no touches: switched off, or faded out entirely.
        if (!node.ActiveSelf || node.Alpha <= 0.01f) return;
        var collider = node.GetComponent<BoxCollider>();
        if (collider is not null && collider.Enabled && collider.Contains(world))
        {
            var depth = node.GetComponent<Widget>()?.Depth ?? 0;
            // Later in tree order wins ties: it is drawn on top.
            if (depth >= bestDepth)
            {
                var button = node.GetComponent<Button>();
                best = button is not null && button.Enabled ? button : collider;
                bestDepth = depth;
            }
        }
        foreach (var child in node.Children) Walk(child, world, ref best, ref bestDepth);
    }

    private struct FingerState
    {
        public bool IsDown;
        public bool WantDown;
        public bool PressQueued;
        public Vector2 Position;
        public Button? PressedButton;
    }
}

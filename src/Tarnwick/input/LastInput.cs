using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// Remembers which kind of input the player used last (pointer, keys, pad), so texts that name the
/// controls can name the ones in the player's hands, and change as soon as the player changes. A touch
/// or click counts as the pointer by itself (the touches the keyboard cursor makes on the player's
/// behalf do not); keys and pad are told by the host that reads them. A mouse that only drifts a little
/// while the hands are on the keys is no change: it must travel <see cref="PointerTravel"/> pixels first.
/// </summary>
public sealed class LastInput : ComponentSingleton<LastInput>
{
    /// <summary>How far the mouse must move, in screen pixels, before moving it alone counts as taking it up.</summary>
    public const float PointerTravel = 48f;

    private KeyboardCursor? _cursor;
    private bool _subscribed;
    private Vector2? _restingPointer;

    /// <summary>The kind used last; the pointer until anything else is used.</summary>
    public InputKind Kind { get; private set; } = InputKind.Pointer;

    /// <summary>Goes up by one at every change of <see cref="Kind"/>, for whoever shows texts by it.</summary>
    public int Changes { get; private set; }

    internal void Attach(KeyboardCursor cursor) => _cursor = cursor;

    /// <summary>The player used this kind of input just now.</summary>
    public void Use(InputKind kind)
    {
        // Keys or pad taken up: where the mouse rests now is where its travel is counted from.
        if (kind != InputKind.Pointer) _restingPointer = null;
        if (kind == Kind) return;
        Kind = kind;
        Changes++;
    }

    /// <summary>The mouse is at this place on the screen (told every frame): far enough from where it lay while keys or pad played, it is the pointer again.</summary>
    public void PointerAt(Vector2 screen)
    {
        if (Kind == InputKind.Pointer || !float.IsFinite(screen.X) || !float.IsFinite(screen.Y)) return;
        // A window that changed size (full screen, a resize) moves a resting mouse against it: that
        // is the window's doing, not the player's, so the travel counts from where the mouse is now.
        var camera = Scene.Camera;
        var viewport = new Vector2(camera.ViewportWidth, camera.ViewportHeight);
        if (_restingPointer is not { } rest || viewport != _restingViewport)
        {
            _restingPointer = screen;
            _restingViewport = viewport;
            return;
        }
        if (Vector2.Distance(rest, screen) >= PointerTravel) Use(InputKind.Pointer);
    }

    private Vector2 _restingViewport;

    protected internal override void OnEnable() => Subscribe(true);

    protected internal override void OnDisable() => Subscribe(false);

    protected internal override void OnDestroy()
    {
        Subscribe(false);
        base.OnDestroy();
    }

    private void Subscribe(bool on)
    {
        if (on == _subscribed) return;
        _subscribed = on;
        if (on) Scene.Input.TouchStart += OnTouchStart;
        else Scene.Input.TouchStart -= OnTouchStart;
    }

    private void OnTouchStart(Gesture gesture)
    {
        // Finger 0 pressed by the keyboard cursor is the keys' or the pad's doing, not a touch.
        if (gesture.Finger == 0 && _cursor is { OwnsFinger: true }) return;
        Use(InputKind.Pointer);
    }
}

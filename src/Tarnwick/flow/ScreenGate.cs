using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// Decides whether a control may take a press: only while its screen is the one on show and settled.
/// A screen is settled when it is fully shown and neither of its tweens is playing nor about to play;
/// it is the one on show when no screen above it is up or on its way. Without this, a second tap in the
/// next frame or a tap on a screen that is sliding away runs a screen change against a state the first
/// one already changed, and the state and the screens fall out of step.
/// Over the screens stand the overlays (<see cref="Overlay"/>): while one is up, only the top-most
/// one's controls may act, and nothing below it.
/// </summary>
public sealed class ScreenGate : ComponentSingleton<ScreenGate>
{
    /// <summary>The screens that carry controls, from the bottom layer up.</summary>
    public SceneNode[] _screens = [];

    /// <summary>
    /// Screens whose controls stay closed during the start-up delay: the menu is drawn already, but the
    /// end of the delay sets the state to Menu over whatever a press from it would have opened. A
    /// question that stands over the menu then (the consent) may still be answered.
    /// </summary>
    public SceneNode[] _closedDuringStartUp = [];

    private readonly List<Overlay> _overlays = new();

    private GUIAnimator? _animator;
    private GameController? _gameController;

    protected internal override void Start()
    {
        _animator = GUIAnimator.Instance;
        _gameController = GameController.Instance;
    }

    /// <summary>The overlays, from the lowest layer up.</summary>
    public IReadOnlyList<Overlay> Overlays => _overlays;

    /// <summary>
    /// Makes an overlay known: from now on, while it is up, it takes the presses, the clicks, the dialog
    /// keys and the back key, and the screens and overlays below it take none. Overlays of one layer
    /// stand in the order they were registered.
    /// </summary>
    public Overlay Register(Overlay overlay)
    {
        if (_overlays.Any(o => o.Name == overlay.Name)) throw new InvalidOperationException($"The overlay \"{overlay.Name}\" is registered twice.");
        var at = _overlays.FindLastIndex(o => o.Layer <= overlay.Layer) + 1;
        _overlays.Insert(at, overlay);
        return overlay;
    }

    /// <summary>The overlay on top of everything that is up (or on its way up or down), or null when none is.</summary>
    public Overlay? TopOverlay()
    {
        for (var i = _overlays.Count - 1; i >= 0; i--)
            if (IsUp(_overlays[i])) return _overlays[i];
        return null;
    }

    /// <summary>Whether an overlay is up, sliding in or sliding away.</summary>
    public bool IsUp(Overlay overlay) => overlay.IsUp?.Invoke() ?? IsUpOrMoving(overlay.Node);

    /// <summary>Whether the control may act now. Controls that belong to no screen always may, unless an overlay is up.</summary>
    public bool MayPress(Button control)
    {
        var top = TopOverlay();
        if (top is not null)
        {
            // Only the top-most overlay's own controls, and only once it has settled.
            if (!IsInside(control.Node, top.Node)) return false;
            return top.Node.ActiveInHierarchy && top.Node.Alpha >= 0.99f && !IsMoving(top.Node);
        }
        var screen = ScreenOf(control.Node);
        if (screen < 0) return true;
        _gameController ??= GameController.Instance;
        if (_gameController is { StartingUp: true } && Array.IndexOf(_closedDuringStartUp, _screens[screen]) >= 0) return false;
        if (!IsSettledShown(_screens[screen])) return false;
        for (var i = screen + 1; i < _screens.Length; i++)
            if (IsUpOrMoving(_screens[i])) return false;
        return true;
    }

    /// <summary>A screen's slide or fade is playing, or a group asked for will play it.</summary>
    public bool IsMoving(SceneNode screen)
    {
        // A screen slides and fades: one position and one alpha tween on its root.
        if (screen.GetComponent<TweenPosition>() is { Enabled: true } || screen.GetComponent<TweenAlpha>() is { Enabled: true }) return true;
        _animator ??= GUIAnimator.Instance;
        return _animator is not null && _animator.IsPending(screen);
    }

    private bool IsSettledShown(SceneNode screen) =>
        screen.ActiveInHierarchy && screen.Alpha >= 0.99f && !IsMoving(screen);

    private bool IsUpOrMoving(SceneNode screen) =>
        (screen.ActiveInHierarchy && screen.Alpha > 0.01f) || IsMoving(screen);

    private static bool IsInside(SceneNode node, SceneNode root)
    {
        for (var n = node; n is not null; n = n.Parent)
            if (n == root) return true;
        return false;
    }

    private int ScreenOf(SceneNode node)
    {
        for (var n = node; n is not null; n = n.Parent)
            for (var i = 0; i < _screens.Length; i++)
                if (_screens[i] == n) return i;
        return -1;
    }
}

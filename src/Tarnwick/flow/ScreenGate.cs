using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// Decides whether a control may take a press: only while its screen is the one on show and settled.
/// A screen is settled when it is fully shown and neither of its tweens is playing nor about to play;
/// it is the one on show when no screen above it is up or on its way. Without this, a second tap in the
/// next frame or a tap on a screen that is sliding away runs a screen change against a state the first
/// one already changed, and the state and the screens fall out of step.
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

    private GUIAnimator? _animator;
    private GameController? _gameController;

    protected internal override void Start()
    {
        _animator = GUIAnimator.Instance;
        _gameController = GameController.Instance;
    }

    /// <summary>Whether the control may act now. Controls that belong to no screen always may.</summary>
    public bool MayPress(Button control)
    {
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

    private int ScreenOf(SceneNode node)
    {
        for (var n = node; n is not null; n = n.Parent)
            for (var i = 0; i < _screens.Length; i++)
                if (_screens[i] == n) return i;
        return -1;
    }
}

using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// What the lesson shows around its steps: the Skip button while skipping is allowed, and the
/// reserve pieces a step does not ask for dimmed, so the eye goes to the one it does.
/// </summary>
public sealed class LessonFocus : Component
{
    public const float DimmedAlpha = 0.35f;

    public Tutorial? _tutorial;
    public SceneNode? _skipButton;
    public BlockReserve[] _slots = [];

    private bool _dimming;

    protected internal override void Update()
    {
        var tutorial = _tutorial;
        _skipButton?.SetActive(tutorial is { CanSkip: true });
        var step = tutorial is { IsRunning: true } ? tutorial.Step : null;
        if (step is null)
        {
            if (_dimming) Light(-1, all: true);
            return;
        }
        Light(UsedSlot(tutorial!, step), all: false);
    }

    /// <summary>The slot the step asks for: the one to pick up, or while dropping the one picked up.</summary>
    private static int UsedSlot(Tutorial tutorial, TutorialStep step)
    {
        if (step._userAction == UserAction.DragBlock) return step._numberBlock;
        if (step._userAction != UserAction.DropBlock) return -1;
        var k = tutorial.CurrentStep - 1;
        return k >= 0 && tutorial._tutorialSteps[k] is { _userAction: UserAction.DragBlock } pick ? pick._numberBlock : -1;
    }

    private void Light(int used, bool all)
    {
        _dimming = !all;
        for (var k = 0; k < _slots.Length; k++)
            _slots[k].Node.Alpha = all || k == used ? 1f : DimmedAlpha;
    }

    /// <summary>Whether slot <paramref name="k"/> is shown dimmed now.</summary>
    public bool IsDimmed(int k) => k >= 0 && k < _slots.Length && _slots[k].Node.Alpha < 0.99f;
}

/*
 * Toggles its own node's active state through a repeating invoke until StopBlink cancels it.
 */
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>Makes its object blink by switching it on and off at a fixed interval.</summary>
public sealed class Blink : Component
{
    public bool runOnStart;
    public float _delay = 0.1f;
    private SceneNode? _cachedRenderer;

    protected internal override void Awake() => _cachedRenderer = Node;

    protected internal override void OnEnable()
    {
        _cachedRenderer ??= Node;
        if (runOnStart) StartBlink(0f);
    }

    public void StartBlink() => StartBlink(0f);

    public void StartBlink(float delay)
    {
        // A second start is ignored while a call is pending, so two timers never toggle against
        // each other.
        if (IsInvoking()) return;
        InvokeRepeating(Switch, delay, _delay);
    }

    public void StopBlink()
    {
        CancelInvoke();
        _cachedRenderer ??= Node;
        // The last Switch may have left the node off, so it is forced on.
        _cachedRenderer.SetActive(true);
    }

    private void Switch()
    {
        var target = _cachedRenderer ?? Node;
        target.SetActive(!target.ActiveSelf);
    }
}

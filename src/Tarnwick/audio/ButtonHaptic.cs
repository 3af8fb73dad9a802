using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>Sits on buttons for phone vibration; the desktop has none, so a click does nothing.</summary>
public sealed class ButtonHaptic : Component
{
    public void OnClick() { }

    /// <summary>A button may act while this component and the button on its object are enabled.</summary>
    public bool CanAct => Enabled && (Node.GetComponent<Button>()?.Enabled ?? true);
}

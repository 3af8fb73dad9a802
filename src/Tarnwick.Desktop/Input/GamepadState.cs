namespace Tarnwick.Desktop.Input;

/// <summary>One reading of a gamepad: the buttons held down and the left stick (-1 to 1, up positive).</summary>
public readonly record struct GamepadState(PadButtons Down, float StickX = 0f, float StickY = 0f)
{
    public bool Holds(PadButtons button) => (Down & button) != 0;
}

using Raylib_cs;

namespace Tarnwick.Desktop.Input;

/// <summary>
/// Reads the first gamepad plugged in, every frame anew, so a pad plugged in mid-game starts playing at
/// once and one pulled out simply stops (its buttons read as let go).
/// </summary>
internal static class RaylibGamepad
{
    // The window library numbers pads from 0; it knows at most four.
    private const int MaxPads = 4;

    private static readonly (GamepadButton Button, PadButtons Means)[] Buttons =
    [
        (GamepadButton.LeftFaceUp, PadButtons.Up), (GamepadButton.LeftFaceDown, PadButtons.Down),
        (GamepadButton.LeftFaceLeft, PadButtons.Left), (GamepadButton.LeftFaceRight, PadButtons.Right),
        (GamepadButton.RightFaceDown, PadButtons.A), (GamepadButton.RightFaceRight, PadButtons.B),
        (GamepadButton.RightFaceLeft, PadButtons.X), (GamepadButton.RightFaceUp, PadButtons.Y),
        (GamepadButton.LeftTrigger1, PadButtons.LeftShoulder), (GamepadButton.RightTrigger1, PadButtons.RightShoulder),
        (GamepadButton.MiddleRight, PadButtons.Start),
    ];

    /// <summary>The state of the first pad there is, or null when none is plugged in.</summary>
    public static GamepadState? Read()
    {
        for (var pad = 0; pad < MaxPads; pad++)
        {
            if (!Raylib.IsGamepadAvailable(pad)) continue;
            var down = PadButtons.None;
            foreach (var (button, means) in Buttons)
                if (Raylib.IsGamepadButtonDown(pad, button)) down |= means;
            // The library's stick reads positive downwards; the game counts up as positive.
            return new GamepadState(down, Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
        }
        return null;
    }
}

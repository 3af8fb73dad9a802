namespace Tarnwick;

/// <summary>What the player last played with: the lesson and the hints speak of that one's controls.</summary>
public enum InputKind
{
    /// <summary>A mouse or a finger on a touch screen: drag, tap.</summary>
    Pointer,

    /// <summary>The keyboard: number keys, arrows, Enter.</summary>
    Keys,

    /// <summary>A gamepad: D-pad or stick, A, B, X, Y, the shoulder buttons.</summary>
    Pad,
}

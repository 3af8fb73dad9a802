namespace Tarnwick;

/// <summary>What a tutorial step waits for before the lesson moves on.</summary>
public enum UserAction
{
    Tap = 0,
    DragBlock = 1,
    DropBlock = 2,
    DragAxe = 3,
    DropAxe = 4,
}

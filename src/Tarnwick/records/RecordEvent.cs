namespace Tarnwick;

/// <summary>
/// One action of a record: what, when (milliseconds of game-clock time since the game began, summed
/// over every sitting), and its slot (0 to 5) and cell (row * 12 + column of a 2 x 2 square's
/// lower-left cell) where the action has them, -1 where it has not.
/// </summary>
public readonly record struct RecordEvent(RecordAction Action, long Time, int Slot = -1, int Cell = -1)
{
    public int Row => Cell / BoardRules.Width;

    public int Column => Cell % BoardRules.Width;
}

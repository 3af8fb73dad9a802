namespace Tarnwick;

/// <summary>
/// What the rules decided, told to whoever shows it. The board's scene animates these; the verifier
/// passes no listener and the same decisions are simply taken.
/// </summary>
public interface IBoardRulesListener
{
    /// <summary>A block slid one cell.</summary>
    void Moved(int fromRow, int fromColumn, int toRow, int toColumn);

    /// <summary>A group was scored: its first core block, its size, the multiplier it was scored with, the
    /// points it gave, and where its cells begin in <see cref="BoardRules.FoundCells"/>.</summary>
    void GroupScored(int row, int column, int size, int multiplier, int points, int firstFound);

    /// <summary>A block left the board: matched (<paramref name="byAxe"/> false) or struck by the axe.</summary>
    void Removed(int row, int column, bool byAxe);
}

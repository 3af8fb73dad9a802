namespace Tarnwick;

/// <summary>One block of the tutorial's fixed board, or one block of a tutorial piece
/// (then row and column give its place inside the piece).</summary>
public sealed class TutorialBoard
{
    public int _row;
    public int _column;
    public int _color;
    public int _direction;

    public TutorialBoard() { }

    public TutorialBoard(int row, int column, int color, int direction)
    {
        _row = row;
        _column = column;
        _color = color;
        _direction = direction;
    }
}

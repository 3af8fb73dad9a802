namespace Tarnwick;

/// <summary>The numbers of one cell in a copy of the board; colour 0 means empty.</summary>
public sealed class BoardBlockStepBack
{
    public int _color;
    public int _direction;
}

namespace Tarnwick;

/// <summary>The numbers of one reserve piece in a copy of the board: blocks 0 to 3.</summary>
public sealed class BlockReserveStepBack
{
    public int[] _colors = new int[4];
    public int[] _directions = new int[4];
}

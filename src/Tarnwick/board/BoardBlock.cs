namespace Tarnwick;

/// <summary>One cell of the grid: the block lying in it, or none. Made once and never replaced.</summary>
public sealed class BoardBlock
{
    public Block? _block;
}

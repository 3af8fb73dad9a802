using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>One copy of a pool's template and whether it is lent out.</summary>
public sealed class PoolElement
{
    public bool IsBusy { get; set; }
    public SceneNode _transform { get; set; } = null!;
    public Component? _script { get; set; }
}

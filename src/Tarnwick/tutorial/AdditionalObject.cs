using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// A marker a tutorial step puts on show, and where. For a drop step the first one also names the
/// target: its place is given in the drag layer, where the board moves a held piece or the axe.
/// </summary>
public sealed class AdditionalObject
{
    public SceneNode _obj1 = null!;
    public Vector2 _obj1Position;

    public AdditionalObject() { }

    public AdditionalObject(SceneNode obj1, Vector2 obj1Position)
    {
        _obj1 = obj1;
        _obj1Position = obj1Position;
    }
}

using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// Sits in the middle of the skins list: every item collider tagged "Skin" that enters it selects
/// the skin named by its object's name, so the item that stays in the middle is the one selected.
/// </summary>
public sealed class SkinTrigger : Component
{
    public const string SkinTag = "Skin";

    private TriggerArea? _area;

    protected internal override void Awake()
    {
        _area = Node.GetRequired<TriggerArea>();
        _area.Entered += OnTriggerEnter2D;
    }

    protected internal override void OnDestroy()
    {
        if (_area is not null) _area.Entered -= OnTriggerEnter2D;
    }

    private void OnTriggerEnter2D(BoxCollider other)
    {
        if (other.Node.Tag == SkinTag) SkinsShop.Instance?.SelectSkin(other.Node.Name);
    }
}

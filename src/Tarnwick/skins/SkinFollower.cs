using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// Keeps decorative blocks (the menu's row) in the skin in use: whenever the game-wide skin changes,
/// its blocks show the new one.
/// </summary>
public sealed class SkinFollower : Component
{
    public SkinBlock[] _blocks = [];
    private int _shown = -1;

    protected internal override void Update()
    {
        var skin = GameController._numberCurrentSkin;
        if (skin == _shown) return;
        _shown = skin;
        foreach (var block in _blocks) block.SetSprite(skin + 1);
    }
}

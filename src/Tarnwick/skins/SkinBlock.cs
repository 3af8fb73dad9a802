using System.Globalization;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// One preview block: keeps the colour and direction its sprite was configured with and changes only
/// the skin number, so a row of previews shows one skin in every colour.
/// </summary>
public sealed class SkinBlock : Component
{
    public Sprite? _sprite;
    public string _spriteName = "";

    protected internal override void Awake() => Prepare();

    private void Prepare()
    {
        if (_sprite is not null) return;
        _sprite = Node.GetRequired<Sprite>();
        // "skin04_3_2" becomes "skin{0:00}_3_2": the skin digits give way to a placeholder.
        var configured = _sprite.SpriteName;
        _spriteName = configured.Length >= 6
            ? configured[..4] + "{0:00}" + configured[6..]
            : configured;
    }

    /// <summary>Shows skin number <paramref name="numberSkin"/>, counted from 1.</summary>
    public void SetSprite(int numberSkin)
    {
        Prepare();
        _sprite!.SpriteName = string.Format(CultureInfo.InvariantCulture, _spriteName, numberSkin);
    }
}

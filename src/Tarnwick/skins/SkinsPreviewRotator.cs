using System.Collections;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// A four-block preview that walks through the first six skins, one every <see cref="_delay"/>
/// seconds, for as long as it lives: a hint of what the skins screen offers.
/// </summary>
public sealed class SkinsPreviewRotator : Component
{
    public float _delay = 0.56f;
    public Sprite[] _sprites = [];

    protected internal override void Awake() => StartCoroutine(Rotate());

    private IEnumerator Rotate()
    {
        var counter = 1;
        // The delay as it stood when the routine started; one wait object serves every turn.
        var wait = new WaitForSeconds(_delay);
        while (true)
        {
            Show(0, counter, 1, 2);
            Show(1, counter, 2, 3);
            Show(2, counter, 6, 4);
            Show(3, counter, 4, 1);
            yield return wait;
            counter++;
            if (counter > 6) counter = 1;
        }
    }

    // "skin{0:00}_{colour}_{direction}" with the counter; the names come from the blocks' own table.
    private void Show(int index, int skin, int color, int direction)
    {
        if (index < _sprites.Length) _sprites[index].SpriteName = Block.SpriteName(skin - 1, color, direction);
    }
}

/*
 * Runs the life of a pooled block from Spawn through Turn to one of two crack coroutines, which
 * end in Despawn and hand the node back to the "Blocks" pool. Because nodes are reused, Spawn must
 * overwrite what the previous life left behind: parent, place, tween ends, picture and alpha.
 * Component references are looked up once, by whichever of Start, Spawn or Despawn comes first.
 * The static part turns skin, colour and direction into picture names, and reads the colour back
 * out of such a name.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// The visible side of one arrow block: a pooled node whose picture shows colour and direction in the
/// current skin, a position tween that slides it from cell to cell, an alpha tween that fades it out,
/// and a crack picture for the axe. It knows nothing of the grid or the score.
/// </summary>
public sealed class Block : Component
{
    public const string SpriteFormat = "skin{0:00}_{1}_{2}";

    private SceneNode? _transform;
    private Sprite? _sprite;
    private TweenPosition? _tweenPosition;
    private TweenAlpha? _tweenAlpha;
    private SpriteAnimation? _spriteAnimation;
    private Sprite? _crackSprite;
    private Pool? _blocksPool;

    /// <summary>
    /// Spawn sets this along with the picture; assigning it later leaves the picture as it was.
    /// </summary>
    public int Direction { get; set; }
    public int ColorNumber { get; set; }

    internal Sprite? Picture => _sprite;

    // Every spawn names its picture; the names of the usual skins, colours and directions are made once.
    private const int CachedSkins = 10;
    private static readonly string[] CachedNames = MakeNames();

    /// <summary>The picture of the large colour mark laid over a block of colour 1..6.</summary>
    public static string LargeMarkSprite(int color) => "mark_large_" + color.ToString(CultureInfo.InvariantCulture);

    /// <summary>The colour a block sprite name ("skin01_3_2") shows, or 0 for any other name.</summary>
    public static int ColourOfSprite(string name)
    {
        // In "skin01_3_2" the underscores sit at indexes 6 and 8 and the colour digit at 7, giving
        // 3. The skin and direction characters are not checked.
        if (name.Length != 10 || !name.StartsWith("skin", StringComparison.Ordinal) || name[6] != '_' || name[8] != '_') return 0;
        var colour = name[7] - '0';
        return colour is >= 1 and <= 6 ? colour : 0;
    }

    public static string SpriteName(int skin, int color, int direction)
    {
        // The unsigned casts make negatives huge, so one comparison tests both ends: colour 0
        // becomes -1 and fails, falling through to formatting.
        if ((uint)skin < CachedSkins && (uint)(color - 1) < 6 && (uint)(direction - 1) < 4)
            return CachedNames[(skin * 6 + color - 1) * 4 + direction - 1];
        // Skins count from 0 but names from 1, so skin 10 gives "skin11_...".
        return string.Format(CultureInfo.InvariantCulture, SpriteFormat, skin + 1, color, direction);
    }

    /// <summary>
    /// Uses the same index formula as SpriteName, so the two must change together: skin 0, colour
    /// 3, direction 2 lands at (0 + 2) * 4 + 1 = 9, holding "skin01_3_2".
    /// </summary>
    private static string[] MakeNames()
    {
        var names = new string[CachedSkins * 6 * 4];
        for (var skin = 0; skin < CachedSkins; skin++)
            for (var color = 1; color <= 6; color++)
                for (var direction = 1; direction <= 4; direction++)
                    names[(skin * 6 + color - 1) * 4 + direction - 1] = string.Format(CultureInfo.InvariantCulture, SpriteFormat, skin + 1, color, direction);
        return names;
    }

    protected internal override void Start()
    {
        if (_transform is null) Initialize();
    }

    private void Initialize()
    {
        _blocksPool = PoolCollection.GetPool("Blocks");
        _transform = Node;
        _sprite = Node.GetComponent<Sprite>();
        _tweenPosition = Node.GetComponent<TweenPosition>();
        _tweenAlpha = Node.GetComponent<TweenAlpha>();
        // The first child is taken as the crack picture; without children both crack fields stay
        // null and their uses are skipped.
        if (Node.ChildCount > 0)
        {
            var crack = Node.GetChild(0);
            _crackSprite = crack.GetComponent<Sprite>();
            _spriteAnimation = crack.GetComponent<SpriteAnimation>();
        }
    }

    public void Spawn(SceneNode parent, Vector2 position, int direction, int colorNumber)
    {
        if (_transform is null) Initialize();
        var node = _transform!;
        node.SetParent(parent);
        node.LocalScale = Vector3.One;
        var place = new Vector3(position.X, position.Y, 0f);
        node.LocalPosition = place;
        Direction = direction;
        ColorNumber = colorNumber;
        // Both ends go to the new cell, so the tween holds no trace of the slide made in an
        // earlier life.
        if (_tweenPosition is not null)
        {
            _tweenPosition.From = place;
            _tweenPosition.To = place;
        }
        _sprite?.ParentChanged();
        if (_sprite is not null)
        {
            _sprite.SpriteName = SpriteName(GameController._numberCurrentSkin, colorNumber, direction);
            _sprite.Alpha = 1f;
        }
        _crackSprite?.ParentChanged();
    }

    public void Turn(Vector2 position)
    {
        if (_tweenPosition is null) { Node.LocalPosition = new Vector3(position, 0f); return; }
        // Starting from the present position lets a turn in mid-slide continue without a jump.
        _tweenPosition.From = Node.LocalPosition;
        _tweenPosition.To = new Vector3(position.X, position.Y, 0f);
        _tweenPosition.Restart();
    }

    public void Crack()
    {
        _tweenAlpha?.ResetToBeginning();
        _tweenAlpha?.PlayForward();
        StartCoroutine(CrackRoutine());
    }

    private IEnumerator CrackRoutine()
    {
        // Waits as long as the fade lasts, or 0 seconds when there is no alpha tween.
        yield return new WaitForSeconds(_tweenAlpha?.Duration ?? 0f);
        if (_tweenAlpha is not null) _tweenAlpha.Enabled = false;
        if (_tweenPosition is not null) _tweenPosition.Enabled = false;
        Despawn();
    }

    public void CrackFromAxe() => StartCoroutine(CrackFromAxeRoutine());

    private IEnumerator CrackFromAxeRoutine()
    {
        if (_crackSprite is not null) _crackSprite.Alpha = 1f;
        if (_spriteAnimation is not null)
        {
            _spriteAnimation.ResetToBeginning();
            _spriteAnimation.Enabled = true;
        }
        _tweenAlpha?.ResetToBeginning();
        _tweenAlpha?.PlayForward();
        yield return new WaitForSeconds(_tweenAlpha?.Duration ?? 0f);
        if (_tweenAlpha is not null) _tweenAlpha.Enabled = false;
        if (_tweenPosition is not null) _tweenPosition.Enabled = false;
        if (_spriteAnimation is not null) _spriteAnimation.Enabled = false;
        // Spawn does not reset the crack picture's alpha, so it must be hidden here or the reused
        // block would appear cracked.
        if (_crackSprite is not null) _crackSprite.Alpha = 0f;
        Despawn();
    }

    public void Despawn()
    {
        // Fetches the pool for a block that was neither started nor spawned.
        if (_transform is null) Initialize();
        _blocksPool?.FreeElement(Node, reposition: true);
    }
}

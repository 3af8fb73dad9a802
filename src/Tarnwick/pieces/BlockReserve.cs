using System.Collections;
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// One reserve slot below the board: the colour and direction numbers of a 2 x 2 piece, its four
/// pictures, and the slides that bring a new piece in or send a refused piece back.
/// Child pictures: 0 lower-left, 1 lower-right, 2 upper-left, 3 upper-right.
/// </summary>
public sealed class BlockReserve : Component
{
    public const float ShiftExtraDuration = 0.4f;

    private SceneNode? _transform;
    private TweenPosition? _tweenPosition;
    public int[] _colorNumber = [];
    public int[] _direction = [];
    public Sprite[] _blocks = [];
    private Vector3 _initializePosition;
    private Vector3 _shiftPosition;

    internal Vector3 RestingPlace { get { EnsureSetUp(); return _shiftPosition; } }

    protected internal override void Start() => EnsureSetUp();

    private void EnsureSetUp()
    {
        if (_transform is not null) return;
        _transform = Node;
        _tweenPosition = Node.GetComponent<TweenPosition>();
        if (_tweenPosition is not null)
        {
            _initializePosition = _tweenPosition.To;
            _shiftPosition = _tweenPosition.From;
        }
        var count = Node.ChildCount;
        _direction = new int[count];
        _colorNumber = new int[count];
        _blocks = new Sprite[count];
        for (var i = 0; i < count; i++) _blocks[i] = Node.GetChild(i).GetRequired<Sprite>();
    }

    public void GenerateBlocksData()
    {
        EnsureSetUp();
        var random = Engine.Random;
        for (var i = 0; i < 4; i++)
        {
            _colorNumber[i] = random.Range(1, 6);
            _direction[i] = random.Range(1, 4);
            RefreshPicture(i);
        }
    }

    public void ChangeBlocksData(int[] colors, int[] directions)
    {
        EnsureSetUp();
        for (var i = 0; i < 4; i++)
        {
            _colorNumber[i] = colors[i];
            _direction[i] = directions[i];
            RefreshPicture(i);
        }
    }

    public void Shift()
    {
        EnsureSetUp();
        if (_tweenPosition is null) { Node.LocalPosition = _shiftPosition; return; }
        _tweenPosition.Duration += ShiftExtraDuration;
        _tweenPosition.From = _initializePosition;
        _tweenPosition.To = _shiftPosition;
        _tweenPosition.ResetToBeginning();
        _tweenPosition.PlayForward();
        StartCoroutine(EndShift());
    }

    private IEnumerator EndShift()
    {
        yield return new WaitForSeconds(_tweenPosition!.Duration);
        _tweenPosition.Enabled = false;
        _tweenPosition.Duration -= ShiftExtraDuration;
        Node.LocalPosition = _shiftPosition;
    }

    /// <summary>
    /// The slot rests elsewhere now (the screen was laid out anew): a piece at rest or sliding in goes to
    /// the new place; a piece that is held stays where the hand has it, and one on its way back after a
    /// refused drop glides on to the new resting place.
    /// </summary>
    internal void Relocate(Vector3 rest, Vector3 entry)
    {
        EnsureSetUp();
        var (oldRest, oldEntry) = (_shiftPosition, _initializePosition);
        _shiftPosition = rest;
        _initializePosition = entry;
        if (_tweenPosition is not null)
        {
            _tweenPosition.From = _tweenPosition.From == oldEntry ? entry : _tweenPosition.From == oldRest ? rest : _tweenPosition.From;
            _tweenPosition.To = _tweenPosition.To == oldRest ? rest : _tweenPosition.To == oldEntry ? entry : _tweenPosition.To;
        }
        if (Node.LocalPosition == oldRest) Node.LocalPosition = rest;
    }

    public void ReturnToInitializePosition()
    {
        EnsureSetUp();
        if (_tweenPosition is null) { Node.LocalPosition = _shiftPosition; return; }
        _tweenPosition.From = Node.LocalPosition;
        _tweenPosition.To = _shiftPosition;
        _tweenPosition.ResetToBeginning();
        _tweenPosition.PlayForward();
    }

    public void UpdateDepth(bool isDrag)
    {
        EnsureSetUp();
        foreach (var picture in _blocks) picture.Depth += isDrag ? 10 : -10;
    }

    public void UpdateTransparent(bool isVisible)
    {
        EnsureSetUp();
        foreach (var picture in _blocks) picture.Alpha = isVisible ? 1f : 0.5f;
    }

    /// <summary>
    /// The "not here" look of a piece held over a taken place: its blocks tinted red and a red frame
    /// around it, so a half-transparent piece does not just melt into the blocks below.
    /// </summary>
    public void UpdateRefused(bool refused)
    {
        EnsureSetUp();
        IsRefused = refused;
        foreach (var picture in _blocks) picture.Tint = refused ? RefusedTint : Rgba.White;
        if (_refusedFrame is null) return;
        _refusedFrame.Alpha = refused ? 1f : 0f;
        if (_blocks.Length > 0) _refusedFrame.Depth = _blocks[0].Depth + 1;
    }

    internal bool IsRefused { get; private set; }

    internal static readonly Rgba RefusedTint = new(1f, 0.32f, 0.3f, 1f);

    /// <summary>The red frame shown around the piece while it is refused; scene data, may be absent.</summary>
    public Sprite? _refusedFrame;

    public void SetPosition(Vector2 position) => Node.LocalPosition = new Vector3(position.X, position.Y, 0f);

    public Vector2 GetPosition() => new(Node.LocalPosition.X, Node.LocalPosition.Y);

    /// <summary>Skin-less picture names; the game itself always uses the skin names.</summary>
    public void UpdateSprite()
    {
        EnsureSetUp();
        for (var i = 0; i < 4; i++)
            _blocks[i].SpriteName = string.Format(System.Globalization.CultureInfo.InvariantCulture, "block_{0}_{1}", _colorNumber[i], _direction[i]);
    }

    private void RefreshPicture(int i) =>
        _blocks[i].SpriteName = Block.SpriteName(GameController._numberCurrentSkin, _colorNumber[i], _direction[i]);
}

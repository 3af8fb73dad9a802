using System.Globalization;
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>A floating score pop-up: "+12" for the first group of a chain, "+12x2" for the second.</summary>
public sealed class VisualizeScore : Component
{
    private SceneNode? _transform;
    private Label? _label;
    private TweenAlpha? _tweenAlpha;
    private TweenPosition? _tweenPosition;
    public string _poolName = "VisualizeScores";
    private Pool? _pool;

    internal Label? Text => _label;

    protected internal override void Start() => SetUp();

    private void SetUp()
    {
        if (_transform is not null) return;
        _transform = Node;
        if (Node.ChildCount > 0)
        {
            var child = Node.GetChild(0);
            _label = child.GetComponent<Label>();
            _tweenAlpha = child.GetComponent<TweenAlpha>();
            _tweenPosition = child.GetComponent<TweenPosition>();
        }
        _pool = PoolCollection.GetPool(_poolName);
        // The pop-up goes back to its pool when its fade has run out.
        if (_tweenAlpha is not null) _tweenAlpha.Finished += Despawn;
    }

    public void Show(SceneNode board, Vector2 position, int value = 0, int multipleValue = 0)
    {
        SetUp();
        Node.SetParent(board);
        Node.LocalPosition = new Vector3(position.X, position.Y, 0f);
        Node.LocalScale = Vector3.One;
        if (_label is not null)
        {
            _label.Text = multipleValue <= 0
                ? string.Format(CultureInfo.InvariantCulture, "+{0}", value)
                : string.Format(CultureInfo.InvariantCulture, "+{0}x{1}", value, multipleValue + 1);
            _label.ParentChanged();
        }
        // The chain banner reads this pop-up out beside it, in the same frame.
        if (ChainBanner.HasInstance)
        {
            var banner = ChainBanner.Required;
            banner.OnGroup(value, multipleValue);
            // Also a first group's: the banner may come up over it with the next group.
            KeepClearOf(banner);
        }
        _tweenAlpha?.ResetToBeginning();
        _tweenAlpha?.PlayForward();
        _tweenPosition?.ResetToBeginning();
        _tweenPosition?.PlayForward();
    }

    /// <summary>
    /// A group high on the board would float its pop-up up under the chain banner, where neither reads:
    /// the pop-up then rises from just below the banner instead, over the same column.
    /// </summary>
    private void KeepClearOf(ChainBanner banner)
    {
        if (_label is null) return;
        var (left, bottom, right, top) = banner.Area;
        var scale = Node.WorldScale;
        var rise = (_tweenPosition?.To.Y ?? 0f) * scale.Y;
        var half = _label.FontSize * 0.6f * Math.Abs(scale.Y);
        var halfWidth = _label.FontSize * 0.35f * _label.Text.Length * Math.Abs(scale.X);
        var at = Node.WorldPosition;
        if (at.X + halfWidth < left || at.X - halfWidth > right) return;
        // Its whole path, from where it appears to where it fades out.
        if (at.Y + rise + half < bottom || at.Y - half > top) return;
        var parentScale = Node.Parent?.WorldScale.Y ?? 1f;
        var lower = bottom - rise - half;
        Node.LocalPosition = Node.LocalPosition with { Y = Node.LocalPosition.Y + (lower - at.Y) / parentScale };
    }

    public void Despawn()
    {
        SetUp();
        _pool?.FreeElement(Node, reposition: true);
    }
}

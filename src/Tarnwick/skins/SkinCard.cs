using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// The look of one item of the skins list: the selected card stands raised and larger with its glow
/// and shine on, a locked card shows its padlock, and cards fade out towards the edges of the list so
/// the list reads as a strip behind a window.
/// </summary>
public sealed class SkinCard : Component
{
    public int _index;
    public SceneNode? _lock;
    public SceneNode? _glow;
    public SceneNode? _face;
    /// <summary>The list's middle; the fade is measured from it.</summary>
    public SceneNode? _middle;
    public float _fadeStart = 200f;
    public float _fadeLength = 130f;

    private const float RaisedScale = 1.14f;
    private const float RaisedLift = 14f;
    private const float RaiseTime = 0.16f;

    private SkinsShop? _shop;
    private float _raise;
    private bool _selected;

    protected internal override void Start()
    {
        _shop = SkinsShop.Instance;
        if (_shop is null) return;
        _shop.SkinSelected += OnSelected;
        _shop.SkinsOpened += Refresh;
        _selected = _shop._currentNumberSkin == _index && GameController._numberCurrentSkin == _index;
        Refresh();
    }

    protected internal override void OnDestroy()
    {
        if (_shop is null) return;
        _shop.SkinSelected -= OnSelected;
        _shop.SkinsOpened -= Refresh;
    }

    private void OnSelected(int index)
    {
        _selected = index == _index;
        Refresh();
    }

    private void Refresh()
    {
        _lock?.SetActive(_shop is not null && !_shop.IsOpen(_index));
        _glow?.SetActive(_selected);
    }

    public bool IsRaised => _selected;

    protected internal override void Update()
    {
        var step = Clock.DeltaTime / RaiseTime;
        _raise = Math.Clamp(_raise + (_selected ? step : -step), 0f, 1f);
        if (_face is not null)
        {
            var eased = 1f - (1f - _raise) * (1f - _raise);
            var scale = 1f + (RaisedScale - 1f) * eased;
            _face.LocalScale = new Vector3(scale, scale, 1f);
            _face.LocalPosition = new Vector3(0f, RaisedLift * eased, 0f);
        }
        if (_middle is not null)
        {
            var distance = Math.Abs(Node.WorldPosition.X - _middle.WorldPosition.X);
            Node.Alpha = Math.Clamp(1f - (distance - _fadeStart) / _fadeLength, 0f, 1f);
        }
    }
}

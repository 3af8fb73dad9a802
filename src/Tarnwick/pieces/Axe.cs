using System.Numerics;
using Tarnwick.Platform;
using static Tarnwick.EncryptedVariables;

namespace Tarnwick;

/// <summary>
/// The axe below the board: how many axes the player owns (masked in memory, stored at every change),
/// the counter labels, following the finger while dragged, and going back after the drop.
/// </summary>
public sealed class Axe : ComponentSingleton<Axe>
{
    public const string AxeEarnedKey = "INFO_AXE_EARNED";
    public const string SkippedRewardLine = "Rewarded ad was skipped. The user should NOT be rewarded.";

    public Label[] _axesCountersSprite = [];
    private SafeInt _amountAxes;
    private SceneNode? _transform;
    private Sprite? _sprite;
    private SpriteAnimation? _axeSpriteAnimation;
    private TweenPosition? _tweenPosition;
    private bool _setUp;

    public int Count => _amountAxes.GetValue();

    protected internal override void Start() => EnsureSetUp();

    private void EnsureSetUp()
    {
        if (_setUp) return;
        _setUp = true;
        _transform = Node;
        if (Node.ChildCount > 0)
        {
            var picture = Node.GetChild(0);
            _sprite = picture.GetComponent<Sprite>();
            _axeSpriteAnimation = picture.GetComponent<SpriteAnimation>();
        }
        _tweenPosition = Node.GetComponent<TweenPosition>();
        _axeSpriteAnimation?.ResetToBeginning();
        // A negative stock is no count the game can have written: it reads as none.
        _amountAxes = new SafeInt(SavingData.GetData(SavingData.AMOUNT_AXES, 0, 0, int.MaxValue));
        ShowCount(_amountAxes.ToString());
    }

    public void DragAxe()
    {
        EnsureSetUp();
        if (_axeSpriteAnimation is not null) _axeSpriteAnimation.Enabled = true;
        UpdateDepth(true);
    }

    public void UpdateDepth(bool isDrag)
    {
        EnsureSetUp();
        if (_sprite is not null) _sprite.Depth += isDrag ? 10 : -10;
    }

    /// <summary>The axe is held where a strike would do nothing: it turns red, as a refused piece does.</summary>
    public void UpdateRefused(bool refused)
    {
        EnsureSetUp();
        IsRefused = refused;
        if (_sprite is not null) _sprite.Tint = refused ? BlockReserve.RefusedTint : Rgba.White;
    }

    public bool IsRefused { get; private set; }

    public void SetPosition(Vector2 position) => Node.LocalPosition = new Vector3(position.X, position.Y, 0f);

    public Vector2 GetPosition() => new(Node.LocalPosition.X, Node.LocalPosition.Y);

    public void DropAxe(bool immediately)
    {
        EnsureSetUp();
        StopAnimation();
        UpdateDepth(false);
        ReturnToInitializePosition(immediately);
        if (immediately) UpdateAxes(new SafeInt(-1));
    }

    private void ReturnToInitializePosition(bool immediately)
    {
        UpdateRefused(false);
        if (_tweenPosition is null) return;
        if (immediately)
        {
            var rest = _tweenPosition.To;
            Node.LocalPosition = new Vector3(rest.X, rest.Y, 0f);
            return;
        }
        _tweenPosition.From = Node.LocalPosition;
        _tweenPosition.ResetToBeginning();
        _tweenPosition.PlayForward();
    }

    /// <summary>The axe rests elsewhere now (the screen was laid out anew); a held axe stays in the hand.</summary>
    internal void Relocate(Vector3 rest)
    {
        // Not the whole set-up: that reads the stored stock, which may not be brought up to date yet.
        var tween = _tweenPosition ?? Node.GetComponent<TweenPosition>();
        if (tween is null) return;
        var old = tween.To;
        tween.To = rest;
        if (tween.From == old) tween.From = rest;
        if (Node.LocalPosition == old) Node.LocalPosition = rest;
    }

    public void UpdateAxes(SafeInt value)
    {
        EnsureSetUp();
        _amountAxes = new SafeInt(Saturating.Add(_amountAxes.GetValue(), value.GetValue()));
        SavingData.SetData(SavingData.AMOUNT_AXES, _amountAxes.GetValue());
        ShowCount(_amountAxes.ToString());
    }

    public bool AvailableAxe()
    {
        EnsureSetUp();
        return _amountAxes.GetValue() > 0;
    }

    public void StartTutorial() => ShowCount("1");

    /// <summary>A replay shows the recorded game's stock; the player's own is not touched (see <see cref="EndTutorial"/>).</summary>
    public void ShowReplayCount(int count) => ShowCount(count.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public void TutorialDropAxe()
    {
        EnsureSetUp();
        StopAnimation();
        UpdateDepth(false);
        ReturnToInitializePosition(true);
        ShowCount("0");
    }

    public void EndTutorial()
    {
        EnsureSetUp();
        ShowCount(_amountAxes.ToString());
    }

    public void OnAxeForVideo()
    {
        // A replay shows no advert.
        if (GameController.Instance?.GameState == EGameState.Replay) return;
        // An axe earned during the lesson would show over the lesson's own counter.
        foreach (var tutorial in Scene.FindAll<ITutorialRunner>())
            if (tutorial.IsRunning) return;
        // The last one in the scene wins, so a stand-in added by a host or a test replaces the scene's own.
        var ads = Scene.FindAll<IRewardedAds>().LastOrDefault();
        if (ads is null)
        {
            Engine.Log.Log("[Axe] no advertising service: a rewarded advertisement cannot be shown");
            return;
        }
        ads.ShowRewarded(RewardedAdResponse);
    }

    public void RewardedAdResponse(bool result)
    {
        if (!result)
        {
            Engine.Log.Log(SkippedRewardLine);
            return;
        }
        UpdateAxes(new SafeInt(1));
        WorldComtroller.Instance?.OnRewardedAxe();
        Informer.Instance?.Show(Engine.Localization.Get(AxeEarnedKey));
    }

    private void StopAnimation()
    {
        if (_axeSpriteAnimation is null) return;
        _axeSpriteAnimation.Enabled = false;
        _axeSpriteAnimation.ResetToBeginning();
    }

    private void ShowCount(string text)
    {
        foreach (var label in _axesCountersSprite) label.Text = text;
    }

}

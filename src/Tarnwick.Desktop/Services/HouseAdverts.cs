using System.Globalization;
using Tarnwick.Platform;

namespace Tarnwick.Desktop.Services;

/// <summary>
/// The desktop's advertising service: the game's own adverts, drawn in the window, with no network.
/// A banner strip along the bottom, an interstitial card that can be closed after a few seconds, and
/// a rewarded card that counts down and pays when it runs out; closing it early is a skip. An advert
/// is ready a moment after it was asked to load; a rewarded one is asked for at launch, and after each
/// show the next one of its kind loads by itself.
/// Everything, the events too, runs on the main thread in the frame loop.
/// </summary>
internal sealed class HouseAdverts : Component, IAdvertisingService
{
    public const float LoadTime = 1.5f;
    public const float RewardedLength = 5f;
    public const float InterstitialCloseAfter = 3f;
    private const string Network = "house";
    private const string Placement = "default";

    private ServiceViews? _views;
    private double? _rewardedReadyAt;
    private double? _interstitialReadyAt;
    private double _shownAt;
    private int _next;

    public enum Card { None, Interstitial, Rewarded }

    public Card Showing { get; private set; }

    /// <summary>The strip is up: the banner was asked for and not hidden since.</summary>
    public bool BannerShown => _views?.Banner.ActiveSelf == true;

    /// <summary>The strip is up and the player sees it: not veiled (no consent, the first lesson).</summary>
    public bool BannerOnView => BannerShown && _views!.BannerVeil is not { Veiled: true };

    public event Action<string, string>? InterstitialAdCompleted;
    public event Action<string, string>? RewardedAdCompleted;
    public event Action<string, string>? RewardedAdSkipped;

    public void Attach(ServiceViews views)
    {
        _views = views;
        views.RewardedClose.Clicked += OnRewardedClose;
        views.InterstitialClose.Clicked += OnInterstitialClose;
    }

    private double Now => Clock.Time;

    // A rewarded card loads from launch on, so the first press of the video button or of UNLOCK finds
    // one ready instead of only asking for one; the game's not-ready path stays for a press that comes
    // sooner, or right after a card was shown.
    protected internal override void Start() => LoadRewardedAd();

    // ---- rewarded ----

    public bool IsRewardedAdReady() => _rewardedReadyAt is { } at && Now >= at;

    public void LoadRewardedAd() => _rewardedReadyAt ??= Now + LoadTime;

    public void ShowRewardedAd()
    {
        if (_views is null || !IsRewardedAdReady() || Showing != Card.None) return;
        _rewardedReadyAt = null;
        var advert = NextAdvert();
        _views.RewardedTitle.Text = advert.Title;
        _views.RewardedBody.Text = advert.Body;
        ShowPicture(_views.RewardedPicture, advert);
        Open(Card.Rewarded);
        ShowCountdown();
    }

    private void OnRewardedClose()
    {
        if (Showing != Card.Rewarded) return;
        CloseCard();
        RewardedAdSkipped?.Invoke(Network, Placement);
    }

    // ---- interstitial ----

    public bool IsInterstitialAdReady() => _interstitialReadyAt is { } at && Now >= at;

    public void LoadInterstitialAd() => _interstitialReadyAt ??= Now + LoadTime;

    public void ShowInterstitialAd()
    {
        if (_views is null || !IsInterstitialAdReady() || Showing != Card.None) return;
        _interstitialReadyAt = null;
        var advert = NextAdvert();
        _views.InterstitialTitle.Text = advert.Title;
        _views.InterstitialBody.Text = advert.Body;
        ShowPicture(_views.InterstitialPicture, advert);
        Open(Card.Interstitial);
        ShowCloseHint();
    }

    private void OnInterstitialClose()
    {
        if (Showing != Card.Interstitial || Now - _shownAt < InterstitialCloseAfter) return;
        CloseCard();
        InterstitialAdCompleted?.Invoke(Network, Placement);
    }

    // ---- banner ----

    public void ShowBannerAd(BannerPosition position, BannerSize size)
    {
        if (_views is null) return;
        // The strip is laid out along the bottom edge, where the game screen leaves room for it.
        if (position != BannerPosition.Bottom) Engine.Log.Warning("house adverts: the banner only stands at the bottom");
        _views.BannerText.Text = NextAdvert().BannerLine;
        _views.Banner.SetActive(true);
    }

    public void HideBannerAd() => _views?.Banner.SetActive(false);

    public void DestroyBannerAd() => _views?.Banner.SetActive(false);

    // ---- frames ----

    protected internal override void Update()
    {
        switch (Showing)
        {
            case Card.Rewarded:
                if (Now - _shownAt >= RewardedLength)
                {
                    CloseCard();
                    RewardedAdCompleted?.Invoke(Network, Placement);
                }
                else ShowCountdown();
                break;
            case Card.Interstitial:
                ShowCloseHint();
                break;
        }
    }

    private void ShowCountdown()
    {
        var left = (int)Math.Ceiling(RewardedLength - (Now - _shownAt) - 1e-6);
        _views!.RewardedCountdown.Text = string.Create(CultureInfo.InvariantCulture, $"Reward in {Math.Max(left, 0)}");
    }

    private void ShowCloseHint()
    {
        var left = (int)Math.Ceiling(InterstitialCloseAfter - (Now - _shownAt) - 1e-6);
        var closable = left <= 0;
        _views!.InterstitialClose.Node.SetActive(closable);
        _views.InterstitialHint.Text = closable ? "" : string.Create(CultureInfo.InvariantCulture, $"You can close this in {left}");
    }

    private void Open(Card card)
    {
        Showing = card;
        _shownAt = Now;
        (card == Card.Rewarded ? _views!.Rewarded : _views!.Interstitial).SetActive(true);
    }

    private void CloseCard()
    {
        var card = Showing;
        Showing = Card.None;
        _views!.Rewarded.SetActive(false);
        _views.Interstitial.SetActive(false);
        // As the big networks do: the next advert of the kind loads as soon as one has been shown.
        if (card == Card.Rewarded) LoadRewardedAd();
        else LoadInterstitialAd();
    }

    private static void ShowPicture(Sprite picture, HouseAdvert advert)
    {
        picture.SpriteName = advert.Picture;
        picture.Width = advert.PictureSize;
        picture.Height = advert.PictureSize;
    }

    private HouseAdvert NextAdvert()
    {
        var advert = HouseAdvert.All[_next % HouseAdvert.All.Count];
        _next++;
        return advert;
    }
}

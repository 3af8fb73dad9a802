using System.Collections;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// The game's only contact with the advertising service. The banner and the interstitials wait for
/// the player's data-privacy consent; the outcome of a rewarded advert goes to the callback of the
/// latest request and is announced by the informer. Every step writes a line to the debug log.
/// </summary>
public sealed class NativeAdvertising : ComponentSingleton<NativeAdvertising>, IInterstitialAds, IRewardedAds
{
    public delegate void Callback(bool result);

    public const float BannerInterval = 30f;
    public const int BannerRequests = 10;

    // Made once: the banner is asked for every half minute while the game may be idling, and a line built
    // each time would be the only thing an idle game allocates.
    private static readonly string[] CounterLines = Enumerable.Range(0, BannerRequests + 1)
        .Select(static n => "ShowBannerRoutine :: ShowBanner :: Counter = " + n.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();
    public const string IgnoredOutcomeLine = "Rewarded ad outcome ignored: no rewarded ad of ours was showing.";

    private Callback? _callback;
    private IAdvertisingService? _service;
    private bool _rewardedShowing;
    private bool _pauseHooked;

    private IAdvertisingService Service => _service ?? Engine.Services.Native.Advertising;

    private static ConsentStatus Consent => Engine.Services.Native.Privacy.GlobalDataPrivacyConsent;

    protected internal override void OnEnable()
    {
        _service = Engine.Services.Native.Advertising;
        _service.InterstitialAdCompleted += InterstitialAdCompletedHandler;
        _service.RewardedAdCompleted += RewardedAdCompletedHandler;
        _service.RewardedAdSkipped += RewardedAdSkippedHandler;
    }

    protected internal override void OnDisable()
    {
        if (_service is null) return;
        _service.InterstitialAdCompleted -= InterstitialAdCompletedHandler;
        _service.RewardedAdCompleted -= RewardedAdCompletedHandler;
        _service.RewardedAdSkipped -= RewardedAdSkippedHandler;
    }

    protected internal override void Start()
    {
        StartCoroutine(ShowBannerRoutine());
        Engine.App.PauseChanged += OnApplicationPause;
        _pauseHooked = true;
    }

    protected internal override void OnDestroy()
    {
        if (_pauseHooked) Engine.App.PauseChanged -= OnApplicationPause;
        base.OnDestroy();
    }

    private IEnumerator ShowBannerRoutine()
    {
        Engine.Log.Log("ShowBannerRoutine :: GlobalDataPrivacyConsent = " + Consent);
        yield return new WaitUntil(static () => Consent == ConsentStatus.Granted);
        var counter = BannerRequests;
        var wait = new WaitForSeconds(BannerInterval);
        do
        {
            Engine.Log.Log(CounterLines[Math.Clamp(counter, 0, BannerRequests)]);
            ShowBanner();
            yield return wait;
            counter--;
        }
        while (counter > 0);
    }

    /// <summary>Back from the background the banner is asked for again, but only with the player's
    /// consent: a player who said "not now" must not find a banner after switching windows.</summary>
    private void OnApplicationPause(bool paused)
    {
        if (!paused && Consent == ConsentStatus.Granted) ShowBanner();
    }

    public void ShowBanner()
    {
        // A replay shows no advert; the banner's own routine brings it back afterwards.
        if (GameController.Instance?.GameState == EGameState.Replay) return;
        Engine.Log.Log("ShowBanner :: Starting show banner");
        Service.ShowBannerAd(BannerPosition.Bottom, BannerSize.SmartBanner);
    }

    public void HideBanner() => Service.HideBannerAd();

    public void DestroyBanner() => Service.DestroyBannerAd();

    public void ShowInterstitial()
    {
        if (Consent != ConsentStatus.Granted) return;
        if (Service.IsInterstitialAdReady())
        {
            Engine.Log.Log("ShowInterstitial :: Interstitial ready and show");
            Service.ShowInterstitialAd();
        }
        else
        {
            Engine.Log.Log("ShowInterstitial :: Interstitial not ready and load.");
            Service.LoadInterstitialAd();
        }
    }

    public void ShowRewarded(Callback callback)
    {
        _callback = callback;
        var ready = Service.IsRewardedAdReady();
        Engine.Log.Log("ShowRewarded :: IsRewardedAdReady = " + (ready ? "True" : "False"));
        if (ready)
        {
            Engine.Log.Log("ShowRewarded :: Rewarded ready and show");
            // Before the show: a service may report the outcome straight away.
            _rewardedShowing = true;
            Service.ShowRewardedAd();
        }
        else
        {
            Engine.Log.Log("ShowRewarded :: Rewarded not ready and load.");
            Service.LoadRewardedAd();
        }
    }

    void IRewardedAds.ShowRewarded(Action<bool> callback) => ShowRewarded(callback.Invoke);

    public void InterstitialAdCompletedHandler(string network, string location) =>
        Engine.Log.Log("Interstitial ad has been closed.");

    public void RewardedAdCompletedHandler(string network, string location)
    {
        // One shown advert pays once: a second report of the same advert, or one for an advert this
        // game never showed, must not hand out another reward.
        if (!TakeOutcome()) return;
        Informer.Instance?.Show(Engine.Localization.Get("INFO_NATIVE_ADS_REWARDED_COMPLETE"));
        _callback?.Invoke(true);
        Engine.Log.Log("Rewarded ad has completed. The user should be rewarded now.");
    }

    public void RewardedAdSkippedHandler(string network, string location)
    {
        if (!TakeOutcome()) return;
        Informer.Instance?.Show(Engine.Localization.Get("INFO_NATIVE_ADS_REWARDED_SKIP"));
        _callback?.Invoke(false);
        Engine.Log.Log("Rewarded ad was skipped. The user should NOT be rewarded.");
    }

    private bool TakeOutcome()
    {
        if (!_rewardedShowing)
        {
            Engine.Log.Log(IgnoredOutcomeLine);
            return false;
        }
        _rewardedShowing = false;
        return true;
    }
}

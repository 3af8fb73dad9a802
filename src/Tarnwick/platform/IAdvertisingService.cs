namespace Tarnwick.Platform;

/// <summary>
/// The advertising service: banner, interstitial and rewarded adverts with their readiness, load
/// requests and events. Events carry the network and the placement and arrive on the main thread.
/// </summary>
public interface IAdvertisingService
{
    bool IsRewardedAdReady();
    void ShowRewardedAd();
    void LoadRewardedAd();

    bool IsInterstitialAdReady();
    void ShowInterstitialAd();
    void LoadInterstitialAd();

    void ShowBannerAd(BannerPosition position, BannerSize size);
    void HideBannerAd();
    void DestroyBannerAd();

    event Action<string, string>? InterstitialAdCompleted;
    event Action<string, string>? RewardedAdCompleted;
    event Action<string, string>? RewardedAdSkipped;
}

namespace Tarnwick.Platform;

/// <summary>
/// Adverts for the headless host and tests: readiness is whatever the script sets, every call is
/// written down, and the script decides when an advert ends (watched, skipped or closed).
/// </summary>
public sealed class ScriptedAdvertisingService : IAdvertisingService
{
    public bool RewardedReady { get; set; }
    public bool InterstitialReady { get; set; }

    public int RewardedShown { get; private set; }
    public int RewardedLoads { get; private set; }
    public int InterstitialShown { get; private set; }
    public int InterstitialLoads { get; private set; }
    public int BannerHides { get; private set; }
    public int BannerDestroys { get; private set; }

    /// <summary>Every banner request, with where and how large it was asked to be.</summary>
    public List<(BannerPosition Position, BannerSize Size)> BannerRequests { get; } = new();

    public event Action<string, string>? InterstitialAdCompleted;
    public event Action<string, string>? RewardedAdCompleted;
    public event Action<string, string>? RewardedAdSkipped;

    public bool IsRewardedAdReady() => RewardedReady;

    public void ShowRewardedAd()
    {
        RewardedShown++;
        RewardedReady = false;
    }

    public void LoadRewardedAd() => RewardedLoads++;

    public bool IsInterstitialAdReady() => InterstitialReady;

    public void ShowInterstitialAd()
    {
        InterstitialShown++;
        InterstitialReady = false;
    }

    public void LoadInterstitialAd() => InterstitialLoads++;

    public void ShowBannerAd(BannerPosition position, BannerSize size) => BannerRequests.Add((position, size));

    public void HideBannerAd() => BannerHides++;

    public void DestroyBannerAd() => BannerDestroys++;

    // ---- the script's side ----

    public void FinishRewarded() => RewardedAdCompleted?.Invoke("scripted", "default");

    public void SkipRewarded() => RewardedAdSkipped?.Invoke("scripted", "default");

    public void CloseInterstitial() => InterstitialAdCompleted?.Invoke("scripted", "default");

    public int Subscribers => (InterstitialAdCompleted?.GetInvocationList().Length ?? 0)
        + (RewardedAdCompleted?.GetInvocationList().Length ?? 0) + (RewardedAdSkipped?.GetInvocationList().Length ?? 0);
}

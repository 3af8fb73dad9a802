using Tarnwick.Platform;

namespace Tarnwick.Tests;

/// <summary>Interstitials that only count how often they were asked for.</summary>
internal sealed class FakeAds : Component, IInterstitialAds
{
    public int Shown { get; private set; }

    public void ShowInterstitial() => Shown++;
}

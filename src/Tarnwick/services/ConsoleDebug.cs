/*
 * Registers console commands at start that pass straight to NativeAdvertising and do nothing while
 * it has no instance.
 */
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>Debug-console commands that drive the adverts by hand.</summary>
public sealed class ConsoleDebug : ComponentSingleton<ConsoleDebug>
{
    protected internal override void Start() => Engine.Services.Native.Console.RegisterCommands(
    [
        new(nameof(ShowBanner), "Показать баннер", ShowBanner),
        new(nameof(HideBanner), "Hide the banner", HideBanner),
        new(nameof(ShowInterstitial), "Показать межстраничку", ShowInterstitial),
        new(nameof(ShowRewarded), "Показать вознаграждение", ShowRewarded),
    ]);

    public void ShowBanner() => NativeAdvertising.Instance?.ShowBanner();

    public void HideBanner() => NativeAdvertising.Instance?.HideBanner();

    /// <summary>
    /// Does nothing without granted consent; when no advert is ready it only starts loading one, so
    /// the command must be run again.
    /// </summary>
    public void ShowInterstitial() => NativeAdvertising.Instance?.ShowInterstitial();

    /// <summary>
    /// Takes over the single callback slot, so an earlier request still awaiting its outcome
    /// reports here instead.
    /// </summary>
    public void ShowRewarded() => NativeAdvertising.Instance?.ShowRewarded(ShowRewardedResponse);

    private void ShowRewardedResponse(bool result) => Engine.Log.Log("Rewarded result = " + (result ? "True" : "False"));
}

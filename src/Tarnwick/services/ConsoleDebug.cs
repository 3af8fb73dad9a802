using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>Debug-console commands that drive the adverts by hand.</summary>
public sealed class ConsoleDebug : ComponentSingleton<ConsoleDebug>
{
    protected internal override void Start() => Engine.Services.Native.Console.RegisterCommands(this);

    [DebugCommand("Показать баннер")]
    public void ShowBanner() => NativeAdvertising.Instance?.ShowBanner();

    [DebugCommand("Hide the banner")]
    public void HideBanner() => NativeAdvertising.Instance?.HideBanner();

    [DebugCommand("Показать межстраничку")]
    public void ShowInterstitial() => NativeAdvertising.Instance?.ShowInterstitial();

    [DebugCommand("Показать вознаграждение")]
    public void ShowRewarded() => NativeAdvertising.Instance?.ShowRewarded(ShowRewardedResponse);

    private void ShowRewardedResponse(bool result) => Engine.Log.Log("Rewarded result = " + (result ? "True" : "False"));
}

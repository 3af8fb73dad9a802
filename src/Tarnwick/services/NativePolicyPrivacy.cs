using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// The data-privacy consent for players in the European Economic Area. Once decided, the check is
/// skipped in every later launch; outside the EEA, or when the region cannot be told, consent is
/// granted by the region answer itself.
/// </summary>
public sealed class NativePolicyPrivacy : ComponentSingleton<NativePolicyPrivacy>, IPrivacyConsent
{
    public delegate void Callback();

    public Callback? _callback;

    private static IPrivacyService Service => Engine.Services.Native.Privacy;

    public void Check(Callback callback)
    {
        if (Service.GlobalDataPrivacyConsent != ConsentStatus.Unknown) return;
        _callback = callback;
        Service.CheckEEARegion(CheckEEARegionCallback);
    }

    void IPrivacyConsent.Check(Action onConsentNeeded) => Check(onConsentNeeded.Invoke);

    public void CheckEEARegionCallback(EEARegionStatus result)
    {
        switch (result)
        {
            case EEARegionStatus.InEEA:
                _callback?.Invoke();
                Engine.Log.Log("We're in EEA region!");
                break;
            case EEARegionStatus.NotInEEA:
                GrantDataPrivacyConsent();
                Engine.Log.Log("We're not in EEA region!");
                break;
            default:
                GrantDataPrivacyConsent();
                Engine.Log.Log("Result is Unknown: couldn't determine if we're in EEA region or not.");
                break;
        }
    }

    public void GrantDataPrivacyConsent() => Service.GrantDataPrivacyConsent();

    /// <summary>The player's answer as it stands, for the settings' privacy page.</summary>
    public static ConsentStatus Status => Service.GlobalDataPrivacyConsent;

    /// <summary>From the settings: the player says yes after all.</summary>
    public void GrantFromSettings()
    {
        Service.GrantDataPrivacyConsent();
        Engine.Log.Log("Data privacy consent granted in the settings.");
    }

    /// <summary>
    /// From the settings: the player takes the consent back. Interstitials already ask for consent
    /// each time; the banner routine goes on counting and asking, and the banner it asks for stays
    /// hidden (<see cref="BannerVeil"/>).
    /// </summary>
    public void WithdrawFromSettings()
    {
        Service.RevokeDataPrivacyConsent();
        Engine.Log.Log("Data privacy consent withdrawn in the settings.");
    }
}

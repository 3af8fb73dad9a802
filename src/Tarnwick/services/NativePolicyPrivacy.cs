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
}

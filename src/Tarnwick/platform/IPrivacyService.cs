namespace Tarnwick.Platform;

/// <summary>The privacy service: the global consent status and the asynchronous EEA region query.</summary>
public interface IPrivacyService
{
    ConsentStatus GlobalDataPrivacyConsent { get; }

    /// <summary>Asks whether the device is in the EEA; the answer comes in a later frame, on the main thread, or never.</summary>
    void CheckEEARegion(Action<EEARegionStatus> answer);

    /// <summary>The status becomes <see cref="ConsentStatus.Granted"/> and stays so in later launches.</summary>
    void GrantDataPrivacyConsent();

    /// <summary>The player takes the consent back: the status becomes <see cref="ConsentStatus.Revoked"/>
    /// and stays so in later launches, until it is granted again.</summary>
    void RevokeDataPrivacyConsent();
}

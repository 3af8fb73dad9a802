namespace Tarnwick.Platform;

/// <summary>
/// The privacy service on top of the preference store: the consent status is kept under
/// <see cref="ConsentKey"/>, so a decision holds in later launches. The region query is answered
/// through the service queue, a moment later, by the host's region source; a source that cannot
/// tell gives <see cref="EEARegionStatus.Unknown"/>, and one that gives null never answers.
/// </summary>
public sealed class PreferencePrivacyService(IPreferenceStore prefs, ServiceQueue queue, Func<EEARegionStatus?> region, float answerDelay = 0.25f) : IPrivacyService
{
    public const string ConsentKey = "DataPrivacyConsent";

    public int RegionQueries { get; private set; }

    public ConsentStatus GlobalDataPrivacyConsent => prefs.GetInt(ConsentKey) switch
    {
        1 => ConsentStatus.Granted,
        2 => ConsentStatus.Revoked,
        // Anything else, also a value no build ever wrote, leaves the question open.
        _ => ConsentStatus.Unknown,
    };

    public void CheckEEARegion(Action<EEARegionStatus> answer)
    {
        ArgumentNullException.ThrowIfNull(answer);
        RegionQueries++;
        if (region() is not { } result) return;
        queue.Post(() => answer(result), answerDelay);
    }

    public void GrantDataPrivacyConsent() => prefs.SetInt(ConsentKey, (int)ConsentStatus.Granted);

    public void RevokeDataPrivacyConsent() => prefs.SetInt(ConsentKey, (int)ConsentStatus.Revoked);

    /// <summary>For hosts and tests that need another starting point.</summary>
    public void SetStatus(ConsentStatus status) => prefs.SetInt(ConsentKey, (int)status);
}

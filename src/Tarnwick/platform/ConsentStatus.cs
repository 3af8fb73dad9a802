namespace Tarnwick.Platform;

/// <summary>The player's global data-privacy consent, as the privacy service keeps it across launches.</summary>
public enum ConsentStatus
{
    Unknown = 0,
    Granted = 1,
    Revoked = 2,
}

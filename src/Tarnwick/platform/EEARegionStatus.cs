namespace Tarnwick.Platform;

/// <summary>The privacy service's answer to whether the device is in the European Economic Area.</summary>
public enum EEARegionStatus
{
    Unknown = 0,
    InEEA = 1,
    NotInEEA = 2,
}

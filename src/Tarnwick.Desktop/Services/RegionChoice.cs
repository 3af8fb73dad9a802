using Tarnwick.Platform;

namespace Tarnwick.Desktop.Services;

/// <summary>A region answer chosen by the command line or the settings instead of the time zone; a silent one never answers.</summary>
public readonly record struct RegionChoice(EEARegionStatus? Answer)
{
    public static bool TryParse(string? text, out RegionChoice choice)
    {
        var ok = TimeZoneRegion.TryParseChoice(text, out var region);
        choice = new RegionChoice(region);
        return ok;
    }
}

using Tarnwick.Platform;

namespace Tarnwick.Desktop.Services;

/// <summary>
/// Tells from the system's time zone whether the player is in the European Economic Area: the zones of
/// the EU member states, Iceland, Liechtenstein and Norway. A zone that names no place (UTC, Etc/...)
/// cannot tell.
/// </summary>
public static class TimeZoneRegion
{
    private static readonly HashSet<string> EeaZones = new(StringComparer.Ordinal)
    {
        "Europe/Vienna", "Europe/Brussels", "Europe/Sofia", "Europe/Zagreb", "Asia/Nicosia", "Asia/Famagusta",
        "Europe/Nicosia", "Europe/Prague", "Europe/Copenhagen", "Europe/Tallinn", "Europe/Helsinki",
        "Europe/Mariehamn", "Europe/Paris", "Europe/Berlin", "Europe/Busingen", "Europe/Athens",
        "Europe/Budapest", "Europe/Dublin", "Europe/Rome", "Europe/Riga", "Europe/Vilnius",
        "Europe/Luxembourg", "Europe/Malta", "Europe/Amsterdam", "Europe/Warsaw", "Europe/Lisbon",
        "Atlantic/Madeira", "Atlantic/Azores", "Europe/Bucharest", "Europe/Bratislava", "Europe/Ljubljana",
        "Europe/Madrid", "Africa/Ceuta", "Atlantic/Canary", "Europe/Stockholm", "Atlantic/Reykjavik",
        "Europe/Vaduz", "Europe/Oslo", "Arctic/Longyearbyen", "Atlantic/Faroe", "America/Cayenne",
        "America/Guadeloupe", "America/Martinique", "Indian/Reunion", "Indian/Mayotte",
    };

    public static EEARegionStatus Current() => FromZone(TimeZoneInfo.Local.Id);

    public static EEARegionStatus FromZone(string? id)
    {
        if (string.IsNullOrWhiteSpace(id)) return EEARegionStatus.Unknown;
        // Windows names its zones differently; the IANA name is what the list holds.
        if (!id.Contains('/') && TimeZoneInfo.TryConvertWindowsIdToIanaId(id, out var iana)) id = iana;
        if (id is "UTC" or "GMT" or "Universal" or "Zulu" || id.StartsWith("Etc/", StringComparison.Ordinal)) return EEARegionStatus.Unknown;
        return EeaZones.Contains(id) ? EEARegionStatus.InEEA : EEARegionStatus.NotInEEA;
    }

    /// <summary>A region given on the command line or in the settings: in, out, unknown, or silent (never answers).</summary>
    public static bool TryParseChoice(string? text, out EEARegionStatus? region)
    {
        region = null;
        switch (text?.Trim().ToLowerInvariant())
        {
            case "in": region = EEARegionStatus.InEEA; return true;
            case "out": region = EEARegionStatus.NotInEEA; return true;
            case "unknown": region = EEARegionStatus.Unknown; return true;
            case "silent": return true;
            default: return false;
        }
    }
}

using Tarnwick.Platform;
using Tarnwick.Desktop.Services;

namespace Tarnwick.Desktop.Host;

/// <summary>
/// The build's settings, with the tamper-check material taken from the environment when it is set
/// there (TARNWICK_PREFS_PRIVATE_KEY, TARNWICK_PREFS_KEYS as a comma-separated list). A build that
/// sets its own key keeps it out of the code.
/// </summary>
internal static class DesktopSettings
{
    public const string PrivateKeyVariable = "TARNWICK_PREFS_PRIVATE_KEY";
    public const string KeysVariable = "TARNWICK_PREFS_KEYS";
    public const string StoreLinkVariable = "TARNWICK_STORE_LINK";
    public const string OtherGamesVariable = "TARNWICK_OTHER_GAMES";
    public const string RegionVariable = "TARNWICK_EEA";

    public static GameSettings Load(DebugLog log) => From(Environment.GetEnvironmentVariable, log);

    internal static GameSettings From(Func<string, string?> environment, DebugLog log)
    {
        var settings = GameSettings.Default with { Version = AppVersion() };
        if (environment(PrivateKeyVariable) is { Length: > 0 } key) settings = settings with { PrefsPrivateKey = key };
        if (environment(KeysVariable) is { Length: > 0 } list)
        {
            var keys = list.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
            if (keys.Length > 0) settings = settings with { PrefsKeys = keys };
            else log.Warning($"{KeysVariable} holds no keys; the build's key list is used");
        }
        if (environment(StoreLinkVariable) is { Length: > 0 } store) settings = settings with { StoreLink = store.Trim() };
        if (environment(OtherGamesVariable) is { Length: > 0 } others)
            settings = settings with { OtherGamesLinks = others.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries) };
        return settings;
    }

    /// <summary>The region answer set in the environment (in, out, unknown, silent), or null to ask the time zone.</summary>
    internal static RegionChoice? Region(Func<string, string?> environment, DebugLog log)
    {
        if (environment(RegionVariable) is not { Length: > 0 } text) return null;
        if (RegionChoice.TryParse(text, out var choice)) return choice;
        log.Warning($"{RegionVariable} must be in, out, unknown or silent; the time zone decides");
        return null;
    }

    private static string AppVersion()
    {
        var version = typeof(DesktopSettings).Assembly.GetName().Version;
        return version is null ? GameSettings.Default.Version : $"{version.Major}.{version.Minor}.{version.Build}";
    }
}

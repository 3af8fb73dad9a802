using System.Globalization;
using Tarnwick.Platform;
using Tarnwick.Desktop.Storage;

namespace Tarnwick.Desktop.Harness;

/// <summary>
/// For the crash tests only: TARNWICK_SLOW_SAVES_MS holds every save that long half-way through and
/// again before its rename, and each save says when it starts, so that a kill can be aimed at one.
/// </summary>
internal static class SlowSaves
{
    public const string Variable = "TARNWICK_SLOW_SAVES_MS";
    public const string StartLine = "preferences: save started";

    /// <summary>Said, followed by the file's name, as a save of another file of the data folder (window, leaderboard) starts.</summary>
    public const string DataFileStartLine = "data file: save started: ";

    public static void Apply(FilePreferenceStore prefs, DebugLog log)
    {
        if (!int.TryParse(Environment.GetEnvironmentVariable(Variable), NumberStyles.None, CultureInfo.InvariantCulture, out int ms) || ms <= 0) return;
        prefs.SavePause = TimeSpan.FromMilliseconds(Math.Min(ms, 10_000));
        prefs.SaveStarted += () => log.Log(StartLine);
        GuardedDataFile.SlowSavePause = prefs.SavePause;
        GuardedDataFile.SaveStarted += name => log.Log(DataFileStartLine + name);
    }
}

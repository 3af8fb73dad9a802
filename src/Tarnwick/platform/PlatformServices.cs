namespace Tarnwick.Platform;

/// <summary>What a host hands to the game: where preferences live, the random source, the log,
/// the texts, the app and the audio output, and the native services it installs before the scene wakes.
/// The headless and the desktop host differ only here.</summary>
public sealed class PlatformServices
{
    public PlatformServices(IPreferenceStore prefs, GameRandom random, DebugLog log, Localization localization, App app, IAudioBackend audio)
    {
        Prefs = prefs;
        Random = random;
        Log = log;
        Localization = localization;
        App = app;
        Audio = audio;
        Native = new NativeServices(log);
    }

    public IPreferenceStore Prefs { get; }
    public GameRandom Random { get; }
    public DebugLog Log { get; }
    public Localization Localization { get; }
    public App App { get; }
    public IAudioBackend Audio { get; }

    /// <summary>Adverts, game service, privacy, sharing, links, rating and the debug console.</summary>
    public NativeServices Native { get; }
}

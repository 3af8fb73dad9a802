namespace Tarnwick.Platform;

/// <summary>
/// The store and system services a phone would offer, as the host provides them. Every one starts as
/// its scripted stand-in (quiet: nothing loads, the region query never answers); the desktop host
/// replaces them with its own before the scene wakes.
/// </summary>
public sealed class NativeServices
{
    public NativeServices(IPreferenceStore prefs, DebugLog log)
    {
        Queue = new ServiceQueue();
        Advertising = new ScriptedAdvertisingService();
        Privacy = new PreferencePrivacyService(prefs, Queue, static () => null);
        GameService = new ScriptedGameService(Queue);
        Sharing = new ScriptedSharingService();
        Links = new ScriptedUrlOpener();
        Review = new ScriptedStoreReview();
        Runtime = new ScriptedServicesRuntime();
        Capture = new ScriptedScreenCapture(Queue);
        Console = new CommandConsole(log);
    }

    /// <summary>Where the services' answers wait for the main thread.</summary>
    public ServiceQueue Queue { get; }

    public IAdvertisingService Advertising { get; set; }
    public IPrivacyService Privacy { get; set; }
    public IGameService GameService { get; set; }
    public ISharingService Sharing { get; set; }
    public IUrlOpener Links { get; set; }
    public IStoreReview Review { get; set; }
    public IServicesRuntime Runtime { get; set; }
    public IScreenCapture Capture { get; set; }
    public IDebugConsole Console { get; set; }
}

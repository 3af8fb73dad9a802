namespace Tarnwick.Platform;

/// <summary>
/// The quiet stand-ins a host without real services hands in: no advert ever loads, the region query
/// never answers, shares and links are written down, a capture is a small plain picture. The headless
/// host uses this set unless it is given another.
/// </summary>
public static class ScriptedServices
{
    public static void Install(PlatformServices services)
    {
        var native = services.Native;
        native.Advertising = new ScriptedAdvertisingService();
        native.Privacy = new PreferencePrivacyService(services.Prefs, native.Queue, static () => null);
        native.GameService = new ScriptedGameService(native.Queue);
        native.Sharing = new ScriptedSharingService();
        native.Links = new ScriptedUrlOpener();
        native.Review = new ScriptedStoreReview();
        native.Runtime = new ScriptedServicesRuntime();
        native.Capture = new ScriptedScreenCapture(native.Queue);
    }
}

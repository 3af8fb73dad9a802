using Raylib_cs;
using Tarnwick.Platform;
using Tarnwick.Desktop.Host;

namespace Tarnwick.Desktop.Services;

/// <summary>
/// Hands the desktop's own services to the game, the whole set, before the scene wakes: house
/// adverts in the window, consent kept in the preferences with the region from the time zone, the
/// local game service, the clipboard and the pictures folder, the system's link opener.
/// </summary>
internal sealed class DesktopServices
{
    private DesktopServices(HouseAdverts adverts, FrameCapture capture, LocalGameService games, PreferencePrivacyService privacy)
    {
        Adverts = adverts;
        Capture = capture;
        Games = games;
        Privacy = privacy;
    }

    public HouseAdverts Adverts { get; }
    public FrameCapture Capture { get; }
    public LocalGameService Games { get; }
    public PreferencePrivacyService Privacy { get; }

    public static DesktopServices Install(GameScene game, PlatformServices services, DesktopOptions options, GameSettings settings,
        string dataDirectory, DebugLog log)
    {
        var native = services.Native;
        var adverts = game.Scene.CreateNode("HouseAdverts").AddComponent<HouseAdverts>();
        adverts.Attach(game.Services);
        native.Advertising = adverts;

        // The command line wins over the settings; without either the time zone tells.
        var region = options.Region ?? DesktopSettings.Region(Environment.GetEnvironmentVariable, log);
        Func<EEARegionStatus?> answer = region is { } chosen ? () => chosen.Answer : () => TimeZoneRegion.Current();
        var privacy = new PreferencePrivacyService(services.Prefs, native.Queue, answer);
        native.Privacy = privacy;

        var games = new LocalGameService(dataDirectory, native.Queue, log, () => DateTime.Now);
        native.GameService = games;

        var picturesOption = options.PicturesDir;
        native.Sharing = new DesktopSharing(() => PicturesFolder.Resolve(picturesOption), Raylib.SetClipboardText,
            text => Informer.Instance?.Show(text), log, () => DateTime.Now);
        var opener = new SystemUrlOpener(log, tell: () => Informer.Instance?.Show(services.Localization.Get(WebLink.NotOpenedKey)));
        native.Links = opener;
        native.Review = new StoreLinkReview(settings.StoreLink, opener, log);
        native.Runtime = new DesktopServicesRuntime(log);
        var capture = new FrameCapture(native.Queue, game, log, () => DateTime.Now);
        native.Capture = capture;
        return new DesktopServices(adverts, capture, games, privacy);
    }
}

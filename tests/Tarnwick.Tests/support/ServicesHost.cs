using Tarnwick.Platform;

namespace Tarnwick.Tests;

/// <summary>A headless game whose platform services are the scripted ones, set up before the scene wakes.</summary>
internal sealed class ServicesHost : IDisposable
{
    public ServicesHost(EEARegionStatus? region = null, IPreferenceStore? prefs = null, GameSettings? settings = null,
        bool? signIn = null, Action<HeadlessHost>? beforeLoad = null)
    {
        Host = new HeadlessHost(prefs: prefs, settings: settings, load: false);
        Host.Log.Sink = Watch;
        var native = Host.Services.Native;
        Privacy = new PreferencePrivacyService(Host.Prefs, native.Queue, () => region);
        native.Privacy = Privacy;
        Games.SignInSucceeds = signIn;
        beforeLoad?.Invoke(Host);
        Host.Scene.Load();
    }

    public HeadlessHost Host { get; }
    public PreferencePrivacyService Privacy { get; }
    public NativeServices Native => Host.Services.Native;
    public ScriptedAdvertisingService Ads => (ScriptedAdvertisingService)Native.Advertising;
    public ScriptedGameService Games => (ScriptedGameService)Native.GameService;
    public ScriptedSharingService Sharing => (ScriptedSharingService)Native.Sharing;
    public ScriptedUrlOpener Links => (ScriptedUrlOpener)Native.Links;
    public ScriptedStoreReview Review => (ScriptedStoreReview)Native.Review;
    public DebugLog Log => Host.Log;

    /// <summary>The message banner's text as it stands.</summary>
    public string Message => Host.Game.Informer.Node.GetComponentInChildren<Label>()!.Text;

    /// <summary>Every message the banner shows over the next seconds, in order, starting with the one up now.</summary>
    public List<string> MessagesOver(float seconds)
    {
        var seen = new List<string> { Message };
        for (var t = 0f; t < seconds; t += 1f / 60f)
        {
            Host.StepFrames(1);
            if (Message != seen[^1]) seen.Add(Message);
        }
        return seen;
    }

    /// <summary>Banner requests as the banner routine logs them, with the game time of each.</summary>
    public List<(int Counter, double Time)> BannerLog { get; } = new();

    private void Watch(string line)
    {
        const string Prefix = "ShowBannerRoutine :: ShowBanner :: Counter = ";
        if (line.StartsWith(Prefix, StringComparison.Ordinal))
            BannerLog.Add((int.Parse(line[Prefix.Length..], System.Globalization.CultureInfo.InvariantCulture), Host.Time));
    }

    public void Dispose() => Host.Dispose();
}

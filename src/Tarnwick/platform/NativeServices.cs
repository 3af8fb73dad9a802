namespace Tarnwick.Platform;

/// <summary>
/// The store and system services a phone would offer, as the host provides them. There is no default:
/// each host hands in its own set before the scene wakes (the headless host the scripted stand-ins, the
/// desktop host its house adverts, local leaderboard and the rest), and a scene whose host left one out
/// refuses to wake instead of running with a stand-in nobody chose. Only the answer queue and the debug
/// console are the game's own and exist from the start.
/// </summary>
public sealed class NativeServices
{
    public NativeServices(DebugLog log)
    {
        Queue = new ServiceQueue();
        Console = new CommandConsole(log);
    }

    /// <summary>Where the services' answers wait for the main thread.</summary>
    public ServiceQueue Queue { get; }

    private IAdvertisingService? _advertising;
    private IPrivacyService? _privacy;
    private IGameService? _gameService;
    private ISharingService? _sharing;
    private IUrlOpener? _links;
    private IStoreReview? _review;
    private IServicesRuntime? _runtime;
    private IScreenCapture? _capture;

    public IAdvertisingService Advertising { get => _advertising ?? throw NotInstalled(nameof(Advertising)); set => _advertising = value; }
    public IPrivacyService Privacy { get => _privacy ?? throw NotInstalled(nameof(Privacy)); set => _privacy = value; }
    public IGameService GameService { get => _gameService ?? throw NotInstalled(nameof(GameService)); set => _gameService = value; }
    public ISharingService Sharing { get => _sharing ?? throw NotInstalled(nameof(Sharing)); set => _sharing = value; }
    public IUrlOpener Links { get => _links ?? throw NotInstalled(nameof(Links)); set => _links = value; }
    public IStoreReview Review { get => _review ?? throw NotInstalled(nameof(Review)); set => _review = value; }
    public IServicesRuntime Runtime { get => _runtime ?? throw NotInstalled(nameof(Runtime)); set => _runtime = value; }
    public IScreenCapture Capture { get => _capture ?? throw NotInstalled(nameof(Capture)); set => _capture = value; }
    public IDebugConsole Console { get; set; }

    /// <summary>The services the host has not handed in yet, by name; empty once the set is whole.</summary>
    public IReadOnlyList<string> Missing()
    {
        var missing = new List<string>();
        if (_advertising is null) missing.Add(nameof(Advertising));
        if (_privacy is null) missing.Add(nameof(Privacy));
        if (_gameService is null) missing.Add(nameof(GameService));
        if (_sharing is null) missing.Add(nameof(Sharing));
        if (_links is null) missing.Add(nameof(Links));
        if (_review is null) missing.Add(nameof(Review));
        if (_runtime is null) missing.Add(nameof(Runtime));
        if (_capture is null) missing.Add(nameof(Capture));
        return missing;
    }

    /// <summary>Throws, naming every service left out, unless the host handed in the whole set.</summary>
    public void CheckInstalled()
    {
        var missing = Missing();
        if (missing.Count > 0)
            throw new InvalidOperationException("the host has not handed in these services: " + string.Join(", ", missing));
    }

    private static InvalidOperationException NotInstalled(string name) =>
        new($"the host has not handed in the {name} service");
}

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

    public IAdvertisingService Advertising { get => field ?? throw NotInstalled(nameof(Advertising)); set; }
    public IPrivacyService Privacy { get => field ?? throw NotInstalled(nameof(Privacy)); set; }
    public IGameService GameService { get => field ?? throw NotInstalled(nameof(GameService)); set; }
    public ISharingService Sharing { get => field ?? throw NotInstalled(nameof(Sharing)); set; }
    public IUrlOpener Links { get => field ?? throw NotInstalled(nameof(Links)); set; }
    public IStoreReview Review { get => field ?? throw NotInstalled(nameof(Review)); set; }
    public IServicesRuntime Runtime { get => field ?? throw NotInstalled(nameof(Runtime)); set; }
    public IScreenCapture Capture { get => field ?? throw NotInstalled(nameof(Capture)); set; }
    public IDebugConsole Console { get; set; }

    /// <summary>The services the host has not handed in yet, by name; empty once the set is whole.</summary>
    public IReadOnlyList<string> Missing()
    {
        var missing = new List<string>();
        void Probe(string name, Func<object> read)
        {
            try { read(); }
            catch (InvalidOperationException) { missing.Add(name); }
        }
        Probe(nameof(Advertising), () => Advertising);
        Probe(nameof(Privacy), () => Privacy);
        Probe(nameof(GameService), () => GameService);
        Probe(nameof(Sharing), () => Sharing);
        Probe(nameof(Links), () => Links);
        Probe(nameof(Review), () => Review);
        Probe(nameof(Runtime), () => Runtime);
        Probe(nameof(Capture), () => Capture);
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

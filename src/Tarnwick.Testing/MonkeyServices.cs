namespace Tarnwick.Testing;

/// <summary>
/// What the monkey plays a launch with beyond the touches every host has: the native services the host
/// hands in, and the keys of the host's keyboard, pressed as that host hands them to the game. The
/// scripted set has no keyboard; the desktop's set brings house adverts, the local leaderboard, the
/// consent question, the console and the dialog keys.
/// </summary>
public sealed class MonkeyServices
{
    /// <summary>The headless host's own quiet stand-ins and the scene's back key.</summary>
    public static MonkeyServices Scripted { get; } = new() { Install = host => Platform.ScriptedServices.Install(host.Services) };

    /// <summary>Hands every native service to a freshly built host, before its scene wakes; run at each launch.</summary>
    public required Action<HeadlessHost> Install { get; init; }

    /// <summary>The keys the monkey may press, by the names <see cref="Press"/> knows.</summary>
    public IReadOnlyList<string> Keys { get; init; } = [];

    /// <summary>Presses one key as the host's keyboard does, within the frame about to run.</summary>
    public Action<HeadlessHost, string>? Press { get; init; }

    /// <summary>The key that goes back, when the host has one; without it the monkey presses the scene's back.</summary>
    public string? BackKey { get; init; }

    /// <summary>Whether a key of that name goes to the debug console while the console is open (the monkey then
    /// expects it to change nothing beneath the console).</summary>
    public Func<string, bool> ReachesConsole { get; init; } = static _ => true;
}

namespace Tarnwick.Desktop.Online;

/// <summary>Today's seed, as the server publishes it, and whether this player has played it.</summary>
internal sealed record OnlineDaily(string Day, long Seed, bool? Played);

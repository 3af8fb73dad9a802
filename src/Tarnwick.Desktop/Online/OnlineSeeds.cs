namespace Tarnwick.Desktop.Online;

/// <summary>A batch of seeds issued to this player for free games.</summary>
internal sealed record OnlineSeeds(IReadOnlyList<long> Seeds);

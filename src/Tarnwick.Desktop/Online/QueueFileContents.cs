namespace Tarnwick.Desktop.Online;

/// <summary>The queue file: its own format version and the games in the order they finished.</summary>
internal sealed record QueueFileContents(int Version, IReadOnlyList<QueuedGame> Games);

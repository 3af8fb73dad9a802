namespace Tarnwick.Desktop.Online;

/// <summary>The server's answer to a submitted game: "ranked", "kept", "practice" or "refused".</summary>
internal sealed record OnlineOutcome(string Status, string? Reason, long Score, long? Rank);

namespace Tarnwick.Desktop.Online;

/// <summary>One row of a global board.</summary>
internal sealed record OnlineRow(long Rank, string Player, string Name, long Score, string Date, bool HasRecord);

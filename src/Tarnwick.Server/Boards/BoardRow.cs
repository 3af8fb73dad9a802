namespace Tarnwick.Server.Boards;

/// <summary>One row of a board as the game shows it.</summary>
internal sealed record BoardRow(long Rank, string Player, string Name, long Score, string Date, bool HasRecord);

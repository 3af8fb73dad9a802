namespace Tarnwick.Desktop.Online;

/// <summary>A page of a global board: the top, or the rows around the player.</summary>
internal sealed record OnlineBoardPage(string Board, long Players, long? MyRank, IReadOnlyList<OnlineRow> Rows);

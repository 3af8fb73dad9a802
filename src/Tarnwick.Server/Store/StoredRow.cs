namespace Tarnwick.Server.Store;

/// <summary>
/// What a board keeps beside a player's rank: the name to show (kept here so a page of rows is one read;
/// a rename rewrites it), when the game ended and which game it was.
/// </summary>
internal sealed record StoredRow(string Name, string Date, long Seed, bool Finished, int Actions, string Digest = "");

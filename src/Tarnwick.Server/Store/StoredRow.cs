namespace Tarnwick.Server.Store;

/// <summary>What a board keeps beside a player's rank: when the game ended and which game it was.</summary>
internal sealed record StoredRow(string Date, long Seed, bool Finished, int Actions, string Digest = "");

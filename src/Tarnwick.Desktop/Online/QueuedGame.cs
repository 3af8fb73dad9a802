namespace Tarnwick.Desktop.Online;

/// <summary>
/// A finished (or paused) game waiting to be sent: kept in the queue file until the server has answered it.
/// The submission id travels with it, so a game sent twice is counted once.
/// </summary>
internal sealed record QueuedGame(string Submission, string Board, string? Day, long ClaimedScore, string Record);

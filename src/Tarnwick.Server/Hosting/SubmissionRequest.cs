namespace Tarnwick.Server.Hosting;

/// <summary>A finished (or paused) game offered to a board. The record is its own JSON text, kept as sent.</summary>
internal sealed record SubmissionRequest(string Submission, string Board, string? Day, long ClaimedScore, string Record);

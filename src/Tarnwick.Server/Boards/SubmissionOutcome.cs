namespace Tarnwick.Server.Boards;

/// <summary>
/// The answer to a submission. Stored under the submission's id before it is acknowledged, so a retry of the
/// same id gets the same answer and is never counted twice.
/// </summary>
/// <param name="Status">"ranked", "kept" (legal but not better than the row it has), "practice" (a later daily
/// game of the day) or "refused".</param>
internal sealed record SubmissionOutcome(string Status, string? Reason, long Score, long? Rank)
{
    public static SubmissionOutcome Refuse(string reason) => new("refused", reason, 0, null);
}

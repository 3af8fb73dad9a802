namespace Tarnwick;

/// <summary>
/// What the verifier found: the score and board the actions really give, whether the game is over,
/// and, for a record that fails, the first refused action (index, or -1 when the record as a whole is
/// refused) with its reason in one line.
/// </summary>
public sealed record RecordVerdict(bool Valid, int Score, bool Over, int Actions, BoardRules? Board, int FailedAt, string Reason)
{
    public static RecordVerdict Refused(string reason) => new(false, 0, false, 0, null, -1, reason);
}

namespace Tarnwick.Server.Boards;

/// <summary>What the replay of a record found: the only score the server ever ranks.</summary>
/// <param name="Legal">False when an action was illegal or the record unreadable; <paramref name="Reason"/> says why.</param>
/// <param name="Actions">How many actions the record holds (a longer record of the same game supersedes).</param>
/// <param name="GameSeconds">Game-clock time of the last action.</param>
/// <param name="RewardedAxes">Axes the record says were earned by rewarded videos.</param>
/// <param name="StartAxes">Axes in stock when the game began: the server cannot see the player's stock, so it bounds it.</param>
/// <param name="Blocks">Blocks on the first board; <paramref name="Throws"/> the bin's throws at the start.</param>
/// <param name="Digest">A digest of the seed and the actions without their times: two players cannot post the
/// same game, even with its times edited.</param>
internal sealed record VerifiedGame(
    bool Legal, string? Reason, long Seed, long Score, bool Finished, int Actions, double GameSeconds, int RewardedAxes,
    int StartAxes, int Blocks, int Throws, string Digest)
{
    public static VerifiedGame Refused(string reason) => new(false, reason, 0, 0, false, 0, 0, 0, 0, 0, 0, "");
}

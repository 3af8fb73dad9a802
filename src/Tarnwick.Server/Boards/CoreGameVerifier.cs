using System.Security.Cryptography;

namespace Tarnwick.Server.Boards;

/// <summary>
/// The game's own verifier, the same rules code the game's scene animates: the server ranks what a record's
/// actions score on those rules and nothing the client says.
/// </summary>
internal sealed class CoreGameVerifier : IGameVerifier
{
    // A replay keeps its board between records, so a busy server allocates nothing per action.
    [ThreadStatic] private static RecordReplay? _replay;

    public VerifiedGame Verify(string recordJson)
    {
        if (!RecordJson.TryRead(recordJson, out var record, out var why)) return VerifiedGame.Refused(why);
        var verdict = RecordVerifier.Verify(_replay ??= new RecordReplay(), record);
        if (!verdict.Valid)
            return VerifiedGame.Refused(verdict.Reason);
        var rewarded = 0;
        var last = 0L;
        foreach (var e in record.Events)
        {
            if (e.Action == RecordAction.RewardedAxe) rewarded++;
            last = Math.Max(last, e.Time);
        }
        return new VerifiedGame(true, null, record.Seed, verdict.Score, verdict.Over, verdict.Actions, last / 1000.0, rewarded,
            record.Axes, record.BlocksOnStart, record.Throws, Digest(record));
    }

    /// <summary>The seed and the actions without their times: what makes a game this game.</summary>
    private static string Digest(GameRecord record)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        Span<byte> buffer = stackalloc byte[12];
        BitConverter.TryWriteBytes(buffer, record.Seed);
        hash.AppendData(buffer[..8]);
        foreach (var e in record.Events)
        {
            BitConverter.TryWriteBytes(buffer, (int)e.Action);
            BitConverter.TryWriteBytes(buffer[4..], e.Slot);
            BitConverter.TryWriteBytes(buffer[8..], e.Cell);
            hash.AppendData(buffer);
        }
        return Convert.ToHexStringLower(hash.GetHashAndReset());
    }
}

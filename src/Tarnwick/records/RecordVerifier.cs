namespace Tarnwick;

/// <summary>
/// Replays a record on the game's own rules, without a scene, and says what it is worth: the verified
/// final score and board, or the first illegal action and why. A record that states its end (score,
/// state, board) must come to exactly that end; the score that counts is always the one found here.
/// </summary>
public static class RecordVerifier
{
    public static RecordVerdict Verify(ReadOnlySpan<byte> file) =>
        RecordJson.TryRead(file, out var record, out var why) ? Verify(record) : RecordVerdict.Refused(why);

    public static RecordVerdict Verify(string json) =>
        RecordJson.TryRead(json, out var record, out var why) ? Verify(record) : RecordVerdict.Refused(why);

    public static RecordVerdict Verify(GameRecord record) => Verify(new RecordReplay(), record);

    /// <summary>The same with a replay the caller keeps (benchmarks, the server): nothing allocated per action.</summary>
    public static RecordVerdict Verify(RecordReplay replay, GameRecord record)
    {
        if (record.RulesVersion != GameRecord.CurrentRulesVersion)
            return RecordVerdict.Refused($"the record was played under rules version {record.RulesVersion}; this build plays version {GameRecord.CurrentRulesVersion}");
        if (record.Version is < 1 or > GameRecord.FormatVersion)
            return RecordVerdict.Refused($"the record's format version {record.Version} is unknown");
        if (record.Events.Count > RecordJson.MaxEvents)
            return RecordVerdict.Refused($"the record is too large ({record.Events.Count} actions, at most {RecordJson.MaxEvents})");
        replay.Reset(record);
        replay.Run();
        var rules = replay.Rules;
        if (replay.Failed) return new RecordVerdict(false, rules.Score, replay.Over, replay.Applied, rules, replay.FailedAt, replay.Failure);

        if (record.Final is { } final)
        {
            var why = final.Score != rules.Score ? $"the record says it scored {final.Score} but its actions score {rules.Score}"
                : final.Over != replay.Over ? (final.Over ? "the record says the game is over but its actions leave a free place" : "the record says the game goes on but its actions leave no free place")
                : final.Board.Length > 0 && final.Board != SaveGameProcess.PackBoard(rules) ? "the record's final board is not the board its actions give"
                : null;
            if (why is not null) return new RecordVerdict(false, rules.Score, replay.Over, replay.Applied, rules, -1, why);
        }
        return new RecordVerdict(true, rules.Score, replay.Over, replay.Applied, rules, -1, "");
    }
}

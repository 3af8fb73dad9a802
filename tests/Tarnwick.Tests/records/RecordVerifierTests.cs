/*
 * Checks RecordVerifier and the record's JSON form on sample games, both intact and altered. An
 * intact record must read back the same and replay to its stated end. The altered ones are refused
 * at one of three points: while the text is read, at the first illegal action, or when the
 * replayed end differs from the stated one. The verdict tells these apart through its reason and
 * FailedAt.
 */
using Tarnwick.Testing;
namespace Tarnwick.Tests;

public class RecordVerifierTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void AWrittenRecordReadsBackAndVerifiesToItsOwnEnd(int seed)
    {
        var record = RecordSamples.Game(seed);
        var text = RecordJson.Write(record);
        Assert.True(RecordJson.TryRead(text, out var back, out var why), why);
        Assert.Equal(record.Events, back.Events);
        // Writing the record again must give the same text, which also covers the fields not
        // compared one by one.
        Assert.Equal(RecordJson.Write(back), text);
        var verdict = RecordVerifier.Verify(text);
        Assert.True(verdict.Valid, verdict.Reason);
        Assert.True(verdict.Over);
        Assert.Equal(record.Final!.Score, verdict.Score);
    }

    [Fact]
    public void TheSameSeedAndActionsGiveTheSameGameAndAnotherSeedAnother()
    {
        var record = RecordSamples.Game(5);
        // Each replay gets its own clone, so the two share no record and agree only through seed
        // and actions.
        var a = new RecordReplay(record.Clone());
        var b = new RecordReplay(record.Clone());
        a.Run();
        b.Run();
        Assert.True(a.Rules.SameBoardAndPieces(b.Rules));
        // Neither record has any events, so the difference can come from the seed alone, before a
        // move is made.
        var other = new RecordReplay(new GameRecord { Seed = record.Seed + 1 });
        var first = new RecordReplay(new GameRecord { Seed = record.Seed });
        Assert.False(first.Rules.SameBoardAndPieces(other.Rules));
    }

    /// <summary>A record with one action changed; the verifier names that action and says why.</summary>
    public static TheoryData<string, string> Illegal => new()
    {
        { "occupied", "is occupied" },
        { "no throws", "no throws left" },
        { "no axe", "no axe is in stock" },
        { "empty square", "refuses the axe" },
        { "no step back", "no step back is available" },
        { "after the end", "already over" },
    };

    /// <summary>
    /// Plays a sample game up to a point, puts one illegal action there and expects the verifier to
    /// stop exactly at it. The replay runs on a clone and serves to find a suitable cell on the
    /// board of that moment, while the record itself is edited and verified.
    /// </summary>
    [Theory]
    [MemberData(nameof(Illegal))]
    public void TheFirstIllegalActionIsNamedWithItsReason(string kind, string reason)
    {
        var record = RecordSamples.Game(11);
        var replay = new RecordReplay(record.Clone());
        // Play a few actions, then put the illegal one in the next place.
        var at = kind == "after the end" ? record.Events.Count : 4;
        for (var i = 0; i < at; i++) Assert.True(replay.Step());
        var rules = replay.Rules;
        // Reuses the time of the action before, because a record whose times run backwards is
        // refused for that reason instead.
        var t = record.Events[at - 1].Time;
        RecordEvent bad;
        var probe = new Random(1);
        switch (kind)
        {
            // Pick returns a cell for which the condition holds, here one where a piece cannot be
            // placed.
            case "occupied": bad = new RecordEvent(RecordAction.Place, t, 0, RecordSamples.Pick(probe, (c, r) => !rules.CheckAvaliablePlace(c, r))!.Value); break;
            case "no throws": record.Throws = 0; bad = new RecordEvent(RecordAction.Bin, t, 1); break;
            case "no axe": record.Axes = 0; bad = new RecordEvent(RecordAction.Axe, t, -1, RecordSamples.Pick(probe, (c, r) => rules.CanStrike(c, r))!.Value); break;
            case "empty square": bad = new RecordEvent(RecordAction.Axe, t, -1, RecordSamples.Pick(probe, (c, r) => rules.CheckAvaliablePlace(c, r))!.Value); break;
            // Inserts the step back twice itself, which is why the common insert below passes this
            // kind by.
            case "no step back": bad = new RecordEvent(RecordAction.StepBack, t); record.Events.Insert(at, bad); record.Events.Insert(at, bad); break;
            default: bad = new RecordEvent(RecordAction.RewardedAxe, t); break;
        }
        if (kind != "no step back") record.Events.Insert(at, bad);

        if (kind is "no throws" or "no axe")
        {
            // The start changed: the earlier actions must not have used what is now missing.
            record.Events.RemoveRange(0, at);
            // The illegal action is now the first of the record, so the verdict must name index 0,
            // or action 1.
            at = 0;
            record.Events.RemoveAll(e => e.Action is RecordAction.RewardedAxe);
        }
        // Two step backs in a row: the second is refused, and so is the first when none was available.
        if (kind == "no step back" && rules.StepBackAvailable) at++;
        // The stated end belongs to the unaltered game, so it is dropped and the illegal action is
        // left as the reason for refusal.
        record.Final = null;

        var verdict = RecordVerifier.Verify(RecordJson.Write(record));

        Assert.False(verdict.Valid);
        Assert.Contains(reason, verdict.Reason);
        // FailedAt counts from zero and the text from one. An illegal action at index 4 reads
        // "action 5 "; for the step backs, if the first was still allowed, it is index 5 and
        // "action 6 ".
        Assert.Equal(at, verdict.FailedAt);
        Assert.StartsWith($"action {at + 1} ", verdict.Reason);
    }

    [Fact]
    public void AStepBackUndoesTheGameEndingPlacementButNothingElseFollowsTheEnd()
    {
        var record = RecordSamples.Game(21);
        var last = record.Events.FindLastIndex(e => e.Action is RecordAction.Place or RecordAction.Axe);
        // Makes sure the sample ends with the placement or axe stroke that finished it; any action
        // after that would spoil the case.
        Assert.Equal(record.Events.Count - 1, last);
        record.Final = null;
        var t = record.Events[^1].Time;
        if (record.Events[^1].Action == RecordAction.Place)
        {
            record.Events.Add(new RecordEvent(RecordAction.StepBack, t));
            var verdict = RecordVerifier.Verify(record);
            Assert.True(verdict.Valid, verdict.Reason);
            // The placement that ended the game has been taken back, so the game is open again
            // although the record stops here.
            Assert.False(verdict.Over);
        }
        // After a placement this is the second step back in a row; after an axe stroke it is the
        // first action beyond the end. It must be refused either way.
        record.Events.Add(new RecordEvent(RecordAction.StepBack, t));
        Assert.False(RecordVerifier.Verify(record).Valid);
    }

    [Theory]
    [InlineData("score")]
    [InlineData("state")]
    [InlineData("board")]
    public void AStatedEndTheActionsDoNotReachFails(string what)
    {
        var record = RecordSamples.Game(31);
        var final = record.Final!;
        // Changes one part of the stated end and leaves the actions legal. The with expression
        // makes a new value, so the true end stays in final for the comparison below.
        record.Final = what switch
        {
            "score" => final with { Score = final.Score + 1 },
            "state" => final with { Over = false },
            _ => final with { Board = final.Board.Replace("0:0", "1:1") },
        };
        var verdict = RecordVerifier.Verify(RecordJson.Write(record));
        Assert.False(verdict.Valid);
        // The verdict still carries the score the replay reached, not the one claimed. FailedAt is
        // -1 because no single action is to blame.
        Assert.Equal(final.Score, verdict.Score);
        Assert.Equal(-1, verdict.FailedAt);
    }

    /// <summary>
    /// Each text has one thing wrong, and the reason must point to it. Cell 11 is the last column
    /// of a row of twelve, so it is refused as a place for a piece. The two step backs with times 5
    /// and 4 are refused for their order in time, which shows that the form is checked before the
    /// actions are played.
    /// </summary>
    [Theory]
    [InlineData("{\"format\":\"tarnwick-record\",\"version\":2,\"rules\":1,\"seed\":1,\"blocks\":40,\"throws\":3,\"axes\":0,\"events\":[]}", "newer than this build")]
    [InlineData("{\"format\":\"tarnwick-record\",\"version\":1,\"rules\":9,\"seed\":1,\"blocks\":40,\"throws\":3,\"axes\":0,\"events\":[]}", "rules version 9")]
    [InlineData("{\"format\":\"tarnwick-record\",\"version\":1,\"rules\":1,\"seed\":-1,\"blocks\":40,\"throws\":3,\"axes\":0,\"events\":[]}", "\"seed\"")]
    [InlineData("{\"format\":\"tarnwick-record\",\"version\":1,\"rules\":1,\"seed\":1,\"blocks\":40,\"throws\":3,\"axes\":0,\"events\":[[0,\"place\",6,0]]}", "the slot")]
    [InlineData("{\"format\":\"tarnwick-record\",\"version\":1,\"rules\":1,\"seed\":1,\"blocks\":40,\"throws\":3,\"axes\":0,\"events\":[[0,\"place\",0,11]]}", "the cell")]
    [InlineData("{\"format\":\"tarnwick-record\",\"version\":1,\"rules\":1,\"seed\":1,\"blocks\":40,\"throws\":3,\"axes\":0,\"events\":[[5,\"back\"],[4,\"back\"]]}", "before the previous")]
    [InlineData("{\"format\":\"tarnwick-record\",\"version\":1,\"rules\":1,\"seed\":1,\"seed\":2,\"blocks\":40,\"throws\":3,\"axes\":0,\"events\":[]}", "appears twice")]
    [InlineData("{\"format\":\"other\"}", "not a game record")]
    [InlineData("[1,2]", "not a JSON object")]
    [InlineData("{\"format\":", "not JSON")]
    public void ABadRecordIsRefusedWholeWithOneLine(string text, string reason)
    {
        var verdict = RecordVerifier.Verify(text);
        Assert.False(verdict.Valid);
        Assert.Contains(reason, verdict.Reason);
        Assert.DoesNotContain('\n', verdict.Reason);
    }

    [Fact]
    public void ARecordTooLargeOrNotUtf8IsRefusedBeforeItIsRead()
    {
        // One byte over the limit, and not JSON either: the answer must be about the size, so the
        // length is looked at first.
        var huge = new byte[RecordJson.MaxBytes + 1];
        Assert.Contains("too large", RecordVerifier.Verify(huge).Reason);
        // 0xC3 opens a two-byte sequence, but 0x28 is not a valid second byte.
        Assert.Contains("not UTF-8", RecordVerifier.Verify(new byte[] { (byte)'{', 0xC3, 0x28, (byte)'}' }).Reason);
        var many = new GameRecord();
        // The loop includes the limit itself and so adds one event too many. A record passed as an
        // object has no byte length to check, so the number of events has to be limited as well.
        for (var i = 0; i <= RecordJson.MaxEvents; i++) many.Events.Add(new RecordEvent(RecordAction.RewardedAxe, 0));
        Assert.Contains("too large", RecordVerifier.Verify(many).Reason);
    }
}

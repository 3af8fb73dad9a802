namespace Tarnwick.Testing;

/// <summary>
/// Legal games made on the rules alone: a seeded chooser picks among the actions the rules allow
/// (mostly placements, some bins, axes, step backs, rewards and continues) until the game is over.
/// Quick to make in bulk, for the verifier's tests, the fuzz and the benchmarks.
/// </summary>
public static class RecordSamples
{
    public static GameRecord Game(int seed, int maxActions = 2000, int axes = 3)
    {
        var random = new Random(seed);
        var record = new GameRecord { Seed = (uint)random.Next(), Axes = axes };
        var replay = new RecordReplay(record);
        var time = 0L;
        while (!replay.Over && record.Events.Count < maxActions)
        {
            time += random.Next(300, 4000);
            var e = Choose(random, replay.Rules, time);
            record.Events.Add(e);
            if (!replay.Step()) throw new InvalidOperationException("the sample chose an illegal action: " + replay.Failure);
        }
        record.Final = new RecordFinal(replay.Rules.Score, replay.Over, SaveGameProcess.PackBoard(replay.Rules));
        return record;
    }

    private static RecordEvent Choose(Random random, BoardRules rules, long time)
    {
        var roll = random.Next(100);
        if (roll < 6 && rules.Throws > 0) return new RecordEvent(RecordAction.Bin, time, random.Next(6));
        if (roll < 12 && rules.Axes > 0 && Pick(random, (c, r) => rules.CanStrike(c, r)) is { } strike)
            return new RecordEvent(RecordAction.Axe, time, -1, strike);
        if (roll < 18 && rules.StepBackAvailable) return new RecordEvent(RecordAction.StepBack, time);
        if (roll < 20) return new RecordEvent(RecordAction.RewardedAxe, time);
        if (roll < 22) return new RecordEvent(RecordAction.Continue, time);
        var place = Pick(random, (c, r) => rules.CheckAvaliablePlace(c, r));
        return new RecordEvent(RecordAction.Place, time, random.Next(6), place!.Value);
    }

    /// <summary>A random square (its lower-left cell number) that <paramref name="accept"/> takes, or null.</summary>
    public static int? Pick(Random random, Func<int, int, bool> accept)
    {
        Span<int> found = stackalloc int[121];
        var n = 0;
        for (var r = 0; r < 11; r++)
            for (var c = 0; c < 11; c++)
                if (accept(c, r)) found[n++] = r * 12 + c;
        return n == 0 ? null : found[random.Next(n)];
    }
}

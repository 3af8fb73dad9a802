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

    /// <summary>
    /// A game of placements only on a given seed, as a player sends it to the leaderboard: each move tries
    /// <paramref name="tries"/> random pieces and free places on a scratch board and keeps the one that leaves
    /// the most room (one try: a random legal move), so more tries make longer games. Without
    /// <paramref name="finish"/> an ended game is left without its final line, like a record sent at a pause.
    /// </summary>
    public static GameRecord Placements(long seed, int maxActions = 400, int botSeed = 1, int tries = 1, int axes = 3,
        int blocks = GameRecord.DefaultBlocksOnStart, bool finish = true)
    {
        var record = new GameRecord { Seed = seed, Axes = axes, BlocksOnStart = blocks };
        var replay = new RecordReplay(record);
        var scratch = new BoardRules();
        var pick = new Random(botSeed);
        var places = new List<int>();
        var time = 0L;
        while (!replay.Over && record.Events.Count < maxActions)
        {
            time += 700 + pick.Next(2000);
            places.Clear();
            for (var row = 0; row < BoardRules.Height - 1; row++)
                for (var column = 0; column < BoardRules.Width - 1; column++)
                    if (replay.Rules.CheckAvaliablePlace(column, row)) places.Add(row * BoardRules.Width + column);
            var best = (Slot: 0, Cell: places[0], Room: -1);
            for (var t = 0; t < tries; t++)
            {
                var slot = pick.Next(BoardRules.Slots);
                var cell = places[pick.Next(places.Count)];
                if (tries == 1) { best = (slot, cell, 0); break; }
                scratch.CopyFrom(replay.Rules);
                scratch.PlaceBlocksOnBoard(slot, cell % BoardRules.Width, cell / BoardRules.Width);
                scratch.ShiftReserveBlock(slot);
                scratch.Resolve();
                var room = Room(scratch);
                if (room > best.Room) best = (slot, cell, room);
            }
            record.Events.Add(new RecordEvent(RecordAction.Place, time, best.Slot, best.Cell));
            if (!replay.Step()) throw new InvalidOperationException("the sample chose an illegal placement: " + replay.Failure);
        }
        if (finish && replay.Over) record.Final = new RecordFinal(replay.Rules.Score, true);
        return record;
    }

    private static int Room(BoardRules rules)
    {
        var free = 0;
        for (var row = 0; row < BoardRules.Height - 1; row++)
            for (var column = 0; column < BoardRules.Width - 1; column++)
                if (rules.CheckAvaliablePlace(column, row)) free++;
        return free;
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

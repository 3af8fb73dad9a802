namespace Tarnwick.ServerBench;

/// <summary>
/// Plays a legal game on the game's own rules. Each move tries a sample of pieces and free places on a
/// scratch copy of the board and keeps the one that leaves the most room, so games last long enough to
/// measure the cost of a 100-action record.
/// </summary>
internal static class RecordBot
{
    public static GameRecord Play(long seed, int maxActions, int botSeed)
    {
        var record = new GameRecord { Seed = seed, Axes = 3 };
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
            for (var tries = 0; tries < 24; tries++)
            {
                var slot = pick.Next(BoardRules.Slots);
                var cell = places[pick.Next(places.Count)];
                scratch.CopyFrom(replay.Rules);
                scratch.PlaceBlocksOnBoard(slot, cell % BoardRules.Width, cell / BoardRules.Width);
                scratch.ShiftReserveBlock(slot);
                scratch.Resolve();
                var room = Room(scratch);
                if (room > best.Room) best = (slot, cell, room);
            }
            record.Events.Add(new RecordEvent(RecordAction.Place, time, best.Slot, best.Cell));
            if (!replay.Step()) throw new InvalidOperationException(replay.Failure);
        }
        if (replay.Over) record.Final = new RecordFinal(replay.Rules.Score, true);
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
}

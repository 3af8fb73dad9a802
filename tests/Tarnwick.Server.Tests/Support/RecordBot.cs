/*
 * Plays a game by random legal placements, applying each through RecordReplay as soon as it is
 * added to the record, so the rules that offer the next places have already taken it in. The same
 * seeds and arguments give the same choices and times, since both come from one seeded Random.
 */
namespace Tarnwick.Server.Tests.Support;

/// <summary>Plays a legal game on the game's own rules and writes its record, as the game would send it.</summary>
internal static class RecordBot
{
    public static GameRecord Play(long seed, int maxActions = 400, int axes = 3, bool finish = true, int botSeed = 1, int blocks = GameRecord.DefaultBlocksOnStart)
    {
        var record = new GameRecord { Seed = seed, Axes = axes, BlocksOnStart = blocks };
        var replay = new RecordReplay(record);
        var pick = new Random(botSeed);
        var time = 0L;
        while (!replay.Over && record.Events.Count < maxActions)
        {
            time += 700 + pick.Next(2000);
            // Places are listed afresh for each action and coded as row * Width + column. The list
            // must not be empty when one is picked, so the loop relies on Over being set once
            // nothing fits.
            var places = new List<int>();
            for (var row = 0; row < BoardRules.Height - 1; row++)
                for (var column = 0; column < BoardRules.Width - 1; column++)
                    if (replay.Rules.CheckAvaliablePlace(column, row)) places.Add(row * BoardRules.Width + column);
            record.Events.Add(new RecordEvent(RecordAction.Place, time, pick.Next(BoardRules.Slots), places[pick.Next(places.Count)]));
            Assert.True(replay.Step(), replay.Failure);
        }
        // A game stopped by maxActions before it is over gets no Final, even with finish set.
        if (finish && replay.Over) record.Final = new RecordFinal(replay.Rules.Score, true);
        return record;
    }

    public static string Json(GameRecord record) => RecordJson.Write(record);
}

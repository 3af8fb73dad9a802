namespace Tarnwick.ServerBench;

/// <summary>The games the benchmarks send: as near 100 actions as the bot can play on the seed it was given.</summary>
internal static class BenchGames
{
    public static GameRecord Play(long seed, int actions, int player)
    {
        GameRecord? longest = null;
        // A game can end before its hundredth action; another way through the same seed usually lasts.
        for (var attempt = 0; attempt < 20 && (longest is null || longest.Events.Count < actions); attempt++)
        {
            var game = RecordSamples.Placements(seed, maxActions: actions, botSeed: player * 20 + attempt, tries: 24);
            if (longest is null || game.Events.Count > longest.Events.Count) longest = game;
        }
        return longest!;
    }
}

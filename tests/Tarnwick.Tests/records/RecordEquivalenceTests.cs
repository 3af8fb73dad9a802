/*
 * Plays seeded bot games through the scene and checks them against the verifier, which replays the
 * written record on its own. The first test compares results seed by seed; the second runs the
 * same six seeds to show that the bots cover enough of the game for that agreement to mean
 * something.
 */
using Tarnwick.Testing;
namespace Tarnwick.Tests;

/// <summary>Seeded bot games through the real scene, replayed by the verifier, agree after every action.</summary>
public class RecordEquivalenceTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void BotGamesInTheSceneAndTheirReplaysAgreeAfterEveryAction(int seed)
    {
        using var bot = new RecordBot(seed);
        var failure = bot.Play(games: 3, maxActions: 900);
        Assert.Null(failure);
        // Without a finished game the loop below would have nothing to check and the test would
        // pass empty.
        Assert.True(bot.Finished.Count >= 1, $"only {bot.Finished.Count} games finished in {bot.Actions} actions");
        foreach (var record in bot.Finished)
        {
            var verdict = RecordVerifier.Verify(RecordJson.Write(record));
            Assert.True(verdict.Valid, verdict.Reason);
            Assert.True(verdict.Over);
            Assert.Equal(record.Final!.Score, verdict.Score);
        }
    }

    [Fact]
    public void TheBotsMeetEveryKindOfAction()
    {
        var kinds = new HashSet<RecordAction>();
        int continues = 0, inChain = 0, actions = 0;
        for (var seed = 1; seed <= 6; seed++)
        {
            using var bot = new RecordBot(seed);
            Assert.Null(bot.Play(games: 3, maxActions: 900));
            // Collects actions from finished games only; a game cut off by the action limit adds
            // nothing to the kinds.
            foreach (var record in bot.Finished) foreach (var e in record.Events) kinds.Add(e.Action);
            continues += bot.Continues;
            inChain += bot.StepBacksInChain;
            actions += bot.Actions;
        }
        // Compared with the size of the enum, so a new kind of action that the bots do not play
        // makes this fail.
        Assert.Equal(Enum.GetValues<RecordAction>().Length, kinds.Count);
        // The set of kinds does not tell whether a step back fell within a chain or a game was
        // continued, so both are counted apart.
        Assert.True(continues > 0 && inChain > 0, $"{continues} continues, {inChain} step backs during a chain");
        Assert.True(actions > 500, $"only {actions} actions");
    }
}

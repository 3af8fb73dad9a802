/*
 * Checks RankTree against a plain model of the same board. One test sends identical random Set
 * calls to the tree and to a dictionary, then at intervals sorts the dictionary and compares the
 * count, the ranks and an eleven-row range. The other repeats equal scores and then raises one, to
 * see that only a real change moves a row.
 */
using Tarnwick.Server.Boards;

namespace Tarnwick.Server.Tests.Boards;

public sealed class RankTreeTests
{
    /// <summary>
    /// Random moves on a board with many equal scores, against the plain sort of what it should hold:
    /// higher score first, the greater id first among equals (the store's descending order).
    /// </summary>
    [Theory]
    [InlineData(1, 40, 5)]
    [InlineData(2, 400, 30)]
    [InlineData(3, 3000, 1000)]
    public void Ranks_and_ranges_are_those_of_the_sorted_board_through_any_moves(int seed, int players, int scores)
    {
        var random = new Random(seed);
        var tree = new RankTree();
        var truth = new Dictionary<UInt128, long>();
        for (var step = 0; step < players * 4; step++)
        {
            // The id fills both halves of the 128 bits, so ordering ties has to look at the high
            // half and then the low one. With 40 players there are at most 120 ids for 160 steps,
            // so some moves overwrite an earlier score.
            var player = (UInt128)random.Next(players) << 64 | (ulong)random.Next(3);
            var score = random.Next(scores);
            tree.Set(player, score);
            truth[player] = score;
            if (step % (players / 4) != 0) continue;

            var sorted = truth.OrderByDescending(kv => kv.Value).ThenByDescending(kv => kv.Key).Select(kv => (kv.Key, kv.Value)).ToList();
            Assert.Equal(sorted.Count, tree.Count);
            for (var rank = 0; rank < sorted.Count; rank++)
                Assert.Equal(rank, tree.RankOf(sorted[rank].Key));
            var from = random.Next(sorted.Count);
            Assert.Equal(sorted.Skip(from).Take(11), tree.Range(from, 11));
        }
        Assert.Null(tree.RankOf(UInt128.MaxValue));
        Assert.Empty(tree.Range(tree.Count, 11));
    }

    [Fact]
    public void Setting_the_same_score_again_leaves_the_board_as_it_was()
    {
        var tree = new RankTree();
        tree.Set(1, 50);
        tree.Set(2, 70);
        tree.Set(1, 50);
        tree.Set(2, 70);
        Assert.Equal(2, tree.Count);
        Assert.Equal([((UInt128)2, 70L), (1, 50)], tree.Range(0, 5));
        tree.Set(1, 90);
        Assert.Equal([((UInt128)1, 90L), (2, 70)], tree.Range(0, 5));
    }
}

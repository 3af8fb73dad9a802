/*
 * Checks how a game's first board is drawn, settled and cleared away. Predict replays the draw
 * with a GameGenerator of its own, and the first test compares its list with the blocks lent from
 * the "Blocks" pool before a frame has moved them. The second test runs the board until play
 * starts and then inspects it cell by cell. The third empties a settled board and looks at what
 * came back to the pool.
 */
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Tests;

public class NewBoardTests
{
    /// <summary>The board a game's seed gives: row, column, colour, direction per draw; a taken cell throws all four away.</summary>
    private static (List<(int Row, int Column, int Color, int Direction)> Blocks, int Discarded) Predict(int seed, int count)
    {
        var random = new GameGenerator(seed);
        var taken = new bool[12, 12];
        var blocks = new List<(int, int, int, int)>();
        var discarded = 0;
        while (blocks.Count < count)
        {
            var row = random.Range(0, 11);
            var column = random.Range(0, 11);
            var color = random.Range(1, 6);
            var direction = random.Range(1, 4);
            // All four values are drawn before this check, so a taken cell still uses up four
            // numbers. Checking right after the column would put the later draws out of step with
            // the board's.
            if (taken[row, column]) { discarded++; continue; }
            taken[row, column] = true;
            blocks.Add((row, column, color, direction));
        }
        return (blocks, discarded);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(2024)]
    public void ANewBoardHoldsFortyBlocksAndDrawsAllFourValuesAgainWhenACellIsTaken(int seed)
    {
        using var host = new HeadlessHost(seed);
        host.Step(1.35f);
        var (expected, discarded) = Predict(seed, 40);
        Assert.True(discarded > 0, "the seed should hit a taken cell at least once");
        host.Game.Board.NextSeed = seed;

        host.Game.Board.StartGame();

        // The board's views are laid out from the rules' grid; their slides have not moved them yet.
        var lent = PoolCollection.GetPool("Blocks")!.PoolElements.Where(e => e.IsBusy).ToList();
        Assert.Equal(40, lent.Count);
        Assert.Equal(40, host.Game.Board.BlockCount);
        // Cells are 60 units apart, so a block at X 180, Y 300 is read back as row 5, column 3.
        var actual = lent.Select(e =>
        {
            var block = (Block)e._script!;
            var at = e._transform.LocalPosition;
            return ((int)(at.Y / 60f), (int)(at.X / 60f), block.ColorNumber, block.Direction);
        }).ToList();
        // Pool order need not be draw order, so both lists are sorted; the tuples compare by row
        // first, then by column.
        Assert.Equal(expected.OrderBy(b => b).ToList(), actual.OrderBy(b => b).ToList());
        Assert.Equal(40, actual.Select(b => (b.Item1, b.Item2)).Distinct().Count());
        Assert.All(lent, e => Assert.Same(host.Game.Board._board, e._transform.Parent));
    }

    [Theory]
    [InlineData(3)]
    [InlineData(11)]
    public void ANewBoardIsSlidAndClearedOfGroupsBeforeTheFirstMove(int seed)
    {
        using var host = new HeadlessHost(seed);
        host.Step(1.35f);
        var board = host.Game.Board;
        host.Game.Gui.StartGame();
        board.StartGame();
        Assert.Equal(EGameState.GameWait, host.State);

        Assert.True(host.StepUntil(() => host.State == EGameState.GamePlay, 20f));

        for (var r = 0; r < 12; r++)
            for (var c = 0; c < 12; c++)
            {
                var block = board.BlockAt(r, c);
                if (block is null) continue;
                Assert.Equal(-1, board.FindDirect(r, c));
                var (tr, tc) = Fixture.Target(r, c, block.Direction);
                // A block is at rest when the cell it faces is off the grid or taken: one in row 0
                // with a target row of -1 has nowhere to go.
                Assert.True(tr < 0 || tr > 11 || tc < 0 || tc > 11 || board.BlockAt(tr, tc) is not null,
                    $"the block at ({r}, {c}) could still slide");
                Assert.Equal(new Vector3(60f * c, 60f * r, 0f), block.Node.LocalPosition);
            }
        // Every removed block scored at least once.
        Assert.True(host.Game.Gui.Score >= 40 - board.BlockCount);
    }

    [Fact]
    public void ResetFieldSendsEveryBlockBackToThePoolAndKeepsTheSlots()
    {
        using var host = new HeadlessHost(5);
        host.Step(1.35f);
        var board = host.Game.Board;
        board.StartGame();
        Assert.True(host.StepUntil(() => host.State == EGameState.GamePlay, 20f));
        host.Step(1f);
        var slots = Fixture.Slots(host);
        var pool = PoolCollection.GetPool("Blocks")!;
        // Kept as a list because the reset ends the loans: a query run afterwards would find no
        // busy element, and Assert.All would pass on an empty set.
        var onBoard = pool.PoolElements.Where(e => e.IsBusy).ToList();
        Assert.Equal(board.BlockCount, onBoard.Count);

        board.ResetField();

        Assert.Equal(0, board.BlockCount);
        Assert.DoesNotContain(pool.PoolElements, e => e.IsBusy);
        // Straight back to the pool: parked under its node and switched off, no crack.
        Assert.All(onBoard, e =>
        {
            Assert.Equal(Pool.ParkingPlace, e._transform.LocalPosition);
            Assert.Equal("Pools", e._transform.Parent!.Name);
            Assert.False(e._transform.ActiveSelf);
        });
        Assert.Equal(slots, Fixture.Slots(host));
    }
}

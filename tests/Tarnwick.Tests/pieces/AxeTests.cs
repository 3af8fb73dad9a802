/*
 * Drives an axe strike straight through the board: DragAxe picks the axe up, MoveAxe finds the
 * blocks under it, and DropAxe strikes them and tells whether it did. Boards come from text
 * pictures whose rows are split by bars, the last one being row 0. The host's clock moves only
 * when a test steps it, so delays can be measured exactly. The blocks vanish from the board at the
 * drop, but the slide follows 0.3 seconds later, so tests that need the settled board must step
 * past that before waiting for GamePlay.
 */
using System.Numerics;

namespace Tarnwick.Tests;

/// <summary>
/// A strike covers a square of two by two cells, named by its lower-left cell. It costs one axe,
/// and only when it hits a block.
/// </summary>
public class AxeTests
{
    // Where the axe rests in the arrangement the suite runs in.
    private static Vector2 AxeHome => GameSceneBuilder.AxePlaceIn(HeadlessHost.DefaultArrangement);

    private static int StoredAxes(HeadlessHost host) => SavingData.GetData(SavingData.AMOUNT_AXES);

    /// <summary>
    /// The first case, -1, stands for an empty board. The other four put one block in each cell of
    /// the square in turn.
    /// </summary>
    [Theory]
    [InlineData(-1, -1, false)]
    [InlineData(0, 0, true)]
    [InlineData(0, 1, true)]
    [InlineData(1, 0, true)]
    [InlineData(1, 1, true)]
    public void TheStrikeMarkerShowsOnlyOverASquareHoldingABlock(int dr, int dc, bool marked)
    {
        using var host = Fixture.Host();
        // With dr = 1 and dc = 0 the only block is at (5, 4), the upper-left cell of the square at
        // (4, 4).
        var board = Fixture.Load(host, Fixture.Build((r, c) => dr >= 0 && (r, c) == (4 + dr, 4 + dc) ? "6v" : null));
        var place = HeadlessHost.PlaceCentre(4, 4);

        board.DragAxe(AxeHome);
        board.MoveAxe(place);

        Assert.Equal(marked ? new Vector3(place, 0f) : WorldComtroller.MarkerParking, board._axePlaceFrame.LocalPosition);
        // A single move brings the axe only halfway from its home to the pointer, while the marker
        // sits on the target at once.
        Assert.Equal(Vector2.Lerp(AxeHome, place, 0.5f), host.Game.Axe.GetPosition());
        Assert.Equal(marked, board.DropAxe(place));
        Assert.Equal(WorldComtroller.MarkerParking, board._axePlaceFrame.LocalPosition);
        // The host starts with 3 axes; a drop that strikes nothing leaves all 3.
        Assert.Equal(marked ? 2 : 3, host.Game.Axe.Count);
    }

    [Theory]
    // The struck square has its lower-left cell at (0, 1); the block at (0, 0) is outside it.
    [InlineData("..|5v 6v", "..|5v")]
    [InlineData("..|.. 1v|5v 2v", "..|..|5v")]
    [InlineData("..|.. 1v 2v|5v 3v 4v", "..|..|5v")]
    public void AStrikeCracksTheBlocksOfItsSquareAtOnceWithoutScore(string before, string after)
    {
        using var host = Fixture.Host();
        var board = Fixture.Load(host, before);
        // In each picture only the 5 at (0, 0) lies outside the square. The last picture holds
        // five blocks, so four are struck.
        var struck = board.BlockCount - 1;
        var place = HeadlessHost.PlaceCentre(0, 1);

        board.DragAxe(AxeHome);
        board.MoveAxe(place);
        Assert.True(board.DropAxe(place));

        Assert.Equal(Fixture.Picture(after), Fixture.Render(board));
        // The cracked blocks fade out and go back to the pool.
        Assert.Equal(struck + 1, PoolCollection.GetPool("Blocks")!.PoolElements.Count(e => e.IsBusy));
        // Half a second is enough for the fade; after it only the surviving block is still busy in
        // the pool.
        host.Step(0.5f);
        Assert.Equal(1, PoolCollection.GetPool("Blocks")!.PoolElements.Count(e => e.IsBusy));
        Assert.Equal(0, host.Game.Gui.Score);
        // One axe used, stored at once, shown on the counter; the axe is back home.
        Assert.Equal(2, host.Game.Axe.Count);
        Assert.Equal(2, StoredAxes(host));
        Assert.All(host.Game.Axe._axesCountersSprite, l => Assert.Equal("2", l.Text));
        Assert.Equal(AxeHome, host.Game.Axe.GetPosition());
    }

    [Fact]
    public void TheBoardSlidesIntoTheGap03SecondsAfterTheStrike()
    {
        using var host = Fixture.Host();
        // The 5 stands at (2, 0) on top of the four blocks that the strike at (0, 0) removes, so
        // it has two rows to fall.
        var board = Fixture.Load(host, "5v|1v 2v|3v 4v");
        var place = HeadlessHost.PlaceCentre(0, 0);

        board.DragAxe(AxeHome);
        board.MoveAxe(place);
        var start = host.Time;
        Assert.True(board.DropAxe(place));

        var fell = Fixture.TimeWhen(host, () => board.BlockAt(1, 0) is not null);
        // The 5 reaches row 1 at 0.3 seconds and row 0 at 0.45, so each further row takes 0.15
        // seconds.
        Assert.Equal(start + 0.3, fell, 3);
        var landed = Fixture.TimeWhen(host, () => board.BlockAt(0, 0) is not null);
        Assert.Equal(start + 0.45, landed, 3);
        Assert.True(host.StepUntil(() => host.State == EGameState.GamePlay, 2f));
        Assert.Equal(1, board.BlockCount);
    }

    [Fact]
    public void TheStateStaysGamePlayUntilTheSlideAfterTheStrikeBegins()
    {
        using var host = Fixture.Host();
        var board = Fixture.Load(host, "5v|1v 2v|3v 4v");
        var place = HeadlessHost.PlaceCentre(0, 0);
        board.DragAxe(AxeHome);
        board.MoveAxe(place);
        Assert.True(board.DropAxe(place));

        // 0.28 seconds is just before the slide at 0.3, and the 0.03 added below takes the clock
        // to 0.31, just after it.
        host.Step(0.28f);
        Assert.Equal(EGameState.GamePlay, host.State);
        host.Step(0.03f);
        Assert.Equal(EGameState.GameWait, host.State);
    }

    [Fact]
    public void AGroupFormedAfterAStrikeKeepsThePlacementsChainFactor()
    {
        using var host = Fixture.Host();
        // Left: a placement at (0, 2) gives a chain of two groups. Right: striking the square at
        // (1, 9) lets the 5 above fall onto the pair of 5s.
        const string picture =
            ".. .. .. .. .. .. .. .. .. 5v|" +
            ".. .. .. .. .. .. .. .. .. 3v 6v|" +
            ".. .. .. .. .. .. .. .. .. 6v 4v|" +
            "1v 1v .. .. 2v .. .. .. .. 5v 5v";
        var pieces = Fixture.DefaultPieces();
        // The piece's 1 completes the row of 1s. When that group goes, one of its 2s drops down
        // and lines up with the other two, which makes the second group.
        pieces[0] = Fixture.Piece([1, 2, 2, 4], [3, 3, 3, 3]);
        var board = Fixture.Load(host, picture, pieces);

        Assert.True(board.DropBlock(0, HeadlessHost.PlaceCentre(0, 2)));
        Assert.True(host.StepUntil(() => host.State == EGameState.GamePlay, 3f));
        Assert.Equal(3 + 3 * 2, host.Game.Gui.Score);
        // The factor stays at 2 after the chain has ended, and the strike below builds on it
        // instead of starting again at 1.
        Assert.Equal(2, board._multiplicateScore);

        var place = HeadlessHost.PlaceCentre(1, 9);
        board.DragAxe(AxeHome);
        board.MoveAxe(place);
        var start = host.Time;
        Assert.True(board.DropAxe(place));
        var texts = new List<string>();
        // The state is still GamePlay right after the strike, so the time limit keeps the loop
        // from ending before the slide. Popups are collected frame by frame because they may be
        // gone by the end.
        while (host.Time - start < 0.35 || host.State != EGameState.GamePlay)
        {
            host.StepFrames(1);
            foreach (var p in Fixture.Popups()) if (!texts.Contains(p.Text)) texts.Add(p.Text);
            Assert.True(host.Time - start < 3);
        }

        // The placement left 9 points. The three 5s count at factor 3, the next after 2, so the
        // total is 18.
        Assert.Equal(9 + 3 * 3, host.Game.Gui.Score);
        Assert.Contains("+3x3", texts);
        // Pick-up and drop sound at the drop itself; the group's sound comes with the slide.
        Assert.Equal("chain_2", Assert.Single(Fixture.Effects(host, start + 0.01)).Clip);
    }

    /// <summary>
    /// Neither target holds a block: the square at (2, 2) covers the empty rows 2 and 3, and -500
    /// is used as a raw position far off the board.
    /// </summary>
    [Theory]
    [InlineData(2, 2)]
    [InlineData(-500, -500)]
    public void ADropWithoutAnyMoveDoesNotStrike(int row, int column)
    {
        using var host = Fixture.Host();
        var board = Fixture.Load(host, "..|..|.. .. 6v 5v|3v 4v");
        var first = HeadlessHost.PlaceCentre(0, 0);
        board.DragAxe(AxeHome);
        board.MoveAxe(first);
        Assert.True(board.DropAxe(first));
        // The state stays GamePlay until the slide after the strike begins.
        host.Step(0.35f);
        Assert.True(host.StepUntil(() => host.State == EGameState.GamePlay, 2f));
        var picture = Fixture.Render(board);

        // The last move of the earlier drag had found blocks to strike; this drag has no move at all.
        board.DragAxe(AxeHome);
        // If targets found by the earlier drag were kept, this drop would strike with them and use
        // up a second axe.
        Assert.False(board.DropAxe(row < 0 ? new Vector2(row, column) : HeadlessHost.PlaceCentre(row, column)));
        host.Step(0.5f);

        Assert.Equal(picture, Fixture.Render(board));
        Assert.Equal(2, host.Game.Axe.Count);
        Assert.Equal(2, StoredAxes(host));
    }

    [Fact]
    public void AStepBackRestoresStruckBlocksButNotTheAxe()
    {
        using var host = Fixture.Host();
        var board = Fixture.Load(host, "3v 4v");
        Assert.True(board.DropBlock(0, HeadlessHost.PlaceCentre(6, 6)));
        Assert.True(host.StepUntil(() => host.State == EGameState.GamePlay, 2f));
        // Only the two loaded blocks, without the piece placed above: the step back returns to the
        // board before the placement, not to the one just before the strike.
        var beforePlacement = Fixture.Picture("3v 4v");

        var place = HeadlessHost.PlaceCentre(0, 0);
        board.DragAxe(AxeHome);
        board.MoveAxe(place);
        Assert.True(board.DropAxe(place));
        host.Step(0.35f);
        Assert.True(host.StepUntil(() => host.State == EGameState.GamePlay, 2f));
        // Two loaded blocks plus the four placed ones, less the two struck.
        Assert.Equal(4, board.BlockCount);
        host.Game.Gui.OnStepBack();
        host.Step(0.1f);

        Assert.Equal(beforePlacement, Fixture.Render(board));
        // The axe count is not part of what a step back restores, so the used axe stays used.
        Assert.Equal(2, host.Game.Axe.Count);
    }
}

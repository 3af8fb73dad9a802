/*
 * Checks what a dragged piece of four blocks does over the board, over a taken place and over the
 * bin, and what the six reserve slots hold afterwards. Most tests load a known board through
 * Fixture and call the board directly in the order of a real drag: DragBlock, MoveBlock,
 * DropBlock. Some go straight to DropBlock, which needs no drag before it, and the last one drags
 * through the host instead. DropBlock returns whether the piece was used, by landing or by being
 * thrown away; a refused drop must leave board and slots as they were.
 */
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Tests;

public class PlacementTests
{
    // Slot 0 of the default pieces: colours 1, 2, 3, 4, each facing another block of the piece.
    private static string PieceAt(int row, int column) =>
        Fixture.Build((r, c) => (r - row, c - column) switch
        {
            (0, 0) => "1>",
            (0, 1) => "2<",
            (1, 0) => "3v",
            (1, 1) => "4v",
            _ => null,
        });

    /// <summary>
    /// A row and column of -1 mark a refused drop. The accepted cases fit a cell of the shifted
    /// position divided by 60, rounded down, less one: 689.5 + 30 = 719.5 gives 11 - 1 = 10, the
    /// last column where a piece two cells wide still fits.
    /// </summary>
    [Theory]
    // The shifted position (drop + 30) must lie strictly inside 60..720 on both axes.
    [InlineData(30f, 300f, -1, -1)]
    [InlineData(30.5f, 300f, 4, 0)]
    [InlineData(690f, 300f, -1, -1)]
    [InlineData(689.5f, 300f, 4, 10)]
    [InlineData(300f, 30f, -1, -1)]
    [InlineData(300f, 30.5f, 0, 4)]
    [InlineData(300f, 690f, -1, -1)]
    [InlineData(300f, 689.5f, 10, 4)]
    [InlineData(119.9f, 119.9f, 1, 1)]
    public void ADropLandsOnThePlaceUnderItOnlyInsideTheBoardZone(float x, float y, int row, int column)
    {
        using var host = Fixture.Host();
        var board = Fixture.Load(host, "");
        var slots = Fixture.Slots(host);
        var from = new Vector2(400f, -200f);
        var at = new Vector2(x, y);

        // While moving, the piece glides to the snapped place inside the zone and trails the finger outside it.
        board.DragBlock(0, from);
        board.MoveBlock(0, at);
        // The middle of the two by two square whose lower-left cell is (row, column). For a
        // refused case this works out as (0, 0), which the checks below do not use.
        var snapped = new Vector2(60f * column + 60f, 60f * row + 60f);
        Assert.Equal(row >= 0 ? new Vector3(snapped, 0f) : WorldComtroller.MarkerParking, board._bottomCorrectFrame.LocalPosition);
        // One move covers half the remaining way. For the drop at (30.5, 300) the place is (60,
        // 300), so the piece goes from (400, -200) to (230, 50).
        Assert.Equal(Vector2.Lerp(from, row >= 0 ? snapped : at, 0.5f), host.Game.Slots[0].GetPosition());
        Assert.All(host.Game.Slots[0]._blocks, b => Assert.Equal(1f, b.Alpha));

        // The piece has glided only halfway by now, so the landing cell has to come from the
        // position passed in and not from where the piece is drawn.
        var placed = board.DropBlock(0, at);

        Assert.Equal(row >= 0, placed);
        if (placed)
        {
            // Block 0 lower-left, 1 lower-right, 2 upper-left, 3 upper-right.
            Assert.Equal(Fixture.Picture(PieceAt(row, column)), Fixture.Render(board));
            Assert.True(board.StepBack);
        }
        else
        {
            Assert.Equal(0, board.BlockCount);
            Assert.Equal(slots, Fixture.Slots(host));
            Assert.False(board.StepBack);
        }
    }

    [Theory]
    // The bin takes the piece when the shifted position lies strictly inside 550..750 by -320..-70.
    [InlineData(645f, -188f, true)]
    [InlineData(550f, -188f, false)]
    [InlineData(550.5f, -188f, true)]
    [InlineData(750f, -188f, false)]
    [InlineData(749.5f, -188f, true)]
    [InlineData(645f, -70f, false)]
    [InlineData(645f, -70.5f, true)]
    [InlineData(645f, -320f, false)]
    [InlineData(645f, -319.5f, true)]
    public void TheTrashZoneHasStrictEdges(float shiftedX, float shiftedY, bool thrown)
    {
        using var host = Fixture.Host();
        var board = Fixture.Load(host, "");

        // The drop adds 30 on both axes before it looks at the zone, so the test takes 30 off
        // first: the case (550.5, -188) is passed as (520.5, -218).
        Assert.Equal(thrown, board.DropBlock(0, new Vector2(shiftedX - 30f, shiftedY - 30f)));
        Assert.Equal(thrown ? 2 : 3, host.Game.Trash.Copacity);
        // Holds for both outcomes: a thrown piece puts nothing on the board, and a missed throw is
        // no landing either.
        Assert.Equal(0, board.BlockCount);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(0, 1)]
    [InlineData(1, 0)]
    [InlineData(1, 1)]
    public void ADropOnAPlaceWithOneTakenCellIsRefusedAndChangesNothing(int dr, int dc)
    {
        using var host = Fixture.Host();
        // One block in one of the four cells the piece needs at (4, 4); the cases go round the
        // square, so a landing check that skipped a cell would fail one of them.
        var picture = Fixture.Build((r, c) => (r, c) == (4 + dr, 4 + dc) ? "6v" : null);
        var board = Fixture.Load(host, picture);
        var slots = Fixture.Slots(host);
        var start = host.Time;

        Assert.False(board.DropBlock(0, HeadlessHost.PlaceCentre(4, 4)));

        Assert.Equal(Fixture.Picture(picture), Fixture.Render(board));
        Assert.Equal(slots, Fixture.Slots(host));
        Assert.False(board.StepBack);
        Assert.Equal(EGameState.GamePlay, host.State);
        // The drop sound plays whether or not the piece lands.
        Assert.Equal("chain_7", Assert.Single(Fixture.Effects(host, start)).Clip);
        // The piece slides home and is opaque again.
        host.Step(0.5f);
        var slot = host.Game.Slots[0];
        Assert.Equal(slot.RestingPlace, slot.Node.LocalPosition);
        Assert.All(slot._blocks, b => Assert.Equal(1f, b.Alpha));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(5)]
    public void UsingASlotMovesTheLowerSlotsUpAndBringsANewPieceIntoSlot0(int used)
    {
        using var host = Fixture.Host();
        var board = Fixture.Load(host, "");
        var before = Fixture.DefaultPieces();
        // The board's generator and the test's own start from the same seed here, so the test can
        // work out the new piece. The loop must draw as the board does, colour and then direction
        // for each block in turn.
        board.Rules.Generator.Reseed(99);
        var draw = new GameGenerator(99);
        var fresh = new int[4];
        var freshDirections = new int[4];
        for (var i = 0; i < 4; i++)
        {
            fresh[i] = draw.Range(1, 6);
            freshDirections[i] = draw.Range(1, 4);
        }

        Assert.True(board.DropBlock(used, HeadlessHost.PlaceCentre(4, 4)));

        // Slots up to the used one take the piece of the slot before them, and those after it keep
        // theirs. With slot 2 used, the slots hold the new piece and then the old pieces 0, 1, 3,
        // 4 and 5.
        var expected = new BlockReserveStepBack[6];
        for (var k = 0; k < 6; k++)
            expected[k] = k == 0 ? Fixture.Piece(fresh, freshDirections) : k <= used ? before[k - 1] : before[k];
        Assert.Equal(Fixture.SlotsOf(expected), Fixture.Slots(host));
    }

    [Fact]
    public void ThrowsUseUpTheBinAndWithNoneLeftTheBinIsNotOffered()
    {
        using var host = Fixture.Host();
        var board = Fixture.Load(host, "");
        var trash = host.Game.Trash;
        trash.StartGame();
        Assert.Equal("Empty3", trash._trashSprite!.SpriteName);
        // A factor other than zero, so that a throw which reset the chain would show in the check
        // inside the loop.
        board._multiplicateScore = 2;
        // Shifted by 30 this is (645, -188), well inside the bin's zone.
        var bin = new Vector2(615f, -218f);

        foreach (var left in new[] { 2, 1, 0 })
        {
            // Both pictures are taken before the throw and again on each round, because a throw
            // from slot 2 changes what the slots up to it hold.
            var slot1 = Fixture.SlotsOf([Fixture.Piece(host.Game.Slots[1]._colorNumber, host.Game.Slots[1]._direction)]);
            var slot3 = Fixture.SlotsOf([Fixture.Piece(host.Game.Slots[3]._colorNumber, host.Game.Slots[3]._direction)]);
            Assert.True(board.DropBlock(2, bin));
            Assert.Equal(left, trash.Copacity);
            Assert.Equal($"Empty{left}", trash._trashSprite.SpriteName);
            // The thrown piece's slot takes the piece below it; the slots above keep theirs.
            Assert.Equal(slot1, Fixture.SlotsOf([Fixture.Piece(host.Game.Slots[2]._colorNumber, host.Game.Slots[2]._direction)]));
            Assert.Equal(slot3, Fixture.SlotsOf([Fixture.Piece(host.Game.Slots[3]._colorNumber, host.Game.Slots[3]._direction)]));
            // No copy for step back, and the chain factor is left alone.
            Assert.False(board.StepBack);
            Assert.Equal(2, board._multiplicateScore);
        }

        var slots = Fixture.Slots(host);
        // The same position as before is refused once the count is zero, and the piece stays in
        // its slot.
        Assert.False(board.DropBlock(2, bin));
        Assert.Equal(slots, Fixture.Slots(host));
        Assert.Equal(0, trash.Copacity);
        Assert.Equal("Empty0", trash._trashSprite.SpriteName);

        // The bin itself never goes below empty, and a new game fills it again.
        trash.DropInTrash();
        Assert.Equal(0, trash.Copacity);
        trash.StartGame();
        Assert.Equal(3, trash.Copacity);
        Assert.Equal("Empty3", trash._trashSprite.SpriteName);
    }

    /// <summary>
    /// With throws left the piece heads for the bin's own place and turns half transparent. With
    /// none left the target is the finger's position, as it is anywhere else outside the board.
    /// </summary>
    [Theory]
    [InlineData(3, 0.5f, 645f, -248f)]
    [InlineData(0, 1f, 615f, -218f)]
    public void OverTheBinThePieceGlidesToItOnlyWhileThrowsAreLeft(int throwsLeft, float alpha, float targetX, float targetY)
    {
        using var host = Fixture.Host();
        var board = Fixture.Load(host, "");
        host.Game.Trash.LoadGame(throwsLeft);
        var from = new Vector2(400f, -200f);

        board.DragBlock(0, from);
        board.MoveBlock(0, new Vector2(615f, -218f));

        var slot = host.Game.Slots[0];
        // Halfway from (400, -200): (522.5, -224) towards the bin, or (507.5, -209) towards the
        // finger.
        Assert.Equal(Vector2.Lerp(from, new Vector2(targetX, targetY), 0.5f), slot.GetPosition());
        Assert.All(slot._blocks, b => Assert.Equal(alpha, b.Alpha));
    }

    [Fact]
    public void OverATakenPlaceThePieceSnapsThereHalfTransparentWithoutTheMarker()
    {
        using var host = Fixture.Host();
        var board = Fixture.Load(host, Fixture.Build((r, c) => (r, c) == (5, 6) ? "6v" : null));
        var marker = board._bottomCorrectFrame;
        var slot = host.Game.Slots[0];
        var from = new Vector2(400f, -200f);

        board.DragBlock(0, from);
        // A free place comes first so that the marker is out on the board; otherwise the later
        // check that it is parked could pass without the second move doing anything.
        board.MoveBlock(0, HeadlessHost.PlaceCentre(2, 2));
        Assert.Equal(new Vector3(HeadlessHost.PlaceCentre(2, 2), 0f), marker.LocalPosition);
        Assert.All(slot._blocks, b => Assert.Equal(1f, b.Alpha));

        // The taken cell (5, 6) is the lower-right cell of this place.
        board.MoveBlock(0, HeadlessHost.PlaceCentre(5, 5));
        Assert.Equal(WorldComtroller.MarkerParking, marker.LocalPosition);
        Assert.All(slot._blocks, b => Assert.Equal(0.5f, b.Alpha));
        // The second glide starts where the first one ended: (400, -200) goes halfway to (180,
        // 180), which is (290, -10), and from there halfway to (360, 360), which is (325, 175).
        var afterFirst = Vector2.Lerp(from, HeadlessHost.PlaceCentre(2, 2), 0.5f);
        Assert.Equal(Vector2.Lerp(afterFirst, HeadlessHost.PlaceCentre(5, 5), 0.5f), slot.GetPosition());
    }

    [Fact]
    public void ARealDragPlacesThePieceWhereTheFingerLifts()
    {
        using var host = Fixture.Host(showGame: true);
        var board = Fixture.Load(host, "");
        var piece2 = Fixture.DefaultPieces()[2];

        host.DragSlot(2, HeadlessHost.PlaceCentre(3, 7));

        Assert.Equal(4, board.BlockCount);
        for (var k = 0; k < 4; k++)
        {
            // Block k lies k / 2 rows up and k % 2 columns to the right of the lower-left cell, so
            // block 2 is expected at (4, 7).
            var block = board.BlockAt(3 + k / 2, 7 + k % 2);
            Assert.NotNull(block);
            Assert.Equal(piece2._colors[k], block.ColorNumber);
        }
        Assert.True(host.StepUntil(() => host.State == EGameState.GamePlay, 2f));
    }
}

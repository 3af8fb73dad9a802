namespace Tarnwick.Tests;

public class MatchingTests
{
    [Theory]
    // Two of a colour are never a group.
    [InlineData("1v 1v", "1v 1v", 0, 0)]
    // Three in a line or in an L are.
    [InlineData("1v 1v 1v", "", 3, 1)]
    [InlineData("2v|2v 2v", "", 3, 1)]
    // The fill follows colour: the ends of a line and the tail of a snake have one same neighbour only.
    [InlineData("3v 3v 3v 3v 3v", "", 5, 1)]
    [InlineData(".. .. 3v 3v|.. .. 3v|3v 3v 3v", "", 6, 1)]
    [InlineData("5v .. 5v|5v 5v 5v", "", 5, 1)]
    // Another colour next to a group stays, and so does a pair of it.
    [InlineData("1v 1v 1v 2v 2v", ".. .. .. 2v 2v", 3, 1)]
    // Corners do not connect.
    [InlineData(".. 4v|4v .. 4v", ".. 4v|4v .. 4v", 0, 0)]
    // Matching ignores arrows.
    [InlineData("6^|6> 6<", "", 3, 1)]
    public void APassRemovesEveryConnectedGroupOfThreeOrMore(string before, string after, int score, int groups)
    {
        using var host = Fixture.Host();
        var board = Fixture.Load(host, before);

        Assert.Equal(score > 0, board.Finder());

        Assert.Equal(Fixture.Picture(after), Fixture.Render(board));
        Assert.Equal(score, host.Game.Gui.Score);
        Assert.Equal(groups, board._multiplicateScore);
    }

    [Fact]
    public void APlusSignWithALongArmIsOneGroupOfSeven()
    {
        using var host = Fixture.Host();
        var board = Fixture.Load(host, ".. .. 2v|.. 2v 2v 2v 2v 2v|.. .. 2v|..");
        var start = host.Time;

        Assert.True(board.Finder());
        host.Step(0.5f);

        Assert.Equal(0, board.BlockCount);
        Assert.Equal(7, host.Game.Gui.Score);
        Assert.Equal(1, board._multiplicateScore);
        var popup = Assert.Single(Fixture.Popups());
        Assert.Equal("+7", popup.Text);
        Assert.Equal("chain_0", Assert.Single(Fixture.Effects(host, start)).Clip);
    }

    [Fact]
    public void TwoGroupsInOnePassAreScoredInScanOrderWithTheGrowingFactor()
    {
        using var host = Fixture.Host();
        var board = Fixture.Load(host, ".. .. .. .. .. 5v 5v 5v 5v|..|..|2v 2v 2v");
        var start = host.Time;

        Assert.True(board.Finder());
        // 3 x 1 for the lower group, then 4 x 2; the other order would give 10.
        Assert.Equal(11, host.Game.Gui.Score);
        Assert.Equal(2, board._multiplicateScore);
        Assert.Equal(0, board.BlockCount);

        host.StepFrames(1);
        var first = Assert.Single(Fixture.Popups());
        Assert.Equal("+3", first.Text);
        Assert.Equal(new System.Numerics.Vector3(120f, 0f, 0f), first.Position);

        host.Step(0.1f);
        var second = Assert.Single(Fixture.Popups(), p => p.Text != "+3");
        Assert.Equal("+4x2", second.Text);
        Assert.Equal(new System.Numerics.Vector3(360f, 180f, 0f), second.Position);

        var sounds = Fixture.Effects(host, start);
        Assert.Equal(["chain_0", "chain_1"], sounds.Select(s => s.Clip));
        Assert.InRange(sounds[0].Time - start, 0, HeadlessHost.FrameStep + 1e-6);
        Assert.InRange(sounds[1].Time - start, 0.1 - 1e-6, 0.1 + HeadlessHost.FrameStep + 1e-6);
    }

    [Fact]
    public void AGroupCompletedInTheNextPassTakesTheChainsNextFactor()
    {
        using var host = Fixture.Host();
        // The 2 above the middle 1 lands beside the pair of 2s once the 1s are gone.
        var board = Fixture.Load(host, ".. .. 2v|1v 1v 1v 2v 2v");
        var start = host.Time;

        board.StartCoroutine(board.TurnBlocks());
        var texts = new List<string>();
        while (host.State != EGameState.GamePlay && host.Time - start < 5)
        {
            host.StepFrames(1);
            foreach (var p in Fixture.Popups()) if (!texts.Contains(p.Text)) texts.Add(p.Text);
        }

        Assert.Equal(EGameState.GamePlay, host.State);
        Assert.Equal(3 + 3 * 2, host.Game.Gui.Score);
        Assert.Equal(2, board._multiplicateScore);
        Assert.Equal(["+3", "+3x2"], texts);
        Assert.Equal(["chain_0", "chain_1"], Fixture.Effects(host, start).Select(s => s.Clip));
        Assert.Equal(0, board.BlockCount);
    }

    [Theory]
    [InlineData(0, 120f)]
    [InlineData(1, 120f)]
    [InlineData(2, 120f)]
    [InlineData(3, 180f)]
    [InlineData(8, 480f)]
    [InlineData(9, 540f)]
    [InlineData(10, 540f)]
    [InlineData(11, 540f)]
    public void APopUpStandsAtTheGroupsFirstCoreBlockKeptOffTheSideEdges(int column, float x)
    {
        using var host = Fixture.Host();
        var board = Fixture.Load(host, Fixture.Build((r, c) => c == column && r <= 2 ? "4v" : null));

        board.Finder();
        host.StepFrames(1);

        var popup = Assert.Single(Fixture.Popups());
        // The lowest block has one neighbour only; the one above it is the first core block.
        Assert.Equal(new System.Numerics.Vector3(x, 60f, 0f), popup.Position);
        Assert.Same(board._board, popup.Parent);
    }

    [Theory]
    [InlineData(0, "+3", 3)]
    [InlineData(1, "+3x2", 6)]
    [InlineData(3, "+3x4", 12)]
    public void TheChainFactorScalesThePointsNamesThePopUpAndPicksTheSound(int multiplier, string text, int score)
    {
        using var host = Fixture.Host();
        var board = Fixture.Load(host, "3v 3v 3v");
        board._multiplicateScore = multiplier;
        var start = host.Time;

        board.Finder();
        Assert.Equal(score, host.Game.Gui.Score);

        // Pop-up and sound wait 0.1 s per step of the chain.
        if (multiplier > 0)
        {
            host.Step(0.1f * multiplier - 0.02f);
            Assert.Empty(Fixture.Popups());
            Assert.Empty(Fixture.Effects(host, start));
        }
        host.Step(0.04f);
        Assert.Equal(text, Assert.Single(Fixture.Popups()).Text);
        Assert.Equal($"chain_{multiplier}", Assert.Single(Fixture.Effects(host, start)).Clip);
        Assert.Equal(multiplier + 1, board._multiplicateScore);
    }
}

namespace Tarnwick.Tests;

public class ChainBannerTests
{
    private static SceneNodeView Banner(HeadlessHost host)
    {
        var banner = ChainBanner.Required;
        return new SceneNodeView(banner.Node.WorldAlpha, banner._title!.Text, banner._points!.Text, banner._explain!.Text);
    }

    private readonly record struct SceneNodeView(float Alpha, string Title, string Points, string Explain);

    [Fact]
    public void ABoardThatChainsShowsTheBannerWithTheChainsPointsAndReadsThePopUpOut()
    {
        using var host = Fixture.Host(showGame: true);
        // The 2 above the middle 1 lands beside the pair of 2s once the 1s are gone: +3, then +3x2.
        var board = Fixture.Load(host, ".. .. 2v|1v 1v 1v 2v 2v");
        board.StartCoroutine(board.TurnBlocks());

        var seen = new List<SceneNodeView>();
        for (var frame = 0; frame < 180; frame++)
        {
            host.StepFrames(1);
            var view = Banner(host);
            if (view.Alpha > 0.9f && !seen.Contains(view with { Alpha = 1f })) seen.Add(view with { Alpha = 1f });
        }

        var shown = Assert.Single(seen);
        Assert.Equal("CHAIN x2", shown.Title);
        Assert.Equal("+9", shown.Points);
        Assert.Equal("3 blocks x2 = 6", shown.Explain);
        Assert.Equal(9, host.Game.Gui.Score);
        Assert.Equal(EGameState.GamePlay, host.State);

        // It goes again once the chain is over.
        host.Step(1f);
        Assert.True(Banner(host).Alpha < 0.01f);
    }

    [Fact]
    public void ASingleGroupIsNoChainAndShowsNoBanner()
    {
        using var host = Fixture.Host(showGame: true);
        var board = Fixture.Load(host, "3v 3v 3v");
        board.Finder();
        for (var i = 0; i < 60; i++)
        {
            host.StepFrames(1);
            Assert.True(Banner(host).Alpha < 0.01f);
        }
        Assert.Equal(0, ChainBanner.Required.Factor);
    }

    // Groups as "blocks@chainIndex", in the order their pop-ups appear.
    [Theory]
    [InlineData("3@0", 0, 3, "")]
    [InlineData("3@0 4@1", 2, 11, "4 blocks x2 = 8")]
    [InlineData("3@0 4@1 5@2", 3, 26, "5 blocks x3 = 15")]
    [InlineData("3@0 4@1 3@0", 0, 3, "4 blocks x2 = 8")]
    [InlineData("3@0 4@1 3@0 6@1", 2, 15, "6 blocks x2 = 12")]
    public void TheBannerCountsTheChainFromItsFirstGroupAndStartsAgainAfterANewPlacement(string groups, int factor, int points, string explain)
    {
        using var host = Fixture.Host(showGame: true);
        var banner = ChainBanner.Required;
        foreach (var g in groups.Split(' '))
        {
            var parts = g.Split('@');
            banner.OnGroup(int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture), int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
        }
        Assert.Equal(factor, banner.Factor);
        Assert.Equal(points, banner.ChainPoints);
        Assert.Equal(explain, banner._explain!.Text);
    }
}

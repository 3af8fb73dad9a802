using Tarnwick.Platform;

namespace Tarnwick.Tests;

public class ChainBannerTests
{
    private static SceneNodeView Banner(HeadlessHost host)
    {
        var banner = ChainBanner.Required;
        return new SceneNodeView(banner.Node.WorldAlpha, banner._title!.Text);
    }

    private readonly record struct SceneNodeView(float Alpha, string Title);

    [Fact]
    public void ABoardThatChainsShowsTheBannerWithOneLineThatReadsThePopUpOut()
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
        // The pop-up says "+3x2"; the banner says what that is worth.
        Assert.Equal("CHAIN x2 +6", shown.Title);
        // Nothing else on the banner carries a number.
        var labels = new List<Label>();
        ChainBanner.Required.Node.GetComponentsInChildren(labels);
        Assert.Equal(1, labels.Count(l => l.Text.Length > 0));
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
    [InlineData("3@0 4@1", 2, 11, "CHAIN x2 +8")]
    [InlineData("3@0 4@1 5@2", 3, 26, "CHAIN x3 +15")]
    [InlineData("3@0 4@1 3@0", 0, 3, "CHAIN x2 +8")]
    [InlineData("3@0 4@1 3@0 6@1", 2, 15, "CHAIN x2 +12")]
    public void TheBannerCountsTheChainFromItsFirstGroupAndStartsAgainAfterANewPlacement(string groups, int factor, int points, string title)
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
        Assert.Equal(title, banner._title!.Text);
    }

    [Fact]
    public void APopUpHighOnTheBoardRisesClearOfTheBanner()
    {
        using var host = Fixture.Host(showGame: true);
        // The chain of the first test, raised onto a floor of still blocks in row 8: the 1s of row 9
        // clear, the 2 above falls beside the pair of 2s, and both groups score where the banner stands.
        var board = Fixture.Load(host, "..|.. .. 2v|1v 1v 1v 2v 2v|3< 4< 5< 6< 3<|..|..|..|..|..|..|..|..");
        board.StartCoroutine(board.TurnBlocks());
        var banner = ChainBanner.Required;
        var popups = new List<VisualizeScore>();
        var overlaps = new List<string>();
        for (var frame = 0; frame < 240; frame++)
        {
            host.StepFrames(1);
            host.Scene.Root.GetComponentsInChildren(popups);
            if (banner.Node.WorldAlpha < 0.05f) continue;
            var (left, bottom, right, top) = banner.Area;
            foreach (var popup in popups)
            {
                var label = popup.Text;
                if (label is null || !popup.Node.ActiveInHierarchy || label.Node.WorldAlpha < 0.05f) continue;
                var at = label.Node.WorldPosition;
                var half = label.FontSize * 0.5f;
                if (at.Y + half > bottom && at.Y - half < top && at.X > left && at.X < right)
                    overlaps.Add($"frame {frame}: \"{label.Text}\" at {at.Y:F0}, banner {bottom:F0}..{top:F0}");
            }
            popups.Clear();
        }
        Assert.Equal(9, host.Game.Gui.Score);
        Assert.True(overlaps.Count == 0, string.Join("\n", overlaps.Take(5)));
    }
}

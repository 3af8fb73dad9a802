/*
 * Checks the panels' layout against the built scene in two ways. One test works out from each
 * panel's tween target and sprite sizes where its edges will be, without opening anything; the
 * other opens three of the panels by tapping and compares where they come to rest. Both depend on
 * the TweenPosition target being the place where a panel is shown.
 */
using Tarnwick.Platform;

namespace Tarnwick.Tests;

public class PanelLayoutTests
{
    private static readonly string[] Panels = ["Continue", "Pause", "GameOver", "Settings", "Skins", "Consent"];

    /// <summary>Top edge of what a shown panel draws (its title ribbon included), in canvas units.</summary>
    private static float ShownTop(HeadlessHost host, string panel)
    {
        var node = host.Game.Screens[panel];
        // Read from the tween's target, because a panel that has not been opened need not be
        // standing there yet.
        var shownY = node.GetRequired<TweenPosition>().To.Y;
        var body = node.GetRequired<Sprite>();
        var ribbon = node.Find("TitleBar")!;
        var ribbonSprite = ribbon.GetRequired<Sprite>();
        // Positions count as centres, with y growing upwards. A body 400 high reaches 200 above
        // the centre and a ribbon 60 high at 190 reaches 220, so the top is 220 above the target.
        return shownY + Math.Max(body.Height * 0.5f, ribbon.LocalPosition.Y + ribbonSprite.Height * 0.5f);
    }

    [Fact]
    public void EveryPanelHangsFromTheSameEdgeBelowTheMenusTitleAndSubtitle()
    {
        using var host = Fixture.Host();
        var menu = host.Game.Screens["Menu"];
        var subtitle = menu.Find("Subtitle")!.GetRequired<Label>();
        var titleBottom = menu.Find("Title")!.LocalPosition.Y - menu.Find("Title")!.GetRequired<Sprite>().Height * 0.5f;
        var subtitleBottom = menu.Find("Subtitle")!.LocalPosition.Y - subtitle.Height * 0.5f;
        Assert.True(subtitleBottom < titleBottom);

        var tops = Panels.Select(p => ShownTop(host, p)).ToArray();
        // Once all tops agree to three decimals, the check below can look at the first one alone.
        Assert.All(tops, t => Assert.Equal(tops[0], t, 3));
        Assert.True(tops[0] <= subtitleBottom, $"the panels reach {tops[0]}, over the subtitle's bottom at {subtitleBottom}");

        // And every panel stays on the canvas.
        foreach (var p in Panels)
        {
            var node = host.Game.Screens[p];
            var bottom = node.GetRequired<TweenPosition>().To.Y - node.GetRequired<Sprite>().Height * 0.5f;
            // The canvas has its origin in the middle, so its lower edge lies at minus half its
            // height.
            Assert.True(bottom > -GameSceneBuilder.CanvasHeight * 0.5f, p + " runs off the canvas");
        }
    }

    [Theory]
    [InlineData("Continue", "Menu/Play")]
    [InlineData("Settings", "Menu/Settings")]
    [InlineData("Skins", "Menu/Skins")]
    public void AnOpenedPanelIsOnShowWhereItWasLaidOut(string panel, string opener)
    {
        using var host = Fixture.Host();
        if (panel == "Continue")
        {
            // A returning player with a game to go back to: the lesson is done, so Play asks the question.
            SavingData.SetData(SavingData.TUTORIAL, 0);
            FlowDriver.SeedSave(new BoardPlan());
        }
        FlowDriver.TapAndSettle(host, opener);
        Assert.True(host.Game.IsShown(panel));
        var node = host.Game.Screens[panel];
        Assert.Equal(node.GetRequired<TweenPosition>().To, node.LocalPosition);
    }
}

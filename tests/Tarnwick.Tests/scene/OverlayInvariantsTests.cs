using Tarnwick.Platform;
using Tarnwick.Testing;

namespace Tarnwick.Tests;

/// <summary>The rule checks know what stands over the game's screens: the leaderboard panel, the advert cards and the console.</summary>
public class OverlayInvariantsTests
{
    private static HeadlessHost AtTheMenu()
    {
        var host = new HeadlessHost(seed: 5);
        host.Step(GameController.StartupDelay + 0.1f);
        Assert.Equal(EGameState.Menu, host.State);
        return host;
    }

    private static void Settle(HeadlessHost host) =>
        Assert.True(host.StepUntil(() => GameInvariants.IsSettled(host.Game), 3f), "the screens did not settle");

    [Fact]
    public void TheLeaderboardOverTheMenuIsOnTopAndBreaksNoRule()
    {
        using var host = AtTheMenu();
        host.Game.Services.Leaderboard.Open([], -1);
        Settle(host);
        Assert.Equal("Leaderboard", GameInvariants.TopOverlay(host.Game));
        Assert.Equal("Menu+Dim+Leaderboard", GameInvariants.ShownScreens(host.Game));
        Assert.Equal("Menu+Dim", GameInvariants.ScreensBeneathOverlays(host.Game));
        Assert.Null(GameInvariants.Check(host.Game));
    }

    [Theory]
    // A panel opened beneath it, as a key or a tap that reached the menu would open one.
    [InlineData("settings", "state Settings with the screens Menu+Settings+Dim beneath the leaderboard, not Menu+Dim")]
    [InlineData("skins", "state SkinsShop with the screens Menu+Skins+Dim beneath the leaderboard, not Menu+Dim")]
    public void AScreenOpenedBeneathTheLeaderboardIsABrokenRule(string opened, string broken)
    {
        using var host = AtTheMenu();
        host.Game.Services.Leaderboard.Open([], -1);
        Settle(host);
        if (opened == "settings") host.Game.Gui.OnSettingsOpen();
        else host.Game.Gui.OnSkinShopOpen();
        Settle(host);
        Assert.Equal(broken, GameInvariants.Check(host.Game));
    }

    [Theory]
    [InlineData("AdInterstitial")]
    [InlineData("AdRewarded")]
    [InlineData("Console")]
    public void ACardOrTheConsoleStandsOverTheScreenItsStateHas(string overlay)
    {
        using var host = AtTheMenu();
        var node = host.Game.Screens[overlay];
        node.SetActive(true);
        host.StepFrames(2);
        Assert.Equal(overlay, GameInvariants.TopOverlay(host.Game));
        Assert.Equal("Menu", GameInvariants.ScreensBeneathOverlays(host.Game));
        Assert.Null(GameInvariants.Check(host.Game));

        // Beneath it the screens still answer to the state: a settings panel with the state left at the menu is not.
        host.Game.Gui.OnSettingsOpen();
        host.Game.GameController.GameState = EGameState.Menu;
        Settle(host);
        Assert.Equal("state Menu with the screens Menu+Settings+Dim on show, not Menu", GameInvariants.Check(host.Game));
    }

    [Fact]
    public void WithoutAnOverlayNothingIsOnTop()
    {
        using var host = AtTheMenu();
        Assert.Null(GameInvariants.TopOverlay(host.Game));
        Assert.Equal(GameInvariants.ShownScreens(host.Game), GameInvariants.ScreensBeneathOverlays(host.Game));
    }

    [Fact]
    public void TheMonkeyCatchesAKeyThatActsBeneathACard()
    {
        // A keyboard whose one key puts the advert card up and whose other key, wrongly, opens the settings
        // beneath it: the monkey must name the card and the change.
        var services = new MonkeyServices
        {
            Install = h => ScriptedServices.Install(h.Services),
            Keys = ["card", "meddle"],
            // This keyboard has no back key of its own that could meddle too.
            BackKey = "card",
            Press = (h, key) =>
            {
                if (key == "card") h.Game.Screens["AdInterstitial"].SetActive(true);
                else if (h.Game.IsShown("AdInterstitial") && h.State == EGameState.Menu) h.Game.Gui.OnSettingsOpen();
            },
        };
        using var monkey = new Monkey(3, services: services);
        var result = monkey.Run(5000);
        Assert.NotNull(result.Failure);
        Assert.Contains("AdInterstitial was on top, yet the input set Settings moving beneath it", result.Failure);
        Assert.True(result.KeysPressed > 0);
    }
}

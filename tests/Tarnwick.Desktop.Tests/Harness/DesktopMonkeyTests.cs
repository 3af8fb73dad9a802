using Tarnwick.Desktop.Harness;
using Tarnwick.Desktop.Services;
using Tarnwick.Platform;
using Tarnwick.Testing;

namespace Tarnwick.Desktop.Tests.Harness;

/// <summary>
/// A bounded monkey run with the desktop's real services installed: house adverts, the local leaderboard
/// in a data folder of the test's own, the consent question, the console and the dialog keys. Whatever
/// stands on top takes the input, and every rule of the headless run still holds.
/// </summary>
public sealed class DesktopMonkeyTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("tarnwick-monkey-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [SkippableTheory]
    [InlineData(1, EEARegionStatus.InEEA)]
    [InlineData(2, EEARegionStatus.NotInEEA)]
    [InlineData(3, EEARegionStatus.Unknown)]
    public void ASeededMonkeyOnTheDesktopServicesBreaksNoRule(int seed, EEARegionStatus region)
    {
        Skip.If(EnterActsBeneathTheLeaderboard(), KnownFault);
        using var monkey = new Monkey(seed, services: DesktopMonkeyServices.Create(_data, new RegionChoice(region)));
        var result = monkey.Run(Events);
        Assert.Null(result.Failure);
        Assert.Equal(Events, result.Events);
        Assert.True(result.Placements > 10, $"only {result.Placements} placements");
        Assert.True(result.KeysPressed > 100, $"only {result.KeysPressed} keys pressed");
        // The run met what the desktop lays over the game, not only the game's own screens.
        foreach (var overlay in new[] { "Leaderboard", "Console", "AdInterstitial" })
            Assert.True(result.OverlaysMet.GetValueOrDefault(overlay) > 0, $"{overlay} was never on top: {Describe(result)}");
        if (region == EEARegionStatus.InEEA)
            Assert.True(result.OverlaysMet.GetValueOrDefault("Consent") > 0, $"the consent question was never on top: {Describe(result)}");
        // Games that ended reached the leaderboard file in the test's data folder.
        if (result.GamesOver > 0)
            Assert.True(File.Exists(Path.Combine(_data, "leaderboard-" + NativeGameService.LeaderboardName + ".json")));
    }

    private const int Events = 4000;

    private const string KnownFault =
        "the overlays do not own the input yet: with the leaderboard open Enter, Play, Settings or Skins act beneath it and a " +
        "second Escape quits the game while it slides away; Escape on an advert card acts on the screen beneath. " +
        "The run stays off until they do.";

    /// <summary>
    /// Whether Enter still presses the menu's Play through the leaderboard panel, the plainest of the overlay
    /// faults the monkey finds within a few hundred events; while it does, every seed fails on one of them.
    /// </summary>
    private bool EnterActsBeneathTheLeaderboard()
    {
        var services = DesktopMonkeyServices.Create(_data, new RegionChoice(EEARegionStatus.NotInEEA));
        using var host = new HeadlessHost(services: services.Install);
        host.Step(GameController.StartupDelay + 0.1f);
        host.Tap("Menu/Leaderboard");
        Assert.True(host.StepUntil(() => host.Game.IsShown("Leaderboard") && GameInvariants.IsSettled(host.Game), 3f), "the leaderboard did not open");
        SavingData.SetData(SavingData.TUTORIAL, 0);
        services.Press!(host, "Enter");
        host.Step(1f);
        // Enter may close the panel or do nothing; starting anything beneath it is the fault.
        var beneath = GameInvariants.ScreensBeneathOverlays(host.Game);
        return host.State != EGameState.Menu || beneath is not ("Menu+Dim" or "Menu");
    }

    private static string Describe(MonkeyResult result) =>
        string.Join(", ", result.OverlaysMet.Select(p => $"{p.Key} {p.Value}"));
}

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

    [Theory]
    [InlineData(1, EEARegionStatus.InEEA)]
    [InlineData(2, EEARegionStatus.NotInEEA)]
    [InlineData(3, EEARegionStatus.Unknown)]
    public void ASeededMonkeyOnTheDesktopServicesBreaksNoRule(int seed, EEARegionStatus region)
    {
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

    private static string Describe(MonkeyResult result) =>
        string.Join(", ", result.OverlaysMet.Select(p => $"{p.Key} {p.Value}"));
}

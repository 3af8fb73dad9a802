/*
 * Checks the limits on stored and summed numbers. LaunchWith stores a number through the game's
 * own writer, closes that host and relaunches on the same store, so the check matches and only the
 * range rule can turn the number away. The remaining tests push scores, axe counts and
 * Saturating.Add against the ends of the 32-bit range.
 */
using Tarnwick.Platform;

namespace Tarnwick.Tests;

/// <summary>Stored numbers the game never writes read as their defaults; sums stop at the 32-bit limit.</summary>
public class StoredRangeTests
{
    /// <summary>A second launch on a store where <paramref name="key"/> holds <paramref name="value"/> with a matching check.</summary>
    private static HeadlessHost LaunchWith(string key, int value)
    {
        var prefs = new MemoryPreferenceStore();
        using (var first = new HeadlessHost(prefs: prefs))
        {
            // The first launch reaches the menu before the value is written, so its own start-up
            // writes cannot replace it.
            FlowDriver.ToMenu(first);
            SavingData.SetData(key, value);
        }
        var host = new HeadlessHost(prefs: prefs);
        FlowDriver.ToMenu(host);
        return host;
    }

    /// <summary>
    /// Negative numbers read as 0, while 0 and int.MaxValue are both valid ends of the range and
    /// come through unchanged.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(int.MinValue, 0)]
    [InlineData(0, 0)]
    [InlineData(4321, 4321)]
    [InlineData(int.MaxValue, int.MaxValue)]
    public void AStoredBestScoreOutOfRangeReadsAsNone(int stored, int shown)
    {
        using var host = LaunchWith(SavingData.BEST_SCORE, stored);
        Assert.Equal(shown, host.Game.Gui.BestScore);
        Assert.Equal(shown.ToString(System.Globalization.CultureInfo.InvariantCulture), host.Game.Screens["Menu"].Find("Best/Value")!.GetRequired<Label>().Text);
    }

    [Theory]
    [InlineData(-3, 0)]
    [InlineData(int.MinValue, 0)]
    [InlineData(0, 0)]
    [InlineData(7, 7)]
    public void AStoredAxeCountOutOfRangeReadsAsNone(int stored, int count)
    {
        using var host = LaunchWith(SavingData.AMOUNT_AXES, stored);
        FlowDriver.PlayNewGame(host);
        Assert.Equal(count, host.Game.Axe.Count);
        // AvailableAxe must follow the corrected count: a stored -3 means no axe, not a debt.
        Assert.Equal(count > 0, host.Game.Axe.AvailableAxe());
    }

    [Fact]
    public void AScoreNearTheLimitStopsThereInsteadOfTurningNegative()
    {
        using var host = new HeadlessHost();
        // One below the limit, so any gain of 2 or more would wrap; adding 3 in plain 32-bit
        // arithmetic would give int.MinValue + 1.
        FlowDriver.ContinuePlan(host, BoardPlan.LongSlideToGroup().WithScore(int.MaxValue - 1));
        host.DragSlot(0, HeadlessHost.PlaceCentre(0, 0));
        Assert.True(host.StepUntil(() => host.State == EGameState.GamePlay, 10f));
        host.Step(FlowDriver.Settle);

        Assert.Equal(int.MaxValue, host.Game.Gui.Score);
        Assert.Equal(int.MaxValue, host.Game.Gui.BestScore);
        var shown = int.MaxValue.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(shown, host.Game.Screens["Game"].Find("Score")!.GetRequired<Label>().Text);
        // The best score is stored as well, so a wrapped sum would have lasted into the next
        // launch.
        Assert.Equal(int.MaxValue, SavingData.GetData(SavingData.BEST_SCORE));
    }

    /// <summary>
    /// Covers a sum just past the top, one well past it, one past the bottom, and two ordinary
    /// sums: 5 - 7 = -2 and 40 + 2 = 42.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue, 1, int.MaxValue)]
    [InlineData(int.MaxValue - 1, 5, int.MaxValue)]
    [InlineData(int.MinValue, -1, int.MinValue)]
    [InlineData(5, -7, -2)]
    [InlineData(40, 2, 42)]
    public void SaturatingSumsStopAtTheEnds(int a, int b, int sum) => Assert.Equal(sum, Saturating.Add(a, b));

    [Fact]
    public void AnAxeRewardAtTheLimitKeepsTheCountAtTheLimit()
    {
        using var host = LaunchWith(SavingData.AMOUNT_AXES, int.MaxValue);
        FlowDriver.PlayNewGame(host);
        // Reports a watched advertisement, which would add to the count. At int.MaxValue the count
        // and its stored copy both have to stay there.
        host.Game.Axe.RewardedAdResponse(true);
        Assert.Equal(int.MaxValue, host.Game.Axe.Count);
        Assert.Equal(int.MaxValue, SavingData.GetData(SavingData.AMOUNT_AXES));
    }
}

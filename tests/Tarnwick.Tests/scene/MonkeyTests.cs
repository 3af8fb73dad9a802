using Tarnwick.Testing;

namespace Tarnwick.Tests;

/// <summary>A bounded monkey run: random touches, taps, keys, waits, background and relaunches break no rule.</summary>
public class MonkeyTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void ASeededMonkeyBreaksNoRule(int seed)
    {
        using var monkey = new Monkey(seed);
        var result = monkey.Run(2000);
        Assert.Null(result.Failure);
        Assert.Equal(2000, result.Events);
        // The run reached the game itself, not only the menu.
        Assert.True(result.Placements > 10, $"only {result.Placements} placements");
        Assert.True(result.ContinueQuestions > 0, "no continue question was ever asked");
        // And the lesson, met on relaunches and from the settings and the game, was seen to its end.
        Assert.True(result.LessonsFinished > 0, "no lesson ever ended");
    }
}

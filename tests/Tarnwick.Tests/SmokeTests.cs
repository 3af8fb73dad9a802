/*
 * Takes a headless game from start-up to the menu, taps Play and requires the new board to come to
 * rest in GamePlay with no error logged.
 */
using Tarnwick;

namespace Tarnwick.Tests;

public class SmokeTests
{
    [Fact]
    public void MenuThenNewGameComesToRest()
    {
        using var host = new HeadlessHost(seed: 7);
        Assert.Equal(EGameState.GameOver, host.State);
        host.Step(1.35f);
        Assert.Equal(EGameState.Menu, host.State);
        host.Tap("Menu/Play");
        Assert.True(host.StepUntil(() => host.State == EGameState.GamePlay, 30f), string.Join("\n", host.Log.Recent));
        Assert.DoesNotContain(host.Log.Recent, l => l.StartsWith("error"));
    }
}

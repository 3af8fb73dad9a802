/*
 * Steps a fresh host past its startup into the menu, taps Play and waits until the game is ready
 * for input, with no error in the recent log.
 */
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
        // A returning player: the first launch's Play opens the lesson instead.
        SavingData.SetData(SavingData.TUTORIAL, 0);
        host.Tap("Menu/Play");
        // Thirty seconds is a limit, not a fixed wait; if it runs out, the recent log becomes the
        // failure message.
        Assert.True(host.StepUntil(() => host.State == EGameState.GamePlay, 30f), string.Join("\n", host.Log.Recent));
        Assert.DoesNotContain(host.Log.Recent, l => l.StartsWith("error"));
    }
}

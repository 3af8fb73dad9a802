using Tarnwick.Testing;

namespace Tarnwick.Tests;

/// <summary>
/// Controls act only on the screen on show once it has settled, one per frame: quick second taps, two
/// fingers and taps on screens that slide away can no longer put the state and the screens out of step.
/// </summary>
public class ControlGateTests
{
    private static void Press(HeadlessHost host, int finger, string control) =>
        host.FingerDown(host.ScreenOf(host.Game.Control(control).Node.WorldPosition), finger);

    private static void Lift(HeadlessHost host, int finger, string control) =>
        host.FingerUp(host.ScreenOf(host.Game.Control(control).Node.WorldPosition), finger);

    /// <summary>Taps in the frames given, each a press in one frame and the lift in the next.</summary>
    private static void TapsInFrames(HeadlessHost host, params (int Frame, string Control)[] taps)
    {
        var last = taps.Max(t => t.Frame) + 1;
        for (var frame = 0; frame <= last; frame++)
        {
            foreach (var (at, control) in taps)
            {
                if (at == frame) Press(host, 0, control);
                if (at + 1 == frame) Lift(host, 0, control);
            }
            host.StepFrames(1);
        }
    }

    /// <summary>Once the screens have settled (and a new board has come to rest), the state is as given
    /// and matches the screens on show.</summary>
    private static void AssertInStep(HeadlessHost host, EGameState state)
    {
        host.Step(FlowDriver.Settle);
        if (state == EGameState.GameWait) state = EGameState.GamePlay;
        if (state == EGameState.GamePlay) Assert.True(host.StepUntil(() => host.State != EGameState.GameWait, 30f));
        Assert.Equal(state, host.State);
        Assert.Null(GameInvariants.Check(host.Game));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(10)]
    public void ASecondTapOnPauseWhileThePauseScreenOpensDoesNothing(int gap)
    {
        using var host = new HeadlessHost(seed: 2);
        FlowDriver.PlayNewGame(host);
        TapsInFrames(host, (0, "Game/Pause"), (gap, "Game/Pause"));
        AssertInStep(host, EGameState.Pause);

        FlowDriver.TapAndSettle(host, "Pause/Resume");
        AssertInStep(host, EGameState.GamePlay);
    }

    [Theory]
    [InlineData("Continue/Continue", "Continue/Close")]
    [InlineData("Continue/Close", "Continue/Continue")]
    [InlineData("Continue/NewGame", "Continue/Close")]
    public void TwoFingersOnTwoControlsRunOneScreenChange(string first, string second)
    {
        using var host = new HeadlessHost(seed: 2);
        FlowDriver.ContinuePlan(host, BoardPlan.LongSlideToGroup());
        FlowDriver.TapAndSettle(host, "Game/Pause");
        FlowDriver.TapAndSettle(host, "Pause/Menu");
        FlowDriver.TapAndSettle(host, "Menu/Play");
        Assert.Equal(EGameState.WhileContinue, host.State);

        // Both fingers go down in the same frame; the first finger's control owns that frame.
        Press(host, 0, first);
        Press(host, 1, second);
        host.StepFrames(1);
        Lift(host, 0, first);
        Lift(host, 1, second);
        host.StepFrames(1);

        AssertInStep(host, first == "Continue/Close" ? EGameState.Menu : EGameState.GamePlay);
        if (host.State != EGameState.GamePlay) return;
        // The board takes touches.
        var (row, column) = FlowDriver.FirstFreeSquare(host)!.Value;
        var before = host.Game.Board.BlockCount;
        host.DragSlot(1, HeadlessHost.PlaceCentre(row, column));
        Assert.Equal(before + 4, host.Game.Board.BlockCount);
    }

    public static TheoryData<string, string, string, EGameState> TapsOnScreensThatMove => new()
    {
        // A tap on the pause screen while it slides away to the menu: no game may run behind the menu.
        { "Pause/Menu", "Pause/Resume", "pause", EGameState.Menu },
        { "Pause/Resume", "Pause/Menu", "pause", EGameState.GamePlay },
        { "Pause/Resume", "Pause/Restart", "pause", EGameState.GamePlay },
        // Two panels from the menu one frame apart: only the first opens.
        { "Menu/Settings", "Menu/Skins", "menu", EGameState.Settings },
        { "Menu/Skins", "Menu/Settings", "menu", EGameState.SkinsShop },
        { "Menu/Settings", "Settings/Close", "menu", EGameState.Settings },
        { "Menu/Play", "Menu/Settings", "menu", EGameState.GameWait },
    };

    [Theory]
    [MemberData(nameof(TapsOnScreensThatMove))]
    public void ATapOnAScreenThatIsMovingDoesNothing(string first, string second, string from, EGameState state)
    {
        using var host = new HeadlessHost(seed: 4, settings: GameSettings.Default with { BlocksOnStart = 0 });
        if (from == "pause")
        {
            FlowDriver.PlayNewGame(host);
            FlowDriver.TapAndSettle(host, "Game/Pause");
        }
        else FlowDriver.ToMenu(host);

        TapsInFrames(host, (0, first), (2, second), (5, second), (12, second));
        AssertInStep(host, state);
    }

    [Fact]
    public void ControlsTakePressesAgainOnceTheirScreenHasSettled()
    {
        using var host = new HeadlessHost(seed: 2);
        FlowDriver.PlayNewGame(host);
        host.Tap("Game/Pause");
        Assert.Equal(EGameState.Pause, host.State);
        var pauseButton = host.Game.Control("Pause/Resume");
        Assert.False(host.Game.Gate.MayPress(pauseButton));
        Assert.True(host.StepUntil(() => host.Game.Gate.MayPress(pauseButton), 1f));
        Assert.False(host.Game.Gate.MayPress(host.Game.Control("Game/Pause")));
        host.Tap("Pause/Resume");
        Assert.Equal(EGameState.GamePlay, host.State);
    }
}

using Raylib_cs;
using Tarnwick.Desktop.Tests.Support;

namespace Tarnwick.Desktop.Tests.Input;

/// <summary>The menus' focus from the keys: visible, only on buttons a tap could press, pressed by Enter.</summary>
public class MenuFocusTests
{
    private static HeadlessHost AtMenu()
    {
        var host = new HeadlessHost(seed: 3);
        host.Step(GameController.StartupDelay + 0.05f);
        SavingData.SetData(SavingData.TUTORIAL, 0);
        host.Step(0.5f);
        return host;
    }

    private static string PathOf(HeadlessHost host, Platform.Button? button) =>
        button is null ? "" : host.Game.Controls.First(c => c.Value == button).Key;

    [Fact]
    public void TabVisitsEveryMenuButtonOnceARoundAndTheRingStandsOnIt()
    {
        using var host = AtMenu();
        var keys = new BoardKeys(host);
        var ring = host.Scene.Root.FindDeep("FocusRing")!;
        Assert.True(ring.GetComponent<Platform.Sprite>()!.Alpha < 0.01f);

        var seen = new List<string>();
        for (var i = 0; i < 12; i++)
        {
            keys.Press(KeyboardKey.Tab);
            var path = PathOf(host, host.Game.Focus.Focused);
            Assert.StartsWith("Menu/", path, StringComparison.Ordinal);
            Assert.True(ring.GetComponent<Platform.Sprite>()!.Alpha > 0.99f);
            var at = host.Game.Focus.Focused!.Node.WorldPosition;
            Assert.True(System.Numerics.Vector2.Distance(new(ring.WorldPosition.X, ring.WorldPosition.Y), new(at.X, at.Y)) < 60f);
            if (seen.Contains(path)) break;
            seen.Add(path);
        }
        Assert.Contains("Menu/Play", seen);
        Assert.Contains("Menu/Settings", seen);
        Assert.Equal(seen.Count, seen.Distinct().Count());
    }

    [Fact]
    public void EnterPressesTheFocusedButtonAndTheFocusLeavesWithItsScreen()
    {
        using var host = AtMenu();
        var keys = new BoardKeys(host);
        // Into a game, then the pause.
        keys.Press(KeyboardKey.Enter);
        Assert.True(host.StepUntil(() => host.State == EGameState.GamePlay));
        host.Step(0.8f);
        // On the board the arrows and Tab are the board's: no focus there.
        keys.Press(KeyboardKey.Down);
        Assert.Null(host.Game.Focus.Focused);
        keys.Press(KeyboardKey.Escape);
        host.Step(0.8f);
        Assert.Equal(EGameState.Pause, host.State);

        // Down until the focus stands on the way to the menu, then Enter takes it.
        for (var i = 0; i < 8 && PathOf(host, host.Game.Focus.Focused) != "Pause/Menu"; i++) keys.Press(KeyboardKey.Down);
        Assert.Equal("Pause/Menu", PathOf(host, host.Game.Focus.Focused));
        keys.Press(KeyboardKey.Enter);
        host.Step(0.8f);
        Assert.Equal(EGameState.Menu, host.State);
        Assert.Null(host.Game.Focus.Focused);
        Assert.True(host.Scene.Root.FindDeep("FocusRing")!.GetComponent<Platform.Sprite>()!.Alpha < 0.01f);
    }

    [Fact]
    public void WithAnOverlayUpTheFocusStaysOnItsOwnButtons()
    {
        using var host = AtMenu();
        var keys = new BoardKeys(host);
        keys.Press(KeyboardKey.Tab);
        Assert.NotNull(host.Game.Focus.Focused);
        host.Game.Services.Console.Show();
        host.StepFrames(2);
        // The menu's button under the console lost the focus, and Enter presses nothing of the menu.
        Assert.Null(host.Game.Focus.Focused);
        for (var i = 0; i < 4; i++) keys.Press(KeyboardKey.Tab);
        Assert.DoesNotContain("Menu/", PathOf(host, host.Game.Focus.Focused), StringComparison.Ordinal);
        Assert.Equal(EGameState.Menu, host.State);
    }
}

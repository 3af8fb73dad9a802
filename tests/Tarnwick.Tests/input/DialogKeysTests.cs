/*
 * Checks how a key press is turned into a button press on the dialog that is on show. The tests
 * open a dialog through the normal taps, pass a character to DialogKeys.Press and compare the path
 * it returns, or null if nothing was pressed. They also look at the game state, because the press
 * must have the same effect as a tap. Much of the care goes into stacked dialogs: a key belongs to
 * the topmost one and must not fall through to the menu behind it.
 */
namespace Tarnwick.Tests;

public class DialogKeysTests
{
    /// <summary>
    /// The empty callback adds no services, so these tests get no consent window from a fake that
    /// would take the keys first.
    /// </summary>
    private static HeadlessHost Host() => FlowDriver.StartWith(_ => { });

    private static void OpenPause(HeadlessHost host)
    {
        FlowDriver.PlayNewGame(host);
        FlowDriver.TapAndSettle(host, "Game/Pause");
        Assert.Equal(EGameState.Pause, host.State);
    }

    /// <summary>
    /// The save must be there before Play is tapped; without it Play would start a new game and no
    /// question would open.
    /// </summary>
    private static void OpenContinue(HeadlessHost host)
    {
        FlowDriver.ToMenu(host);
        FlowDriver.SeedSave(new BoardPlan());
        FlowDriver.TapAndSettle(host, "Menu/Play");
        Assert.Equal(EGameState.WhileContinue, host.State);
    }

    // Each row: the dialog, the key, the control it must press and the state that follows.
    [Theory]
    [InlineData("Continue", DialogKeys.Confirm, "Continue/Continue", EGameState.GamePlay)]
    [InlineData("Continue", 'n', "Continue/NewGame", EGameState.GameWait)]
    [InlineData("Pause", DialogKeys.Confirm, "Pause/Resume", EGameState.GamePlay)]
    [InlineData("Pause", 'R', "Pause/Restart", EGameState.GameWait)]
    [InlineData("Pause", 'M', "Pause/Menu", EGameState.Menu)]
    [InlineData("GameOver", DialogKeys.Confirm, "GameOver/Restart", EGameState.GameWait)]
    [InlineData("GameOver", 'M', "GameOver/Menu", EGameState.Menu)]
    [InlineData("Skins", DialogKeys.Confirm, "Skins/Play", EGameState.GameWait)]
    [InlineData("Menu", DialogKeys.Confirm, "Menu/Play", EGameState.GameWait)]
    public void AKeyPressesTheButtonItsCaptionNames(string dialog, char key, string control, EGameState after)
    {
        using var host = Host();
        switch (dialog)
        {
            case "Continue": OpenContinue(host); break;
            case "Pause": OpenPause(host); break;
            case "GameOver": FlowDriver.ToGameOver(host); break;
            case "Skins": FlowDriver.ToMenu(host); FlowDriver.TapAndSettle(host, "Menu/Skins"); break;
            default: FlowDriver.ToMenu(host); break;
        }
        // The returned path says which control was chosen; the count shows that it was really
        // clicked, and just once. The handler has to be attached before the key is pressed.
        var clicks = 0;
        host.Game.Control(control).Clicked += () => clicks++;

        Assert.Equal(control, new DialogKeys(host.Game).Press(key));
        Assert.Equal(1, clicks);
        Assert.Equal(after, host.State);
    }

    /// <summary>
    /// M works on the pause and game-over dialogs, so it is a real key that this question has no
    /// button for, while X fits none of the dialogs tested here.
    /// </summary>
    [Theory]
    [InlineData('X')]
    [InlineData('M')]
    public void AKeyTheDialogOnShowDoesNotKnowDoesNothingEvenIfADialogBelowKnowsIt(char key)
    {
        using var host = Host();
        OpenContinue(host);
        // The menu under the question knows Enter; the question does not know these keys.
        Assert.Null(new DialogKeys(host.Game).Press(key));
        Assert.Equal(EGameState.WhileContinue, host.State);
    }

    [Theory]
    [InlineData(DialogKeys.Confirm, "Consent/Accept", 1)]
    [InlineData('N', "Consent/Later", 0)]
    public void ThePrivacyQuestionOverTheMenuTakesTheKeysFirst(char key, string control, int grants)
    {
        FakeConsent? consent = null;
        using var host = FlowDriver.StartWith(node => consent = node.AddComponent<FakeConsent>());
        FlowDriver.ToMenu(host);
        host.Step(FlowDriver.Settle);
        Assert.True(host.Game.IsShown("Consent"));

        Assert.Equal(control, new DialogKeys(host.Game).Press(key));
        Assert.Equal(grants, consent!.Grants);
        // The menu behind it did not start a game.
        Assert.Equal(EGameState.Menu, host.State);
        // The answer counts at once, but the window needs the settle time to leave the screen.
        host.Step(FlowDriver.Settle);
        Assert.False(host.Game.IsShown("Consent"));
    }

    [Fact]
    public void EnterOnALockedSkinPressesTheUnlockButtonOnShowAndNeverPlays()
    {
        using var host = SkinsFixture.Launch((Action?)null, out var ads);
        SkinsFixture.OpenShop(host);
        host.Game.Skins.SelectSkin("skin_04");
        var plays = 0;
        host.Game.Control("Skins/Play").Clicked += () => plays++;

        // The locked skin offers the rewarded button in place of Play, so Enter asks for an
        // advertisement. Until that is answered the shop stays open and nothing is played.
        Assert.Equal("Skins/Rewarded", new DialogKeys(host.Game).Press(DialogKeys.Confirm));
        Assert.Equal(1, ads.Requests);
        Assert.Equal(0, plays);
        Assert.Equal(EGameState.SkinsShop, host.State);

        // Once watched, the same key plays the skin it unlocked.
        ads.Answer(true);
        Assert.Equal("Skins/Play", new DialogKeys(host.Game).Press(DialogKeys.Confirm));
        // Still one request: the second Enter went to Play and did not ask for another
        // advertisement.
        Assert.Equal(1, ads.Requests);
        Assert.Equal(EGameState.GameWait, host.State);
    }

    [Fact]
    public void EnterOnTheSettingsPanelDoesNotPlayTheMenuBehindIt()
    {
        using var host = Host();
        FlowDriver.ToMenu(host);
        FlowDriver.TapAndSettle(host, "Menu/Settings");
        // The menu is still there behind the panel and knows Enter. Null shows that the panel
        // blocks the key even though it has no button for it.
        Assert.Null(new DialogKeys(host.Game).Press(DialogKeys.Confirm));
        Assert.Equal(EGameState.Settings, host.State);
    }

    [Fact]
    public void KeysDoNothingDuringTheStartUpAndWhileADialogIsStillOffScreen()
    {
        using var host = Host();
        host.StepFrames(2);
        var keys = new DialogKeys(host.Game);
        // Start-up shares the game-over state, but no game-over screen is up.
        Assert.Null(keys.Press(DialogKeys.Confirm));
        Assert.Equal(EGameState.GameOver, host.State);

        FlowDriver.ToMenu(host);
        FlowDriver.SeedSave(new BoardPlan());
        // A plain tap without settling, so the state has already changed while the question is
        // still off screen. That gap is what the next check needs.
        host.Tap("Menu/Play");
        // The question has only begun to slide in: the menu's Enter must not fire through it.
        Assert.Null(keys.Press(DialogKeys.Confirm));
        Assert.Equal(EGameState.WhileContinue, host.State);
    }
}

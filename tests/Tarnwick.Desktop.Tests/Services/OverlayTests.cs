/*
 * Drives the game without a window and checks that input reaches the top-most overlay and leaves
 * what lies under it alone. Open brings up one named overlay and hands back a control of the
 * screen below, and IsUp tells whether that overlay still stands. The tests then compare game
 * state, button clicks and advert events after an input. The constructor puts the house adverts in
 * place before the scene loads, and ToGame starts a game for the overlays that need one beneath
 * them.
 */
using Tarnwick.Desktop.Services;
using Tarnwick.Platform;

namespace Tarnwick.Desktop.Tests.Services;

/// <summary>
/// Every overlay (the leaderboard, the privacy question, the two advert cards, the debug console) over
/// the screen it stands on, headless with the desktop's own adverts: the back key, Enter and a click
/// on the screen beneath go to the top-most overlay only.
/// </summary>
public sealed class OverlayTests : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly HouseAdverts _ads;
    /// <summary>
    /// Advert outcomes in the order they were raised; a test expecting none compares this with an
    /// empty list.
    /// </summary>
    private readonly List<string> _events = new();

    public OverlayTests()
    {
        // Loading is put off so that the adverts are attached, set as the game's advertising and
        // listened to before Scene.Load runs. The step after it carries the host past the start-up
        // delay, so each test begins on the menu.
        _host = new HeadlessHost(load: false);
        _ads = _host.Scene.CreateNode("HouseAdverts").AddComponent<HouseAdverts>();
        _ads.Attach(_host.Game.Services);
        _host.Services.Native.Advertising = _ads;
        _ads.RewardedAdCompleted += (_, _) => _events.Add("completed");
        _ads.RewardedAdSkipped += (_, _) => _events.Add("skipped");
        _ads.InterstitialAdCompleted += (_, _) => _events.Add("closed");
        _host.Scene.Load();
        _host.Step(GameController.StartupDelay + 0.1f);
        SavingData.SetData(SavingData.TUTORIAL, 0);
    }

    public void Dispose() => _host.Dispose();

    private GameScene Game => _host.Game;

    /// <summary>
    /// Time given to the host after a screen or overlay opens or closes, before a test looks at it
    /// or sends more input.
    /// </summary>
    private const float Settle = 0.8f;

    /// <summary>Brings the overlay up over its screen; returns the control of that screen a stray click would hit.</summary>
    private string Open(string overlay)
    {
        switch (overlay)
        {
            case "Leaderboard":
                Game.Services.Leaderboard.Open([new LeaderboardEntry(120, new DateTime(2026, 12, 1))], 0);
                _host.Step(Settle);
                return "Menu/Play";
            case "Consent":
                Game.Gui.OnOpenDataPrivacyConsent();
                _host.Step(Settle);
                return "Menu/Settings";
            case "Console":
                Game.Services.Console.Show();
                _host.StepFrames(1);
                return "Menu/Skins";
            case "Interstitial early":
            case "Interstitial late":
                ToGame();
                Game.Gui.OnPauseOpen();
                _host.Step(Settle);
                _ads.LoadInterstitialAd();
                // A card can be shown only once it has loaded, so the host steps just past
                // LoadTime between the load and the show.
                _host.Step(HouseAdverts.LoadTime + 0.05f);
                _ads.ShowInterstitialAd();
                // The early case looks one second in, while back cannot yet close the card; the
                // late one waits until just past InterstitialCloseAfter, when it can.
                _host.Step(overlay == "Interstitial late" ? HouseAdverts.InterstitialCloseAfter + 0.1f : 1f);
                return "Pause/Menu";
            case "Rewarded":
                ToGame();
                _ads.LoadRewardedAd();
                _host.Step(HouseAdverts.LoadTime + 0.05f);
                _ads.ShowRewardedAd();
                _host.Step(1f);
                return "Game/Pause";
        }
        throw new ArgumentException(overlay);
    }

    [Fact]
    public void APieceHeldWhenACardComesUpIsSentHomeOnReleaseAndNothingIsPlayedBeneath()
    {
        ToGame();
        _ads.LoadRewardedAd();
        _host.Step(HouseAdverts.LoadTime + 0.05f);
        var blocks = Game.Board.BlockCount;
        var (row, column) = FreePlace();
        var start = _host.ScreenOf(Game.Control("Game/Slot0").Node.WorldPosition);
        var end = _host.ScreenOfDrag(HeadlessHost.PlaceCentre(row, column));
        _host.FingerDown(start);
        _host.StepFrames(1);
        // A second FingerDown without a release drags the held piece. The target is a free place,
        // so letting go there with no card up would add blocks to the board; that is what gives
        // the unchanged count below its meaning.
        _host.FingerDown(end);
        _host.StepFrames(12);
        // Something other than the finger brings the card up while the piece is held (a key, a command).
        _ads.ShowRewardedAd();
        _host.Step(0.5f);
        _host.FingerUp(end);
        _host.Step(1f);

        Assert.Equal(blocks, Game.Board.BlockCount);
        Assert.Equal(EGameState.GamePlay, _host.State);
        Assert.False(Game.Board.StepBack);
    }

    private (int Row, int Column) FreePlace()
    {
        // Both loops stop at 10 because a piece covers two cells each way on a board of twelve.
        // CheckAvaliablePlace takes the column first, while the result gives the row first.
        for (var r = 0; r < 11; r++)
            for (var c = 0; c < 11; c++)
                if (Game.Board.Rules.CheckAvaliablePlace(c, r)) return (r, c);
        throw new InvalidOperationException("no free place");
    }

    private void ToGame()
    {
        _host.Tap("Menu/Play");
        Assert.True(_host.StepUntil(() => _host.State == EGameState.GamePlay));
        _host.Step(Settle);
    }

    /// <summary>
    /// The last arm serves both interstitial names, which differ only in how long Open waits.
    /// </summary>
    private bool IsUp(string overlay) => overlay switch
    {
        "Leaderboard" => Game.IsShown("Leaderboard"),
        "Consent" => Game.IsShown("Consent"),
        "Console" => Game.Services.Console.IsOpen,
        "Rewarded" => Game.Services.Rewarded.ActiveSelf,
        _ => Game.Services.Interstitial.ActiveSelf,
    };

    // Each row: the overlay, the input, whether the overlay is gone afterwards, the advert event it gives.
    [Theory]
    [InlineData("Leaderboard", "back", true, null)]
    [InlineData("Leaderboard", "enter", true, null)]
    [InlineData("Leaderboard", "click below", false, null)]
    [InlineData("Consent", "back", false, null)]
    [InlineData("Consent", "enter", true, null)]
    [InlineData("Consent", "click below", false, null)]
    [InlineData("Console", "back", true, null)]
    [InlineData("Console", "enter", false, null)]
    [InlineData("Console", "click below", false, null)]
    [InlineData("Interstitial early", "back", false, null)]
    [InlineData("Interstitial early", "enter", false, null)]
    [InlineData("Interstitial early", "click below", false, null)]
    [InlineData("Interstitial late", "back", true, "closed")]
    [InlineData("Interstitial late", "enter", false, null)]
    [InlineData("Interstitial late", "click below", false, null)]
    [InlineData("Rewarded", "back", true, "skipped")]
    [InlineData("Rewarded", "enter", false, null)]
    [InlineData("Rewarded", "click below", false, null)]
    public void KeysAndClicksGoToTheTopMostOverlayOnly(string overlay, string input, bool gone, string? advertEvent)
    {
        var below = Open(overlay);
        Assert.True(IsUp(overlay));
        var state = _host.State;
        var clicks = 0;
        // Counting starts after Open, so the taps that led to the overlay are left out.
        foreach (var control in Game.Controls.Values) control.Clicked += () => clicks++;

        switch (input)
        {
            case "back": _host.PressBack(); break;
            case "enter": new DialogKeys(Game).Press(DialogKeys.Confirm); _host.StepFrames(1); break;
            // The tap lands where the screen below has a button, so a click that passed through
            // would show as a count or a change of state.
            default: _host.Tap(below); break;
        }
        _host.Step(Settle);

        Assert.Equal(gone, !IsUp(overlay));
        // Nothing beneath it moved: the state is the one it stood over, and the app did not quit.
        Assert.Equal(state, _host.State);
        Assert.False(_host.Services.App.QuitRequested);
        Assert.Equal(advertEvent is null ? [] : [advertEvent], _events);
        // Only the overlay's own button may have been pressed, and only when it went.
        var throughItsButton = input != "back" || overlay is "Interstitial late" or "Rewarded";
        // Back on the leaderboard or the console closes it without a click, so 0 is expected. Back
        // on a rewarded or late interstitial card presses the card's own button, as Enter does on
        // the leaderboard and the consent question, so 1 is expected. An overlay that stays up
        // must count 0.
        Assert.Equal(gone && throughItsButton ? 1 : 0, clicks);
        if (overlay.StartsWith("Interstitial", StringComparison.Ordinal)) Assert.True(Game.IsShown("Pause"));
    }

    [Fact]
    public void WithTheLeaderboardOpenNoMenuButtonOpensASecondPanel()
    {
        Open("Leaderboard");
        foreach (var control in new[] { "Menu/Play", "Menu/Settings", "Menu/Skins" })
        {
            _host.Tap(control);
            _host.Step(Settle);
        }
        // The keyboard must not get round the overlay either: with the leaderboard up, this key
        // has to give null.
        Assert.Null(new DialogKeys(Game).Press('H'));
        Assert.Equal(EGameState.Menu, _host.State);
        // Continue and Game are in the list because Menu/Play can lead to either.
        foreach (var screen in new[] { "Settings", "Skins", "Continue", "Game" })
            Assert.False(Game.IsShown(screen), screen + " opened under the leaderboard");
        Assert.True(Game.IsShown("Leaderboard"));
    }

    [Fact]
    public void BackOnACardClosesOnlyTheCardAndTheNextBackIsThePanelsOwn()
    {
        // The card stands over the pause screen, so two presses of back have two different
        // receivers, one after the other.
        Open("Interstitial late");
        _host.PressBack();
        _host.Step(Settle);
        Assert.False(IsUp("Interstitial late"));
        Assert.True(Game.IsShown("Pause"));
        Assert.Equal(EGameState.Pause, _host.State);

        // The next back is the pause screen's: the game resumes; nothing quits.
        _host.PressBack();
        _host.Step(Settle);
        Assert.Equal(EGameState.GamePlay, _host.State);
        Assert.False(_host.Services.App.QuitRequested);
    }

    [Fact]
    public void AnOverlayRegisteredLaterIsKnownTheSameWay()
    {
        var node = _host.Scene.CreateNode("Notice");
        var closed = 0;
        // The gate learns about the overlay through these two callbacks alone: IsUp must turn
        // false once Back has hidden the node, or the overlay would go on taking input.
        Game.Gate.Register(new Overlay("Notice", node, 150) { IsUp = () => node.ActiveSelf, Back = () => { closed++; node.SetActive(false); } });

        // The notice is up, so this tap must be swallowed; if it reached the menu, the state
        // checked below would no longer be Menu.
        _host.Tap("Menu/Play");
        _host.PressBack();
        _host.Step(Settle);

        Assert.Equal(1, closed);
        Assert.Equal(EGameState.Menu, _host.State);
        Assert.False(_host.Services.App.QuitRequested);
        // Registering the same notice again is refused, even with another number and while its
        // node is hidden.
        Assert.Throws<InvalidOperationException>(() => Game.Gate.Register(new Overlay("Notice", node, 1)));
    }
}

/*
 * Runs the house adverts in a headless scene whose time advances only when a test steps it, so
 * loads and countdowns are checked just before and just after their limits without real waiting.
 * The constructor makes the adverts the game's advertising service and turns their events into
 * words in one list. Tests compare that list with the card on screen. A card shows only after its
 * load has finished, so the tests step past LoadTime first. Those that press the game's own
 * buttons first walk from the menu into play.
 */
using Tarnwick.Platform;
using Tarnwick.Desktop.Services;
using Tarnwick.Testing;

namespace Tarnwick.Desktop.Tests.Services;

/// <summary>The house adverts on the real scene, headless, on the stepped clock: readiness, cards, countdown and events.</summary>
public sealed class HouseAdvertsTests : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly HouseAdverts _ads;
    /// <summary>
    /// A list and not a set of flags, so an event raised twice or out of order fails the
    /// comparison.
    /// </summary>
    private readonly List<string> _events = new();

    /// <summary>
    /// The adverts are attached, installed and subscribed to before Scene.Load, so the game finds
    /// them when it starts and no event is missed. The two frames stepped at the end already count
    /// towards the first rewarded load.
    /// </summary>
    public HouseAdvertsTests()
    {
        _host = new HeadlessHost(load: false);
        _ads = _host.Scene.CreateNode("HouseAdverts").AddComponent<HouseAdverts>();
        _ads.Attach(_host.Game.Services);
        _host.Services.Native.Advertising = _ads;
        _ads.RewardedAdCompleted += (_, _) => _events.Add("completed");
        _ads.RewardedAdSkipped += (_, _) => _events.Add("skipped");
        _ads.InterstitialAdCompleted += (_, _) => _events.Add("closed");
        _host.Scene.Load();
        _host.StepFrames(2);
    }

    public void Dispose() => _host.Dispose();

    private ServiceViews Views => _host.Game.Services;

    [Fact]
    public void ARewardedAdvertLoadsFromLaunchAndAnInterstitialOnlyOnceAskedFor()
    {
        // The fixture has run two frames since launch.
        _host.Step(HouseAdverts.LoadTime - 0.1f - 2 * HeadlessHost.FrameStep);
        // The two fixture frames were subtracted above, so this is 0.1 s short of the load time;
        // the next step ends 0.05 s past it.
        Assert.False(_ads.IsRewardedAdReady());
        _host.Step(0.15f);
        Assert.True(_ads.IsRewardedAdReady());

        // More than a full load time has passed since launch, yet nobody asked for an
        // interstitial, so none is ready.
        Assert.False(_ads.IsInterstitialAdReady());
        _ads.LoadInterstitialAd();
        _host.Step(HouseAdverts.LoadTime - 0.1f);
        Assert.False(_ads.IsInterstitialAdReady());
        // Asking again does not restart the load.
        _ads.LoadInterstitialAd();
        // Ends 0.05 s past the load time as counted from the first request.
        _host.Step(0.15f);
        Assert.True(_ads.IsInterstitialAdReady());
    }

    [Fact]
    public void WaitingOutTheRewardedCardCompletesItOnceAndTheNextOneLoads()
    {
        LoadAndShowRewarded();
        Assert.Equal("Reward in 5", Views.RewardedCountdown.Text);
        // Five seconds less 2.5 leaves 2.5, which the countdown shows as 3 and does not cut to 2.
        _host.Step(2.5f);
        Assert.Equal("Reward in 3", Views.RewardedCountdown.Text);
        Assert.Empty(_events);

        // 2.5 + 2.6 = 5.1 s, just past the end of the countdown.
        _host.Step(2.6f);

        Assert.Equal(["completed"], _events);
        Assert.False(Views.Rewarded.ActiveSelf);
        Assert.Equal(HouseAdverts.Card.None, _ads.Showing);
        // No load is asked for here: the next card comes by itself, and its loading raises no
        // further event.
        _host.Step(HouseAdverts.LoadTime + 0.1f);
        Assert.True(_ads.IsRewardedAdReady());
        Assert.Equal(["completed"], _events);
    }

    [Fact]
    public void ClosingTheRewardedCardEarlyIsASkip()
    {
        LoadAndShowRewarded();
        _host.Step(1f);
        _host.Tap("AdRewarded/Close");
        Assert.Equal(["skipped"], _events);
        Assert.False(Views.Rewarded.ActiveSelf);
        // One second before the close and six after make 7 s, longer than the countdown. A timer
        // still running after the close would have added "completed".
        _host.Step(6f);
        Assert.Equal(["skipped"], _events);
    }

    [Fact]
    public void TheRewardedCardTakesEveryTouchMeantForTheGame()
    {
        // The game is reached before the card is shown, because the card would swallow the taps on
        // the menu.
        FlowToGame();
        LoadAndShowRewarded();
        var axes = _host.Game.Axe.Count;
        // The video button lies under the card; a tap there must not reach it.
        _host.Tap("Game/MoreAxes");
        Assert.Equal(axes, _host.Game.Axe.Count);
        Assert.True(Views.Rewarded.ActiveSelf);
    }

    [Fact]
    public void TheInterstitialClosesOnlyAfterAFewSeconds()
    {
        _ads.LoadInterstitialAd();
        _host.Step(HouseAdverts.LoadTime + 0.05f);
        _ads.ShowInterstitialAd();
        _host.StepFrames(1);
        Assert.True(Views.Interstitial.ActiveSelf);
        // The close button is hidden until its time comes, and the hint gives the wait instead.
        Assert.False(Views.InterstitialClose.Node.ActiveSelf);
        Assert.StartsWith("You can close this in", Views.InterstitialHint.Text);

        // With the frame stepped above, this lands one frame past the limit.
        _host.Step(HouseAdverts.InterstitialCloseAfter);
        Assert.True(Views.InterstitialClose.Node.ActiveSelf);
        _host.Tap("AdInterstitial/Close");

        Assert.Equal(["closed"], _events);
        Assert.False(Views.Interstitial.ActiveSelf);
    }

    [Fact]
    public void ShowingWhatIsNotLoadedShowsNothing()
    {
        // The rewarded card has had just two frames to load and the interstitial was not
        // requested, so both calls come too early.
        _ads.ShowRewardedAd();
        _ads.ShowInterstitialAd();
        // Ten seconds are enough for the rewarded load to finish, which shows that an early
        // request is dropped and not kept for later.
        _host.Step(10f);
        Assert.False(Views.Rewarded.ActiveSelf);
        Assert.False(Views.Interstitial.ActiveSelf);
        Assert.Empty(_events);
    }

    [Fact]
    public void TheBannerStripStandsBelowEveryControlOfTheGameScreen()
    {
        _ads.ShowBannerAd(BannerPosition.Bottom, BannerSize.SmartBanner);
        Assert.True(_ads.BannerShown);
        Assert.NotEqual("", Views.BannerText.Text);
        // The node's position is its centre, so half the height is added to get the upper edge.
        var bannerTop = Views.Banner.WorldPosition.Y + ServiceViews.BannerHeight * 0.5f;
        foreach (var (path, control) in _host.Game.Controls)
        {
            if (!path.StartsWith("Game/", StringComparison.Ordinal)) continue;
            // The touch area counts, not the picture. A control 300 below its screen's centre with
            // a collider 80 high reaches down to -340, wherever the screen itself is parked.
            var collider = control.Node.GetRequired<BoxCollider>();
            // The game screen's own place once it has slid in.
            var bottom = control.Node.WorldPosition.Y - _host.Game.Screens["Game"].WorldPosition.Y - collider.Height * 0.5f;
            Assert.True(bottom > bannerTop, $"{path} reaches down to {bottom}, into the banner from {bannerTop}");
        }
        _ads.HideBannerAd();
        Assert.False(_ads.BannerShown);
    }

    [Fact]
    public void TheWholeVideoButtonPathGivesOneAxe()
    {
        FlowToGame();
        var axes = _host.Game.Axe.Count;
        // Loaded since launch: the very first press shows the card.
        _host.Tap("Game/MoreAxes");
        Assert.True(Views.Rewarded.ActiveSelf);

        _host.Step(HouseAdverts.RewardedLength + 0.1f);

        // Exactly one axe for one card watched to the end.
        Assert.Equal(axes + 1, _host.Game.Axe.Count);
        Assert.Equal("Reward received!", Message);

        // Straight after a show the next card is still loading: a press then only asks, as the game's
        // not-ready path says, and a press a moment later plays it.
        _host.Tap("Game/MoreAxes");
        Assert.False(Views.Rewarded.ActiveSelf);
        Assert.True(_host.Log.Contains("ShowRewarded :: Rewarded not ready and load."));
        // Four seconds cover the reload. The ribbon then offers the axe, but the card waits for
        // another press.
        _host.Step(4f);
        Assert.Equal("One more axe!", Message);
        _host.Tap("Game/MoreAxes");
        Assert.True(Views.Rewarded.ActiveSelf);
    }

    /// <summary>
    /// Looked up afresh on each use, so it gives the ribbon's text at that moment.
    /// </summary>
    private string Message => _host.Game.Informer.Node.GetComponentInChildren<Label>()!.Text;

    [Fact]
    public void TheDemonstrationBotClosesAnInterstitialOnceItCan()
    {
        _host.Scene.CreateNode("Bot").AddComponent<AutoPlayer>().Attach(_host.Game, 1);
        _ads.LoadInterstitialAd();
        _host.Step(HouseAdverts.LoadTime + 0.05f);
        _ads.ShowInterstitialAd();
        // Still 0.2 s too early to close, so the bot has to leave the card alone.
        _host.Step(HouseAdverts.InterstitialCloseAfter - 0.2f);
        Assert.True(Views.Interstitial.ActiveSelf);
        // 0.4 s more ends 0.2 s past the limit, which leaves the bot a few frames to act.
        _host.Step(0.4f);
        Assert.False(Views.Interstitial.ActiveSelf);
        Assert.Equal(["closed"], _events);
    }

    /// <summary>
    /// Works whether or not the load from launch is done, since a whole load time passes after the
    /// request. The two checks stop a test here if no card came up.
    /// </summary>
    private void LoadAndShowRewarded()
    {
        _ads.LoadRewardedAd();
        _host.Step(HouseAdverts.LoadTime + 0.05f);
        _ads.ShowRewardedAd();
        Assert.True(Views.Rewarded.ActiveSelf);
        Assert.Equal(HouseAdverts.Card.Rewarded, _ads.Showing);
    }

    private void FlowToGame()
    {
        _host.Step(GameController.StartupDelay + 0.1f);
        // Set before Play is tapped, so the value is in place when the game begins.
        SavingData.SetData(SavingData.TUTORIAL, 0);
        _host.Tap("Menu/Play");
        // StepUntil reports whether the state was reached, so a game that does not start fails
        // here and not at a later tap.
        Assert.True(_host.StepUntil(() => _host.State == EGameState.GamePlay));
        // Gives the game screen time to slide in before a test taps its buttons.
        _host.Step(0.8f);
    }
}

/*
 * Tests NativeAdvertising against a scripted advertising service whose readiness and outcomes the
 * tests set by hand. Calls go in through button taps, app pause events or the wrapper itself; the
 * results are read from the service's counters, the log, the messages on screen and the axe or
 * skin they pay out. Banners and interstitials depend on the consent status, while rewarded
 * adverts are driven by readiness and a callback. Time moves only when the host is stepped, so
 * intervals can be checked to within a frame.
 */
using Tarnwick.Platform;

namespace Tarnwick.Tests;

/// <summary>The advertising wrapper's rules on top of a scripted advertising service, on the stepped clock.</summary>
public class AdvertisingTests
{
    private const string BannerLine = "ShowBanner :: Starting show banner";

    [Fact]
    public void BannersWaitForConsentThenComeTenTimesThirtySecondsApart()
    {
        using var s = new ServicesHost();
        s.Host.StepFrames(1);
        // One frame is enough for the banner routine to start and report that it is still waiting
        // for consent.
        Assert.Contains("ShowBannerRoutine :: GlobalDataPrivacyConsent = Unknown", s.Log.Recent);

        s.Host.Step(5f);
        Assert.Empty(s.Ads.BannerRequests);

        s.Privacy.GrantDataPrivacyConsent();
        var grantedAt = s.Host.Time;
        // Ten requests have nine gaps between them, 9 × 30 = 270 seconds, so 300 leaves room for
        // the last one.
        s.Host.Step(300f);

        // The logged counter runs down, from 10 at the first request to 1 at the last.
        Assert.Equal(Enumerable.Range(1, 10).Reverse(), s.BannerLog.Select(b => b.Counter));
        Assert.InRange(s.BannerLog[0].Time - grantedAt, 0.0, HeadlessHost.FrameStep + 1e-6);
        // The clock moves in whole frames, so a gap may be up to one frame too long but not
        // shorter than 30 seconds, apart from rounding.
        for (var i = 1; i < s.BannerLog.Count; i++)
            Assert.InRange(s.BannerLog[i].Time - s.BannerLog[i - 1].Time, 30.0 - 1e-6, 30.0 + HeadlessHost.FrameStep);
        // Each gap's lateness adds to the next, so the whole span is allowed several frames rather
        // than one.
        Assert.InRange(s.BannerLog[^1].Time - s.BannerLog[0].Time, 270.0 - 1e-6, 270.0 + HeadlessHost.FrameStep * 10);
        Assert.Equal(10, s.Ads.BannerRequests.Count);
        Assert.All(s.Ads.BannerRequests, r => Assert.Equal((BannerPosition.Bottom, BannerSize.SmartBanner), r));
    }

    [Theory]
    [InlineData(ConsentStatus.Unknown, 0)]
    [InlineData(ConsentStatus.Revoked, 0)]
    [InlineData(ConsentStatus.Granted, 1)]
    public void BackFromTheBackgroundTheBannerIsAskedForOnlyWithConsent(ConsentStatus consent, int requests)
    {
        // The status is written to the preferences before the services load, as if it had been
        // chosen in an earlier session.
        using var s = new ServicesHost(beforeLoad: h => h.Prefs.SetInt(PreferencePrivacyService.ConsentKey, (int)consent));
        // Past the routine's ten requests, so only the way back from the background can ask.
        s.Host.Step(300f);
        // Counted relative to this point because the routine has already asked where consent was
        // granted: there the count goes from 10 to 11, while the other two rows stay at 0.
        var before = s.Ads.BannerRequests.Count;
        s.Host.Services.App.RaisePause(true);
        Assert.Equal(before, s.Ads.BannerRequests.Count);
        s.Host.Services.App.RaisePause(false);
        Assert.Equal(before + requests, s.Ads.BannerRequests.Count);
        // Longer than the 30-second interval, so a routine wrongly started again by the return
        // would show up here.
        s.Host.Step(40f);
        Assert.Equal(before + requests, s.Ads.BannerRequests.Count);
    }

    [Fact]
    public void NotNowOnTheConsentQuestionKeepsTheBannerAwayAcrossASwitchOfWindows()
    {
        using var s = new ServicesHost(region: EEARegionStatus.InEEA);
        s.Host.Step(3f);
        Assert.True(s.Host.Game.IsShown("Consent"));
        s.Host.Tap("Consent/Later");
        s.Host.Step(1f);
        Assert.False(s.Host.Game.IsShown("Consent"));
        for (var i = 0; i < 3; i++)
        {
            s.Host.Services.App.RaisePause(true);
            s.Host.Step(2f);
            s.Host.Services.App.RaisePause(false);
            // Long enough each time for a delayed or repeating banner request to appear, not just
            // an immediate one.
            s.Host.Step(40f);
        }
        Assert.Empty(s.Ads.BannerRequests);
        // Putting the question off is not a refusal: the status stays Unknown rather than becoming
        // Revoked.
        Assert.Equal(ConsentStatus.Unknown, s.Native.Privacy.GlobalDataPrivacyConsent);
    }

    [Fact]
    public void TheVideoButtonGivesOneAxeWithTheMessageWhenTheAdvertIsWatched()
    {
        using var s = new ServicesHost();
        FlowDriver.PlayNewGame(s.Host);
        var axes = s.Host.Game.Axe.Count;
        s.Ads.RewardedReady = true;

        s.Host.Tap("Game/MoreAxes");
        Assert.Equal(1, s.Ads.RewardedShown);
        Assert.Contains("ShowRewarded :: IsRewardedAdReady = True", s.Log.Recent);
        Assert.Contains("ShowRewarded :: Rewarded ready and show", s.Log.Recent);

        s.Ads.FinishRewarded();
        s.Host.StepFrames(1);
        Assert.Equal(axes + 1, s.Host.Game.Axe.Count);
        // The axe must reach the saved data too, or it would be lost at the next launch.
        Assert.Equal(axes + 1, SavingData.GetData(SavingData.AMOUNT_AXES));
        // The advert's neutral outcome first, then the axe says what it gave.
        Assert.Equal(["Reward received!", "One more axe!"], s.MessagesOver(8f));
        Assert.Contains("Rewarded ad has completed. The user should be rewarded now.", s.Log.Recent);
    }

    [Fact]
    public void ASkippedAdvertShowsTheSkipMessageAndGivesNothing()
    {
        using var s = new ServicesHost();
        FlowDriver.PlayNewGame(s.Host);
        var axes = s.Host.Game.Axe.Count;
        s.Ads.RewardedReady = true;
        s.Host.Tap("Game/MoreAxes");

        s.Ads.SkipRewarded();
        s.Host.StepFrames(1);

        Assert.Equal(axes, s.Host.Game.Axe.Count);
        Assert.Equal(["Watch to the end for the reward."], s.MessagesOver(8f));
        // Once from the wrapper, once from the axe's own response.
        Assert.Equal(2, s.Log.Count("Rewarded ad was skipped. The user should NOT be rewarded."));
    }

    [Fact]
    public void ARequestWhileNothingIsLoadedAsksForOneAndCallsNothing()
    {
        using var s = new ServicesHost();
        s.Host.StepFrames(2);
        var calls = new List<bool>();
        var message = s.Message;

        // Passing the list's Add as the callback records every outcome, so an empty list proves
        // that the callback was not called.
        NativeAdvertising.Required.ShowRewarded(calls.Add);
        s.Host.StepFrames(3);

        Assert.Equal(1, s.Ads.RewardedLoads);
        Assert.Equal(0, s.Ads.RewardedShown);
        Assert.Empty(calls);
        Assert.Equal(message, s.Message);
        Assert.False(s.Host.Game.Informer.IsBusy);
        Assert.Contains("ShowRewarded :: IsRewardedAdReady = False", s.Log.Recent);
        Assert.Contains("ShowRewarded :: Rewarded not ready and load.", s.Log.Recent);
    }

    [Fact]
    public void TheOutcomeGoesToTheLatestRequestOnly()
    {
        using var s = new ServicesHost();
        FlowDriver.PlayNewGame(s.Host);
        var axes = s.Host.Game.Axe.Count;
        s.Ads.RewardedReady = true;
        s.Host.Tap("Game/MoreAxes");
        // The skins screen asks before the axe's advert has ended; nothing new is loaded yet.
        var skin = new List<bool>();
        NativeAdvertising.Required.ShowRewarded(skin.Add);

        s.Ads.FinishRewarded();

        // The later request replaces the callback even though it shows no advert. The one finished
        // advert therefore pays the skin's callback, and the axe count stays put; paying both
        // would give two rewards for one advert.
        Assert.Equal([true], skin);
        Assert.Equal(axes, s.Host.Game.Axe.Count);
    }

    [Fact]
    public void UnlockingASkinNamesTheSkinAndSaysNothingOfAnAxe()
    {
        using var s = new ServicesHost();
        SkinsFixture.OpenShop(s.Host);
        s.Host.Game.Skins.SelectSkin("skin_03");
        s.Host.StepFrames(2);
        s.Ads.RewardedReady = true;
        s.Host.Tap("Skins/Rewarded");

        s.Ads.FinishRewarded();

        // Skins are counted from zero here, so skin_03 is number 2.
        Assert.True(s.Host.Game.Skins.IsOpen(2));
        var messages = s.MessagesOver(8f);
        Assert.Equal("Reward received!", messages[0]);
        Assert.Equal(2, messages.Count);
        // Read from the shop's own label, so the test does not depend on how the skin is named.
        var caption = s.Host.Game.Skins.Node.FindDeep("SkinName")!.GetComponent<Label>()!.Text;
        Assert.Equal(caption + " unlocked!", messages[1]);
        Assert.DoesNotContain(messages, m => m.Contains("axe", StringComparison.OrdinalIgnoreCase));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AShownAdvertPaysOnceHoweverOftenTheServiceReportsIt(bool watched)
    {
        using var s = new ServicesHost();
        s.Host.StepFrames(2);
        var calls = new List<bool>();
        s.Ads.RewardedReady = true;
        NativeAdvertising.Required.ShowRewarded(calls.Add);

        // Three reports for one showing: the first reaches the callback and the other two are only
        // logged as ignored.
        for (var i = 0; i < 3; i++)
        {
            if (watched) s.Ads.FinishRewarded();
            else s.Ads.SkipRewarded();
        }

        Assert.Equal([watched], calls);
        Assert.Equal(2, s.Log.Count(NativeAdvertising.IgnoredOutcomeLine));
    }

    [Fact]
    public void AnOutcomeForAnAdvertNeverShownRewardsNothing()
    {
        using var s = new ServicesHost();
        s.Host.StepFrames(2);
        var calls = new List<bool>();
        NativeAdvertising.Required.ShowRewarded(calls.Add); // nothing loaded: only a load request

        // The request above found nothing loaded, so no showing is waiting for an outcome and this
        // report must go nowhere.
        s.Ads.FinishRewarded();

        Assert.Empty(calls);
        Assert.False(s.Host.Game.Informer.IsBusy);
    }

    /// <summary>
    /// An empty line stands for a call that must log nothing at all, which is what happens without
    /// consent whether or not an advert is ready.
    /// </summary>
    [Theory]
    [InlineData(ConsentStatus.Revoked, false, "")]
    [InlineData(ConsentStatus.Unknown, true, "")]
    [InlineData(ConsentStatus.Granted, true, "ShowInterstitial :: Interstitial ready and show")]
    [InlineData(ConsentStatus.Granted, false, "ShowInterstitial :: Interstitial not ready and load.")]
    public void InterstitialsNeedConsentAndALoadedAdvert(ConsentStatus consent, bool ready, string line)
    {
        using var s = new ServicesHost();
        s.Privacy.SetStatus(consent);
        s.Host.StepFrames(2);
        s.Ads.InterstitialReady = ready;
        // Marks the end of the log before the call, so that only lines added by it are compared.
        var lines = s.Log.Recent.Count;

        NativeAdvertising.Required.ShowInterstitial();

        var said = s.Log.Recent.Skip(lines).ToArray();
        if (line.Length == 0) Assert.Empty(said);
        else Assert.Equal([line], said);
        // With consent exactly one of the two counters moves: a ready advert gives 1 shown and 0
        // loads, an unready one 0 and 1. Without consent both stay at 0.
        Assert.Equal(consent == ConsentStatus.Granted && ready ? 1 : 0, s.Ads.InterstitialShown);
        Assert.Equal(consent == ConsentStatus.Granted && !ready ? 1 : 0, s.Ads.InterstitialLoads);
    }

    [Fact]
    public void GameOverShowsTheInterstitialThroughTheWrapper()
    {
        using var s = new ServicesHost();
        // Consent and a ready advert are both needed, or the game over would show nothing to
        // count.
        s.Privacy.SetStatus(ConsentStatus.Granted);
        s.Ads.InterstitialReady = true;
        FlowDriver.ToGameOver(s.Host);
        Assert.Equal(1, s.Ads.InterstitialShown);

        s.Ads.CloseInterstitial();
        Assert.Contains("Interstitial ad has been closed.", s.Log.Recent);
    }

    [Fact]
    public void TheWrapperLetsGoOfTheServiceEventsWhenItGoes()
    {
        // Disposed by hand instead of with using, because the disposal itself is under test.
        var s = new ServicesHost();
        s.Host.StepFrames(1);
        Assert.Equal(3, s.Ads.Subscribers);
        // Kept in a local so that the service's subscriber count can still be read once the host
        // is gone.
        var ads = s.Ads;
        s.Dispose();
        Assert.Equal(0, ads.Subscribers);
    }
}

/*
 * Follows consent from launch to the first banner: the region is asked for at start, the answer
 * comes in a later frame, and it either grants consent or opens the dialog. The ServicesHost takes
 * the scripted region, where null means no answer comes, and may take a preference store. Two
 * hosts that share one store stand for two launches, with the first disposed before the second is
 * built. The last test reads the stored status from the privacy service alone, without a host.
 */
using Tarnwick.Platform;

namespace Tarnwick.Tests;

/// <summary>The consent check at launch, the region answer a moment later, and what it lets the banner do.</summary>
public class PrivacyTests
{
    /// <summary>
    /// Just the InEEA answer opens the dialog and leaves consent unknown. An Unknown region is
    /// handled like NotInEEA: consent is granted and one banner is requested.
    /// </summary>
    [Theory]
    [InlineData(EEARegionStatus.NotInEEA, "We're not in EEA region!", ConsentStatus.Granted, false)]
    [InlineData(EEARegionStatus.Unknown, "Result is Unknown: couldn't determine if we're in EEA region or not.", ConsentStatus.Granted, false)]
    [InlineData(EEARegionStatus.InEEA, "We're in EEA region!", ConsentStatus.Unknown, true)]
    public void TheRegionAnswerDecidesBetweenTheDialogAndConsent(EEARegionStatus region, string line, ConsentStatus after, bool dialog)
    {
        using var s = new ServicesHost(region);
        s.Host.StepFrames(1);
        // Asked at start, answered in a later frame.
        Assert.Equal(1, s.Privacy.RegionQueries);
        Assert.Equal(ConsentStatus.Unknown, s.Privacy.GlobalDataPrivacyConsent);
        // The line must be absent now and present once after settling, which proves that the
        // answer was not handled in the first frame.
        Assert.DoesNotContain(line, s.Log.Recent);

        s.Host.Step(FlowDriver.Settle);

        Assert.Equal(1, s.Log.Count(line));
        Assert.Equal(after, s.Privacy.GlobalDataPrivacyConsent);
        Assert.Equal(dialog, s.Host.Game.IsShown("Consent"));
        Assert.Equal(dialog ? 0 : 1, s.Ads.BannerRequests.Count);
    }

    [Fact]
    public void InTheEEATheBannerWaitsUntilThePlayerAccepts()
    {
        using var s = new ServicesHost(EEARegionStatus.InEEA);
        s.Host.Step(FlowDriver.Settle);
        Assert.True(s.Host.Game.IsShown("Consent"));
        // A whole minute passes so that a banner routine which gave up waiting, or ran on a timer,
        // would show itself.
        s.Host.Step(60f);
        Assert.Empty(s.Ads.BannerRequests);

        FlowDriver.TapAndSettle(s.Host, "Consent/Accept");

        Assert.False(s.Host.Game.IsShown("Consent"));
        Assert.Equal(ConsentStatus.Granted, s.Privacy.GlobalDataPrivacyConsent);
        Assert.Single(s.Ads.BannerRequests);
    }

    [Fact]
    public void NotNowLeavesTheQuestionOpenForTheNextLaunch()
    {
        var prefs = new MemoryPreferenceStore();
        // The block ends the first launch before the second begins, and the store outlives both.
        using (var first = new ServicesHost(EEARegionStatus.InEEA, prefs))
        {
            first.Host.Step(FlowDriver.Settle);
            FlowDriver.TapAndSettle(first.Host, "Consent/Later");
            // "Later" closes the matter for this launch only. The status stays Unknown and is not
            // turned into Revoked, which is why the next launch asks again.
            Assert.Equal(ConsentStatus.Unknown, first.Privacy.GlobalDataPrivacyConsent);
            Assert.Empty(first.Ads.BannerRequests);
        }
        using var second = new ServicesHost(EEARegionStatus.InEEA, prefs);
        second.Host.Step(FlowDriver.Settle);
        Assert.True(second.Host.Game.IsShown("Consent"));
    }

    [Fact]
    public void ASecondLaunchAfterGrantingMakesNoRegionQuery()
    {
        var prefs = new MemoryPreferenceStore();
        using (var first = new ServicesHost(EEARegionStatus.InEEA, prefs))
        {
            first.Host.Step(FlowDriver.Settle);
            FlowDriver.TapAndSettle(first.Host, "Consent/Accept");
        }

        using var second = new ServicesHost(EEARegionStatus.InEEA, prefs);
        // Two frames are enough here because the stored consent lets the banner go ahead without
        // waiting for a region answer.
        second.Host.StepFrames(2);

        Assert.Equal(0, second.Privacy.RegionQueries);
        Assert.Contains("ShowBannerRoutine :: GlobalDataPrivacyConsent = Granted", second.Log.Recent);
        Assert.Single(second.Ads.BannerRequests);
        // Time to settle gives a late dialog the chance to appear before its absence is checked.
        second.Host.Step(FlowDriver.Settle);
        Assert.False(second.Host.Game.IsShown("Consent"));
    }

    [Fact]
    public void ARegionCheckThatNeverAnswersKeepsBannersAndInterstitialsAway()
    {
        using var s = new ServicesHost(region: null);
        // An interstitial is made ready so that the missing consent is the one thing left to hold
        // it back.
        s.Ads.InterstitialReady = true;
        s.Host.Step(45f);
        NativeAdvertising.Required.ShowInterstitial();

        Assert.Equal(ConsentStatus.Unknown, s.Privacy.GlobalDataPrivacyConsent);
        Assert.Empty(s.Ads.BannerRequests);
        Assert.Equal(0, s.Ads.InterstitialShown);
        Assert.False(s.Host.Game.IsShown("Consent"));
    }

    /// <summary>
    /// Stored 1 reads as Granted and 2 as Revoked. Out-of-range numbers such as 7 and -1 read as
    /// Unknown, as 0 does, so a damaged value is never taken for consent.
    /// </summary>
    [Theory]
    [InlineData(0, ConsentStatus.Unknown)]
    [InlineData(1, ConsentStatus.Granted)]
    [InlineData(2, ConsentStatus.Revoked)]
    [InlineData(7, ConsentStatus.Unknown)]
    [InlineData(-1, ConsentStatus.Unknown)]
    public void TheStoredStatusReadsBackAndAnUnknownValueLeavesTheQuestionOpen(int stored, ConsentStatus status)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(PreferencePrivacyService.ConsentKey, stored);
        var privacy = new PreferencePrivacyService(prefs, new ServiceQueue(), () => null);
        Assert.Equal(status, privacy.GlobalDataPrivacyConsent);
    }
}

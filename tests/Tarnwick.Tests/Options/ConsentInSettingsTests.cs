/*
 * Follows the privacy answer from the settings screen to the stored preference, the advert strip
 * and the interstitials. Each test builds a ServicesHost for a region, walks it to the menu with
 * FlowDriver and then moves time on by hand. The strip is judged in two ways, by the veil's flag
 * and by the banner's alpha after a frame. Hiding it must not stop the banner routine, so its
 * requests and log lines are counted as well.
 */
using Tarnwick.Platform;

namespace Tarnwick.Tests;

/// <summary>The consent answer changed or withdrawn from the settings, and what the advert strip does then.</summary>
public class ConsentInSettingsTests
{
    /// <summary>
    /// Outside the EEA the answer is already Granted at the menu with no tap on a consent screen.
    /// The assertion stops a test early if that starting point ever changes.
    /// </summary>
    private static ServicesHost Granted()
    {
        var s = new ServicesHost(EEARegionStatus.NotInEEA);
        FlowDriver.ToMenu(s.Host);
        s.Host.Step(1f);
        Assert.Equal(ConsentStatus.Granted, s.Privacy.GlobalDataPrivacyConsent);
        return s;
    }

    private static bool StripVeiled(ServicesHost s) => s.Host.Game.Services.BannerVeil!.Veiled;

    /// <summary>
    /// Steps one frame before reading, so the alpha reflects a change made just before the call.
    /// Each reading therefore moves the clock a little.
    /// </summary>
    private static float StripAlpha(ServicesHost s)
    {
        s.Host.StepFrames(1);
        return s.Host.Game.Services.Banner.Alpha;
    }

    [Fact]
    public void Withdrawing_stores_the_answer_and_hides_the_strip_while_the_routine_goes_on()
    {
        using var s = Granted();
        Assert.Equal(1f, StripAlpha(s));
        FlowDriver.TapAndSettle(s.Host, "Menu/Settings");
        FlowDriver.TapAndSettle(s.Host, "Settings/TabPrivacy");
        // While consent stands the Allow control is inactive; further down it is active again once
        // the answer is withdrawn.
        Assert.False(s.Host.Game.Control("Settings/PrivacyAllow").Node.ActiveSelf);
        FlowDriver.TapAndSettle(s.Host, "Settings/PrivacyWithdraw");

        Assert.Equal(ConsentStatus.Revoked, s.Privacy.GlobalDataPrivacyConsent);
        // Reads the raw preference too, as the service's own property would not show that the
        // answer was stored.
        Assert.Equal((int)ConsentStatus.Revoked, s.Host.Prefs.GetInt(PreferencePrivacyService.ConsentKey));
        Assert.Contains("Data privacy consent withdrawn in the settings.", s.Log.Recent);
        Assert.True(StripVeiled(s));
        Assert.Equal(0f, StripAlpha(s));

        // The routine still asks and logs every 30 s, as it always does; nothing of it shows.
        var asked = s.Ads.BannerRequests.Count;
        var logged = s.BannerLog.Count;
        // Half a second past one interval leaves room for exactly one more round, hence the +1 in
        // both counts.
        s.Host.Step(NativeAdvertising.BannerInterval + 0.5f);
        Assert.Equal(asked + 1, s.Ads.BannerRequests.Count);
        Assert.Equal(logged + 1, s.BannerLog.Count);
        Assert.Equal(0f, StripAlpha(s));

        // Saying yes again brings it back.
        Assert.True(s.Host.Game.Control("Settings/PrivacyAllow").Node.ActiveSelf);
        FlowDriver.TapAndSettle(s.Host, "Settings/PrivacyAllow");
        Assert.Equal(ConsentStatus.Granted, s.Privacy.GlobalDataPrivacyConsent);
        Assert.Equal(1f, StripAlpha(s));
    }

    [Fact]
    public void After_withdrawing_no_interstitial_is_shown_at_game_over()
    {
        using var s = Granted();
        // Withdraws through the service, without going by the settings screen.
        NativePolicyPrivacy.Required.WithdrawFromSettings();
        // An advert is ready, so a count of zero cannot come from having nothing to show.
        s.Ads.InterstitialReady = true;
        FlowDriver.ToGameOver(s.Host);
        Assert.Equal(0, s.Ads.InterstitialShown);
    }

    [Fact]
    public void A_withdrawn_answer_holds_in_the_next_launch_and_the_question_is_not_asked_again()
    {
        var prefs = new MemoryPreferenceStore();
        // The first host is disposed before the second is built, because the game is reached
        // through statics. Only prefs passes from one launch to the next.
        using (var s = new ServicesHost(EEARegionStatus.InEEA, prefs))
        {
            FlowDriver.ToMenu(s.Host);
            s.Host.Step(1f);
            FlowDriver.TapAndSettle(s.Host, "Consent/Accept");
            NativePolicyPrivacy.Required.WithdrawFromSettings();
        }
        using var again = new ServicesHost(EEARegionStatus.InEEA, prefs);
        FlowDriver.ToMenu(again.Host);
        again.Host.Step(1f);
        // Revoked has to come from prefs: in this region the first launch had to tap Accept before
        // there was an answer.
        Assert.Equal(ConsentStatus.Revoked, again.Privacy.GlobalDataPrivacyConsent);
        Assert.False(again.Host.Game.IsShown("Consent"));
        Assert.True(StripVeiled(again));
    }

    [Fact]
    public void The_strip_is_hidden_during_the_first_lesson_only()
    {
        using var s = new ServicesHost(EEARegionStatus.NotInEEA);
        FlowDriver.ToMenu(s.Host, lessonDone: false);
        s.Host.Step(1f);
        // Counted before the lesson starts. The lesson's length in banner rounds is not fixed, so
        // the later check asks only for more lines, not for a number.
        var logged = s.BannerLog.Count;
        s.Host.Tap("Menu/Play");
        // Waits for both the tutorial and the game state, since IsFirstLesson and the strip are
        // read straight after.
        Assert.True(s.Host.StepUntil(() => s.Host.Game.Tutorial.IsRunning && s.Host.State == EGameState.Tutorial, 5f));
        Assert.True(s.Host.Game.Tutorial.IsFirstLesson);
        Assert.Equal(0f, StripAlpha(s));
        // The banner routine runs and logs through the lesson as it would anywhere.
        s.Host.Step(NativeAdvertising.BannerInterval + 0.5f);
        Assert.True(s.BannerLog.Count > logged);
        Assert.Equal(0f, StripAlpha(s));

        LessonDriver.PlayToEnd(s.Host);
        s.Host.Step(1f);
        // The lesson must really have ended, or the strip's return on the next line would prove
        // nothing.
        Assert.False(s.Host.Game.Tutorial.IsRunning);
        Assert.Equal(1f, StripAlpha(s));

        // Opened again from the game, the lesson is no first lesson: the strip stays.
        s.Host.Tap("Game/Tutorial");
        Assert.True(s.Host.StepUntil(() => s.Host.State == EGameState.Tutorial, 5f));
        Assert.False(s.Host.Game.Tutorial.IsFirstLesson);
        Assert.Equal(1f, StripAlpha(s));
    }
}

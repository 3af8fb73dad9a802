using Tarnwick.Platform;
using Tarnwick.Testing;

namespace Tarnwick.Tests;

/// <summary>The demonstration bot and the services' panels: it decides nothing for the player and keeps playing.</summary>
public class AutoPlayerServicesTests
{
    /// <summary>Enough for the question, the whole lesson of a first run and the first pieces of a game.</summary>
    private const float FirstGameSeconds = 120f;

    [Fact]
    public void TheBotAnswersTheConsentQuestionWithNotNowAndPlays()
    {
        AutoPlayer bot = null!;
        using var s = new ServicesHost(EEARegionStatus.InEEA, beforeLoad: h =>
        {
            bot = h.Scene.CreateNode("Bot").AddComponent<AutoPlayer>();
            bot.Attach(h.Game, 1);
        });

        // A first run in the EEA: the question comes up, then the first Play runs the lesson, and then the
        // bot plays a game of its own, with the question answered "not now" on the way.
        var asked = false;
        Assert.True(s.Host.StepUntil(() =>
        {
            asked |= s.Host.Game.IsShown("Consent");
            return bot.Placements > 0;
        }, FirstGameSeconds), $"no piece placed in a game (state {s.Host.State}, lesson step {s.Host.Game.Tutorial.CurrentStep})");
        s.Host.Step(FlowDriver.Settle);

        Assert.True(asked, "the consent question never came up");
        Assert.False(s.Host.Game.IsShown("Consent"));
        Assert.Equal(ConsentStatus.Unknown, s.Privacy.GlobalDataPrivacyConsent);
        Assert.Empty(s.Ads.BannerRequests);
        Assert.False(s.Host.Game.Tutorial.IsRunning);
        Assert.Equal(0, SavingData.GetData(SavingData.TUTORIAL, 1));
        Assert.True(s.Host.State is EGameState.GamePlay or EGameState.GameWait, $"state {s.Host.State}");
    }
}

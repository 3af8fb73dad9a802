using Tarnwick.Platform;

namespace Tarnwick.Tests;

/// <summary>The demonstration bot and the services' panels: it decides nothing for the player and keeps playing.</summary>
public class AutoPlayerServicesTests
{
    [Fact]
    public void TheBotAnswersTheConsentQuestionWithNotNowAndPlays()
    {
        using var s = new ServicesHost(EEARegionStatus.InEEA, beforeLoad: h =>
            h.Scene.CreateNode("Bot").AddComponent<AutoPlayer>().Attach(h.Game, 1));
        Assert.True(s.Host.StepUntil(() => s.Host.State is EGameState.GamePlay or EGameState.GameWait, 10f));
        s.Host.Step(FlowDriver.Settle);

        Assert.False(s.Host.Game.IsShown("Consent"));
        Assert.Equal(ConsentStatus.Unknown, s.Privacy.GlobalDataPrivacyConsent);
        Assert.Empty(s.Ads.BannerRequests);
    }
}

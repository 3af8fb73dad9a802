namespace Tarnwick;

// The screen flow reaches the tutorial and the store services through these. Each component that
// provides one is found in the scene when the flow starts; without it the call does nothing.

/// <summary>The scripted lesson.</summary>
public interface ITutorialRunner
{
    void StartTutorial(bool fromMenu);
    void EndTutorial();

    /// <summary>From the press that starts the lesson until it has handed the screen back.</summary>
    bool IsRunning => false;
}

/// <summary>Full-screen advertisements between games.</summary>
public interface IInterstitialAds
{
    void ShowInterstitial();
}

/// <summary>
/// Rewarded advertisements: the callback gets true when the advert was watched to the end, false when it
/// was skipped. Only the latest request's callback is ever called; a request while no advert is loaded
/// asks for one and calls nothing.
/// </summary>
public interface IRewardedAds
{
    void ShowRewarded(Action<bool> callback);
}

/// <summary>The game service's leaderboard.</summary>
public interface ILeaderboard
{
    void SubmitScore(int score);
}

/// <summary>The data-privacy consent check and grant.</summary>
public interface IPrivacyConsent
{
    void Check(Action onConsentNeeded);
    void GrantDataPrivacyConsent();
}

/// <summary>The tutorial's filters: while the tutorial runs, every gesture goes through them.</summary>
public interface ITutorialInput
{
    bool DragBlock(int numberBlock, System.Numerics.Vector2 position);
    void MoveBlock(int numberBlock, System.Numerics.Vector2 position);
    void DropBlock(int numberBlock, System.Numerics.Vector2 position);
    void DragAxe(System.Numerics.Vector2 position);
    void MoveAxe(System.Numerics.Vector2 position);
    void DropAxe(System.Numerics.Vector2 position);
    void TapToContinue();
}

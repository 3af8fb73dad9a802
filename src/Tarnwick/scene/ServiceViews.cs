using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>The pieces of the scene that the platform services draw into: the house adverts' banner and cards.</summary>
public sealed class ServiceViews
{
    /// <summary>The banner strip along the bottom edge; the game screen keeps its controls above it.</summary>
    public const float BannerHeight = 80f;

    public SceneNode Banner { get; internal set; } = null!;

    /// <summary>The game service's component: where the screen flow submits its best scores.</summary>
    public NativeGameService GameService { get; internal set; } = null!;
    public Label BannerText { get; internal set; } = null!;

    /// <summary>Hides the strip while it must not be seen (no consent, the first lesson).</summary>
    public BannerVeil? BannerVeil { get; internal set; }

    public SceneNode Interstitial { get; internal set; } = null!;
    public Label InterstitialTitle { get; internal set; } = null!;
    public Label InterstitialBody { get; internal set; } = null!;
    public Label InterstitialHint { get; internal set; } = null!;
    public Sprite InterstitialPicture { get; internal set; } = null!;
    public Button InterstitialClose { get; internal set; } = null!;

    public SceneNode Rewarded { get; internal set; } = null!;
    public Label RewardedTitle { get; internal set; } = null!;
    public Label RewardedBody { get; internal set; } = null!;
    public Label RewardedCountdown { get; internal set; } = null!;
    public Sprite RewardedPicture { get; internal set; } = null!;
    public Button RewardedClose { get; internal set; } = null!;

    public LeaderboardScreen Leaderboard { get; internal set; } = null!;
    public ConsoleOverlay Console { get; internal set; } = null!;

    /// <summary>The card a shared score goes out with.</summary>
    public ShareCard ShareCard { get; internal set; } = null!;

    /// <summary>Screens laid over the board that a picture of the board leaves out.</summary>
    public IReadOnlyList<SceneNode> OverBoard { get; internal set; } = [];
}

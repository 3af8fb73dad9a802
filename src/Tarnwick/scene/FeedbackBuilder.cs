using System.Numerics;
using Tarnwick.Platform;
using static Tarnwick.GameSceneBuilder;

namespace Tarnwick;

/// <summary>
/// Lays out what rewards the player beside the score: the chain banner over the board, the "NEW BEST!"
/// flash in play and the "NEW BEST" badge of the game-over screen.
/// </summary>
internal sealed class FeedbackBuilder(UiFactory ui, GameScene game)
{
    private static readonly Rgba Gold = Rgba.FromBytes(255, 214, 102);
    private static readonly Rgba Ink = Rgba.FromBytes(40, 20, 40);

    /// <summary>The chain banner's place on the game screen: over the upper part of the board, clear of the HUD.</summary>
    public static readonly Vector2 ChainBannerPlace = new(0f, 395f);

    public static readonly Vector2 NewBestPlace = new(0f, 140f);

    public void Build()
    {
        var gameRoot = game._screens["Game"];
        var depth = DepthPopup + 2;

        var chain = ui.Node("ChainBanner", gameRoot, ChainBannerPlace.X, ChainBannerPlace.Y);
        chain.Alpha = 0f;
        // Both keep their place over the board wherever the board stands.
        game.Layout.Place(chain, ChainBannerPlace - BoardOrigin + LandscapeBoardOrigin);
        var back = ui.SpriteNode("Back", chain, 0f, 0f, "panel", 560f, 110f, depth, new Rgba(0.1f, 0.08f, 0.22f, 0.82f), 30f);
        var banner = chain.AddComponent<ChainBanner>();
        banner._back = back;
        banner._title = Outlined(ui.Label("Title", chain, 0f, 0f, "", 64f, depth + 1, Gold, TextAlignment.Center, 520f), 5f);
        banner._fade = Pulse(chain, 1.7f);
        banner._punch = Punch(chain, 0.7f, 0.3f, 0f);

        var flash = ui.Node("NewBest", gameRoot, NewBestPlace.X, NewBestPlace.Y);
        game.Layout.Place(flash, NewBestPlace - BoardOrigin + LandscapeBoardOrigin);
        flash.Alpha = 0f;
        ui.SpriteNode("Back", flash, 0f, 0f, "banner", 520f, 104f, depth, null, 30f);
        Outlined(ui.Label("Text", flash, 0f, 8f, "NEW BEST!", 60f, depth + 1, Gold), 5f);
        var notice = ui.Node("NewBestNotice", gameRoot).AddComponent<NewBestNotice>();
        notice._playFade = Pulse(flash, 2.2f);
        notice._playPunch = Punch(flash, 0.5f, 0.35f, 0f);

        // On the game-over panel, between its title and the score; it pops in as the panel arrives.
        var over = game._screens["GameOver"];
        var badge = ui.Node("NewBest", over, 0f, 222f);
        ui.SpriteNode("Back", badge, 0f, 0f, "banner", 300f, 64f, DepthPanel + 3, null, 20f);
        Outlined(ui.Label("Text", badge, 0f, 5f, "NEW BEST", 36f, DepthPanel + 4), 3f);
        notice._gameOverBadge = badge;
        // The panel slides in 0.3 s after the game ends and takes about as long again to stand.
        notice._gameOverPop = Punch(badge, 0f, 0.4f, 0.6f);
    }

    private static Label Outlined(Label label, float width)
    {
        label.OutlineWidth = width;
        label.OutlineColor = Ink;
        return label;
    }

    private static TweenAlpha Pulse(SceneNode node, float duration)
    {
        var fade = node.AddComponent<TweenAlpha>();
        fade.FadeWholeNode = true;
        fade.From = 0f;
        fade.To = 1f;
        fade.Duration = duration;
        fade.Curve = Curve.Pulse;
        return fade;
    }

    private static TweenScale Punch(SceneNode node, float from, float duration, float delay)
    {
        var punch = node.AddComponent<TweenScale>();
        punch.From = new Vector3(from, from, 1f);
        punch.To = Vector3.One;
        punch.Duration = duration;
        punch.Delay = delay;
        punch.Curve = Curve.BackOut;
        return punch;
    }
}

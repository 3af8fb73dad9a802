/*
 * Adds the service components to the managers node, then builds the leaderboard, advert cards,
 * banner, console and share card, along with buttons on screens that already exist. What it makes
 * goes into three shared places: the game's screen table, its control table and one ServiceViews
 * object. Build is the way in and its order matters: the tween groups look up the leaderboard's
 * tweens by name, and the overlays and the OverBoard list read views that earlier steps filled in.
 * The Menu, GameOver, Settings, Consent, Dim and Pause screens must be in the table before Build
 * runs.
 */
using System.Numerics;
using Tarnwick.Platform;
using static Tarnwick.GameSceneBuilder;

namespace Tarnwick;

/// <summary>
/// The platform services' part of the scene: their components, the buttons that reach them (the
/// leaderboard in the menu, share on game over, rating and our other games in the settings), the
/// consent text, the leaderboard screen, the house adverts' banner and cards, and the debug console.
/// </summary>
internal sealed class ServicesScreenBuilder(UiFactory ui, GameScene game, GameSettings settings, CommonData common)
{
    /// <summary>
    /// Each of these is the lowest depth of a stack: the banner uses 95 to 97, a card 110 to 114
    /// and the console 200 and 201. A part added higher up in one stack must stay below the start
    /// of the next.
    /// </summary>
    internal const int DepthAdBanner = 95;
    internal const int DepthAdCard = 110;
    internal const int DepthConsole = 200;

    private const float BannerHeight = ServiceViews.BannerHeight;

    // Text below this size drops under ten pixels in the smallest window and can no longer be read.
    private const float SmallestText = 26f;

    /// <summary>
    /// The length of the slide. The fade that runs with it takes 0.8 of this, about 0.3, so the
    /// panel is fully faded before it stops moving.
    /// </summary>
    private const float SlideTime = 0.38f;

    private static readonly Rgba Gold = Rgba.FromBytes(255, 214, 102);
    private static readonly Rgba Soft = Rgba.FromBytes(214, 226, 255);
    /// <summary>
    /// The leaderboard's resting place while closed. Its panel is 1180 high, so from here the
    /// panel's top edge lies at -1500 + 590 = -910; a taller panel needs a lower place.
    /// </summary>
    private static readonly Vector3 BelowCanvas = new(0f, -1500f, 0f);

    /// <summary>
    /// Filled step by step by the Build methods. The advert overlays' lambdas read it when they are
    /// called, not when they are made.
    /// </summary>
    private readonly ServiceViews _views = new();

    private Scene Scene => game.Scene;

    public void Build(SceneNode managers)
    {
        // The links are in place before any component is added, so a component finds them however
        // early it reads them. ToArray takes a snapshot: a link added to the settings list later
        // does not reach the common data.
        common.GOOGLE_PLAY = settings.StoreLink;
        common.OTHER_APP_GOOGLE_URL = settings.OtherGamesLinks.ToArray();

        managers.AddComponent<NativeCommon>();
        managers.AddComponent<ServiceEventPump>();
        managers.AddComponent<NativeAdvertising>();
        managers.AddComponent<NativePolicyPrivacy>();
        // Kept in a local because the menu's leaderboard button binds directly to this instance's
        // method, while the other service buttons look their instance up at the click.
        var gameService = managers.AddComponent<NativeGameService>();
        gameService._initializeOnStart = true;
        _views.GameService = gameService;
        managers.AddComponent<NativeSharing>();
        managers.AddComponent<ConsoleDebug>();

        BuildButtons(gameService);
        WriteConsentText();
        BuildLeaderboard();
        BuildAdverts();
        BuildConsole();
        // Needs the leaderboard node with both of its tweens, so it has to follow
        // BuildLeaderboard.
        BuildTweenGroups();
        RegisterOverlays();
        _views.ShareCard = new ShareCardBuilder(ui, game).Build();
        // Reads the two cards and the console node from the views, so it must come after
        // BuildAdverts and BuildConsole.
        _views.OverBoard = [game._screens["Dim"], game._screens["GameOver"], game._screens["Pause"], _views.Interstitial, _views.Rewarded, _views.Console.Node];
        // Handed over last, when the steps above have filled the views in, so a reader of
        // game.Services does not meet a half-built set.
        game.Services = _views;
    }

    // ------------------------------------------------------------------ buttons on the existing screens

    private void BuildButtons(NativeGameService gameService)
    {
        var menu = game._screens["Menu"];
        Register("Menu/Leaderboard", ui.IconButton("Leaderboard", menu, -75f, -260f, "icon_trophy", gameService.ShowLeaderboard, DepthMenu));

        var over = game._screens["GameOver"];
        // The instance is looked up at each click, and a click while there is none does nothing.
        Register("GameOver/Share", ui.IconButton("Share", over, 220f, 105f, "icon_share", () => NativeSharing.Instance?.OnShareButton(), DepthPanel + 3, 90f));

        // A button for a link the build does not have would lead nowhere: it is left out.
        var panel = game._screens["Settings"];
        // Two pills side by side across the panel: just wide enough for each caption to clear the icon
        // and the rounded ends, and a touch lower than the panel's big buttons so both fit with a gap.
        var rate = ui.TextButton("Rate", panel, -142f, -135f, "RATE US", () => NativeCommon.Instance?.RateDialog(), DepthPanel + 2, 264f, 76f, "icon_rate");
        // The button is made and registered even without a valid link; only its node is switched
        // off, so a lookup of "Settings/Rate" still finds it.
        rate.Node.SetActive(WebLink.IsValid(settings.StoreLink));
        Register("Settings/Rate", rate);
        var more = ui.TextButton("MoreGames", panel, 142f, -135f, "OUR GAMES", () => NativeSharing.Instance?.OpenURL(), DepthPanel + 2, 264f, 76f);
        // The count is tested first so that an empty list never reaches index 0. Only the first
        // link decides whether the button shows.
        more.Node.SetActive(settings.OtherGamesLinks.Count > 0 && WebLink.IsValid(settings.OtherGamesLinks[0]));
        Register("Settings/MoreGames", more);
    }

    /// <summary>
    /// Rewrites the consent screen in place: labels named Line1 to Line6 are reused where they
    /// exist and made where they do not, so running over a screen with fewer lines still gives all
    /// six.
    /// </summary>
    private void WriteConsentText()
    {
        var consent = game._screens["Consent"];
        // Six short lines at the smallest size that stays readable in the smallest window, each well
        // inside the panel's border.
        string[] lines =
        [
            "Tarnwick shows adverts for its own",
            "skins and tips. They are made in the",
            "game itself: nothing is sent anywhere,",
            "no partner sees you. Your scores,",
            "settings and this answer stay in the",
            "game's folder on this computer.",
        ];
        for (var i = 0; i < lines.Length; i++)
        {
            var name = "Line" + (i + 1);
            // Both a missing node and a node without a label lead to a new label. A reused one
            // keeps its own colour and depth; only its text, size, box and place are set below.
            var label = consent.Find(name)?.GetComponent<Label>() ?? ui.Label(name, consent, 0f, 0f, "", SmallestText, DepthConsent + 2, Soft);
            label.Text = lines[i];
            label.FontSize = SmallestText;
            label.Height = 30f;
            label.Width = 620f;
            // The lines run from 205 down to 205 - 34 * 5 = 35, which leaves 90 between the last
            // line and the centre of the Accept button. A seventh line would land at 1 and crowd
            // it.
            label.Node.LocalPosition = new Vector3(0f, 205f - 34f * i, 0f);
        }
        // Both buttons must already be on the consent screen: a missing one fails here with a null
        // reference.
        consent.Find("Accept")!.LocalPosition = new Vector3(0f, -55f, 0f);
        consent.Find("Later")!.LocalPosition = new Vector3(0f, -170f, 0f);
        ui.Label("EnterHint", consent, 0f, -255f, "Enter accepts", SmallestText, DepthConsent + 2, Soft);
    }

    // ------------------------------------------------------------------ leaderboard

    private void BuildLeaderboard()
    {
        const float width = 680f;
        const float height = 1180f;
        // The node starts below the canvas with an alpha of 0 and stays there until the open group
        // plays its tweens forward.
        var node = Screen("Leaderboard", BelowCanvas);
        ui.Sprite(node, "panel", width, height, DepthPanel, null, 36f);
        ui.Blocker(node, width, height);
        ui.SpriteNode("TitleBar", node, 0f, height * 0.5f - 20f, "banner", width * 0.72f, 96f, DepthPanel + 1, Rgba.FromBytes(255, 196, 92), 30f);
        ui.SpriteNode("Trophy", node, -190f, height * 0.5f - 20f, "icon_trophy", 60f, 60f, DepthPanel + 2, Gold);
        ui.Label("Title", node, 20f, height * 0.5f - 20f, "BREMMOLD", 52f, DepthPanel + 2);
        var caption = ui.Label("Caption", node, 0f, 470f, "BEST SCORES", 30f, DepthPanel + 2, Soft);

        // One depth above the panel and one below the row texts, so the bar colours a row without
        // covering its words.
        var highlight = ui.SpriteNode("Newest", node, 0f, 0f, "white", width - 60f, 42f, DepthPanel + 1, new Rgba(0.95f, 0.68f, 0.2f, 0.6f));
        var screen = node.AddComponent<LeaderboardScreen>();
        screen._caption = caption;
        // The tabs of a game with a leaderboard server; the host turns them on when it has one.
        string[] tabs = ["LOCAL", "ALL TIME", "TODAY"];
        // The index is cast to LeaderboardTab, so the captions must stand in the order of that
        // enum's values. The enum's name, not the caption, goes into the node name and the control
        // path.
        for (var t = 0; t < tabs.Length; t++)
        {
            // Declared inside the loop so that each button's lambda keeps its own tab; capturing t
            // would give all of them its final value.
            var tab = (LeaderboardTab)t;
            // The tabs sit at -205, 0 and 205 and are 196 wide, which leaves 9 between neighbours.
            var button = Register("Leaderboard/Tab" + tab, ui.TextButton("Tab" + tab, node, -205f + 205f * t, 478f, tabs[t], () => screen.ChooseTab(tab), DepthPanel + 3, 196f, 62f));
            button.Node.SetActive(false);
            screen._tabs[t] = button;
        }
        screen._status = ui.Label("Status", node, 0f, 422f, "", SmallestText, DepthPanel + 2, Soft);
        // Sixty labels that every frame would walk are made only once somebody looks at the board. With
        // tabs, a global board shows its top and the rows around the player: more rows, closer together.
        screen._buildRows = dense =>
        {
            // The caption at 470 and the tabs at 478 share one strip, so one of them goes off when
            // the other comes on.
            caption.Node.SetActive(!dense);
            foreach (var tab in screen._tabs) tab?.Node.SetActive(dense);
            // The bar has to fit within one row: local rows are 44 apart and the bar is 42 high,
            // and the closer dense rows take 30.
            highlight.Height = dense ? 30f : 42f;
            // The screen's label and button arrays need at least this many slots. Each run makes
            // new nodes and removes none, so the rows are to be built once.
            var count = dense ? LeaderboardScreen.MostRows : LeaderboardScreen.Rows;
            for (var i = 0; i < count; i++)
            {
                // A copy for the click lambda. The loop variable is shared by all passes, so
                // without the copy every button would ask for row number count, one past the last.
                var row = i;
                if (dense)
                {
                    // The start and step come from LeaderboardScreen, so code there that works
                    // with the same constants agrees with where the rows really are.
                    var y = LeaderboardScreen.DenseTop - LeaderboardScreen.DenseStep * i;
                    screen._ranks[i] = ui.Label("Rank" + i, node, -305f, y, "", SmallestText, DepthPanel + 2, Soft, TextAlignment.Left, 75f);
                    screen._scores[i] = ui.Label("Score" + i, node, -230f, y, "", 28f, DepthPanel + 2, Gold, TextAlignment.Left, 150f);
                    // Only the dense layout has names; in the local one the _names slots are left
                    // unset. The columns follow each other closely: rank from -305, score from
                    // -230, name from -75 to 140, date from 145 to 265.
                    screen._names[i] = ui.Label("Name" + i, node, -75f, y, "", SmallestText, DepthPanel + 2, Rgba.White, TextAlignment.Left, 215f);
                    screen._dates[i] = ui.Label("Date" + i, node, 145f, y, "", SmallestText, DepthPanel + 2, Soft, TextAlignment.Left, 120f);
                    screen._watch[i] = Register("Leaderboard/Watch" + i, ui.IconButton("Watch" + i, node, LeaderboardScreen.WatchX, y, "icon_play", () => screen.Watch(row), DepthPanel + 3, 30f));
                }
                else
                {
                    // Without names the columns are wider and the text larger. The date ends at 20
                    // + 250 = 270, and the 42 wide watch button at 290 begins about there, so a
                    // longer date column would run under it.
                    var y = 420f - 44f * i;
                    screen._ranks[i] = ui.Label("Rank" + i, node, -300f, y, "", 30f, DepthPanel + 2, Soft, TextAlignment.Left, 80f);
                    screen._scores[i] = ui.Label("Score" + i, node, -200f, y, "", 32f, DepthPanel + 2, Gold, TextAlignment.Left, 200f);
                    screen._dates[i] = ui.Label("Date" + i, node, 20f, y, "", 28f, DepthPanel + 2, Soft, TextAlignment.Left, 250f);
                    screen._watch[i] = Register("Leaderboard/Watch" + i, ui.IconButton("Watch" + i, node, 290f, y, "icon_play", () => screen.Watch(row), DepthPanel + 3, 42f));
                }
                // Hidden until the screen has a row with something to watch; the button is already
                // registered, so its path exists from the start.
                screen._watch[i]!.Node.SetActive(false);
            }
        };
        // The screen gets the lookup as a function, so the record store is read only when the
        // screen asks for a score.
        screen._findRecord = KeptRecord;
        screen._highlight = highlight.Node;
        highlight.Node.SetActive(false);
        screen._empty = ui.Label("Empty", node, 0f, 200f, "", 30f, DepthPanel + 2, Soft);
        // The overlay for the leaderboard presses this button through the path
        // "Leaderboard/Close", so the two strings must stay the same.
        Register("Leaderboard/Close", ui.IconButton("Close", node, 295f, height * 0.5f - 20f, "icon_close", screen.Close, DepthPanel + 3, 80f));
        _views.Leaderboard = screen;
    }

    /// <summary>A finished game the records keep (the best one, or one of the last twenty) that scored exactly this.</summary>
    private GameRecord? KeptRecord(long score)
    {
        // Looks at the best game first, then at the recent ones in the order the store gives them,
        // and the first match wins. For 1200 with a best of 1500 and recent games of 900 and 1200,
        // the second recent game is returned; with no match the result is null.
        var store = game.Board.Recorder.Store;
        // A missing record, a record without a final state and a game that is not over all fail
        // the pattern, so the score is compared only for a finished game.
        if (store.LoadBest() is { Final: { Over: true } best } bestGame && best.Score == score) return bestGame;
        foreach (var recent in store.LoadRecent())
            if (recent.Final is { Over: true } end && end.Score == score) return recent;
        return null;
    }

    // ------------------------------------------------------------------ house adverts

    private void BuildAdverts()
    {
        // The centre lies half a banner height above the canvas's lower edge, so the strip's
        // bottom meets that edge whatever the height is.
        var banner = ui.Node("AdBanner", Scene.Root, 0f, -CanvasHeight * 0.5f + BannerHeight * 0.5f);
        game.Layout.Span(ui.Sprite(banner, "white", CanvasWidth, BannerHeight, DepthAdBanner, Rgba.FromBytes(24, 30, 60)));
        game.Layout.Span(ui.SpriteNode("Edge", banner, 0f, BannerHeight * 0.5f - 2f, "white", CanvasWidth, 4f, DepthAdBanner + 1, Gold));
        var tag = ui.SpriteNode("Tag", banner, -350f, 0f, "white", 74f, 40f, DepthAdBanner + 1, Gold);
        // Keeps the tag's centre 50 in from the left end of the given width: 800 gives -350, where
        // it was created, and 1000 gives -450.
        game.Layout.Place(tag.Node, width => new Vector2(-width * 0.5f + 50f, 0f));
        ui.Label("TagText", tag.Node, 0f, 0f, "AD", SmallestText, DepthAdBanner + 2, Rgba.FromBytes(40, 30, 10));
        // Centred on 30 with a width of 660, so it starts at -300, clear of the tag, which ends at
        // -313.
        _views.BannerText = ui.Label("Text", banner, 30f, 0f, "", 30f, DepthAdBanner + 2, Rgba.White, TextAlignment.Center, 660f);
        banner.SetActive(false);
        game._screens["AdBanner"] = banner;
        _views.Banner = banner;
        // The veil has a node of its own under the root, not under the banner, so switching the
        // banner off does not switch the veil off with it.
        _views.BannerVeil = ui.Node("AdBannerVeil", Scene.Root).AddComponent<BannerVeil>();
        _views.BannerVeil._strip = banner;

        // AdvertCard makes the parts both cards share. What differs, here the hint and the close
        // button, is added as children of the card and so is hidden and shown with it.
        var (inter, interTitle, interBody, interPicture) = AdvertCard("AdInterstitial");
        _views.Interstitial = inter;
        _views.InterstitialTitle = interTitle;
        _views.InterstitialBody = interBody;
        _views.InterstitialPicture = interPicture;
        _views.InterstitialHint = ui.Label("Hint", inter, 0f, -330f, "", 30f, DepthAdCard + 3, Soft);
        // No action is bound here. The button is handed out through the views, and the back key
        // reaches it through PressIfShown.
        _views.InterstitialClose = Register("AdInterstitial/Close", ui.IconButton("Close", inter, 270f, 420f, "icon_close", null, DepthAdCard + 4, 90f));

        var (reward, rewardTitle, rewardBody, rewardPicture) = AdvertCard("AdRewarded");
        _views.Rewarded = reward;
        _views.RewardedTitle = rewardTitle;
        _views.RewardedBody = rewardBody;
        _views.RewardedPicture = rewardPicture;
        _views.RewardedCountdown = ui.Label("Countdown", reward, 0f, -330f, "", 40f, DepthAdCard + 3, Gold);
        ui.Label("CloseHint", reward, 150f, 420f, "skip", 26f, DepthAdCard + 3, Soft, TextAlignment.Right, 200f);
        _views.RewardedClose = Register("AdRewarded/Close", ui.IconButton("Close", reward, 270f, 420f, "icon_close", null, DepthAdCard + 4, 90f));
    }

    /// <summary>A full-canvas advert card, hidden: a dark cover that takes every touch, a panel marked as an advert.</summary>
    private (SceneNode Card, Label Title, Label Body, Sprite Picture) AdvertCard(string name)
    {
        var card = ui.Node(name, Scene.Root);
        // The cover is 4 units larger than the canvas, 2 on each side, so no line of the game
        // shows along the edges. The same 4 is given to the layout, so the margin is kept when it
        // sets the size.
        game.Layout.Span(ui.Sprite(card, "white", CanvasWidth + 4f, CanvasHeight + 4f, DepthAdCard, new Rgba(0.02f, 0.03f, 0.08f, 0.92f)), 4f);
        ui.Blocker(card, CanvasWidth + 4f, CanvasHeight + 4f);
        // The blocker's collider is spanned like the cover, so touches beside the canvas are
        // caught too. It has to follow the Blocker call, which supplies the collider.
        game.Layout.Span(card.GetRequired<BoxCollider>(), 4f);
        ui.SpriteNode("Panel", card, 0f, 0f, "panel", 640f, 960f, DepthAdCard + 1, null, 36f);
        var tag = ui.SpriteNode("Tag", card, -230f, 420f, "white", 150f, 56f, DepthAdCard + 2, Gold);
        ui.Label("TagText", tag.Node, 0f, 0f, "ADVERT", 28f, DepthAdCard + 3, Rgba.FromBytes(40, 30, 10));
        var title = ui.Label("Title", card, 0f, 300f, "", 50f, DepthAdCard + 3, Gold, TextAlignment.Center, 600f);
        var picture = ui.SpriteNode("Picture", card, 0f, 70f, "skin01_1_1", 260f, 260f, DepthAdCard + 2);
        var body = ui.Label("Body", card, 0f, -160f, "", 32f, DepthAdCard + 3, Rgba.White, TextAlignment.Center, 600f);
        card.SetActive(false);
        game._screens[name] = card;
        return (card, title, body, picture);
    }

    // ------------------------------------------------------------------ debug console

    private void BuildConsole()
    {
        // Centred on 330 and 840 high, so the console covers the canvas from -90 to 750 and leaves
        // the part below free.
        var node = ui.Node("Console", Scene.Root, 0f, 330f);
        const float height = 840f;
        var back = ui.Sprite(node, "white", CanvasWidth, height, DepthConsole, new Rgba(0.01f, 0.02f, 0.05f, 0.9f));
        ui.Blocker(node, CanvasWidth, height);
        var overlay = node.AddComponent<ConsoleOverlay>();
        overlay._back = back;
        overlay._blocker = node.GetComponent<BoxCollider>();
        // Console text is kept at the smallest readable size of the game, also in the smallest window.
        const int lines = 20;
        var labels = new Label[lines];
        for (var i = 0; i < lines; i++)
        {
            // The first line is at 420 - 30 = 390 and the twentieth at 390 - 36 * 19 = -294. The
            // input row is at -390, so two more lines would fit before they met it.
            labels[i] = ui.Label("Line" + i, node, -385f, height * 0.5f - 30f - 36f * i, "", SmallestText, DepthConsole + 1, Soft, TextAlignment.Left, 770f);
            labels[i].Shadow = false;
        }
        overlay._lines = labels;
        overlay._input = ui.Label("Input", node, -385f, -height * 0.5f + 30f, "> _", 26f, DepthConsole + 1, Gold, TextAlignment.Left, 770f);
        overlay._help = ui.Label("Help", node, 385f, -height * 0.5f + 30f, "help lists the commands", SmallestText, DepthConsole + 1, Soft, TextAlignment.Right, 400f);
        // In a wide window the console takes the whole width, bars beside the canvas included.
        var widgets = new List<Widget>();
        // Collected after the sprite and all the labels exist: a widget added to the console below
        // this point would not get the flag.
        node.GetComponentsInChildren(widgets);
        foreach (var widget in widgets) widget.BeyondCanvas = true;
        game._screens["Console"] = node;
        _views.Console = overlay;
    }

    // ------------------------------------------------------------------ overlays

    private void RegisterOverlays()
    {
        // Tells the gate what each overlay's back action is. The screens must be built already,
        // since their nodes are passed in directly.
        var gate = game.Gate;
        var leaderboard = _views.Leaderboard;
        gate.Register(new Overlay("Leaderboard", leaderboard.Node, DepthPanel)
        {
            Back = leaderboard.Close,
            Keys = [(DialogKeys.Confirm, "Leaderboard/Close")],
        });
        // A card goes as its close button goes: the back key presses it while it is on show (the
        // interstitial's only after its first seconds) and does nothing before.
        gate.Register(new Overlay("AdInterstitial", _views.Interstitial, DepthAdCard)
        {
            IsUp = () => _views.Interstitial.ActiveInHierarchy,
            Back = () => PressIfShown(_views.InterstitialClose),
        });
        // Set up like the interstitial's, with its own card and close button: whether it is up is
        // asked of the node each time, so no separate flag has to be kept in step.
        gate.Register(new Overlay("AdRewarded", _views.Rewarded, DepthAdCard)
        {
            IsUp = () => _views.Rewarded.ActiveInHierarchy,
            Back = () => PressIfShown(_views.RewardedClose),
        });
        var console = _views.Console;
        gate.Register(new Overlay("Console", console.Node, DepthConsole)
        {
            IsUp = () => console.IsOpen,
            Back = console.Hide,
        });
    }

    /// <summary>
    /// Presses the button only if it is both enabled and visible through all its parents; otherwise
    /// nothing happens. It goes through the same click as the dialog keys, so the action bound to
    /// the button need not be known here.
    /// </summary>
    private static void PressIfShown(Button button)
    {
        if (button.Enabled && button.Node.ActiveInHierarchy) DialogKeys.Click(button);
    }

    // ------------------------------------------------------------------ tween groups

    private void BuildTweenGroups()
    {
        // The animator's own list, added to in place. A group's id is the count before it is
        // added, so it equals its index: with 6 groups present, open gets 6 and close gets 7.
        // Removing or inserting groups would break that match.
        var groups = game.Animator._allTweneers;
        void Group(string name, params Tweener[][] parts) =>
            groups.Add(new TweenerGroup { _name = name, _id = groups.Count, _tweeners = parts.SelectMany(p => p).ToArray() });
        // Only the leaderboard's part names a sound, so the slide is heard once though the dim
        // plays along.
        Group(LeaderboardScreen.OpenGroup, Play("Dim", true), Play("Leaderboard", true, SoundCatalog.SlideClip));
        Group(LeaderboardScreen.CloseGroup, Play("Leaderboard", false, SoundCatalog.SlideClip), Play("Dim", false));
    }

    /// <summary>
    /// Makes a slide and a fade for one screen. Forward runs both tweens from hidden to shown, and
    /// false runs the same pair back. The node must carry a TweenPosition and a TweenAlpha: Screen
    /// adds them to the leaderboard, and Dim has to bring its own.
    /// </summary>
    private Tweener[] Play(string screen, bool forward, int sound = -1)
    {
        var node = game._screens[screen];
        return
        [
            new Tweener { _tweener = node.GetRequired<TweenPosition>(), _curve = forward ? Curve.BackOut : Curve.EaseIn, _duration = SlideTime, _directionFwd = forward, _soundEffect = sound },
            new Tweener { _tweener = node.GetRequired<TweenAlpha>(), _curve = Curve.EaseOut, _duration = SlideTime * 0.8f, _directionFwd = forward },
        ];
    }

    // ------------------------------------------------------------------ helpers

    private SceneNode Screen(string name, Vector3 hidden)
    {
        // The tweens run from hidden to shown, and the node is then put by hand where they start,
        // so it is out of sight before anything has played. It stays active, hidden only by its
        // place and alpha.
        var node = ui.Node(name, Scene.Root);
        var move = node.AddComponent<TweenPosition>();
        move.From = hidden;
        move.To = Vector3.Zero;
        var fade = node.AddComponent<TweenAlpha>();
        fade.FadeWholeNode = true;
        fade.From = 0f;
        fade.To = 1f;
        node.LocalPosition = hidden;
        node.Alpha = 0f;
        game._screens[name] = node;
        return node;
    }

    /// <summary>
    /// Files the button under its path and gives it back, so a call can wrap the creation of a
    /// button. Using a path twice leaves the later button in the table.
    /// </summary>
    private Button Register(string path, Button button)
    {
        game._controls[path] = button;
        return button;
    }
}

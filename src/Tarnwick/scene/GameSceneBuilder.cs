using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// Builds the one game scene: the board and its layers, the reserve slots, bin and axe, the pools,
/// the screens with their tween groups, the sound sources and clips, and the components wired to
/// them. Both hosts build exactly this scene; only the platform services differ.
/// Canvas: 800 x 1500 units in a tall window, as wide as the window's shape in a wide one (see
/// <see cref="ScreenLayout"/>); origin at the centre, y up.
/// </summary>
public static class GameSceneBuilder
{
    public const float CanvasWidth = 800f;
    public const float CanvasHeight = 1500f;

    /// <summary>World position of the board's lower-left corner (the drag layer's origin).</summary>
    public static readonly Vector2 BoardOrigin = new(-360f, -170f);

    /// <summary>Resting places of the six slots in the drag layer: two rows of three left of the bin.</summary>
    public static readonly Vector2[] SlotPlaces =
    [
        new(80f, -110f), new(240f, -110f), new(400f, -110f),
        new(80f, -270f), new(240f, -270f), new(400f, -270f),
    ];

    public static readonly Vector2 BinPlace = new(645f, -225f);
    public static readonly Vector2 AxePlace = new(110f, -425f);

    // The wide arrangement: the board to the left with the bin under its right corner, as tall, and
    // the pieces, the axe and the buttons in a column to its right, clear of the board's and the
    // bin's drop zones (right of x 720 in the drag layer). Score and best stand above the board.
    public static readonly Vector2 LandscapeBoardOrigin = new(-660f, -300f);

    public static readonly Vector2[] LandscapeSlotPlaces =
    [
        new(910f, 560f), new(1070f, 560f), new(1230f, 560f),
        new(910f, 400f), new(1070f, 400f), new(1230f, 400f),
    ];

    public static readonly Vector2 LandscapeAxePlace = new(990f, 190f);

    /// <summary>The board's lower-left corner on the canvas in an arrangement.</summary>
    public static Vector2 BoardOriginIn(Arrangement arrangement) =>
        arrangement == Arrangement.Landscape ? LandscapeBoardOrigin : BoardOrigin;

    /// <summary>Resting places of the slots, in the drag layer, in an arrangement.</summary>
    public static Vector2[] SlotPlacesIn(Arrangement arrangement) =>
        arrangement == Arrangement.Landscape ? LandscapeSlotPlaces : SlotPlaces;

    public static Vector2 AxePlaceIn(Arrangement arrangement) =>
        arrangement == Arrangement.Landscape ? LandscapeAxePlace : AxePlace;

    /// <summary>Where the piece that enters slot <paramref name="slot"/> comes from: the slot before it, or
    /// for slot 0 a little to its left.</summary>
    internal static Vector2 SlotEntry(Arrangement arrangement, int slot)
    {
        var places = SlotPlacesIn(arrangement);
        if (slot > 0) return places[slot - 1];
        return new Vector2(places[0].X - (arrangement == Arrangement.Landscape ? 160f : 200f), places[0].Y);
    }

    // Depths: board below pieces, pieces below the interface, panels and banner on top. A piece or the
    // axe at rest sits just under the controls; lifted by a drag (ten steps up) it passes over every
    // control of the game screen (the bin, step back, the axe counter), so nothing hides what is carried.
    /// <summary>The picture of one board cell, under every block that stands on it.</summary>
    public const string CellSprite = "board_bg";

    internal const int DepthBackground = 0;
    internal const int DepthBoard = 1;
    internal const int DepthBlock = 5;
    internal const int DepthMarker = 8;
    internal const int DepthPiece = 24;
    internal const int DepthAxe = 26;
    internal const int DepthHud = 30;
    internal const int DepthPopup = 40;
    internal const int DepthMenu = 30;
    internal const int DepthDim = 50;
    internal const int DepthPanel = 60;
    internal const int DepthConsent = 80;
    internal const int DepthTutorial = 90;
    internal const int DepthBanner = 100;
    // Over every panel and question, under the banner.
    internal const int DepthFocus = 95;

    /// <summary>The screens that carry controls, from the bottom layer up: panels over the menu and the
    /// game. The privacy question and the services' screens stand over them as overlays.</summary>
    private static readonly string[] ControlScreens = ["Game", "Replay", "Menu", "Continue", "Pause", "GameOver", "Settings", "Skins"];

    public static GameScene Build(PlatformServices services, GameSettings settings, IReadOnlyDictionary<string, float>? clipLengths = null)
    {
        settings.Validate();
        var scene = new Scene(services);
        Engine.Replace(scene);
        scene.Camera.SetCanvas(CanvasWidth, CanvasHeight);
        scene.Camera.SetViewport(CanvasWidth, CanvasHeight);
        var game = new GameScene(scene);
        var layout = game.Layout;
        var ui = new UiFactory(scene);
        var root = scene.Root;

        SetTexts(services.Localization);

        // ---- managers: the single-instance components without a picture of their own ----
        var managers = ui.Node("Managers", root);
        var controller = managers.AddComponent<GameController>();
        controller._currentVersion = settings.DataVersion;
        controller._prefsPrivatKey = settings.PrefsPrivateKey;
        controller._prefsKeys = settings.PrefsKeys.ToArray();
        game.GameController = controller;
        var common = managers.AddComponent<CommonData>();
        game.SaveGame = managers.AddComponent<SaveGameProcess>();
        game.Animator = managers.AddComponent<GUIAnimator>();
        game.Gui = managers.AddComponent<GUIController>();
        game.Input = managers.AddComponent<InputController>();
        game.Gate = managers.AddComponent<ScreenGate>();
        game.Cursor = managers.AddComponent<KeyboardCursor>();
        game.Cursor.Attach(game);
        game.LastInput = managers.AddComponent<LastInput>();
        game.LastInput.Attach(game.Cursor);

        // ---- pools ----
        var templates = ui.Node("Templates", root);
        templates.SetActive(false);
        var pools = ui.Node("Pools", root);
        var collection = pools.AddComponent<PoolCollection>();
        collection._poolElements =
        [
            new Element { _name = "Blocks", _transform = BlockTemplate(ui, templates), _countElements = settings.BlockPoolSize, _disabledAfterCreate = true, _component = typeof(Block) },
            new Element { _name = "VisualizeScores", _transform = PopupTemplate(ui, templates), _countElements = settings.PopupPoolSize, _disabledAfterCreate = true, _component = typeof(VisualizeScore) },
        ];

        // ---- backdrop ----
        layout.Span(ui.SpriteNode("Background", root, 0f, 0f, "background", CanvasWidth + 4f, CanvasHeight + 4f, DepthBackground), 4f);

        var screens = new ScreenBuilder(ui, game);
        screens.BuildGame(settings);
        screens.BuildAudio(clipLengths);
        screens.BuildMenu();
        screens.BuildPanels();
        new FeedbackBuilder(ui, game).Build();
        screens.BuildTutorialLayer();
        screens.BuildBanner();
        screens.BuildTweenGroups();
        // The question is answered with its own buttons only: the back key leaves it up, unanswered.
        game.Gate.Register(new Overlay("Consent", game._screens["Consent"], DepthConsent)
        {
            Keys = [(DialogKeys.Confirm, "Consent/Accept"), ('N', "Consent/Later")],
        });
        new ServicesScreenBuilder(ui, game, settings, common).Build(managers);
        managers.AddComponent<PlayerOptions>();
        new SettingsScreenBuilder(ui, game).Build();

        // Controls act only on the screen on show, bottom layer first.
        game.Gate._screens = ControlScreens.Select(name => game._screens[name]).ToArray();
        game.Gate._closedDuringStartUp = [game._screens["Menu"], game._screens["Game"]];
        scene.Input.PressGate = game.Gate.MayPress;

        var ring = ui.SpriteNode("FocusRing", root, 0f, 0f, "marker_place", 100f, 100f, DepthFocus, Rgba.FromBytes(255, 214, 90), slice: 24f);
        game.Focus = managers.AddComponent<MenuFocus>();
        game.Focus.Attach(game, ring);

        // From here on the window's shape picks the arrangement, starting with the size it has now.
        layout.Attach(scene.Camera);
        return game;
    }

    private static SceneNode BlockTemplate(UiFactory ui, SceneNode parent)
    {
        var node = ui.Node("Block", parent);
        ui.Sprite(node, "skin01_1_1", 60f, 60f, DepthBlock);
        var move = node.AddComponent<TweenPosition>();
        // A slide finishes well inside the 0.15 s between passes.
        move.Duration = 0.12f;
        move.Curve = Curve.EaseOut;
        var fade = node.AddComponent<TweenAlpha>();
        fade.From = 1f;
        fade.To = 0f;
        fade.Duration = 0.28f;
        fade.Curve = Curve.EaseIn;
        node.AddComponent<Block>();
        var crack = ui.Node("Crack", node);
        var crackSprite = ui.Sprite(crack, "crack_0", 60f, 60f, DepthBlock + 1);
        crackSprite.Alpha = 0f;
        var frames = crack.AddComponent<SpriteAnimation>();
        frames.Frames = ["crack_0", "crack_1", "crack_2", "crack_3"];
        frames.FramesPerSecond = 14f;
        frames.Loop = false;
        frames.Enabled = false;
        return node;
    }

    private static SceneNode PopupTemplate(UiFactory ui, SceneNode parent)
    {
        var node = ui.Node("VisualizeScore", parent);
        var popup = node.AddComponent<VisualizeScore>();
        popup._poolName = "VisualizeScores";
        // Large and ringed in dark ink: it floats over blocks of every colour and must read on all of them.
        var label = ui.Label("Label", node, 0f, 0f, "+0", 74f, DepthPopup, Rgba.FromBytes(255, 230, 120));
        label.OutlineWidth = 4f;
        var fade = label.Node.AddComponent<TweenAlpha>();
        fade.From = 1f;
        fade.To = 0f;
        fade.Duration = 0.9f;
        fade.Delay = 0.35f;
        fade.Curve = Curve.EaseIn;
        var rise = label.Node.AddComponent<TweenPosition>();
        rise.From = new Vector3(0f, 0f, 0f);
        rise.To = new Vector3(0f, 90f, 0f);
        rise.Duration = 1.25f;
        rise.Curve = Curve.EaseOut;
        return node;
    }

    private static void SetTexts(Localization texts)
    {
        texts.Set("APPLICATION_NAME", "Tarnwick");
        texts.Set("SHARE_MESSAGE", "I scored {0} in Tarnwick! {1}");
        // The advert's own outcome is shown for every reward, so it names none; the axe and the skins
        // screen then each say what was earned.
        texts.Set("INFO_NATIVE_ADS_REWARDED_COMPLETE", "Reward received!");
        texts.Set("INFO_NATIVE_ADS_REWARDED_SKIP", "Watch to the end for the reward.");
        texts.Set(Axe.AxeEarnedKey, "One more axe!");
        texts.Set(SkinsShop.SkinUnlockedKey, "{0} unlocked!");
        texts.Set("INFO_NATIVE_GS_LOGIN_SUCCESS", "Signed in to the leaderboard.");
        texts.Set("INFO_NATIVE_GS_LOGIN_FAILED", "Could not sign in to the leaderboard.");
        texts.Set(WebLink.NotOpenedKey, "Could not open a web browser.");
        TutorialSceneBuilder.SetTexts(texts);
    }
}

/*
 * Builds the game's screens as nodes under the scene root and hands the components they carry to
 * GameScene, the GUI controller and the sound controller. Screens made through Screen leave a
 * slide and a fade tween in _anims under their name, and BuildTweenGroups later combines those
 * pairs into named transitions, so it has to run after the screens it names exist. BuildPanels
 * must follow BuildGame, BuildMenu and BuildAudio, because it publishes the score and best labels
 * they collected and writes to game.Sound. Nodes are laid out at their tall places first, and
 * ScreenLayout is told where they stand in a wide window.
 */
using System.Numerics;
using Tarnwick.Platform;
using static Tarnwick.GameSceneBuilder;

namespace Tarnwick;

/// <summary>Lays out the screens of the game scene and the tween groups that move between them.</summary>
internal sealed class ScreenBuilder(UiFactory ui, GameScene game)
{
    /// <summary>
    /// Default length in seconds of a screen's slide. Play gives the fade 0.8 of it, so a default
    /// transition slides for 0.38 s and fades for 0.304 s.
    /// </summary>
    private const float SlideTime = 0.38f;
    private static readonly Vector3 Shown = Vector3.Zero;
    /// <summary>
    /// One full canvas height (1500) under the shown place. Panel adds it to a panel's own resting
    /// place, so panels of different heights travel the same distance.
    /// </summary>
    private static readonly Vector3 BelowCanvas = new(0f, -1500f, 0f);
    /// <summary>
    /// The menu's first hidden place. It equals what BuildMenu's arrange callback computes for the
    /// tall canvas: -(800 * 0.5 + 500) = -900. Keep the two in step.
    /// </summary>
    private static readonly Vector3 LeftOfCanvas = new(-900f, 0f, 0f);
    private static readonly Rgba Gold = Rgba.FromBytes(255, 214, 102);
    private static readonly Rgba Soft = Rgba.FromBytes(214, 226, 255);

    /// <summary>Where the menu's title logo and its subtitle stand, and the top edge every panel hangs
    /// from below them (a panel's title ribbon rises about 30 units above that edge).</summary>
    internal const float TitleY = 470f;
    internal const float TitleHeight = 150f;
    internal const float SubtitleY = 385f;
    /// <summary>
    /// Works out at 385 - 62 = 323. Panel measures down from here, so moving the subtitle moves the
    /// dialog panels with it.
    /// </summary>
    internal const float PanelTop = SubtitleY - 62f;

    /// <summary>
    /// Filled by Screen, read by BuildMenu and Play. Names are case-sensitive, and building a
    /// second screen under a used name replaces the first pair, leaving the first node without
    /// transitions.
    /// </summary>
    private readonly Dictionary<string, (TweenPosition Move, TweenAlpha Fade)> _anims = new(StringComparer.Ordinal);
    /// <summary>
    /// The three lists below grow while the screens are built and are copied to arrays at the end
    /// of BuildPanels. A label or toggle added after that copy is not in what Gui and the sound
    /// controller hold.
    /// </summary>
    private readonly List<Label> _scoreLabels = new();
    private readonly List<Label> _bestLabels = new();
    private readonly List<Toggle> _soundToggles = new();

    /// <summary>
    /// These read through game at each use, so game must have its scene, GUI and layout before a
    /// build method runs. Button handlers are bound to the Gui instance of that moment; swapping
    /// Gui later would leave the buttons calling the old one.
    /// </summary>
    private Scene Scene => game.Scene;
    private GUIController Gui => game.Gui;
    /// <summary>
    /// Place, Span and OnArrange just record an entry, which acts when the layout next applies an
    /// arrangement. An entry added while the wide arrangement already stands keeps its tall place
    /// until then.
    /// </summary>
    private ScreenLayout Layout => game.Layout;

    // The wide game screen: score and best over the board, the column of pieces and buttons to its right.
    private static readonly Vector2 WideBoardCentre = LandscapeBoardOrigin + new Vector2(360f, 360f);
    internal static readonly Vector2 WideHudLine = new(0f, 530f);
    internal static readonly Vector2 WideMoreAxes = new(490f, -110f);
    /// <summary>
    /// BuildReplayBar also takes its wide height from this Y, so moving the button moves the replay
    /// bar too.
    /// </summary>
    internal static readonly Vector2 WideStepBack = new(250f, -330f);
    internal static readonly Vector2 WideTutorial = new(570f, -330f);
    internal static readonly Vector2 WideSkip = new(410f, -330f);

    // ------------------------------------------------------------------ the game screen

    public void BuildGame(GameSettings settings)
    {
        // Children of this root use canvas coordinates with the origin in the middle; those under
        // the drag layer count from the board's lower-left corner instead.
        var root = Screen("Game", Scene.Root, BelowCanvas, Shown);

        // HUD above the board.
        var star = ui.Node("BestScore", root, -250f, 655f);
        // Place stores the node's present LocalPosition as its tall place, so it has to come after
        // the node has been put at its portrait coordinates.
        Layout.Place(star, new Vector2(LandscapeBoardOrigin.X + 90f, WideHudLine.Y));
        ui.SpriteNode("Star", star, -70f, 0f, "icon_star", 54f, 54f, DepthHud, Gold);
        _bestLabels.Add(ui.Label("Value", star, 10f, 0f, "0", 44f, DepthHud, Gold, TextAlignment.Left, 220f));
        // The star's number is the best ever, not this game's: say so, as the score's caption does.
        ui.Label("Caption", star, -20f, 57f, "BEST", 26f, DepthHud, Soft);
        // The caption stands 57 units over the number in both arrangements: 712 against 655 in the
        // tall one, WideHudLine.Y + 57 in the wide one.
        Layout.Place(ui.Label("Caption", root, 0f, 712f, "SCORE", 26f, DepthHud, Soft).Node, new Vector2(WideBoardCentre.X, WideHudLine.Y + 57f));
        _scoreLabels.Add(ui.Label("Score", root, 0f, 655f, "0", 72f, DepthHud));
        Layout.Place(_scoreLabels[^1].Node, new Vector2(WideBoardCentre.X, WideHudLine.Y));
        Layout.Place(Register("Game/Pause", ui.IconButton("Pause", root, 320f, 655f, "icon_pause", Gui.OnPauseOpen, DepthHud, 100f)).Node, new Vector2(620f, WideHudLine.Y));

        // The drag layer: origin at the board's lower-left corner.
        var layer = ui.Node("DragLayer", root, BoardOrigin.X, BoardOrigin.Y);
        // Moving this corner carries the frame, board, markers and bin along without entries of
        // their own. The slots and the axe change place inside the layer, so they are registered
        // separately below.
        Layout.Place(layer, LandscapeBoardOrigin);
        game.DragLayer = layer;
        // The twelve cells of 60 make a 720 square centred on 360, so a 748 frame shows 14 units
        // on each side.
        ui.SpriteNode("BoardFrame", layer, 360f, 360f, "panel", 748f, 748f, DepthBoard - 1, Rgba.FromBytes(30, 40, 78), 30f);
        // Sprites are placed by their middle, so half a cell of offset puts the outer edge of cell
        // (0, 0) on the layer's corner. Cell (11, 11) has its middle at 30 + 660 = 690 and ends at
        // 720.
        var board = ui.Node("Board", layer, 30f, 30f);
        var cells = ui.Node("Cells", board);
        for (var r = 0; r < 12; r++)
            for (var c = 0; c < 12; c++)
                ui.SpriteNode("Cell", cells, 60f * c, 60f * r, CellSprite, 60f, 60f, DepthBoard);

        var pointer = ui.Node("Pointer", layer);
        // Both markers are parked a whole canvas height below the layer's corner, so neither shows
        // on the board before it is moved there.
        var placeMarker = ui.SpriteNode("PlaceMarker", layer, 0f, -1500f, "marker_place", 124f, 124f, DepthMarker).Node;
        var axeMarker = ui.SpriteNode("AxeMarker", layer, 0f, -1500f, "marker_axe", 124f, 124f, DepthMarker).Node;

        // Bin to the right of the slots, inside its drop zone.
        var bin = ui.Node("Bin", layer, BinPlace.X, BinPlace.Y);
        var binSprite = ui.Sprite(bin, "Empty3", 150f, 150f, DepthHud);
        var trash = bin.AddComponent<Trash>();
        trash._copacity = settings.TrashCapacity;
        trash._trashSprite = binSprite;
        game.Trash = trash;

        // Six slots: two rows of three. A new piece enters slot 0 from the left; each piece moves on
        // to the next slot when one is used.
        var slots = new BlockReserve[SlotPlaces.Length];
        for (var k = 0; k < slots.Length; k++)
        {
            var place = SlotPlaces[k];
            Layout.Place(ui.SpriteNode("SlotBack" + k, layer, place.X, place.Y, "slot_bg", 140f, 140f, DepthPiece - 2).Node, LandscapeSlotPlaces[k]);
            var slotNode = ui.Node(k.ToString(System.Globalization.CultureInfo.InvariantCulture), layer, place.X, place.Y);
            // Bit by bit, b gives the corners of a two by two square: 0 is (-30, -30), 1 is (30,
            // -30), 2 is (-30, 30) and 3 is (30, 30).
            for (var b = 0; b < 4; b++)
                ui.SpriteNode("Block" + b, slotNode, b % 2 == 0 ? -30f : 30f, b < 2 ? -30f : 30f, "skin01_1_1", 58f, 58f, DepthPiece);
            // Hung under the first picture, so the slot's own children stay its four block pictures.
            var refused = ui.SpriteNode("Refused", slotNode.GetChild(0), 30f, 30f, "marker_place", 128f, 128f, DepthPiece + 1, BlockReserve.RefusedTint);
            refused.Alpha = 0f;
            var (handle, slide) = ui.DragHandle(slotNode, 136f, 0.18f, () => game.Input.DragBlock());
            var entry = SlotEntry(Arrangement.Portrait, k);
            // These ends are the portrait ones, matching the layout's starting arrangement. The
            // callback at the end of the loop hands the slot its new resting and entry places
            // whenever an arrangement is applied.
            slide.From = new Vector3(place, 0f);
            slide.To = new Vector3(entry, 0f);
            Register("Game/Slot" + k, handle);
            slots[k] = slotNode.AddComponent<BlockReserve>();
            slots[k]._refusedFrame = refused;
            // The callback runs after the loop has ended and needs its own copies. A for loop has
            // one k for all its rounds, so a captured k would by then be slots.Length and index
            // past the end.
            var slot = slots[k];
            var number = k;
            Layout.OnArrange((arrangement, _) => slot.Relocate(
                new Vector3(SlotPlacesIn(arrangement)[number], 0f), new Vector3(SlotEntry(arrangement, number), 0f)));
        }
        game.Slots = slots;

        // The axe, its counter and the offer of one more.
        var axeNode = ui.Node("Axe", layer, AxePlace.X, AxePlace.Y);
        // The picture is a child, so the frame animation sits with its sprite while the drag
        // handle and the return tween belong to the parent node.
        var axePicture = ui.Node("Picture", axeNode);
        ui.Sprite(axePicture, "axe_0", 110f, 110f, DepthAxe);
        var swing = axePicture.AddComponent<SpriteAnimation>();
        swing.Frames = ["axe_0", "axe_1", "axe_2", "axe_3"];
        swing.FramesPerSecond = 10f;
        // Off at first, so the axe rests on axe_0 until the animation is enabled.
        swing.Enabled = false;
        var (axeHandle, axeReturn) = ui.DragHandle(axeNode, 120f, 0.25f, () => game.Input.DragAxe());
        axeReturn.From = new Vector3(AxePlace, 0f);
        axeReturn.To = new Vector3(AxePlace, 0f);
        Register("Game/Axe", axeHandle);
        var axe = axeNode.AddComponent<Axe>();
        Layout.OnArrange((arrangement, _) => axe.Relocate(new Vector3(AxePlaceIn(arrangement), 0f)));
        // The counter hangs from the screen root, not from the axe, so it stays put while the axe
        // is dragged. Its place is therefore summed by hand: board corner, axe place, then (48,
        // 42). The wide place repeats that sum with the landscape values and must change with it.
        var counterBack = ui.SpriteNode("CounterBack", root, BoardOrigin.X + AxePlace.X + 48f, BoardOrigin.Y + AxePlace.Y + 42f, "button_round", 48f, 48f, DepthHud + 1, Rgba.FromBytes(230, 80, 70));
        Layout.Place(counterBack.Node, LandscapeBoardOrigin + LandscapeAxePlace + new Vector2(48f, 42f));
        var counter = ui.Label("Count", counterBack.Node, 0f, 0f, "0", 30f, DepthHud + 2);
        axe._axesCountersSprite = [counter];
        game.Axe = axe;
        // The handler is bound to the axe component, so this button can only be made once the axe
        // exists.
        Layout.Place(Register("Game/MoreAxes", ui.IconButton("MoreAxes", root, -120f, -595f, "icon_video", axe.OnAxeForVideo, DepthHud, 90f)).Node, WideMoreAxes);

        var stepBack = ui.IconButton("StepBack", root, 40f, -595f, "cancel_bw", Gui.OnStepBack, DepthHud, 110f);
        Layout.Place(stepBack.Node, WideStepBack);
        stepBack.SetSprites("cancel_bw");
        // The step-back picture is the whole button; the icon child would hide it.
        stepBack.Node.Find("Icon")!.SetActive(false);
        // An overlay above the button that ends at alpha 0 as it began, so nothing of it is left
        // once the flash has played.
        var flash = ui.SpriteNode("Flash", stepBack.Node, 0f, 0f, "button_round", 120f, 120f, DepthHud + 3, Rgba.White);
        flash.Alpha = 0f;
        var flashTween = flash.Node.AddComponent<TweenAlpha>();
        flashTween.From = 0.8f;
        flashTween.To = 0f;
        flashTween.Duration = 0.35f;
        Gui._stepBackButton = stepBack;
        Gui._stepBackFlash = flashTween;
        Register("Game/StepBack", stepBack);
        Layout.Place(Register("Game/Tutorial", ui.IconButton("Tutorial", root, 300f, -595f, "icon_tutorial", Gui.OnTutorialOpenFromGame, DepthHud, 90f)).Node, WideTutorial);

        // Wired late because it takes the board, slots, markers and axe made above. The sparkles
        // need this component in turn, so they follow it.
        var world = layer.AddComponent<WorldComtroller>();
        world._board = board;
        world._amountBlocksOnStart = settings.BlocksOnStart;
        world._blockReserves = slots;
        world._bottomCorrectFrame = placeMarker;
        world._axe = axe;
        world._axePlaceFrame = axeMarker;
        game.Board = world;
        EffectsBuilder.BuildGroupSparkles(ui, layer, board, world);

        // game.Input is written to here and must exist by now. The drag handles above look it up
        // only when a drag calls them.
        game.Input._mousePointer = pointer;
        game.Input._camera = Scene.Camera;
    }

    // ------------------------------------------------------------------ sound

    public void BuildAudio(IReadOnlyDictionary<string, float>? lengths)
    {
        var audio = ui.Node("Audio", Scene.Root);
        // A length supplied under the clip's name wins. With no table, or no entry for that name,
        // the catalogue's own length is used.
        AudioClip Clip((string Name, float Length) entry) =>
            new(entry.Name, lengths is not null && lengths.TryGetValue(entry.Name, out var l) ? l : entry.Length);
        // A plain loop: a query over the catalogue's tuples is compiled on first use, before the first frame.
        AudioClip[] Clips((string Name, float Length)[] entries)
        {
            var clips = new AudioClip[entries.Length];
            for (var i = 0; i < entries.Length; i++) clips[i] = Clip(entries[i]);
            return clips;
        }

        var effects = ui.Node("Effects", audio).AddComponent<AudioSource>();
        var stepBack = ui.Node("StepBack", audio).AddComponent<AudioSource>();
        stepBack.Clip = Clip(SoundCatalog.StepBack);
        var music = ui.Node("Music", audio).AddComponent<AudioSource>();
        var playlist = Clips(SoundCatalog.Music);
        // The first track is loaded at once, so the music catalogue must hold at least one entry
        // or this throws.
        music.Clip = playlist[0];

        var sound = audio.AddComponent<SoundController>();
        sound._audioSources = [effects, stepBack];
        // Clips fills its array by index, so the catalogue's order is kept; reordering the
        // catalogue changes which clip a given position holds.
        sound._audioClips = Clips(SoundCatalog.Effects);
        sound._musicAudioSources = music;
        sound._musicAudioClips = playlist;
        game.Sound = sound;
    }

    // ------------------------------------------------------------------ menu

    public void BuildMenu()
    {
        // Built at its shown end, with full alpha and both tweens at factor 1, so that its first
        // Hide starts from what is on screen.
        var menu = Screen("Menu", Scene.Root, LeftOfCanvas, Shown, startShown: true);
        // Off to the left of whichever canvas stands, however wide.
        var menuSlide = _anims["Menu"].Move;
        Layout.OnArrange((_, width) =>
        {
            // Half the canvas plus 500: a width of 800 gives -900, a width of 1800 gives -1400.
            var hidden = new Vector3(-(width * 0.5f + 500f), 0f, 0f);
            // Compares with the old hidden place, so it must run before From is overwritten. A
            // hidden menu jumps to the new place; one that is shown or part-way through its slide
            // is not moved here.
            if (menu.LocalPosition == menuSlide.From) menu.LocalPosition = hidden;
            menuSlide.From = hidden;
        });
        ui.SpriteNode("Title", menu, 0f, TitleY, "title_logo", 600f, 150f, DepthMenu);
        ui.Label("Subtitle", menu, 0f, SubtitleY, "slide  ·  match  ·  chain", 34f, DepthMenu, Soft);
        var colours = ui.Node("Blocks", menu, 0f, 250f);
        // The row runs from x = -225 to 225 in steps of 90, alternating between 12 below and 12
        // above its line. The last sprite argument cycles 1, 2, 3, 4, 1, 2.
        for (var i = 0; i < 6; i++)
            ui.SpriteNode("Block" + i, colours, -225f + 90f * i, (i % 2) * 24f - 12f, Block.SpriteName(0, i + 1, 1 + i % 4), 80f, 80f, DepthMenu);

        var best = ui.Node("Best", menu, 0f, 110f);
        ui.SpriteNode("Star", best, -90f, 0f, "icon_star", 50f, 50f, DepthMenu, Gold);
        ui.Label("Caption", best, 0f, 0f, "BEST", 36f, DepthMenu, Soft);
        _bestLabels.Add(ui.Label("Value", best, 70f, 0f, "0", 44f, DepthMenu, Gold, TextAlignment.Left, 220f));

        Register("Menu/Play", ui.TextButton("Play", menu, 0f, -60f, "PLAY", Gui.OnMenuPlayGame, DepthMenu, 420f, 130f, "icon_play", Rgba.FromBytes(120, 220, 140)));
        var skins = Register("Menu/Skins", ui.IconButton("Skins", menu, -225f, -260f, "icon_skins", Gui.OnSkinShopOpen, DepthMenu));
        new SkinsScreenBuilder(ui, game).DecorateMenu(menu, skins);
        Register("Menu/Settings", ui.IconButton("Settings", menu, 75f, -260f, "icon_settings", Gui.OnSettingsOpen, DepthMenu));
        // Red and with the power sign: leaving is not one more friendly option beside skins and settings.
        Register("Menu/Quit", ui.IconButton("Quit", menu, 225f, -260f, "icon_quit", Gui.OnQuitApplication, DepthMenu, baseSprite: "button_round_danger"));
        ui.Label("Version", menu, 0f, -690f, "", 26f, DepthMenu, Soft).Node.AddComponent<LabelAppVersion>();
    }

    // ------------------------------------------------------------------ panels

    public void BuildPanels()
    {
        // Hidden and shown places are the same, so the slide moves nothing and the backdrop just
        // fades.
        var dim = Screen("Dim", Scene.Root, Shown, Shown);
        // The 4 extra units put 2 past each edge. Span has to repeat them, because it sets the
        // width afresh when the canvas changes; the height is the same in both arrangements.
        Layout.Span(ui.Sprite(dim, "white", CanvasWidth + 4f, CanvasHeight + 4f, DepthDim, new Rgba(0.02f, 0.03f, 0.08f, 0.62f)), 4f);
        ui.Blocker(dim, CanvasWidth, CanvasHeight);
        // Fetches the collider from the node the blocker was just made on, so this must come after
        // Blocker. It widens the blocked area along with the backdrop.
        Layout.Span(dim.GetRequired<BoxCollider>());

        var cont = Panel("Continue", 620f, 470f, "CONTINUE?");
        ui.Label("Text", cont, 0f, 105f, "Your last game is waiting.", 34f, DepthPanel + 2, Soft);
        Register("Continue/Continue", ui.TextButton("Continue", cont, 0f, 5f, "CONTINUE", Gui.OnContinueGame, DepthPanel + 2, 420f, 100f, "icon_play"));
        Register("Continue/NewGame", ui.TextButton("NewGame", cont, 0f, -115f, "NEW GAME", Gui.OnContinueNewGame, DepthPanel + 2, 420f, 100f, "icon_restart"));
        // Close buttons sit 45 units in from the panel's right and top edges: 620 / 2 - 45 = 265
        // and 470 / 2 - 45 = 190. They are plain numbers, so resizing a panel means moving its
        // button as well.
        Register("Continue/Close", ui.IconButton("Close", cont, 265f, 190f, "icon_close", Gui.OnContinueClose, DepthPanel + 3, 80f));

        var pause = Panel("Pause", 620f, 700f, "PAUSED");
        Register("Pause/Resume", ui.TextButton("Resume", pause, 0f, 150f, "RESUME", Gui.OnPauseCloseGame, DepthPanel + 2, 420f, 100f, "icon_play"));
        Register("Pause/Restart", ui.TextButton("Restart", pause, 0f, 35f, "RESTART", Gui.OnPauseCloseRestart, DepthPanel + 2, 420f, 100f, "icon_restart"));
        Register("Pause/Menu", ui.TextButton("Menu", pause, 0f, -80f, "MENU", Gui.OnPauseCloseMenu, DepthPanel + 2, 420f, 100f, "icon_menu"));
        ui.Label("SoundCaption", pause, -90f, -210f, "SOUND", 36f, DepthPanel + 2, Soft);
        _soundToggles.Add(Register("Pause/Sound", ui.SoundToggle("Sound", pause, 90f, -210f, DepthPanel + 2)));

        var over = Panel("GameOver", 620f, 780f, "GAME OVER");
        ui.Label("ScoreCaption", over, 0f, 165f, "SCORE", 30f, DepthPanel + 2, Soft);
        _scoreLabels.Add(ui.Label("Score", over, 0f, 105f, "0", 80f, DepthPanel + 2));
        var overBest = ui.Node("Best", over, 0f, 25f);
        ui.Label("Caption", overBest, -70f, 0f, "BEST", 34f, DepthPanel + 2, Soft, TextAlignment.Right, 160f);
        ui.SpriteNode("Star", overBest, -35f, 0f, "icon_star", 44f, 44f, DepthPanel + 2, Gold);
        _bestLabels.Add(ui.Label("Value", overBest, 0f, 0f, "0", 40f, DepthPanel + 2, Gold, TextAlignment.Left, 240f));
        Register("GameOver/Restart", ui.TextButton("Restart", over, 0f, -95f, "PLAY AGAIN", Gui.OnGameOverRestart, DepthPanel + 2, 420f, 100f, "icon_restart", Rgba.FromBytes(120, 220, 140)));
        Register("GameOver/Menu", ui.TextButton("Menu", over, 0f, -210f, "MENU", Gui.OnGameOverClose, DepthPanel + 2, 420f, 100f, "icon_menu"));
        Register("GameOver/Watch", ui.TextButton("Watch", over, 0f, -325f, "WATCH", Gui.OnGameOverWatch, DepthPanel + 2, 420f, 100f, "icon_play"));

        BuildReplayBar();

        var settings = Panel("Settings", SettingsScreenBuilder.PanelWidth, SettingsScreenBuilder.PanelHeight, "SETTINGS");
        ui.Label("SoundCaption", settings, -90f, 110f, "SOUND", 36f, DepthPanel + 2, Soft);
        _soundToggles.Add(Register("Settings/Sound", ui.SoundToggle("Sound", settings, 90f, 110f, DepthPanel + 2)));
        Register("Settings/Tutorial", ui.TextButton("Tutorial", settings, 0f, -20f, "HOW TO PLAY", Gui.OnTutorialOpenFromMenu, DepthPanel + 2, 480f, 100f, "icon_tutorial"));
        Register("Settings/Close", ui.IconButton("Close", settings, 265f, 255f, "icon_close", Gui.OnSettingsClose, DepthPanel + 3, 80f));
        ui.Label("Version", settings, 0f, -230f, "", 26f, DepthPanel + 2, Soft).Node.AddComponent<LabelAppVersion>();

        var skins = Panel("Skins", 660f, 860f, "SKINS");
        new SkinsScreenBuilder(ui, game).BuildShop(skins);
        Register("Skins/Close", ui.IconButton("Close", skins, 285f, 385f, "icon_close", Gui.OnSkinShopClose, DepthPanel + 3, 80f));

        // Uses its own base depth. The contents must be given DepthConsent + 2 too, or they would
        // not be ordered against this panel's background and title bar.
        var consent = Panel("Consent", 660f, 600f, "YOUR PRIVACY", DepthConsent);
        ui.Label("Line1", consent, 0f, 140f, "We show adverts to keep the game free.", 30f, DepthConsent + 2, Soft);
        ui.Label("Line2", consent, 0f, 95f, "May our partners use data to choose them?", 30f, DepthConsent + 2, Soft);
        Register("Consent/Accept", ui.TextButton("Accept", consent, 0f, -40f, "ACCEPT", Gui.OnGrantDataPrivacyConsent, DepthConsent + 2, 420f, 100f, null, Rgba.FromBytes(120, 220, 140)));
        Register("Consent/Later", ui.TextButton("Later", consent, 0f, -160f, "NOT NOW", Gui.Open, DepthConsent + 2, 420f, 100f));

        // These copies close the collecting: the lists hold the labels from the game screen, the
        // menu and the panels above, provided those were built first.
        Gui._scoreLabels = _scoreLabels.ToArray();
        Gui._bestScoreLabels = _bestLabels.ToArray();
        game.Sound._soundToggles = _soundToggles.ToArray();
    }

    public void BuildTutorialLayer() => TutorialSceneBuilder.Build(ui, game, Screen("Tutorial", Scene.Root, Shown, Shown));

    public void BuildBanner()
    {
        // Made without Screen, so it has no entry in _anims and cannot be named in a tween group;
        // its own fade below runs it.
        var banner = ui.Node("Banner", Scene.Root, 0f, 560f);
        banner.Alpha = 0f;
        ui.SpriteNode("Back", banner, 0f, 0f, "banner", 700f, 120f, DepthBanner, null, 30f);
        // The text keeps to the ribbon's face (its middle 85 % across, between its gold lines, a little
        // above the sprite's middle); a long message takes a second line there before it is drawn smaller.
        var text = ui.Label("Text", banner, 0f, 7f, "", 34f, DepthBanner + 1, Rgba.White, TextAlignment.Center, 570f);
        text.MaxLines = 2;
        // Room for two lines at size 34, which take 68.
        text.Height = 76f;
        var fade = banner.AddComponent<TweenAlpha>();
        fade.FadeWholeNode = true;
        fade.From = 0f;
        fade.To = 1f;
        fade.Duration = 2.6f;
        // The fade and its disappearance are one run of this curve over 2.6 s, and IsHide is
        // called when that run finishes.
        fade.Curve = Curve.Pulse;
        var informer = banner.AddComponent<Informer>();
        fade.Finished += informer.IsHide;
        game.Informer = informer;
    }

    /// <summary>The replay's bar over the bottom row of the game screen: what is played, and its controls.</summary>
    private void BuildReplayBar()
    {
        var bar = Screen("Replay", Scene.Root, BelowCanvas, Shown);
        // Added before the buttons because their handlers are bound to it.
        var player = bar.AddComponent<ReplayPlayer>();
        var back = ui.Node("Bar", bar, 0f, -590f);
        // Wide, it lies over the column's lower buttons, clear of the board and the bin.
        Layout.Place(back, new Vector2(490f, WideStepBack.Y));
        // 780 wide leaves 10 units on each side of the tall canvas. The four buttons of 180 stand
        // 190 apart, so the outer ones end at 375, inside the bar's 390.
        ui.Sprite(back, "panel", 780f, 180f, DepthPanel, null, 30f);
        ui.Blocker(back, 780f, 180f);
        player._status = ui.Label("Status", back, 0f, 64f, "REPLAY", 30f, DepthPanel + 2, Gold);
        player._message = ui.Label("Message", back, 0f, 32f, "", 26f, DepthPanel + 2, Soft, TextAlignment.Center, 740f);
        player._detail = ui.Label("Detail", back, 0f, 4f, "", 26f, DepthPanel + 2, Soft, TextAlignment.Center, 740f);
        // The button's own caption is kept so that its text can be changed. If the child or its
        // label is not found, the field is set to null rather than throwing.
        player._pauseCaption = Register("Replay/Pause", ui.TextButton("Pause", back, -285f, -52f, "PAUSE", player.OnPause, DepthPanel + 2, 180f, 64f)).Node.Find("Caption")?.GetComponent<Label>();
        Register("Replay/Step", ui.TextButton("Step", back, -95f, -52f, "STEP", player.OnStep, DepthPanel + 2, 180f, 64f));
        player._speedCaption = Register("Replay/Speed", ui.TextButton("Speed", back, 95f, -52f, "SPEED 1X", player.OnSpeed, DepthPanel + 2, 180f, 64f)).Node.Find("Caption")?.GetComponent<Label>();
        Register("Replay/Leave", ui.TextButton("Leave", back, 285f, -52f, "LEAVE", player.OnLeave, DepthPanel + 2, 180f, 64f));
    }

    // ------------------------------------------------------------------ tween groups

    public void BuildTweenGroups()
    {
        var slide = SoundCatalog.SlideClip;
        var groups = game.Animator._allTweneers;
        // The id is the list's count before the group is added, so it equals the group's position.
        // Inserting or reordering a line below changes the ids that follow. Each Show or Hide adds
        // two tweeners, so two parts make four.
        void Group(string name, params Tweener[][] parts) =>
            groups.Add(new TweenerGroup { _name = name, _id = groups.Count, _tweeners = parts.SelectMany(p => p).ToArray() });

        // Zero duration reaches the slide and the fade alike, unlike PauseOpen, which takes the
        // default time.
        Group("PauseOpenFast", Show("Dim", 0f), Show("Pause", 0f));
        // Where a group has a sound, a single part carries it, so that it is not started twice.
        // The lesson waits 0.2 s behind the game screen here; MenuTutorial shows both together.
        Group("MenuTutorialFirst", Hide("Menu", sound: slide), Show("Game"), Show("Tutorial", delay: 0.2f));
        Group("ContinueOpen", Show("Dim"), Show("Continue", sound: slide));
        Group("MenuPlayGame", Hide("Menu", sound: slide), Show("Game"));
        Group("ContinueClose", Hide("Continue", sound: slide), Hide("Dim"));
        Group("ContinueGame", Hide("Continue", sound: slide), Hide("Dim"), Hide("Menu"), Show("Game"));
        Group("PauseOpen", Show("Dim"), Show("Pause", sound: slide));
        Group("PauseCloseGame", Hide("Pause", sound: slide), Hide("Dim"));
        Group("PauseCloseMenu", Hide("Pause", sound: slide), Hide("Dim"), Hide("Game"), Show("Menu"));
        // Neither the game screen nor the menu is named, so the board stays where it is behind the
        // closing panel. GameOverRestart does the same.
        Group("PauseCloseRestart", Hide("Pause", sound: slide), Hide("Dim"));
        Group("GameOverOpen", Show("Dim", delay: 0.3f), Show("GameOver", delay: 0.3f, sound: SoundCatalog.GameOverClip));
        Group("GameOverClose", Hide("GameOver", sound: slide), Hide("Dim"), Hide("Game"), Show("Menu"));
        Group("GameOverRestart", Hide("GameOver", sound: slide), Hide("Dim"));
        Group("SettingsOpen", Show("Dim"), Show("Settings", sound: slide));
        Group("SettingsClose", Hide("Settings", sound: slide), Hide("Dim"));
        Group("MenuTutorial", Hide("Menu"), Show("Game"), Show("Tutorial", sound: slide));
        Group("TutorialMenu", Hide("Tutorial", sound: slide), Hide("Game"), Show("Menu"));
        Group("GameTutorial", Show("Tutorial", sound: slide));
        Group("TutorialGame", Hide("Tutorial", sound: slide));
        Group("SkinsShopOpen", Show("Dim"), Show("Skins", sound: slide));
        Group("SkinsShopClose", Hide("Skins", sound: slide), Hide("Dim"));
        Group("OpenGDPR", Show("Dim"), Show("Consent", sound: SoundCatalog.PopClip));
        Group("CloseGDPR", Hide("Consent", sound: slide), Hide("Dim"));
        // Hides both the game-over panel and the menu, so one group serves a replay started from
        // either.
        Group("ReplayOpen", Hide("GameOver", sound: slide), Hide("Dim"), Hide("Menu"), Show("Game"), Show("Replay"));
        Group("ReplayClose", Hide("Replay", sound: slide), Hide("Game"), Show("Menu"));
    }

    private Tweener[] Show(string screen, float duration = SlideTime, float delay = 0f, int sound = -1) => Play(screen, true, duration, delay, sound);

    private Tweener[] Hide(string screen, float duration = SlideTime, float delay = 0f, int sound = -1) => Play(screen, false, duration, delay, sound);

    private Tweener[] Play(string screen, bool forward, float duration, float delay, int sound)
    {
        // Throws if the name was never built, so a misspelt screen fails while the groups are made
        // and not when one is played. The same two tweens are shared by all groups naming the
        // screen; the direction is kept in the Tweener.
        var (move, fade) = _anims[screen];
        // The sound goes on the slide alone, so a screen starts it once although it has two
        // tweens. The slide's curve depends on the direction, the fade's does not.
        return
        [
            new Tweener { _tweener = move, _curve = forward ? Curve.BackOut : Curve.EaseIn, _duration = duration, _delay = delay, _directionFwd = forward, _soundEffect = sound },
            new Tweener { _tweener = fade, _curve = Curve.EaseOut, _duration = duration * 0.8f, _delay = delay, _directionFwd = forward },
        ];
    }

    // ------------------------------------------------------------------ helpers

    /// <summary>A screen root with its slide and fade: hidden at <paramref name="hidden"/>, shown at <paramref name="shown"/>.</summary>
    private SceneNode Screen(string name, SceneNode parent, Vector3 hidden, Vector3 shown, bool startShown = false)
    {
        var node = ui.Node(name, parent);
        var move = node.AddComponent<TweenPosition>();
        move.From = hidden;
        move.To = shown;
        var fade = node.AddComponent<TweenAlpha>();
        fade.FadeWholeNode = true;
        fade.From = 0f;
        fade.To = 1f;
        // Position, alpha and both tween factors must describe the same end; a mismatch would make
        // the first transition jump.
        node.LocalPosition = startShown ? shown : hidden;
        node.Alpha = startShown ? 1f : 0f;
        move.TweenFactor = startShown ? 1f : 0f;
        fade.TweenFactor = startShown ? 1f : 0f;
        _anims[name] = (move, fade);
        game._screens[name] = node;
        return node;
    }

    /// <summary>
    /// A dialog panel. Every panel hangs from the same top edge, just under the menu's title, so the
    /// screens look alike and none covers the title it opens from, whatever its height.
    /// </summary>
    private SceneNode Panel(string name, float width, float height, string title, int depth = DepthPanel)
    {
        // Takes half the height off the top edge to find the middle. A panel 470 tall stands at
        // 323 - 235 = 88, one 700 tall at -27, and both have their top at 323.
        var shown = new Vector3(0f, PanelTop - height * 0.5f, 0f);
        var node = Screen(name, Scene.Root, BelowCanvas + shown, shown);
        // Depths stack from here: background, title bar at +1, title at +2. Callers put their
        // contents at +2 and close buttons at +3.
        ui.Sprite(node, "panel", width, height, depth, null, 36f);
        ui.Blocker(node, width, height);
        // Centred 20 under the panel's edge and 96 high, the bar rises 28 above it, to 351, which
        // keeps it below the subtitle's line at 385.
        ui.SpriteNode("TitleBar", node, 0f, height * 0.5f - 20f, "banner", width * 0.72f, 96f, depth + 1, Rgba.FromBytes(255, 196, 92), 30f);
        Heading(ui.Label("Title", node, 0f, height * 0.5f - 16f, title, 56f, depth + 2));
        return node;
    }

    /// <summary>The display look of a heading: warm letters ringed in dark ink.</summary>
    internal static Label Heading(Label label)
    {
        // Changes the label it is given and returns that same one, so the call can wrap the
        // label's creation.
        label.OutlineWidth = 4f;
        label.OutlineColor = Rgba.FromBytes(74, 30, 24);
        return label;
    }

    private Button Register(string path, Button button)
    {
        // The path must be unique, since a repeated one silently replaces the earlier control. The
        // button is returned so that callers can go on to place or store it.
        game._controls[path] = button;
        return button;
    }

    private Toggle Register(string path, Toggle toggle)
    {
        // Stores the button on the toggle's node, so the lookup holds buttons throughout; a toggle
        // whose node has none fails here. The toggle itself is returned for the sound list.
        game._controls[path] = toggle.Node.GetRequired<Button>();
        return toggle;
    }
}

using System.Numerics;
using Tarnwick.Platform;
using static Tarnwick.GameSceneBuilder;

namespace Tarnwick;

/// <summary>
/// The lesson's layer: message window with its "tap to continue" line, the pointing arrow and its
/// caption, the markers on the board, and the script itself, written for the fixed lesson board.
/// </summary>
internal static class TutorialSceneBuilder
{
    public const string ArrowUp = "tutorial_arrow_up";
    public const string ArrowRight = "tutorial_arrow_right";
    public const string ArrowDown = "tutorial_arrow_down";
    public const string ArrowLeft = "tutorial_arrow_left";

    internal const float ArrowSize = 70f;
    internal const float WindowWidth = 740f;
    internal const float WindowHeight = 180f;
    private const float WindowTextSize = 29f;

    /// <summary>The window sits over the score line, above the board, so it never hides a target.</summary>
    public static readonly Vector2 WindowPlace = new(0f, 655f);

    /// <summary>Wide, it tops the column beside the board, above the pieces, again clear of every target.</summary>
    public static readonly Vector2 WideWindowPlace = new(410f, 560f);

    private static readonly Rgba Gold = Rgba.FromBytes(255, 214, 102);
    private static readonly Rgba Soft = Rgba.FromBytes(214, 226, 255);

    // The script's places on the lesson board: lower-left cells of the 2 x 2 targets.
    internal const int FirstSlot = 1;
    internal static readonly (int Row, int Column) FirstPlace = (9, 3);
    internal const int SecondSlot = 2;
    internal static readonly (int Row, int Column) SecondPlace = (5, 3);
    internal const int BinSlot = 2;
    internal static readonly (int Row, int Column) AxeSquare = (6, 9);

    public static void SetTexts(Localization texts)
    {
        texts.Set("TUTORIAL_TAP_TO_CONTINUE", "tap to continue");
        texts.Set("TUTORIAL_WELCOME", "Welcome to Tarnwick!\nLet's learn the game in a minute.");
        texts.Set("TUTORIAL_DRAG_PIECE", "Your pieces wait in the slots.\nDrag this one onto the board.");
        texts.Set("TUTORIAL_DROP_PIECE", "Put it on the marked free place\nand hold it still until it fits.");
        texts.Set("TUTORIAL_SLIDE", "Every block slides the way its\narrow points, as far as it can.\nTap to watch them go.");
        texts.Set("TUTORIAL_GROUP", "Three or more touching blocks of\none colour are a group. Groups\nvanish and score. Tap to clear it.");
        texts.Set("TUTORIAL_GROUP_SCORED", "Gone! Each block in a group\nscores a point: +3 for these.");
        texts.Set("TUTORIAL_DRAG_SECOND", "Now take this piece.");
        texts.Set("TUTORIAL_DROP_SECOND", "Put it on the marked place.\nIt lines up three of a colour.");
        texts.Set("TUTORIAL_CLEAR_AND_FALL", "Tap to clear them, then watch\nthe blocks move into the gap.");
        texts.Set("TUTORIAL_CHAIN", "The moving blocks made a new\ngroup: a chain! Tap to clear it.");
        texts.Set("TUTORIAL_CHAIN_SCORE", "\"+3x2\": 3 blocks, counted twice\nas the second group of a chain.\nLonger chains score even more.");
        texts.Set("TUTORIAL_DRAG_TO_BIN", "No room for a piece? Throw it\nin the bin. Drag this one.");
        texts.Set("TUTORIAL_DROP_IN_BIN", "Drop it in the bin. Its lights\nshow the throws left: one.");
        texts.Set("TUTORIAL_BIN_EMPTY", "That was the last throw of this\ngame: the bin's lights are out.");
        texts.Set("TUTORIAL_DRAG_AXE", "The axe breaks every block in a\n2 x 2 square. Pick it up.");
        texts.Set("TUTORIAL_DROP_AXE", "Strike the marked square.");
        texts.Set("TUTORIAL_AXE_VIDEO", "Smashed! Axes are rare: watch a\nshort video to earn another.");
        texts.Set("TUTORIAL_STEP_BACK", "Step back undoes your last move,\nonce. The game ends when no free\n2 x 2 place is left. Good luck!");
        texts.Set("TUTORIAL_ARROW_DRAG", "drag");
        texts.Set("TUTORIAL_ARROW_HERE", "here");
        texts.Set("TUTORIAL_ARROW_GROUP", "group");
        texts.Set("TUTORIAL_ARROW_CHAIN", "chain");
        texts.Set("TUTORIAL_ARROW_BIN", "bin");
        texts.Set("TUTORIAL_ARROW_AXE", "axe");
        texts.Set("TUTORIAL_ARROW_VIDEO", "+1 axe");
        texts.Set("TUTORIAL_ARROW_STEP_BACK", "step back");
        SetKeyAndPadTexts(texts);
    }

    /// <summary>
    /// The same lesson told for a player on the keyboard or a gamepad: what to press instead of what to
    /// drag or tap. Texts that name no control have no such form. "{slot}" is the number key of the
    /// step's piece, counted as the keys count the slots.
    /// </summary>
    private static void SetKeyAndPadTexts(Localization texts)
    {
        void Forms(string key, string keys, string? pad)
        {
            texts.Set(key + Tutorial.KeysForm, keys);
            if (pad is not null) texts.Set(key + Tutorial.PadForm, pad);
        }
        Forms("TUTORIAL_TAP_TO_CONTINUE", "press Enter to continue", "press A to continue");
        Forms("TUTORIAL_DRAG_PIECE", "Your pieces wait in the slots.\nPress {slot} or Tab to pick this one up.",
            "Your pieces wait in the slots.\nPick this one up with LB or RB.");
        Forms("TUTORIAL_DROP_PIECE", "Move it to the marked free place\nwith the arrows, then press Enter.",
            "Move it to the marked free place\nwith the D-pad, then press A.");
        Forms("TUTORIAL_SLIDE", "Every block slides the way its\narrow points, as far as it can.\nPress Enter to watch them go.",
            "Every block slides the way its\narrow points, as far as it can.\nPress A to watch them go.");
        Forms("TUTORIAL_GROUP", "Three or more touching blocks of\none colour are a group. Groups\nvanish and score. Enter clears it.",
            "Three or more touching blocks of\none colour are a group. Groups\nvanish and score. A clears it.");
        Forms("TUTORIAL_DRAG_SECOND", "Now press {slot} or Tab\nto take this piece.", "Now take this piece\nwith LB or RB.");
        Forms("TUTORIAL_DROP_SECOND", "Arrows to the marked place, Enter\nto drop. It lines up three of a colour.",
            "D-pad to the marked place, A to\ndrop. It lines up three of a colour.");
        Forms("TUTORIAL_CLEAR_AND_FALL", "Press Enter to clear them, then\nwatch the blocks move into the gap.",
            "Press A to clear them, then watch\nthe blocks move into the gap.");
        Forms("TUTORIAL_CHAIN", "The moving blocks made a new\ngroup: a chain! Enter clears it.",
            "The moving blocks made a new\ngroup: a chain! A clears it.");
        Forms("TUTORIAL_DRAG_TO_BIN", "No room for a piece? Throw it\nin the bin. Press {slot} or Tab for this one.",
            "No room for a piece? Throw it\nin the bin. Take this one: LB or RB.");
        Forms("TUTORIAL_DROP_IN_BIN", "Press B to throw it in the bin.\nIts lights show the throws left: one.",
            "Press Y to throw it in the bin.\nIts lights show the throws left: one.");
        Forms("TUTORIAL_DRAG_AXE", "The axe breaks every block in a\n2 x 2 square. Press X to take it.",
            "The axe breaks every block in a\n2 x 2 square. Press X to take it.");
        Forms("TUTORIAL_DROP_AXE", "Arrows to the marked square,\nEnter to strike.", "D-pad to the marked square,\nA to strike.");
        // The pad has no step-back button: its players are told of the button on the screen.
        Forms("TUTORIAL_STEP_BACK", "Z steps back your last move,\nonce. The game ends when no free\n2 x 2 place is left. Good luck!", null);
        Forms("TUTORIAL_ARROW_DRAG", "take", "take");
    }

    /// <summary>Builds the lesson into the tutorial screen's root and returns its component.</summary>
    public static Tutorial Build(UiFactory ui, GameScene game, SceneNode layer)
    {
        var texts = game.Scene.Services.Localization;
        var objects = ui.Node("Objects", layer);

        var window = ui.Node("Window", objects, -1500f, -1500f);
        ui.Sprite(window, "panel", WindowWidth, WindowHeight, DepthTutorial, null, 30f);
        ui.Label("Text", window, 0f, 14f, "", WindowTextSize, DepthTutorial + 1, Rgba.White, TextAlignment.Center, WindowWidth - 40f);
        var tap = ui.Label("TapToContinue", window, 0f, -66f, texts.Get("TUTORIAL_TAP_TO_CONTINUE"), 26f, DepthTutorial + 1, Soft);

        var arrow = ui.SpriteNode("Arrow", objects, -1500f, -1500f, ArrowDown, ArrowSize, ArrowSize, DepthTutorial + 1).Node;
        var captionLabel = ui.Label("Caption", objects, -1500f, -1500f, "", 28f, DepthTutorial + 1, Gold, TextAlignment.Left, 200f);
        // Ringed in dark ink: the word stands over blocks of every colour, yellow ones among them.
        captionLabel.OutlineWidth = 3f;
        captionLabel.OutlineColor = Rgba.FromBytes(40, 22, 10);
        var caption = captionLabel.Node;

        // Markers live in a frame that lies exactly over the drag layer, so their places are the
        // targets the board compares a held piece or the axe with.
        var board = ui.Node("Board", objects, BoardOrigin.X, BoardOrigin.Y);
        game.Layout.Place(board, LandscapeBoardOrigin);
        var firstMarker = ui.SpriteNode("FirstPlace", board, -1500f, -1500f, "marker_place", 124f, 124f, DepthMarker).Node;
        var secondMarker = ui.SpriteNode("SecondPlace", board, -1500f, -1500f, "marker_place", 124f, 124f, DepthMarker).Node;
        var binMarker = ui.SpriteNode("BinPlace", board, -1500f, -1500f, "marker_place", 124f, 124f, DepthMarker).Node;
        var axeMarker = ui.SpriteNode("AxeSquare", board, -1500f, -1500f, "marker_axe", 124f, 124f, DepthMarker).Node;
        objects.SetActive(false);

        // On a node of its own, so the lesson can be taken out of a scene without its pictures.
        var tutorial = ui.Node("Script", layer).AddComponent<Tutorial>();
        tutorial._windowTransform = window;
        tutorial._arrowTransform = arrow;
        tutorial._arrowDesciptionTransform = caption;
        tutorial._tutorialObjects = objects;
        tutorial._continueCaptionSprite = tap;
        // One script, placed twice: the tall screen's places and the wide screen's.
        var tall = new Places(BoardOrigin, SlotPlaces, AxePlace, Control(game, "Game/MoreAxes"), Control(game, "Game/StepBack"), WindowPlace);
        var wide = new Places(LandscapeBoardOrigin, LandscapeSlotPlaces, LandscapeAxePlace, ScreenBuilder.WideMoreAxes, ScreenBuilder.WideStepBack, WideWindowPlace);
        var tallSteps = Steps(game, tall, firstMarker, secondMarker, binMarker, axeMarker);
        var wideSteps = Steps(game, wide, firstMarker, secondMarker, binMarker, axeMarker);
        tutorial._tutorialSteps = tallSteps;
        game.Layout.OnArrange((arrangement, _) => tutorial.Rearrange(arrangement == Arrangement.Landscape ? wideSteps : tallSteps));
        game.Tutorial = tutorial;

        // Skip stands in the gap of the bottom row, between the step-back and the lesson's own button:
        // the lesson's windows take the top of the screen.
        var skip = ui.TextButton("Skip", objects, 172f, -595f, "SKIP", tutorial.Skip, DepthTutorial + 2, 150f, 72f, null, Rgba.FromBytes(255, 196, 92));
        game._controls["Tutorial/Skip"] = skip;
        game.Layout.Place(skip.Node, ScreenBuilder.WideSkip);
        var focus = ui.Node("Focus", layer).AddComponent<LessonFocus>();
        focus._tutorial = tutorial;
        focus._skipButton = skip.Node;
        focus._slots = game.Slots;

        tutorial._readyMoment = ReadyMoment(ui, game);
        return tutorial;
    }

    /// <summary>"You're ready!" rising over whatever screen the lesson hands back to, then gone.</summary>
    private static TweenAlpha ReadyMoment(UiFactory ui, GameScene game)
    {
        var node = ui.Node("LessonReady", game.Scene.Root, 0f, 120f);
        node.Alpha = 0f;
        ui.SpriteNode("Back", node, 0f, 0f, "banner", 560f, 130f, DepthTutorial + 3, Rgba.FromBytes(255, 196, 92), 30f);
        ScreenBuilder.Heading(ui.Label("Text", node, 0f, 4f, "You're ready!", 60f, DepthTutorial + 4, Rgba.White, TextAlignment.Center, 520f));
        var fade = node.AddComponent<TweenAlpha>();
        fade.FadeWholeNode = true;
        fade.From = 0f;
        fade.To = 1f;
        fade.Duration = 1.8f;
        fade.Curve = Curve.Pulse;
        return fade;
    }

    /// <summary>The centre a held piece snaps to over the 2 x 2 place whose lower-left cell is given, in the drag layer.</summary>
    internal static Vector2 PlaceCentre((int Row, int Column) place) =>
        new(WorldComtroller.CellSize * (place.Column + 1), WorldComtroller.CellSize * (place.Row + 1));

    /// <summary>Where the things the lesson points at stand on the canvas in one arrangement.</summary>
    private sealed record Places(Vector2 Origin, Vector2[] Slots, Vector2 Axe, Vector2 MoreAxes, Vector2 StepBack, Vector2 Window)
    {
        /// <summary>The centre of board cell (row, column) on the canvas.</summary>
        public Vector2 Cell(int row, int column) =>
            Origin + new Vector2(30f + WorldComtroller.CellSize * column, 30f + WorldComtroller.CellSize * row);

        public Vector2 Canvas(Vector2 drag) => Origin + drag;

        public Vector2 Slot(int slot) => Canvas(Slots[slot]);
    }

    private static TutorialStep[] Steps(GameScene game, Places at, SceneNode firstMarker, SceneNode secondMarker, SceneNode binMarker, SceneNode axeMarker)
    {
        var window = at.Window;
        TutorialStep Tap(string key, Pointer? pointer = null, string captionKey = "", float delay = 0f, Action[]? actions = null) =>
            TutorialSceneBuilder.Tap(window, key, pointer, captionKey, delay, actions);
        TutorialStep Drag(int slot, string key, Pointer pointer, string captionKey, AdditionalObject marker) =>
            TutorialSceneBuilder.Drag(window, slot, key, pointer, captionKey, marker);
        TutorialStep Drop(Vector2 target, string key, Pointer pointer, string captionKey, AdditionalObject marker) =>
            TutorialSceneBuilder.Drop(window, target, key, pointer, captionKey, marker);
        TutorialStep DragAxe(string key, Pointer pointer, string captionKey, AdditionalObject marker) =>
            TutorialSceneBuilder.DragAxe(window, key, pointer, captionKey, marker);
        TutorialStep DropAxe(Vector2 target, string key, Pointer pointer, string captionKey, AdditionalObject marker, float delay) =>
            TutorialSceneBuilder.DropAxe(window, target, key, pointer, captionKey, marker, delay);
        Vector2 Cell(int row, int column) => at.Cell(row, column);
        Vector2 Canvas(Vector2 drag) => at.Canvas(drag);
        Vector2 Slot(int slot) => at.Slot(slot);

        var board = game.Board;
        var first = PlaceCentre(FirstPlace);
        var second = PlaceCentre(SecondPlace);
        var axeTarget = PlaceCentre(AxeSquare);
        var bin = WorldComtroller.BinTarget;

        var steps = new List<TutorialStep>
        {
            Tap("TUTORIAL_WELCOME"),

            // First piece: placement and sliding, then a group.
            Drag(FirstSlot, "TUTORIAL_DRAG_PIECE", PointDownAt(Slot(FirstSlot), 62f), "TUTORIAL_ARROW_DRAG", Mark(firstMarker, first)),
            Drop(first, "TUTORIAL_DROP_PIECE", PointDownAt(Canvas(first), 62f), "TUTORIAL_ARROW_HERE", Mark(firstMarker, first)),
            Tap("TUTORIAL_SLIDE", delay: 1.0f, actions: [board.TutorialTurnBlocks]),
            Tap("TUTORIAL_GROUP", PointUpAt(Cell(10, 5) - new Vector2(0f, 30f)), "TUTORIAL_ARROW_GROUP", delay: 1.0f, actions: [board.TutorialFind]),
            Tap("TUTORIAL_GROUP_SCORED"),

            // Second piece: a group at once, and after it falls, a chain.
            Drag(SecondSlot, "TUTORIAL_DRAG_SECOND", PointDownAt(Slot(SecondSlot), 62f), "TUTORIAL_ARROW_DRAG", Mark(secondMarker, second)),
            Drop(second, "TUTORIAL_DROP_SECOND", PointDownAt(Canvas(second), 62f), "TUTORIAL_ARROW_HERE", Mark(secondMarker, second)),
            Tap("TUTORIAL_CLEAR_AND_FALL", PointLeftAt(Cell(4, 3) + new Vector2(30f, 0f)), "TUTORIAL_ARROW_GROUP", delay: 1.4f, actions: [board.TutorialFind, board.TutorialTurnBlocks]),
            Tap("TUTORIAL_CHAIN", PointDownAt(Cell(8, 3), 30f), "TUTORIAL_ARROW_CHAIN", delay: 1.0f, actions: [board.TutorialFind]),
            Tap("TUTORIAL_CHAIN_SCORE"),

            // The bin's last throw.
            Drag(BinSlot, "TUTORIAL_DRAG_TO_BIN", PointDownAt(Slot(BinSlot), 62f), "TUTORIAL_ARROW_DRAG", Mark(binMarker, bin)),
            Drop(bin, "TUTORIAL_DROP_IN_BIN", PointDownAt(Canvas(BinPlace), 75f), "TUTORIAL_ARROW_BIN", Mark(binMarker, bin)),
            Tap("TUTORIAL_BIN_EMPTY", PointDownAt(Canvas(BinPlace), 75f), "TUTORIAL_ARROW_BIN"),

            // The axe.
            DragAxe("TUTORIAL_DRAG_AXE", PointDownAt(Canvas(at.Axe), 52f), "TUTORIAL_ARROW_AXE", Mark(axeMarker, axeTarget)),
            DropAxe(axeTarget, "TUTORIAL_DROP_AXE", PointDownAt(Canvas(axeTarget), 62f), "TUTORIAL_ARROW_HERE", Mark(axeMarker, axeTarget), delay: 1.0f),
            Tap("TUTORIAL_AXE_VIDEO", PointDownAt(at.MoreAxes, 46f), "TUTORIAL_ARROW_VIDEO"),
            Tap("TUTORIAL_STEP_BACK", PointDownAt(at.StepBack, 52f), "TUTORIAL_ARROW_STEP_BACK"),
        };
        return steps.ToArray();
    }

    // ------------------------------------------------------------------ step makers

    private readonly record struct Pointer(Vector2 Arrow, string Sprite, Vector2 Caption);

    private static TutorialStep Tap(Vector2 window, string key, Pointer? pointer, string captionKey, float delay, Action[]? actions)
    {
        var step = Window(window, UserAction.Tap, key, pointer, captionKey);
        step._delayAfterStep = delay;
        if (actions is { Length: > 0 })
        {
            step._additionalAction = true;
            step._additionalActions.AddRange(actions);
        }
        return step;
    }

    private static TutorialStep Drag(Vector2 window, int slot, string key, Pointer pointer, string captionKey, AdditionalObject marker)
    {
        var step = Window(window, UserAction.DragBlock, key, pointer, captionKey, marker);
        step._numberBlock = slot;
        return step;
    }

    private static TutorialStep Drop(Vector2 window, Vector2 target, string key, Pointer pointer, string captionKey, AdditionalObject marker)
    {
        var step = Window(window, UserAction.DropBlock, key, pointer, captionKey, marker);
        step._targetPosition = target;
        return step;
    }

    private static TutorialStep DragAxe(Vector2 window, string key, Pointer pointer, string captionKey, AdditionalObject marker) =>
        Window(window, UserAction.DragAxe, key, pointer, captionKey, marker);

    private static TutorialStep DropAxe(Vector2 window, Vector2 target, string key, Pointer pointer, string captionKey, AdditionalObject marker, float delay)
    {
        var step = Window(window, UserAction.DropAxe, key, pointer, captionKey, marker);
        step._targetPosition = target;
        step._delayAfterStep = delay;
        return step;
    }

    private static TutorialStep Window(Vector2 window, UserAction action, string key, Pointer? pointer, string captionKey, AdditionalObject? marker = null)
    {
        var step = new TutorialStep
        {
            _userAction = action,
            _windowKeyLocalizstion = key,
            _windowPosition = window,
        };
        if (pointer is { } p)
        {
            step._useArrow = true;
            step._arrowPosition = p.Arrow;
            step._arrowSpriteName = p.Sprite;
            step._arrowDescriptionPosition = p.Caption;
            step._arrowKeyLocalizstion = captionKey;
        }
        if (marker is not null)
        {
            step._additionalSettings = true;
            step._additionalObjects = [marker];
        }
        return step;
    }

    private static AdditionalObject Mark(SceneNode marker, Vector2 place) => new(marker, place);

    // ------------------------------------------------------------------ places

    /// <summary>An arrow above a thing, its tip <paramref name="halfHeight"/> above the thing's centre; the caption to its right.</summary>
    private static Pointer PointDownAt(Vector2 centre, float halfHeight)
    {
        var arrow = centre + new Vector2(0f, halfHeight + ArrowSize * 0.5f);
        return new Pointer(arrow, ArrowDown, arrow + new Vector2(ArrowSize * 0.5f + 8f, 0f));
    }

    /// <summary>An arrow below a point, its tip on it; the caption to its right.</summary>
    private static Pointer PointUpAt(Vector2 tip)
    {
        var arrow = tip - new Vector2(0f, ArrowSize * 0.5f);
        return new Pointer(arrow, ArrowUp, arrow + new Vector2(ArrowSize * 0.5f + 8f, 0f));
    }

    /// <summary>An arrow to the right of a point, its tip on it; the caption to its right.</summary>
    private static Pointer PointLeftAt(Vector2 tip)
    {
        var arrow = tip + new Vector2(ArrowSize * 0.5f, 0f);
        return new Pointer(arrow, ArrowLeft, arrow + new Vector2(ArrowSize * 0.5f + 8f, 0f));
    }

    private static Vector2 Control(GameScene game, string path)
    {
        var p = game.Control(path).Node.LocalPosition;
        return new Vector2(p.X, p.Y);
    }
}

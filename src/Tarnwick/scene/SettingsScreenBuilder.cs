/*
 * Turns the existing settings panel into four page nodes with a tab button each. Build makes tabs
 * and pages, gives both arrays to one SettingsPages component on the panel, and then fills the
 * pages, storing the sliders, switches and privacy buttons in that component as it goes. Nodes the
 * panel already has are found by name and moved, so they must exist before Build runs. Tabs, pages
 * and names are matched by index, and the controls made here are filed in the game's control table
 * under "Settings/".
 */
using System.Numerics;
using Tarnwick.Platform;
using static Tarnwick.GameSceneBuilder;

namespace Tarnwick;

/// <summary>
/// Lays the settings panel out as four pages behind tabs: GENERAL (sound, the two levels, calm
/// motion, large colour marks, the lesson, rating), PRIVACY (the consent answer, changeable), KEYS
/// and ABOUT (credits and the licences of what the game is made with). Runs after the panels and the
/// services' buttons exist, and moves those onto the first page.
/// </summary>
internal sealed class SettingsScreenBuilder(UiFactory ui, GameScene game)
{
    /// <summary>
    /// Places on the pages are counted from the panel's centre, so they have to stay within 320 to
    /// each side and 480 up and down.
    /// </summary>
    public const float PanelWidth = 640f;
    public const float PanelHeight = 960f;

    private const float SmallestText = 26f;
    private const float RowText = 32f;
    /// <summary>
    /// Left-aligned captions start here, 50 inside the panel's edge at -320.
    /// </summary>
    private const float LeftEdge = -270f;
    private const float ControlX = 190f;
    private const int Depth = DepthPanel + 2;
    private static readonly Rgba Soft = Rgba.FromBytes(214, 226, 255);
    private static readonly Rgba Gold = Rgba.FromBytes(255, 214, 102);

    /// <summary>
    /// The order is fixed by Build, which fills page 0 as general, 1 as privacy, 2 as keys and 3 as
    /// about. A name also gives the tab its caption, its width and its control path, such as
    /// "Settings/TabMain".
    /// </summary>
    public static readonly string[] TabNames = ["Main", "Privacy", "Keys", "About"];

    /// <summary>Every text of the keys page: the key, what it does.</summary>
    public static readonly (string Key, string Action)[] KeyLines =
    [
        ("Mouse", "drag pieces and the axe"),
        ("1 to 6, Tab", "choose a piece"),
        ("Arrows, WASD", "move it on the board"),
        ("Enter, Space", "drop it, press a button"),
        ("B", "throw it in the bin"),
        ("X", "take the axe"),
        ("Esc", "put back, back, pause"),
        ("P", "pause and resume"),
        ("Z", "step back"),
        ("Letters", "a dialog's buttons"),
        ("Gamepad", "A drop, B back, X axe, Y bin"),
        ("F11, F12", "full screen, console"),
    ];

    /// <summary>Every line of the about page, heading lines marked.</summary>
    public static readonly (string Text, bool Heading)[] AboutLines =
    [
        ("Tarnwick", true),
        ("Game, art, sound and music", false),
        ("by the Tarnwick team.", false),
        ("Made with", true),
        ("raylib and Raylib-cs: zlib licence", false),
        ("SkiaSharp (builds the art): MIT", false),
        ("Quicksand typeface: SIL Open", false),
        ("Font Licence 1.1", false),
        ("Licence texts: the game's assets", false),
        ("folder, third-party-licences.txt", false),
    ];

    public void Build()
    {
        var panel = game._screens["Settings"];
        var pages = new SceneNode[TabNames.Length];
        var tabs = new Button[TabNames.Length];
        // Each tab as wide as its caption needs, the row centred in the panel.
        const float gap = 12f;
        // Plain loops: the query operators over floats are compiled on first use, a cost before the first frame.
        var widths = new float[TabNames.Length];
        var total = 0.0;
        for (var i = 0; i < widths.Length; i++)
        {
            // Four letters give 50 + 72 = 122, so the tabs are 122, 176, 122 and 140 wide. With
            // three gaps of 12 the row is 596, from -298 to 298, just inside the panel; a fifth
            // tab or a long name would not fit.
            widths[i] = 50f + 18f * TabNames[i].Length;
            total += widths[i];
        }
        var x = -((float)total + gap * (widths.Length - 1)) * 0.5f;
        for (var i = 0; i < TabNames.Length; i++)
        {
            // The button is placed by its centre, so half its width is added to the running left
            // edge. Its own action is empty; the tabs are handed to SettingsPages below.
            tabs[i] = ui.TextButton("Tab" + TabNames[i], panel, x + widths[i] * 0.5f, 375f, TabNames[i].ToUpperInvariant(), () => { }, Depth, widths[i], 64f);
            x += widths[i] + gap;
            game._controls["Settings/Tab" + TabNames[i]] = tabs[i];
            // Every page sits at the panel's centre, so a place on a page is the same as a place
            // on the panel. None is switched off here.
            pages[i] = ui.Node(TabNames[i], panel);
        }
        var pagesComponent = panel.AddComponent<SettingsPages>();
        pagesComponent._tabs = tabs;
        pagesComponent._pages = pages;

        // The new parent is the panel itself: the close button only changes its place and belongs
        // to no page, so it stays in view on all of them.
        Move(panel, "Close", panel, 290f, 455f);
        BuildGeneral(panel, pages[0], pagesComponent);
        BuildPrivacy(pages[1], pagesComponent);
        BuildKeys(pages[2]);
        BuildAbout(pages[3]);
    }

    private void BuildGeneral(SceneNode panel, SceneNode page, SettingsPages pages)
    {
        // With left alignment the caption's x becomes its left edge, in line with the captions of
        // the rows below.
        Move(panel, "SoundCaption", page, LeftEdge, 285f, TextAlignment.Left);
        Move(panel, "Sound", page, ControlX, 285f);
        pages._music = Slider(page, "Music", "MUSIC", 200f);
        pages._effects = Slider(page, "Effects", "EFFECTS", 115f);
        pages._reducedMotion = Switch(page, "ReducedMotion", "CALM MOTION", 25f);
        pages._largeMarks = Switch(page, "LargeMarks", "BIG COLOUR MARKS", -65f);
        Move(panel, "Tutorial", page, 0f, -175f);
        // Rate and MoreGames come from ServicesScreenBuilder and keep their x, so the gap of 20
        // between them holds. Moving does not switch them on: one without a valid link stays
        // hidden.
        Move(panel, "Rate", page, -142f, -290f);
        Move(panel, "MoreGames", page, 142f, -290f);
        Move(panel, "Version", page, 0f, -400f);
    }

    private void BuildPrivacy(SceneNode page, SettingsPages pages)
    {
        string[] lines =
        [
            "The adverts are the game's own:",
            "nothing you do is sent anywhere.",
            "Say no, and there is no banner",
            "and no advert between games.",
        ];
        // The lines stand at 290, 250, 210 and 170, which leaves 80 down to the status line; a
        // fifth would take 40 of that.
        for (var i = 0; i < lines.Length; i++)
            ui.Label("Line" + (i + 1), page, 0f, 290f - 40f * i, lines[i], SmallestText + 2f, Depth, Soft, TextAlignment.Center, 600f);
        pages._privacyStatus = ScreenBuilder.Heading(ui.Label("Status", page, 0f, 90f, "", 40f, Depth, Gold, TextAlignment.Center, 600f));
        // Allow and Withdraw share the same place, so only one may be shown at a time. Both are
        // handed to the pages component, and neither is hidden here.
        pages._allow = ui.TextButton("Allow", page, 0f, -40f, "SAY YES", () => { }, Depth, 420f, 100f, null, Rgba.FromBytes(120, 220, 140));
        game._controls["Settings/PrivacyAllow"] = pages._allow;
        pages._withdraw = ui.TextButton("Withdraw", page, 0f, -40f, "WITHDRAW", () => { }, Depth, 420f, 100f);
        game._controls["Settings/PrivacyWithdraw"] = pages._withdraw;
        ui.Label("Note", page, 0f, -160f, "You can change this at any time.", SmallestText, Depth, Soft, TextAlignment.Center, 600f);
    }

    private void BuildKeys(SceneNode page)
    {
        for (var i = 0; i < KeyLines.Length; i++)
        {
            // Twelve lines run from 300 down to 300 - 54 * 11 = -294. Keys end at -85 and actions
            // start at -55, so the two columns meet around a gap of 30.
            var y = 300f - 54f * i;
            var (key, action) = KeyLines[i];
            ui.Label("Key" + i, page, -85f, y, key, 30f, Depth, Gold, TextAlignment.Right, 200f);
            ui.Label("Does" + i, page, -55f, y, action, 28f, Depth, Soft, TextAlignment.Left, 330f);
        }
    }

    private void BuildAbout(SceneNode page)
    {
        var y = 300f;
        for (var i = 0; i < AboutLines.Length; i++)
        {
            var (text, heading) = AboutLines[i];
            // Extra space before a heading, except for the first, which would otherwise slip from
            // 300 to 278. The second heading lands at 160 - 22 = 138 and the last line at -128.
            if (heading && i > 0) y -= 22f;
            var label = ui.Label("Line" + i, page, 0f, y, text, heading ? 38f : 28f, Depth, heading ? Gold : Soft, TextAlignment.Center, 600f);
            if (heading) ScreenBuilder.Heading(label);
            y -= heading ? 56f : 42f;
        }
    }

    /// <summary>
    /// Builds one row: a caption, a track centred on 115 that runs from -30 to 260, and a knob. The
    /// button, collider and slider share one node, and it is the button that goes into the control
    /// table.
    /// </summary>
    private Slider Slider(SceneNode page, string name, string caption, float y)
    {
        ui.Label(name + "Caption", page, LeftEdge, y, caption, RowText, Depth, Soft, TextAlignment.Left, 200f);
        const float width = 290f;
        var node = ui.Node(name, page, 115f, y);
        ui.Sprite(node, "panel", width + 24f, 22f, Depth, Rgba.FromBytes(20, 26, 52), 10f);
        var collider = node.AddComponent<BoxCollider>();
        // The touch area is larger than the track, 30 more at each end and 76 high, so the knob
        // can be caught at either end. The two slider rows are 85 apart, so their areas do not
        // overlap.
        collider.Width = width + 60f;
        collider.Height = 76f;
        var button = node.AddComponent<Button>();
        button.Animate = false;
        // Made at the full track width, with the knob in the middle; the slider gets both, and the
        // width, to set them to its value.
        var fill = ui.SpriteNode("Fill", node, 0f, 0f, "white", width, 14f, Depth + 1, Gold);
        var knob = ui.SpriteNode("Knob", node, 0f, 0f, "button_round", 54f, 54f, Depth + 2).Node;
        var slider = node.AddComponent<Slider>();
        slider.TrackWidth = width;
        slider.Fill = fill;
        slider.Knob = knob;
        game._controls["Settings/" + name] = button;
        return slider;
    }

    private Toggle Switch(SceneNode page, string name, string caption, float y)
    {
        ui.Label(name + "Caption", page, LeftEdge, y, caption, RowText, Depth, Soft, TextAlignment.Left, 330f);
        var toggle = ui.SoundToggle(name, page, ControlX, y, Depth);
        // SoundToggle gives back the toggle, so the button for the control table is fetched from
        // the same node and must be there.
        game._controls["Settings/" + name] = toggle.Node.GetRequired<Button>();
        return toggle;
    }

    /// <summary>Puts a node the panel already has onto a page, at a place of the page.</summary>
    private static void Move(SceneNode panel, string name, SceneNode page, float x, float y, TextAlignment? alignment = null)
    {
        // A name the panel does not have is passed over without an error, so a renamed node simply
        // stays where it was.
        if (panel.Find(name) is not { } node) return;
        // The place is set after the change of parent and counts from the page, so the node's old
        // position on the panel has no effect.
        node.SetParent(page, worldPositionStays: false);
        node.LocalPosition = new Vector3(x, y, 0f);
        if (alignment is { } a && node.GetComponent<Label>() is { } label) label.Alignment = a;
    }
}

/*
 * Builds nodes and widgets for scene code such as the tutorial builder, which passes in positions,
 * sizes and depths. Everything rests on two steps: a node is created under a parent, then
 * components are added to it and filled in. Buttons with a caption or icon share one routine for
 * background, hit area and state sprites, then add their content as child nodes at higher depths.
 * The only state held is the scene that creates the nodes, so callers keep the returned component
 * to wire or move it later.
 */
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>Small helpers that make the scene's nodes and widgets, so the layout reads as a layout.</summary>
internal sealed class UiFactory(Scene scene)
{
    /// <summary>
    /// The position is relative to the parent, and z stays 0, so layering is left to the depth
    /// given to sprites and labels.
    /// </summary>
    public SceneNode Node(string name, SceneNode parent, float x = 0f, float y = 0f)
    {
        var node = scene.CreateNode(name, parent);
        node.LocalPosition = new Vector3(x, y, 0f);
        return node;
    }

    /// <summary>
    /// Adds the picture to an existing node, where SpriteNode first makes a child for it. A null
    /// tint becomes white.
    /// </summary>
    public Sprite Sprite(SceneNode node, string sprite, float width, float height, int depth, Rgba? tint = null, float slice = 0f)
    {
        var s = node.AddComponent<Sprite>();
        s.SpriteName = sprite;
        s.Width = width;
        s.Height = height;
        s.Depth = depth;
        s.Tint = tint ?? Rgba.White;
        s.SliceBorder = slice;
        return s;
    }

    public Sprite SpriteNode(string name, SceneNode parent, float x, float y, string sprite, float width, float height, int depth, Rgba? tint = null, float slice = 0f) =>
        Sprite(Node(name, parent, x, y), sprite, width, height, depth, tint, slice);

    public Label Label(string name, SceneNode parent, float x, float y, string text, float size, int depth,
        Rgba? color = null, TextAlignment alignment = TextAlignment.Center, float width = 600f)
    {
        var label = Node(name, parent, x, y).AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Depth = depth;
        label.Color = color ?? Rgba.White;
        label.Alignment = alignment;
        label.Width = width;
        // The height follows the font size alone, not the number of lines: size 29 gives 34.8.
        label.Height = size * 1.2f;
        return label;
    }

    /// <summary>A pill button with a caption and an optional icon; the click runs the handler.</summary>
    public Button TextButton(string name, SceneNode parent, float x, float y, string caption, Action onClick, int depth,
        float width = 380f, float height = 100f, string? icon = null, Rgba? tint = null)
    {
        // Uses three depths: background at depth, icon at depth + 1, caption at depth + 2.
        // Whatever must cover the button needs a higher one.
        var node = Node(name, parent, x, y);
        var button = MakeButton(node, "button", width, height, depth, tint);
        button.Clicked += onClick;
        var textX = 0f;
        if (icon is not null)
        {
            // At the default 380 x 100 the icon is 55 wide and centred at -190 + 55 = -135, with
            // the caption moved 25 to the right to make room.
            SpriteNode("Icon", node, -width * 0.5f + height * 0.55f, 0f, icon, height * 0.55f, height * 0.55f, depth + 1);
            textX = height * 0.25f;
        }
        Label("Caption", node, textX, 0f, caption, height * 0.42f, depth + 2, width: width);
        return button;
    }

    /// <summary>A round icon button.</summary>
    public Button IconButton(string name, SceneNode parent, float x, float y, string icon, Action? onClick, int depth,
        float size = 110f, Rgba? tint = null, string baseSprite = "button_round")
    {
        var node = Node(name, parent, x, y);
        var button = MakeButton(node, baseSprite, size, size, depth, tint, slice: false);
        // With no handler given, the caller can still subscribe to Clicked on the returned button.
        if (onClick is not null) button.Clicked += onClick;
        SpriteNode("Icon", node, 0f, 0f, icon, size * 0.55f, size * 0.55f, depth + 1);
        return button;
    }

    /// <summary>
    /// The hover and pressed pictures are found by name, so a new base sprite needs matching
    /// "_hover" and "_pressed" ones.
    /// </summary>
    public Button MakeButton(SceneNode node, string baseSprite, float width, float height, int depth, Rgba? tint = null, bool slice = true)
    {
        // Pills stretch with their ends kept round; round buttons are drawn whole.
        Sprite(node, baseSprite, width, height, depth, tint, slice: slice ? Math.Min(width, height) * 0.45f : 0f);
        var collider = node.AddComponent<BoxCollider>();
        collider.Width = width;
        collider.Height = height;
        var button = node.AddComponent<Button>();
        button.NormalSprite = baseSprite;
        button.HoverSprite = baseSprite + "_hover";
        button.PressedSprite = baseSprite + "_pressed";
        return button;
    }

    public Toggle SoundToggle(string name, SceneNode parent, float x, float y, int depth)
    {
        var node = Node(name, parent, x, y);
        Sprite(node, "toggle_on", 140f, 70f, depth);
        var collider = node.AddComponent<BoxCollider>();
        // The hit area reaches 5 units past the 140 x 70 picture on each side.
        collider.Width = 150f;
        collider.Height = 80f;
        node.AddComponent<Button>().Animate = false;
        var toggle = node.AddComponent<Toggle>();
        toggle.OnSprite = "toggle_on";
        toggle.OffSprite = "toggle_off";
        return toggle;
    }

    /// <summary>A handle that is pressed to start a drag: a hit area and a press event, no press animation
    /// (the thing itself moves), and a slide that brings it back.</summary>
    public (Button Handle, TweenPosition Slide) DragHandle(SceneNode node, float size, float slideTime, Action onPress)
    {
        // Only duration and curve are set here; the caller supplies the end points before playing
        // the slide.
        var slide = node.AddComponent<TweenPosition>();
        slide.Duration = slideTime;
        slide.Curve = Curve.EaseOut;
        var collider = node.AddComponent<BoxCollider>();
        collider.Width = size;
        collider.Height = size;
        var handle = node.AddComponent<Button>();
        handle.Animate = false;
        // Pressed, not Clicked, so the drag starts as the pointer goes down.
        handle.Pressed += onPress;
        return (handle, slide);
    }

    /// <summary>A full-area collider that swallows touches meant for what lies below.</summary>
    public void Blocker(SceneNode node, float width, float height)
    {
        var collider = node.AddComponent<BoxCollider>();
        collider.Width = width;
        collider.Height = height;
    }
}

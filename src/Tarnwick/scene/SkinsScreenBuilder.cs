using System.Globalization;
using System.Numerics;
using Tarnwick.Platform;
using static Tarnwick.GameSceneBuilder;

namespace Tarnwick;

/// <summary>
/// Lays out the skins screen (the scrolled strip of skin cards with the trigger in its middle, the
/// caption, the preview row and the play / unlock buttons) and the skin-aware decoration of the menu:
/// its row of blocks in the skin in use, the rotating preview on the skins button and the title's
/// colour cycle.
/// </summary>
internal sealed class SkinsScreenBuilder(UiFactory ui, GameScene game)
{
    public const int SkinCount = 10;
    public const float CardGap = 200f;
    public const float ListY = 150f;

    // The item colliders and the trigger are narrow against the gap between cards, so no two cards can
    // be in the trigger at once: the card that comes to rest in the middle is always the last to enter.
    private const float ItemColliderWidth = 60f;
    private const float TriggerWidth = 20f;

    // The strip the cards run in and a card's back: a card fades out before any part of it leaves the
    // strip, so nothing of it shows over the panel's border while the list is swiped.
    private const float StripWidth = 640f;
    private const float CardWidth = 170f;

    private static readonly Rgba Gold = Rgba.FromBytes(255, 214, 102);
    private static readonly Rgba Soft = Rgba.FromBytes(214, 226, 255);
    private static readonly Rgba CardBack = Rgba.FromBytes(44, 58, 104);

    /// <summary>Item names carry the skin's number from 1 with two digits at positions 5 and 6: "skin_07".</summary>
    public static string ItemName(int index) => string.Format(CultureInfo.InvariantCulture, "skin_{0:00}", index + 1);

    public SkinsShop BuildShop(SceneNode panel)
    {
        const int depth = DepthPanel + 2;
        ui.Label("Hint", panel, 0f, 330f, "Swipe to choose a skin", 30f, depth, Soft);

        var listNode = ui.Node("List", panel, 0f, ListY);
        // The strip the cards run in; its depth also puts the list's touch area above the panel's.
        ui.Sprite(listNode, "white", StripWidth, 290f, depth - 1, new Rgba(0.02f, 0.03f, 0.1f, 0.28f));
        var area = listNode.AddComponent<BoxCollider>();
        area.Width = StripWidth;
        area.Height = 290f;
        var items = ui.Node("Items", listNode);
        var view = listNode.AddComponent<ScrollView>();
        view.Content = items;
        var center = listNode.AddComponent<CenterOnChild>();
        center.View = view;

        for (var i = 0; i < SkinCount; i++) Card(items, listNode, i, depth);

        var trigger = ui.Node("Trigger", listNode);
        var triggerArea = trigger.AddComponent<TriggerArea>();
        triggerArea.Width = TriggerWidth;
        triggerArea.Height = 100f;
        triggerArea.Scope = items;
        triggerArea.Levels = 1;
        trigger.AddComponent<SkinTrigger>();

        var name = ui.Label("SkinName", panel, 0f, -30f, "SKIN 1", 44f, depth, Gold);
        var status = ui.Label("Status", panel, 0f, -80f, "", 28f, depth, Soft);

        var row = ui.Node("Preview", panel, 0f, -170f);
        var previews = new SkinBlock[6];
        for (var c = 0; c < 6; c++)
        {
            var sprite = ui.SpriteNode("Block" + c, row, -225f + 90f * c, 0f, Block.SpriteName(0, c + 1, 1 + c % 4), 78f, 78f, depth);
            previews[c] = sprite.Node.AddComponent<SkinBlock>();
        }

        var shop = panel.AddComponent<SkinsShop>();
        shop._totalSkins = SkinCount;
        shop._blocks = previews;
        shop._centerOnChild = center;

        var play = ui.TextButton("Play", panel, 0f, -320f, "PLAY", shop.OnPlayCurrentSkin, depth, 420f, 100f, "icon_play", Rgba.FromBytes(120, 220, 140));
        var unlock = ui.TextButton("Rewarded", panel, 0f, -320f, "UNLOCK", shop.OnOpenSkin, depth, 420f, 100f, "icon_video", Gold);
        unlock.Node.SetActive(false);
        shop._buttonPlay = play.Node;
        shop._buttonRewarded = unlock.Node;
        game._controls["Skins/Play"] = play;
        game._controls["Skins/Rewarded"] = unlock;

        void Caption()
        {
            var n = shop._currentNumberSkin;
            name.Text = SkinNames.Of(n).ToUpperInvariant();
            status.Text = shop.IsOpen(n) ? "Open: play with it" : "Locked: watch a video to unlock it";
        }
        shop.SkinSelected += _ => Caption();
        shop.SkinsOpened += Caption;
        // After the caption has the skin's name: the message names what the video has just unlocked.
        shop.SkinsOpened += () => Informer.Instance?.Show(string.Format(CultureInfo.InvariantCulture,
            Engine.Localization.Get(SkinsShop.SkinUnlockedKey), name.Text));
        game.Skins = shop;
        return shop;
    }

    private void Card(SceneNode items, SceneNode middle, int index, int depth)
    {
        var item = ui.Node(ItemName(index), items, CardGap * index, 0f);
        item.Tag = SkinTrigger.SkinTag;
        var collider = item.AddComponent<BoxCollider>();
        collider.Width = ItemColliderWidth;
        collider.Height = 60f;

        var face = ui.Node("Face", item);
        var glow = ui.Node("Glow", face);
        ui.Sprite(glow, "panel", 198f, 248f, depth - 1, Gold, 30f);
        var shimmer = ui.SpriteNode("Shimmer", glow, 0f, 10f, "fx_shimmer", 40f, 190f, depth + 3);
        Shimmer(shimmer);
        ui.SpriteNode("Back", face, 0f, 0f, "panel", CardWidth, 220f, depth, CardBack, 28f);
        for (var b = 0; b < 4; b++)
        {
            var (color, direction) = CardBlocks[b];
            ui.SpriteNode("Block" + b, face, b % 2 == 0 ? -34f : 34f, b < 2 ? -8f : 60f, Block.SpriteName(index, color, direction), 64f, 64f, depth + 1);
        }
        ui.Label("Number", face, 0f, -78f, SkinNames.Of(index), 28f, depth + 1, Soft, TextAlignment.Center, CardWidth - 10f);

        var locked = ui.Node("Lock", face);
        ui.Sprite(locked, "white", 150f, 200f, depth + 2, new Rgba(0.02f, 0.03f, 0.08f, 0.45f));
        ui.SpriteNode("Padlock", locked, 0f, 26f, "skin_lock", 72f, 72f, depth + 4);

        var card = item.AddComponent<SkinCard>();
        card._index = index;
        card._face = face;
        card._glow = glow;
        card._lock = locked;
        card._middle = middle;
        // The neighbours at rest stay whole; a card is gone by the time its edge meets the strip's.
        card._fadeLength = Math.Max(1f, (StripWidth - CardWidth) * 0.5f - card._fadeStart);
    }

    // The card shows a 2 x 2 piece in its skin: four colours, four arrows.
    private static readonly (int Color, int Direction)[] CardBlocks = [(1, 2), (2, 3), (6, 1), (4, 4)];

    /// <summary>A soft streak that sweeps across the raised card and breathes in and out as it goes.</summary>
    private static void Shimmer(Sprite streak)
    {
        streak.Material = new Material();
        var sweep = streak.Node.AddComponent<TweenPosition>();
        sweep.From = new Vector3(-55f, 10f, 0f);
        sweep.To = new Vector3(55f, 10f, 0f);
        sweep.Duration = 1.6f;
        sweep.Style = TweenStyle.Loop;
        sweep.Curve = Curve.EaseInOut;
        sweep.Enabled = true;
        var tween = streak.Node.AddComponent<TweenColor>();
        var colorize = streak.Node.AddComponent<ColorizeSprite>();
        colorize._colors = [new Rgba(1f, 1f, 1f, 0f), new Rgba(1f, 1f, 1f, 0.55f)];
        colorize._duration = 0.8f;
        colorize._delay = 0f;
        tween.Finished += colorize.StartColorize;
        streak.Material.Color = new Rgba(1f, 1f, 1f, 0f);
    }

    /// <summary>The menu: the row of blocks follows the skin in use, the skins button carries a
    /// preview that walks through the skins, and the title's colour cycles slowly.</summary>
    public void DecorateMenu(SceneNode menu, Button skinsButton)
    {
        if (menu.Find("Blocks") is { } row)
        {
            var blocks = new List<SkinBlock>();
            foreach (var child in row.Children)
                if (child.GetComponent<Sprite>() is not null) blocks.Add(child.AddComponent<SkinBlock>());
            row.AddComponent<SkinFollower>()._blocks = blocks.ToArray();
        }

        var button = skinsButton.Node;
        button.Find("Icon")?.SetActive(false);
        var preview = ui.Node("Preview", button);
        var sprites = new Sprite[4];
        var depth = (button.GetComponent<Sprite>()?.Depth ?? DepthMenu) + 1;
        for (var b = 0; b < 4; b++)
            sprites[b] = ui.SpriteNode("Block" + b, preview, b % 2 == 0 ? -17f : 17f, b < 2 ? -17f : 17f, Block.SpriteName(0, 1, 2), 32f, 32f, depth);
        // The rotator's order: lower-left, lower-right, upper-left, upper-right as a piece's blocks lie.
        preview.AddComponent<SkinsPreviewRotator>()._sprites = sprites;

        if (menu.Find("Title") is { } title && title.GetComponent<Sprite>() is not null)
        {
            var tween = title.AddComponent<TweenColor>();
            tween.Curve = Curve.EaseInOut;
            var colorize = title.AddComponent<ColorizeSprite>();
            // The logo is drawn in its own warm colours and the tint multiplies them, so the cycle stays
            // close to white: the lettering keeps its gold and only glows a little as it breathes.
            colorize._colors = [Rgba.White, Rgba.FromBytes(255, 232, 200), Rgba.FromBytes(255, 248, 226), Rgba.FromBytes(255, 222, 214)];
            colorize._duration = 1.6f;
            colorize._delay = 0.6f;
            tween.Finished += colorize.StartColorize;
        }
    }
}

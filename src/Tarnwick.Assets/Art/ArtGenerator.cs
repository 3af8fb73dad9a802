/*
 * Maps each sprite name to a function that paints it, and paints nothing until asked.
 * BuildPainters fills the table once, when the class is initialised, and it is only read
 * afterwards, which is what lets GenerateAll paint from several threads without a lock. Generate
 * paints a single sprite, while BuildAtlas paints them all, has AtlasBuilder pack them and then
 * frees the separate bitmaps. Names are matched by ordinal comparison, so case counts.
 */
using System.Collections.Concurrent;
using System.Globalization;
using SkiaSharp;

namespace Tarnwick.Assets;

/// <summary>
/// Every sprite the desktop game draws, generated from code by name. The names are the ones the
/// game refers to, so this list is the contract between the art and the screens.
/// </summary>
public static class ArtGenerator
{
    /// <summary>
    /// These counts come from the painters and palette, and both the checks in BlockName and the
    /// loops in BuildPainters use them, so the accepted numbers and the registered sprites stay in
    /// step.
    /// </summary>
    public const int SkinCount = BlockPainter.SkinCount;
    public const int ColourCount = BlockPalette.Count;
    public const int DirectionCount = BlockPainter.DirectionCount;
    public const int BlockSize = BlockPainter.Size;

    /// <summary>
    /// Static fields are initialised in the order written, so Painters must stay above Names, which
    /// reads its keys. While BuildPainters runs, Painters is still null; BlockName can be called
    /// from there because it touches only constants.
    /// </summary>
    private static readonly Dictionary<string, Func<SKBitmap>> Painters = BuildPainters();
    private static readonly string[] Names = [.. Painters.Keys];

    /// <summary>All sprite names, blocks first, in a fixed order.</summary>
    public static IReadOnlyList<string> SpriteNames => Names;

    /// <summary>The block sprite name, e.g. skin 1, colour 3, direction 2 gives "skin01_3_2".</summary>
    public static string BlockName(int skin, int colour, int direction)
    {
        if (skin < 1 || skin > SkinCount)
        {
            throw new ArgumentOutOfRangeException(nameof(skin), skin, $"Skins are 1..{SkinCount}.");
        }

        if (colour < 1 || colour > ColourCount)
        {
            throw new ArgumentOutOfRangeException(nameof(colour), colour, $"Block colours are 1..{ColourCount}.");
        }

        if (direction < 1 || direction > DirectionCount)
        {
            throw new ArgumentOutOfRangeException(nameof(direction), direction, "Directions are 1 up, 2 right, 3 down, 4 left.");
        }

        return string.Create(CultureInfo.InvariantCulture, $"skin{skin:00}_{colour}_{direction}");
    }

    /// <summary>The large colour mark laid over blocks of one colour, e.g. "mark_large_3".</summary>
    public static string LargeMarkName(int colour) => string.Create(CultureInfo.InvariantCulture, $"mark_large_{colour}");

    /// <summary>
    /// An unknown name gives false, but null is an error.
    /// </summary>
    public static bool Exists(string name) => Painters.ContainsKey(name ?? throw new ArgumentNullException(nameof(name)));

    /// <summary>Draws one sprite; unknown names are an error rather than a blank image.</summary>
    public static SKBitmap Generate(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!Painters.TryGetValue(name, out var paint))
        {
            throw new ArgumentException($"There is no sprite named '{name}'.", nameof(name));
        }

        // Nothing is cached here: each call runs the painter again.
        return paint();
    }

    /// <summary>Draws every sprite, spread over the machine's cores since each is independent.</summary>
    public static IReadOnlyDictionary<string, SKBitmap> GenerateAll()
    {
        var result = new ConcurrentDictionary<string, SKBitmap>(Environment.ProcessorCount, Names.Length, StringComparer.Ordinal);
        // Threads finish in any order, so they write to a concurrent dictionary. An exception in a
        // painter reaches the caller wrapped in an AggregateException.
        Parallel.ForEach(Names, name => result[name] = Painters[name]());
        // The copy's order can differ from run to run; AtlasBuilder sorts by height, width and
        // name, so the packing does not depend on it.
        return new Dictionary<string, SKBitmap>(result, StringComparer.Ordinal);
    }

    /// <summary>Draws every sprite and packs them; the sprites' own pixels are freed once they are in the atlas.</summary>
    public static Atlas BuildAtlas()
    {
        IReadOnlyDictionary<string, SKBitmap> sprites = GenerateAll();
        try
        {
            return AtlasBuilder.Build(sprites);
        }
        finally
        {
            // Runs also when packing throws, for example on a sprite too wide for the atlas. On
            // success the atlas already holds its own copy of the pixels, and the caller must
            // dispose of that atlas.
            foreach (SKBitmap sprite in sprites.Values)
            {
                sprite.Dispose();
            }
        }
    }

    private static Dictionary<string, Func<SKBitmap>> BuildPainters()
    {
        // Add throws on a name already present, so a duplicate fails as soon as the class is first
        // used instead of silently replacing a sprite.
        var p = new Dictionary<string, Func<SKBitmap>>(StringComparer.Ordinal);
        for (int s = 1; s <= SkinCount; s++)
        {
            for (int c = 1; c <= ColourCount; c++)
            {
                for (int d = 1; d <= DirectionCount; d++)
                {
                    // A for loop has one variable for all its turns, and the painters run long
                    // after the loop ends. Without these copies each block painter would see s, c
                    // and d one past their limits.
                    int skin = s, colour = c, dir = d;
                    p.Add(BlockName(s, c, d), () => BlockPainter.Draw(skin, colour, dir));
                }
            }
        }

        // The upper bound is included, so there is one picture more than BinThrows, from Empty0
        // for no throws left up to the full count.
        for (int n = 0; n <= ToolPainter.BinThrows; n++)
        {
            int left = n;
            p.Add($"Empty{n}", () => ToolPainter.Bin(left));
        }

        // The suffixes mislead a little: cancel_off is painted as available, cancel_bw as not
        // available.
        p.Add("cancel_off", () => ToolPainter.Cancel(available: true));
        p.Add("cancel_bw", () => ToolPainter.Cancel(available: false));
        // Axe and crack share one frame count, so each axe frame has a crack frame of the same
        // number, starting from 0.
        for (int f = 0; f < ToolPainter.FrameCount; f++)
        {
            int frame = f;
            p.Add($"axe_{f}", () => ToolPainter.Axe(frame));
            p.Add($"crack_{f}", () => ToolPainter.Crack(frame));
        }

        p.Add("marker_place", ToolPainter.PlaceMarker);
        p.Add("marker_axe", ToolPainter.AxeMarker);
        p.Add("panel", () => InterfacePainter.Panel(light: false));
        p.Add("panel_light", () => InterfacePainter.Panel(light: true));
        // The number picks the state for all three kinds of button: 0 at rest, 1 hover, 2 pressed.
        p.Add("button", () => InterfacePainter.Button(0));
        p.Add("button_hover", () => InterfacePainter.Button(1));
        p.Add("button_pressed", () => InterfacePainter.Button(2));
        p.Add("button_round", () => InterfacePainter.RoundButton(0));
        p.Add("button_round_hover", () => InterfacePainter.RoundButton(1));
        p.Add("button_round_pressed", () => InterfacePainter.RoundButton(2));
        p.Add("button_round_danger", () => InterfacePainter.DangerRoundButton(0));
        p.Add("button_round_danger_hover", () => InterfacePainter.DangerRoundButton(1));
        p.Add("button_round_danger_pressed", () => InterfacePainter.DangerRoundButton(2));
        // A foreach variable is new on each turn, so the painter can capture icon without a copy.
        foreach (string icon in IconPainter.Names)
        {
            p.Add("icon_" + icon, () => IconPainter.Draw(icon));
        }

        p.Add("toggle_on", () => InterfacePainter.Toggle(on: true));
        p.Add("toggle_off", () => InterfacePainter.Toggle(on: false));
        p.Add("tutorial_arrow", InterfacePainter.TutorialArrow);
        // Directions are numbered as in BlockName: 1 up, 2 right, 3 down, 4 left.
        p.Add("tutorial_arrow_up", () => InterfacePainter.TutorialArrow(1));
        p.Add("tutorial_arrow_right", () => InterfacePainter.TutorialArrow(2));
        p.Add("tutorial_arrow_down", () => InterfacePainter.TutorialArrow(3));
        p.Add("tutorial_arrow_left", () => InterfacePainter.TutorialArrow(4));
        p.Add("white", InterfacePainter.White);
        p.Add("board_bg", InterfacePainter.BoardCell);
        p.Add("background", InterfacePainter.Background);
        p.Add("slot_bg", InterfacePainter.SlotBackground);
        p.Add("banner", InterfacePainter.Banner);
        p.Add("fx_sparkle", EffectPainter.Sparkle);
        for (int c = 1; c <= ColourCount; c++)
        {
            int colour = c;
            p.Add(LargeMarkName(c), () => BlockPainter.LargeMark(colour));
        }
        p.Add("fx_flash", EffectPainter.Flash);
        p.Add("fx_shimmer", EffectPainter.Shimmer);
        p.Add("skin_lock", EmblemPainter.SkinLock);
        p.Add("title_logo", LogoPainter.TitleLogo);
        p.Add("app_icon", EmblemPainter.AppIcon);
        // Adding a skin to AdvertisedSkins is enough to register its card here; skins 6 and 9 give
        // ad_skin06 and ad_skin09.
        foreach (var advertised in AdvertPainter.AdvertisedSkins)
        {
            int skin = advertised;
            p.Add(AdvertPainter.SkinPictureName(skin), () => AdvertPainter.SkinPicture(skin));
        }
        p.Add(AdvertPainter.ChainPictureName, AdvertPainter.ChainPicture);
        return p;
    }
}

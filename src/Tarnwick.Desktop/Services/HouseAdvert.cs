namespace Tarnwick.Desktop.Services;

/// <summary>One of the game's own adverts: a card's title, text and picture (with the size it is shown
/// at on the card, in canvas units), and the banner's line.</summary>
internal sealed record HouseAdvert(string Title, string Body, string Picture, float PictureSize, string BannerLine)
{
    /// <summary>The skins the adverts speak of, by their place in the skins list.</summary>
    public static readonly int EmberSkin = SkinNames.IndexOf("Ember");
    public static readonly int MossSkin = SkinNames.IndexOf("Moss");

    // Each picture is shown at most as large as it was painted in a full-HD window, where a canvas
    // unit is 0.72 pixels: the 256-pixel paintings at 330 units, the 120-pixel axe at 165 and the
    // 110-pixel step-back button at 150.
    private const float Painting = 330f;
    private const float Axe = 165f;
    private const float StepBack = 150f;

    /// <summary>What the game advertises: its skins and its tools. Nothing here comes from outside.</summary>
    public static readonly IReadOnlyList<HouseAdvert> All =
    [
        new("EMBER SKIN", "Warm blocks for long games.\nUnlock it in the skins screen.", SkinPicture(EmberSkin), Painting, "New look: try the Ember skin in Skins"),
        new("CHAIN TIP", "Every group after the first in\none move scores more.", "ad_chain", Painting, "Tip: long chains multiply your points"),
        new("THE AXE", "Stuck? The axe cracks any\n2 x 2 square of the board.", "axe_0", Axe, "Out of room? Drag the axe onto the board"),
        new("STEP BACK", "Changed your mind? The arrow\nbutton undoes your last move.", "cancel_off", StepBack, "Tip: one step back per move, for free"),
        new("MOSS SKIN", "Calm greens for calm minds.\nUnlock it in the skins screen.", SkinPicture(MossSkin), Painting, "New look: the Moss skin waits in Skins"),
    ];

    /// <summary>The card picture of a skin counted from 0: a piece of that skin, painted for the card.</summary>
    public static string SkinPicture(int skin) => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"ad_skin{skin + 1:00}");
}

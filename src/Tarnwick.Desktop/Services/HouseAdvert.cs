namespace Tarnwick.Desktop.Services;

/// <summary>One of the game's own adverts: a card's title, text and picture, and the banner's line.</summary>
internal sealed record HouseAdvert(string Title, string Body, string Picture, string BannerLine)
{
    /// <summary>What the game advertises: its skins and its tools. Nothing here comes from outside.</summary>
    public static readonly IReadOnlyList<HouseAdvert> All =
    [
        new("EMBER SKIN", "Warm blocks for long games.\nUnlock it in the skins screen.", "skin02_1_2", "New look: try the Ember skin in Skins"),
        new("CHAIN TIP", "Every group after the first in\none move scores more.", "skin01_3_2", "Tip: long chains multiply your points"),
        new("THE AXE", "Stuck? The axe cracks any\n2 x 2 square of the board.", "axe_0", "Out of room? Drag the axe onto the board"),
        new("STEP BACK", "Changed your mind? The arrow\nbutton undoes your last move.", "cancel_off", "Tip: one step back per move, for free"),
        new("MOSS SKIN", "Calm greens for calm minds.\nUnlock it in the skins screen.", "skin04_2_3", "New look: the Moss skin waits in Skins"),
    ];
}

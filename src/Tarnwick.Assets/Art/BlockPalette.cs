using SkiaSharp;

namespace Tarnwick.Assets;

/// <summary>
/// The six block colours. They start from the Okabe-Ito set and were nudged apart so that every
/// pair stays clearly different for deuteranope, protanope and tritanope players as well as in
/// plain sight, helped by spreading their lightness from dark blue to bright yellow.
/// </summary>
public static class BlockPalette
{
    public const int Count = 6;

    private static readonly SKColor[] Colours =
    [
        ColourMix.Hex(0xE48B21), // 1 orange
        ColourMix.Hex(0x6ED7FF), // 2 sky blue
        ColourMix.Hex(0x009B56), // 3 bluish green
        ColourMix.Hex(0xFFF035), // 4 yellow
        ColourMix.Hex(0x005091), // 5 blue
        ColourMix.Hex(0xB57AA3), // 6 reddish purple
    ];

    private static readonly string[] Names = ["orange", "sky blue", "green", "yellow", "blue", "purple"];

    /// <summary>Base colour of block colour 1..6.</summary>
    public static SKColor Base(int colour) => Colours[CheckColour(colour) - 1];

    /// <summary>A plain name for the colour, for accessibility text and logs.</summary>
    public static string Name(int colour) => Names[CheckColour(colour) - 1];

    private static int CheckColour(int colour)
    {
        if (colour < 1 || colour > Count)
        {
            throw new ArgumentOutOfRangeException(nameof(colour), colour, $"Block colours are 1..{Count}.");
        }

        return colour;
    }
}

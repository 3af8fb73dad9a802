namespace Tarnwick.Desktop.Rendering;

/// <summary>The glyphs the game's fonts are loaded with.</summary>
internal static class FontLoader
{
    /// <summary>ASCII plus the few signs the interface uses, and Cyrillic for the debug console's descriptions.</summary>
    public static int[] Codepoints()
    {
        var codepoints = new List<int>();
        for (var c = 32; c < 127; c++) codepoints.Add(c);
        codepoints.AddRange([0xA9, 0xB7, 0xD7, 0x2013, 0x2014, 0x2019, 0x2022, 0x2026, 0x2190, 0x2191, 0x2192, 0x2193]);
        for (var c = 0x410; c <= 0x44F; c++) codepoints.Add(c);
        codepoints.AddRange([0x401, 0x451]);
        return codepoints.ToArray();
    }
}

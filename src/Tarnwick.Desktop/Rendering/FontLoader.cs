namespace Tarnwick.Desktop.Rendering;

/// <summary>The glyphs the game's fonts are loaded with, and the system fonts looked for where the build shipped no fallback.</summary>
internal static class FontLoader
{
    private static readonly string[] Candidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
        "/Library/Fonts/Arial Bold.ttf",
        "C:\\Windows\\Fonts\\arialbd.ttf",
    ];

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

    /// <summary>The first system font of the list that is there, or null (Raylib's own font then).</summary>
    public static string? FindSystemFont() => Candidates.FirstOrDefault(File.Exists);
}

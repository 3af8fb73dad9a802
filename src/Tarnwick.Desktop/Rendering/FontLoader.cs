using Raylib_cs;
using Tarnwick.Platform;

namespace Tarnwick.Desktop.Rendering;

/// <summary>Finds a clear TTF font on the system, or falls back to Raylib's own font.</summary>
internal static class FontLoader
{
    private const int BaseSize = 72;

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

    /// <summary>The first system font of the list that is there, or null.</summary>
    public static string? FindSystemFont() => Candidates.FirstOrDefault(File.Exists);

    public static (Font Font, float BaseSize) Load(DebugLog log)
    {
        var array = Codepoints();
        foreach (var path in Candidates)
        {
            if (!File.Exists(path)) continue;
            var font = Raylib.LoadFontEx(path, BaseSize, array, array.Length);
            if (font.Texture.Id == 0) continue;
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            return (font, BaseSize);
        }
        log.Warning("no TTF font found (install fonts-dejavu-core); using Raylib's built-in font");
        return (Raylib.GetFontDefault(), 10f);
    }
}

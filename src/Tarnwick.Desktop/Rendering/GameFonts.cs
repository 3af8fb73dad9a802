using Raylib_cs;
using Tarnwick.Desktop.Loading;
using Tarnwick.Platform;

namespace Tarnwick.Desktop.Rendering;

/// <summary>
/// The game's typeface and the system font behind it, each rasterised at the sizes the window draws
/// them: a heading in a full-screen window gets glyphs made for its size instead of a small bitmap
/// stretched up, and a caption in a phone-sized window is not a big one squeezed down. Sizes are
/// taken in steps of about 8 %, so a resized window costs a few new sizes, not one per pixel.
/// </summary>
internal sealed class GameFonts : IDisposable
{
    /// <summary>The typeface the build copies into the assets folder, and its licence beside it.</summary>
    public const string DisplayFontFile = "game-font.ttf";
    public const string DisplayLicenceFile = "game-font-licence.txt";

    private const float Step = 1.08f;
    private const int Largest = 220;

    private readonly string? _displayPath;
    private readonly string? _fallbackPath;
    private readonly FontCoverage? _coverage;
    private readonly int[] _codepoints;
    private readonly Dictionary<(bool Fallback, int Size), Font> _loaded = new();
    private readonly DebugLog _log;
    private bool _fallbackFailed;

    public GameFonts(string? displayPath, string? fallbackPath, DebugLog log)
    {
        _log = log;
        _codepoints = FontLoader.Codepoints();
        _fallbackPath = fallbackPath;
        if (displayPath is not null && File.Exists(displayPath))
        {
            _coverage = FontCoverage.Read(File.ReadAllBytes(displayPath));
            if (_coverage is null) log.Warning($"{displayPath} is not a font the game can read; using a system font");
            else _displayPath = displayPath;
        }
    }

    /// <summary>The fallback font the build ships beside the typeface.</summary>
    public const string FallbackFontFile = "fallback-font.ttf";

    /// <summary>The fonts of an installed game: its own typeface and the fallback from the assets folder
    /// (a system font only where the build shipped none).</summary>
    public static GameFonts Open(DebugLog log, string? assetsFolder = null)
    {
        var folder = assetsFolder ?? GameAssets.DefaultFolder;
        var display = Path.Combine(folder, DisplayFontFile);
        if (!File.Exists(display)) log.Warning($"the game's typeface {display} is missing; using a system font");
        var shipped = Path.Combine(folder, FallbackFontFile);
        return new GameFonts(display, File.Exists(shipped) ? shipped : FontLoader.FindSystemFont(), log);
    }

    /// <summary>Whether the game's own typeface is in use (false: every text falls back).</summary>
    public bool HasDisplayFont => _displayPath is not null;

    /// <summary>Whether the text is drawn with the game's typeface; false sends it to the system font.</summary>
    public bool UsesDisplayFont(string text) => _coverage is not null && _coverage.CoversAll(text);

    /// <summary>The size a font is rasterised at for text drawn <paramref name="pixels"/> high.</summary>
    public static int RasterSize(float pixels)
    {
        if (pixels <= 12f) return 12;
        if (pixels >= Largest) return Largest;
        var steps = MathF.Ceiling(MathF.Log(pixels / 12f) / MathF.Log(Step) - 1e-4f);
        return Math.Min(Largest, (int)MathF.Ceiling(12f * MathF.Pow(Step, steps)));
    }

    /// <summary>The font for a text of the given kind at the given drawn size, loaded on first use.</summary>
    public Font For(bool display, float pixels)
    {
        var fallback = !display || _displayPath is null;
        var size = RasterSize(pixels);
        if (_loaded.TryGetValue((fallback, size), out var font)) return font;
        font = fallback ? LoadFallback(size) : Load(_displayPath!, size) ?? LoadFallback(size);
        _loaded[(fallback, size)] = font;
        return font;
    }

    private Font LoadFallback(int size)
    {
        if (!_fallbackFailed && _fallbackPath is not null && Load(_fallbackPath, size) is { } font) return font;
        if (!_fallbackFailed) _log.Warning("no TTF font found (install fonts-dejavu-core); using Raylib's built-in font");
        _fallbackFailed = true;
        return Raylib.GetFontDefault();
    }

    private Font? Load(string path, int size)
    {
        var font = Raylib.LoadFontEx(path, size, _codepoints, _codepoints.Length);
        if (font.Texture.Id == 0) return null;
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        DropGlyphImages(font);
        return font;
    }

    /// <summary>
    /// Frees the copy of every glyph raylib keeps in main memory beside the font's texture: it is only
    /// for drawing text into images, which the game never does (text is drawn, and measured, from the
    /// texture and the glyphs' rectangles and advances). A font of a large size keeps megabytes there.
    /// </summary>
    private static unsafe void DropGlyphImages(Font font)
    {
        if (font.Glyphs == null) return;
        for (var i = 0; i < font.GlyphCount; i++)
        {
            Raylib.UnloadImage(font.Glyphs[i].Image);
            // Unloading the font frees each glyph's image again: there is none left to free.
            font.Glyphs[i].Image = default;
        }
    }

    public void Dispose()
    {
        var builtIn = Raylib.GetFontDefault().Texture.Id;
        foreach (var font in _loaded.Values)
            if (font.Texture.Id != builtIn) Raylib.UnloadFont(font);
        _loaded.Clear();
    }
}

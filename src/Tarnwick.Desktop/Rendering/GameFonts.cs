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
    // The display font is only asked for texts it covers in full: glyphs it lacks would be boxes nobody draws.
    private readonly int[] _displayCodepoints;
    private readonly Dictionary<(bool Fallback, int Size), Font> _loaded = new();
    private readonly DebugLog _log;
    private bool _fallbackFailed;
    private AtlasTexture? _sheet;
    // Fonts whose glyphs were moved into the art's texture: that texture is the atlas's, not theirs to free.
    private readonly HashSet<(bool Fallback, int Size)> _inSheet = new();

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
        _displayCodepoints = _coverage is null ? _codepoints : Array.FindAll(_codepoints, _coverage.Covers);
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

    /// <summary>
    /// From now on each font's glyphs are copied into the clear rows under the art in the atlas's texture,
    /// while there is room, so a frame's text and sprites come from one texture. Pixels are the same as
    /// from the font's own texture: every glyph texel is white with the glyph's coverage as its alpha.
    /// </summary>
    public void ShareTexture(AtlasTexture atlas) => _sheet = atlas;

    /// <summary>How many of the loaded fonts draw from the atlas's texture.</summary>
    public int SharedCount => _inSheet.Count;

    /// <summary>Sizes rasterised so far, and the milliseconds that took (for tracing slow frames).</summary>
    public int RasterisedCount => _loaded.Count;

    public double RasterisedMs { get; private set; }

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
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        font = fallback ? LoadFallback(size) : Load(_displayPath!, size, _displayCodepoints) ?? LoadFallback(size);
        if (font.Texture.Id != Raylib.GetFontDefault().Texture.Id)
        {
            if (_sheet is not null && MoveIntoSheet(ref font, _sheet)) _inSheet.Add((fallback, size));
            DropGlyphImages(font);
        }
        _loaded[(fallback, size)] = font;
        var took = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        RasterisedMs += took;
        _log.Log($"font {(fallback ? "fallback" : "display")} {size} px rasterised in {took:F1} ms{(_inSheet.Contains((fallback, size)) ? ", glyphs in the atlas's texture" : "")}");
        return font;
    }

    private Font LoadFallback(int size)
    {
        if (!_fallbackFailed && _fallbackPath is not null && Load(_fallbackPath, size, _codepoints) is { } font) return font;
        if (!_fallbackFailed) _log.Warning("no TTF font found (install fonts-dejavu-core); using Raylib's built-in font");
        _fallbackFailed = true;
        return Raylib.GetFontDefault();
    }

    private static Font? Load(string path, int size, int[] codepoints)
    {
        var font = Raylib.LoadFontEx(path, size, codepoints, codepoints.Length);
        if (font.Texture.Id == 0) return null;
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    /// <summary>
    /// Copies the font's glyphs, laid out as in its own texture, into a free block of the sheet's clear
    /// rows and points the font there; false (the font untouched) when the block does not fit. Needs the
    /// glyph images raylib keeps beside the texture.
    /// </summary>
    private static unsafe bool MoveIntoSheet(ref Font font, AtlasTexture sheet)
    {
        if (font.Glyphs == null || font.Recs == null || font.GlyphCount <= 0) return false;
        var padding = Math.Max(0, font.GlyphPadding);
        int width = 0, height = 0;
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var rec = font.Recs[i];
            // Raylib keeps each glyph as white with its coverage in alpha; anything else is not copied as is.
            var image = font.Glyphs[i].Image;
            if (image.Data != null && (image.Format != PixelFormat.UncompressedGrayAlpha || image.Width > (int)MathF.Ceiling(rec.Width) || image.Height > (int)MathF.Ceiling(rec.Height))) return false;
            width = Math.Max(width, (int)MathF.Ceiling(rec.X + rec.Width) + padding);
            height = Math.Max(height, (int)MathF.Ceiling(rec.Y + rec.Height) + padding);
        }
        if (width <= 0 || height <= 0 || !sheet.Glyphs.TryPlace(width, height, out var left, out var top)) return false;
        // Between glyphs the font's own texture is white with no alpha, as inside them: bilinear sampling at a
        // glyph's edge mixes in that white, not black, or the letters would come out with dark rims.
        var block = new Color[width * height];
        block.AsSpan().Fill(new Color((byte)255, (byte)255, (byte)255, (byte)0));
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var image = font.Glyphs[i].Image;
            if (image.Data == null || image.Width <= 0 || image.Height <= 0) continue;
            var rec = font.Recs[i];
            var colours = Raylib.LoadImageColors(image);
            for (var y = 0; y < image.Height; y++)
                for (var x = 0; x < image.Width; x++)
                    block[((int)rec.Y + y) * width + (int)rec.X + x] = colours[y * image.Width + x];
            Raylib.UnloadImageColors(colours);
        }
        fixed (Color* pixels = block)
            Rlgl.UpdateTexture(sheet.Texture.Id, left, top, width, height, PixelFormat.UncompressedR8G8B8A8, pixels);
        for (var i = 0; i < font.GlyphCount; i++)
        {
            font.Recs[i].X += left;
            font.Recs[i].Y += top;
        }
        Raylib.UnloadTexture(font.Texture);
        font.Texture = sheet.Texture;
        return true;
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

    /// <summary>A font whose texture is the atlas's: its glyph data and rectangles go, the texture stays.</summary>
    private static unsafe void FreeLeavingTexture(Font font)
    {
        if (font.Glyphs != null) Raylib.UnloadFontData(font.Glyphs, font.GlyphCount);
        if (font.Recs != null) Raylib.MemFree(font.Recs);
    }

    public void Dispose()
    {
        var builtIn = Raylib.GetFontDefault().Texture.Id;
        foreach (var (key, font) in _loaded)
        {
            if (font.Texture.Id == builtIn) continue;
            if (_inSheet.Contains(key)) FreeLeavingTexture(font);
            else Raylib.UnloadFont(font);
        }
        _loaded.Clear();
        _inSheet.Clear();
    }
}

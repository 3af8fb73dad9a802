using Raylib_cs;
using Tarnwick.Desktop.Loading;
using Tarnwick.Platform;

namespace Tarnwick.Desktop.Rendering;

/// <summary>
/// The game's typeface and the fallback font behind it, each rasterised at the sizes the window draws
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
            if (_coverage is null) log.Warning($"{displayPath} is not a font the game can read; using the fallback font");
            else _displayPath = displayPath;
        }
        _displayCodepoints = _coverage is null ? _codepoints : Array.FindAll(_codepoints, _coverage.Covers);
    }

    /// <summary>The fallback font the build ships beside the typeface.</summary>
    public const string FallbackFontFile = "fallback-font.ttf";

    /// <summary>The fonts of an installed game: its own typeface and the fallback from the assets folder
    /// (Raylib's own font only where the build shipped none: every build ships one).</summary>
    public static GameFonts Open(DebugLog log, string? assetsFolder = null)
    {
        var folder = assetsFolder ?? GameAssets.DefaultFolder;
        var display = Path.Combine(folder, DisplayFontFile);
        if (!File.Exists(display)) log.Warning($"the game's typeface {display} is missing; using the fallback font");
        var shipped = Path.Combine(folder, FallbackFontFile);
        if (!File.Exists(shipped)) log.Warning($"the fallback font {shipped} is missing; using Raylib's own font");
        return new GameFonts(display, File.Exists(shipped) ? shipped : null, log);
    }

    /// <summary>Whether the game's own typeface is in use (false: every text falls back).</summary>
    public bool HasDisplayFont => _displayPath is not null;

    /// <summary>Whether the text is drawn with the game's typeface; false sends it to the fallback font.</summary>
    public bool UsesDisplayFont(string text) => _coverage is not null && _coverage.CoversAll(text);

    /// <summary>
    /// From now on each font's glyphs are rasterised into the clear rows under the art in the atlas's
    /// texture, while there is room (the atlas makes its texture taller once when it runs out), so a
    /// frame's text and sprites come from one texture. Pixels are the same as
    /// from the font's own texture: every glyph texel is white with the glyph's coverage as its alpha.
    /// </summary>
    public void ShareTexture(AtlasTexture atlas)
    {
        _sheet = atlas;
        atlas.Grown += texture =>
        {
            // The glyphs kept their places in the taller texture: only the texture the fonts name changes.
            foreach (var key in _inSheet)
            {
                var font = _loaded[key];
                font.Texture = texture;
                _loaded[key] = font;
            }
            _log.Log($"the atlas's texture made anew {texture.Height} rows tall, for more fonts' glyphs");
        };
    }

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
        var shared = false;
        font = fallback ? LoadFallback(size, out shared) : Rasterise(_displayPath!, size, _displayCodepoints, out shared) ?? LoadFallback(size, out shared);
        // A font in the atlas's texture is the atlas's to free, and kept no glyph images.
        if (shared) _inSheet.Add((fallback, size));
        else if (font.Texture.Id != Raylib.GetFontDefault().Texture.Id) DropGlyphImages(font);
        _loaded[(fallback, size)] = font;
        NativeHeap.GiveBack();
        var took = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        RasterisedMs += took;
        _log.Log($"font {(fallback ? "fallback" : "display")} {size} px rasterised in {took:F1} ms{(_inSheet.Contains((fallback, size)) ? ", glyphs in the atlas's texture" : "")}{(_sheet is null ? "" : $" ({_sheet.Glyphs.RowsUsed} of the glyph rows taken)")}");
        return font;
    }

    private Font LoadFallback(int size, out bool shared)
    {
        shared = false;
        if (!_fallbackFailed && _fallbackPath is not null && Rasterise(_fallbackPath, size, _codepoints, out shared) is { } font) return font;
        if (!_fallbackFailed) _log.Warning("no TTF font found (install fonts-dejavu-core); using Raylib's built-in font");
        _fallbackFailed = true;
        return Raylib.GetFontDefault();
    }

    /// <summary>The font at <paramref name="size"/>, its glyphs in the atlas's texture where they fit there,
    /// else in a texture of its own; null where the file gives no font.</summary>
    private Font? Rasterise(string path, int size, int[] codepoints, out bool shared)
    {
        var font = _sheet is null ? null : LoadIntoSheet(path, size, codepoints, _sheet);
        shared = font is not null;
        return font ?? Load(path, size, codepoints);
    }

    private static Font? Load(string path, int size, int[] codepoints)
    {
        var font = Raylib.LoadFontEx(path, size, codepoints, codepoints.Length);
        if (font.Texture.Id == 0) return null;
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    /// <summary>Glyphs' clear margin, as raylib's own font loading leaves around each: text is drawn with it.</summary>
    private const int GlyphPadding = 4;

    /// <summary>
    /// The font as raylib's own loading makes it (same glyphs, metrics and margins), but with each glyph
    /// rasterised straight into a free block of the sheet's clear rows; null, with nothing taken, when
    /// they do not all fit or the file gives no glyphs. Raylib would first lay the glyphs out in a square
    /// image of a power of two, twice (grey, then grey and alpha), and upload that as a texture, all to
    /// be thrown away here: megabytes of native memory a large size, for nothing. Glyph by glyph, not that
    /// square as one block: its rows are left part empty, and copying it would take the sheet's rows about
    /// twice as fast.
    /// </summary>
    private static unsafe Font? LoadIntoSheet(string path, int size, int[] codepoints, AtlasTexture sheet)
    {
        var dataSize = 0;
        var data = Raylib.LoadFileData(path, ref dataSize);
        if (data == null) return null;
        GlyphInfo* glyphs;
        fixed (int* wanted = codepoints) glyphs = Raylib.LoadFontData(data, dataSize, size, wanted, codepoints.Length, FontType.Default);
        Raylib.UnloadFileData(data);
        if (glyphs == null) return null;
        var count = codepoints.Length;
        var sizes = new (int Width, int Height)[count];
        var largest = 0;
        for (var i = 0; i < count; i++)
        {
            // Each glyph's coverage as one grey byte a texel; anything else is not copied as is.
            var image = glyphs[i].Image;
            if (image.Data != null && image.Format != PixelFormat.UncompressedGrayscale)
            {
                Raylib.UnloadFontData(glyphs, count);
                return null;
            }
            sizes[i] = (Math.Max(0, image.Width) + 2 * GlyphPadding, Math.Max(0, image.Height) + 2 * GlyphPadding);
            largest = Math.Max(largest, sizes[i].Width * sizes[i].Height);
        }
        var corners = new (int X, int Y)[count];
        if (!sheet.TryPlaceGlyphs(sizes, corners))
        {
            Raylib.UnloadFontData(glyphs, count);
            return null;
        }
        var recs = (Rectangle*)Raylib.MemAlloc((uint)(count * sizeof(Rectangle)));
        // Around each glyph the font's own texture is white with no alpha, as inside it: bilinear sampling at
        // a glyph's edge mixes in that white, not black, or the letters would come out with dark rims.
        var block = new Color[largest];
        var clear = new Color((byte)255, (byte)255, (byte)255, (byte)0);
        for (var i = 0; i < count; i++)
        {
            var (width, height) = sizes[i];
            var pixels = block.AsSpan(0, width * height);
            pixels.Fill(clear);
            var image = glyphs[i].Image;
            if (image.Data != null)
            {
                var coverage = (byte*)image.Data;
                for (var y = 0; y < image.Height; y++)
                    for (var x = 0; x < image.Width; x++)
                        pixels[(GlyphPadding + y) * width + GlyphPadding + x].A = coverage[y * image.Width + x];
            }
            fixed (Color* texels = pixels)
                Rlgl.UpdateTexture(sheet.Texture.Id, corners[i].X, corners[i].Y, width, height, PixelFormat.UncompressedR8G8B8A8, texels);
            recs[i] = new Rectangle(corners[i].X + GlyphPadding, corners[i].Y + GlyphPadding, Math.Max(0, image.Width), Math.Max(0, image.Height));
        }
        var font = new Font { BaseSize = size, GlyphCount = count, GlyphPadding = GlyphPadding, Texture = sheet.Texture, Recs = recs, Glyphs = glyphs };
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

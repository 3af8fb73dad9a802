using Raylib_cs;
using Tarnwick.Desktop.Loading;

namespace Tarnwick.Desktop.Rendering;

/// <summary>
/// The atlas the build generated, uploaded to the GPU as one bilinear-filtered texture, with the source
/// rectangle of every sprite for DrawTexturePro. The only art class that touches Raylib.
/// </summary>
internal sealed class AtlasTexture : IDisposable
{
    private readonly Dictionary<string, Rectangle> _sources;
    private bool _disposed;

    /// <summary>
    /// Uploads an atlas decoded meanwhile (see <see cref="AtlasDecode"/>) and frees its pixels; needs
    /// Raylib's window, and so its GL context, to be open.
    /// </summary>
    public AtlasTexture(AtlasDecode decoded, AtlasIndex index)
    {
        ArgumentNullException.ThrowIfNull(decoded);
        ArgumentNullException.ThrowIfNull(index);
        if (!Raylib.IsWindowReady())
        {
            decoded.Dispose();
            throw new InvalidOperationException("The atlas can only be uploaded once the Raylib window is open.");
        }

        var imagePath = decoded.Path;
        var image = decoded.Take();
        if (!Raylib.IsImageValid(image))
        {
            throw new InvalidDataException($"The atlas image {imagePath} could not be loaded as a texture.");
        }

        if (image.Width != index.Width || image.Height != index.Height)
        {
            var (w, h) = (image.Width, image.Height);
            Raylib.UnloadImage(image);
            throw new InvalidDataException($"The atlas image is {w} x {h}, its index describes {index.Width} x {index.Height}.");
        }

        var texture = Upload(image, SheetHeight(index.Height));
        Raylib.UnloadImage(image);
        if (!Raylib.IsTextureValid(texture))
        {
            throw new InvalidDataException($"The atlas image {imagePath} could not be loaded as a texture.");
        }

        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Texture = texture;
        _artHeight = index.Height;
        _sources = new Dictionary<string, Rectangle>(index.Sprites, StringComparer.Ordinal);
        Glyphs = new GlyphShelves(0, index.Height, texture.Width, texture.Height - index.Height);
    }

    private readonly int _artHeight;
    // Set once the GL would not make the texture taller: later fonts are not worth another attempt.
    private bool _cannotGrow;

    /// <summary>
    /// Rows of the texture under the art, left clear for the fonts' glyphs: text and art drawn from one
    /// texture are one run of quads for the software rasteriser, where every change of texture between a
    /// sprite and a label is a draw of its own. The texture starts with room for the first screens' fonts
    /// and is made taller when more are needed (see <see cref="TryPlaceGlyphs"/>).
    /// </summary>
    public GlyphShelves Glyphs { get; }

    /// <summary>The texture was made anew, taller: whatever holds its old <see cref="Texture"/> takes the new one.</summary>
    public event Action<Texture2D>? Grown;

    /// <summary>The texture's height for art of <paramref name="artHeight"/> rows when it is first made:
    /// room under the art for the first screen's glyphs (250 to 320 rows, from a phone-sized window to a
    /// 2560 x 1440 one).</summary>
    internal static int SheetHeight(int artHeight) => Math.Min(MaxHeight(artHeight), artHeight + FirstGlyphRows);

    /// <summary>The tallest the texture is made for art of <paramref name="artHeight"/> rows. Fonts past
    /// that keep textures of their own.</summary>
    internal static int MaxHeight(int artHeight) => Math.Min(Largest, Math.Max(artHeight + 512, 2048));

    private const int FirstGlyphRows = 320;
    private const int Largest = 8192;

    /// <summary>
    /// Places glyph blocks of the given sizes in the clear rows, as <see cref="GlyphShelves.TryPlaceAll"/>
    /// does, making the texture taller first where they need more rows than it has and it may still grow.
    /// False, with nothing taken, where they do not fit. The texture's old content is copied by the GL
    /// into the new one, so every sprite and glyph stays at its place; what raylib has batched for the
    /// old texture is drawn first.
    /// </summary>
    public bool TryPlaceGlyphs(ReadOnlySpan<(int Width, int Height)> sizes, Span<(int X, int Y)> corners)
    {
        if (Glyphs.TryPlaceAll(sizes, corners)) return true;
        var most = MaxHeight(_artHeight) - _artHeight;
        if (_cannotGrow || Glyphs.Height >= most) return false;
        if (Glyphs.RowsNeeded(sizes, most) < 0) return false;
        // Growing holds the old texture and the new at once for a moment: once, to the full height.
        var height = _artHeight + most;
        if (!Grow(height))
        {
            _cannotGrow = true;
            return false;
        }
        Glyphs.Extend(height - _artHeight);
        return Glyphs.TryPlaceAll(sizes, corners);
    }

    private bool Grow(int height)
    {
        var old = Texture;
        // Quads raylib has gathered but not drawn yet name the old texture.
        Rlgl.DrawRenderBatchActive();
        var texture = Allocate(old.Width, height);
        if (texture.Id == 0) return false;
        if (!GlCopy.Texture(old.Id, texture.Id, old.Width, old.Height))
        {
            Rlgl.UnloadTexture(texture.Id);
            return false;
        }
        ClearRows(texture, old.Height);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Rlgl.UnloadTexture(old.Id);
        Texture = texture;
        Grown?.Invoke(texture);
        NativeHeap.GiveBack();
        return true;
    }

    /// <summary>The art at the top of a texture <paramref name="height"/> rows tall whose rows below it are
    /// clear (fully transparent), uploaded in strips so no second whole-sized image is ever held.</summary>
    private static unsafe Texture2D Upload(Image image, int height)
    {
        if (image.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        var texture = Allocate(image.Width, Math.Max(height, image.Height));
        if (texture.Id == 0) return default;
        Rlgl.UpdateTexture(texture.Id, 0, 0, image.Width, image.Height, PixelFormat.UncompressedR8G8B8A8, image.Data);
        ClearRows(texture, image.Height);
        return texture;
    }

    private static unsafe Texture2D Allocate(int width, int height)
    {
        var id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        return id == 0 ? default : new Texture2D { Id = id, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    // A new texture's content is undefined until written: its rows from `from` down are made clear.
    private static unsafe void ClearRows(Texture2D texture, int from)
    {
        const int Strip = 64;
        var clear = new byte[texture.Width * Strip * 4];
        fixed (byte* zeros = clear)
            for (var y = from; y < texture.Height; y += Strip)
                Rlgl.UpdateTexture(texture.Id, 0, y, texture.Width, Math.Min(Strip, texture.Height - y), PixelFormat.UncompressedR8G8B8A8, zeros);
    }

    public Texture2D Texture { get; private set; }

    public int Width => Texture.Width;

    public int Height => Texture.Height;

    public IReadOnlyCollection<string> Names => _sources.Keys;

    public bool TryGet(string name, out Rectangle src)
    {
        ArgumentNullException.ThrowIfNull(name);
        return _sources.TryGetValue(name, out src);
    }

    /// <summary>The source rectangle of a sprite that must exist; a missing one is a bug worth a clear message.</summary>
    public Rectangle Get(string name) =>
        TryGet(name, out Rectangle src) ? src : throw new KeyNotFoundException($"The atlas has no sprite named '{name}'.");

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        Raylib.UnloadTexture(Texture);
    }
}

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
        _sources = new Dictionary<string, Rectangle>(index.Sprites, StringComparer.Ordinal);
        Glyphs = new GlyphShelves(0, index.Height, texture.Width, texture.Height - index.Height);
    }

    /// <summary>
    /// Rows of the texture under the art, left clear for the fonts' glyphs: text and art drawn from one
    /// texture are one run of quads for the software rasteriser, where every change of texture between a
    /// sprite and a label is a draw of its own.
    /// </summary>
    public GlyphShelves Glyphs { get; }

    /// <summary>The texture's height for art of <paramref name="artHeight"/> rows: the art with room under it for glyphs.</summary>
    internal static int SheetHeight(int artHeight) => Math.Min(MaxHeight, Math.Max(artHeight + MinGlyphRows, 2048));

    private const int MinGlyphRows = 512;
    private const int MaxHeight = 8192;

    /// <summary>The art at the top of a texture <paramref name="height"/> rows tall whose rows below it are
    /// clear (fully transparent), uploaded in strips so no second whole-sized image is ever held.</summary>
    private static unsafe Texture2D Upload(Image image, int height)
    {
        if (image.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        height = Math.Max(height, image.Height);
        var id = Rlgl.LoadTexture(null, image.Width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        if (id == 0) return default;
        var texture = new Texture2D { Id = id, Width = image.Width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Rlgl.UpdateTexture(id, 0, 0, image.Width, image.Height, PixelFormat.UncompressedR8G8B8A8, image.Data);
        const int Strip = 64;
        var clear = new byte[image.Width * Strip * 4];
        fixed (byte* zeros = clear)
            for (var y = image.Height; y < height; y += Strip)
                Rlgl.UpdateTexture(id, 0, y, image.Width, Math.Min(Strip, height - y), PixelFormat.UncompressedR8G8B8A8, zeros);
        return texture;
    }

    public Texture2D Texture { get; }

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

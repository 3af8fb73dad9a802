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

        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        if (!Raylib.IsTextureValid(texture))
        {
            throw new InvalidDataException($"The atlas image {imagePath} could not be loaded as a texture.");
        }

        if (texture.Width != index.Width || texture.Height != index.Height)
        {
            Raylib.UnloadTexture(texture);
            throw new InvalidDataException($"The atlas image is {texture.Width} x {texture.Height}, its index describes {index.Width} x {index.Height}.");
        }

        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Texture = texture;
        _sources = new Dictionary<string, Rectangle>(index.Sprites, StringComparer.Ordinal);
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

using Raylib_cs;

namespace Tarnwick.Desktop;

/// <summary>
/// The generated atlas uploaded to the GPU as one bilinear-filtered texture, with the source
/// rectangle of every sprite for DrawTexturePro. The only art class that touches Raylib.
/// </summary>
public sealed class AtlasTexture : IDisposable
{
    private readonly Dictionary<string, Rectangle> _sources;
    private bool _disposed;

    /// <summary>Uploads <paramref name="atlas"/>; needs Raylib's window (and so its GL context) to be open.</summary>
    public unsafe AtlasTexture(Atlas atlas)
    {
        ArgumentNullException.ThrowIfNull(atlas);
        if (!Raylib.IsWindowReady())
        {
            throw new InvalidOperationException("The atlas can only be uploaded once the Raylib window is open.");
        }

        Texture2D texture;
        fixed (byte* pixels = atlas.Image.GetPixelSpan())
        {
            // Raylib copies the pixels to the GPU here, so the array only has to stay put for the call.
            var image = new Image
            {
                Data = pixels,
                Width = atlas.Width,
                Height = atlas.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            texture = Raylib.LoadTextureFromImage(image);
        }

        if (!Raylib.IsTextureValid(texture))
        {
            throw new InvalidOperationException($"The GPU refused the {atlas.Width}x{atlas.Height} atlas texture.");
        }

        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Texture = texture;
        _sources = atlas.Regions.ToDictionary(r => r.Key, r => new Rectangle(r.Value.X, r.Value.Y, r.Value.Width, r.Value.Height), StringComparer.Ordinal);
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

using SkiaSharp;

namespace Tarnwick.Assets;

/// <summary>All sprites packed into one straight-alpha RGBA image, with where each one landed.</summary>
public sealed class Atlas : IDisposable
{
    private readonly Dictionary<string, AtlasRect> _regions;

    internal Atlas(SKBitmap image, Dictionary<string, AtlasRect> regions)
    {
        Image = image;
        _regions = regions;
    }

    /// <summary>The packed image: RGBA bytes, straight (not premultiplied) alpha, as the window uploads it.</summary>
    public SKBitmap Image { get; }

    public int Width => Image.Width;

    public int Height => Image.Height;

    public IReadOnlyDictionary<string, AtlasRect> Regions => _regions;

    public bool TryGet(string name, out AtlasRect rect)
    {
        ArgumentNullException.ThrowIfNull(name);
        return _regions.TryGetValue(name, out rect);
    }

    /// <summary>Frees the image's pixels (they live outside the managed heap) once the atlas is on the GPU or on disk.</summary>
    public void Dispose() => Image.Dispose();

    /// <summary>The atlas as a PNG file's bytes, lossless and with the same straight alpha: the form in which the game loads it.</summary>
    public byte[] EncodePng()
    {
        using SKPixmap pixmap = Image.PeekPixels();
        using SKData data = pixmap.Encode(SKEncodedImageFormat.Png, 100)
            ?? throw new InvalidOperationException($"Skia could not encode the {Width}x{Height} atlas as PNG.");
        return data.ToArray();
    }
}

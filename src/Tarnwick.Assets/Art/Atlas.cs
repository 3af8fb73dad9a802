namespace Tarnwick.Assets;

/// <summary>All sprites packed into one RGBA image, with where each one landed.</summary>
public sealed class Atlas
{
    private readonly Dictionary<string, AtlasRect> _regions;

    internal Atlas(PixelCanvas image, Dictionary<string, AtlasRect> regions)
    {
        Image = image;
        _regions = regions;
    }

    public PixelCanvas Image { get; }

    public int Width => Image.Width;

    public int Height => Image.Height;

    public IReadOnlyDictionary<string, AtlasRect> Regions => _regions;

    /// <summary>The atlas image as a PNG file, the form in which the game loads it.</summary>
    public byte[] EncodePng() => PngEncoder.Encode(Image);

    public bool TryGet(string name, out AtlasRect rect)
    {
        ArgumentNullException.ThrowIfNull(name);
        return _regions.TryGetValue(name, out rect);
    }
}

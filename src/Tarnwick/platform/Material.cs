using System.Numerics;

namespace Tarnwick.Platform;

/// <summary>
/// How a sprite samples its picture: a window into it (offset and scale in texture units, offset
/// counted from the picture's lower-left corner as texture coordinates are) and a colour multiplied
/// over it. A frame sheet shows one frame by a scale of one frame's size and an offset per frame.
/// </summary>
public sealed class Material
{
    public Vector2 MainTextureOffset { get; set; }

    public Vector2 MainTextureScale { get; set; } = Vector2.One;

    public Rgba Color { get; set; } = Rgba.White;

    /// <summary>Whether drawing has to cut a window out of the picture at all.</summary>
    public bool SamplesWindow => MainTextureOffset != Vector2.Zero || MainTextureScale != Vector2.One;
}

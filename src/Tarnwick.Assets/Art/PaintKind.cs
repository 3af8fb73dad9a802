namespace Tarnwick.Assets;

/// <summary>How a <see cref="Paint"/> picks the colour of a pixel.</summary>
public enum PaintKind
{
    Solid,
    Linear,
    Radial,

    /// <summary>Removes coverage from the canvas instead of adding colour: cuts holes into shapes.</summary>
    Erase,
}

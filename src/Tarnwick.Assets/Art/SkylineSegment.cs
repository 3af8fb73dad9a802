namespace Tarnwick.Assets;

/// <summary>One flat stretch of the atlas packer's skyline: from X, Width pixels wide, everything below Y taken.</summary>
internal readonly record struct SkylineSegment(int X, int Y, int Width);

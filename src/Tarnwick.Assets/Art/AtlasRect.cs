namespace Tarnwick.Assets;

/// <summary>Where one sprite sits in the atlas, in atlas pixels; Width and Height are the sprite's own size.</summary>
public readonly record struct AtlasRect(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;

    public int Bottom => Y + Height;

    public bool Intersects(AtlasRect other) =>
        X < other.Right && other.X < Right && Y < other.Bottom && other.Y < Bottom;
}

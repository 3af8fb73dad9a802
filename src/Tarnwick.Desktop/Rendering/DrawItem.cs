using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Desktop.Rendering;

/// <summary>One sprite or label of a frame, at its place in the world with the alpha that results down the tree.</summary>
internal readonly record struct DrawItem(Sprite? Sprite, Label? Label, int Depth, int Sequence, Vector3 Position, Vector3 Scale, float Alpha)
{
    public Widget Widget => (Widget?)Sprite ?? Label!;
}

using System.Numerics;
using Raylib_cs;
using Material = Tarnwick.Platform.Material;
using Tarnwick.Desktop.Rendering;

namespace Tarnwick.Desktop.Tests.Rendering;

/// <summary>The part of a frame sheet that a sprite's material selects, as the renderer cuts it from the atlas.</summary>
public class MaterialWindowTests
{
    // A 4 x 2 sheet of 64 px frames placed in the atlas at (100, 200).
    private static readonly Rectangle Sheet = new(100f, 200f, 256f, 128f);

    [Theory]
    [InlineData(0, 100f, 200f)]
    [InlineData(3, 292f, 200f)]
    [InlineData(4, 100f, 264f)]
    [InlineData(5, 164f, 264f)]
    [InlineData(7, 292f, 264f)]
    public void FrameKOfASheetIsCutAtItsColumnAndItsRowFromTheTop(int frame, float x, float y)
    {
        var size = new Vector2(0.25f, 0.5f);
        // The texture offset of frame k, as the frame animation computes it.
        var offset = new Vector2(size.X * (frame % 4), 1f - size.Y - frame / 4 * size.Y);
        var window = SceneRenderer.Window(Sheet, new Material { MainTextureOffset = offset, MainTextureScale = size });
        Assert.Equal((x, y, 64f, 64f), (window.X, window.Y, window.Width, window.Height));
    }

    [Fact]
    public void AMaterialWithoutAWindowLeavesThePictureWhole()
    {
        var material = new Material();
        Assert.False(material.SamplesWindow);
        var window = SceneRenderer.Window(Sheet, material);
        Assert.Equal((Sheet.X, Sheet.Y, Sheet.Width, Sheet.Height), (window.X, window.Y, window.Width, window.Height));
    }
}

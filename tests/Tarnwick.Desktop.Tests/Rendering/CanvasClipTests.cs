using Tarnwick.Desktop.Rendering;
using Tarnwick.Platform;

namespace Tarnwick.Desktop.Tests.Rendering;

/// <summary>
/// A frame is clipped to the canvas only where the canvas leaves some of the window to the bars: there a
/// screen sliding in must stop at the canvas's edge; a canvas filling the window is drawn unclipped.
/// </summary>
public sealed class CanvasClipTests
{
    [Theory]
    [InlineData(520, 975, 520, 975, false)]    // the portrait window at its own size
    [InlineData(800, 1500, 520, 975, false)]   // scaled down exactly
    [InlineData(1600, 900, 1920, 1080, false)] // landscape canvas on a 16:9 monitor
    [InlineData(520, 975, 900, 700, true)]     // bars left and right
    [InlineData(1600, 900, 1920, 1200, true)]  // bars above and below
    [InlineData(520, 975, 521, 975, true)]     // one column of the window left over
    [InlineData(520, 975, 520, 976, true)]     // one row
    public void Only_a_canvas_that_leaves_some_of_the_window_uncovered_is_clipped(int canvasWidth, int canvasHeight, int windowWidth, int windowHeight, bool clipped)
    {
        var camera = new Camera();
        camera.SetCanvas(canvasWidth, canvasHeight);
        camera.SetViewport(windowWidth, windowHeight);
        Assert.Equal(clipped, SceneRenderer.ClipsCanvas(camera));
    }
}

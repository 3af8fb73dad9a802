using Tarnwick.Desktop.Harness;
using System.Globalization;
using Tarnwick.Desktop.Tests.Assets;
using Tarnwick.Desktop.Tests.Host;
using Tarnwick.Desktop.Tests.Support;

namespace Tarnwick.Desktop.Tests.Rendering;

/// <summary>
/// The real game redraws a still window every half second by copying a picture of its frame. What the
/// copy shows must be what drawing the frame in full shows, also with bars beside a letterboxed canvas.
/// </summary>
public sealed class FramePictureWindowTests : IDisposable
{
    private readonly string _work = Directory.CreateTempSubdirectory("tarnwick-picture-").FullName;

    public void Dispose() => Directory.Delete(_work, recursive: true);

    [SkippableTheory]
    [InlineData(0, "520x975", true)]
    [InlineData(144, "520x975", true)]
    [InlineData(40, "900x700", true)]
    // As a GL that cannot blit the picture (or a screen of more pixels than points) copies it.
    [InlineData(144, "520x975", false)]
    [InlineData(40, "900x700", false)]
    public void A_still_board_s_copied_redraw_looks_like_the_frame_drawn_in_full(int blocks, string window, bool blit)
    {
        Display.Require();
        var data = Path.Combine(_work, "data");
        DataFolders.ReturningPlayer(data);
        var drawn = Path.Combine(_work, "drawn.png");
        var copied = Path.Combine(_work, "copied.png");
        var (code, output) = ProcessTests.Run(["--data-dir", data, "--seed", "7", "--window", window,
            "--bench-board", blocks.ToString(CultureInfo.InvariantCulture), "--exit-after", "5", "--screenshot", drawn],
            environment =>
            {
                environment[HarnessObserver.CopiedRedrawShotVariable] = copied;
                if (!blit) environment[HarnessObserver.QuadRefreshVariable] = "1";
            });
        Assert.True(code == 0, $"the game exited with {code}: {output}");
        Assert.True(File.Exists(copied), "no redraw of the still board was copied from its picture");

        using var full = GeneratedArt.DecodePng(File.ReadAllBytes(drawn));
        using var copy = GeneratedArt.DecodePng(File.ReadAllBytes(copied));
        Assert.Equal((full.Width, full.Height), (copy.Width, copy.Height));
        var a = full.GetPixelSpan();
        var b = copy.GetPixelSpan();
        int worst = 0, changed = 0;
        for (var i = 0; i < a.Length; i += 4)
        {
            var d = Math.Max(Math.Abs(a[i] - b[i]), Math.Max(Math.Abs(a[i + 1] - b[i + 1]), Math.Abs(a[i + 2] - b[i + 2])));
            worst = Math.Max(worst, d);
            if (d > 1) changed++;
        }
        Assert.True(worst <= 2, $"a pixel differs by {worst} levels ({changed} by more than one)");
    }
}

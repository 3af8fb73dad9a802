using Tarnwick.Desktop.Harness;
using System.Globalization;
using Tarnwick.Desktop.Host;
using Tarnwick.Desktop.Tests.Assets;
using Tarnwick.Desktop.Tests.Host;
using Tarnwick.Desktop.Tests.Support;

namespace Tarnwick.Desktop.Tests.Rendering;

/// <summary>
/// The real game copies the backdrop, the board frame and the cells from one picture made while they stand
/// still. The window must look exactly as when every layer is blended each frame, with those layers no
/// longer drawn one by one.
/// </summary>
public sealed class StillLayersWindowTests : IDisposable
{
    private readonly string _work = Directory.CreateTempSubdirectory("tarnwick-still-").FullName;

    public void Dispose() => Directory.Delete(_work, recursive: true);

    private (byte[] Png, IReadOnlyDictionary<string, string> Frames) Board(string name, int blocks, string window, bool plain)
    {
        var data = Path.Combine(_work, "data-" + name);
        DataFolders.ReturningPlayer(data);
        var shot = Path.Combine(_work, name + ".png");
        var frames = Path.Combine(_work, name + ".txt");
        var (code, output) = ProcessTests.Run(["--data-dir", data, "--seed", "7", "--window", window,
            "--bench-board", blocks.ToString(CultureInfo.InvariantCulture), "--exit-after", "5", "--screenshot", shot, "--frames-report", frames],
            environment =>
            {
                environment[HarnessObserver.PlainStillVariable] = plain ? "1" : "0";
                // Blocks are then drawn over their cells in both runs, as the still picture has them.
                environment[HarnessObserver.PlainCellsVariable] = "1";
            });
        Assert.True(code == 0, $"the game exited with {code}: {output}");
        var report = FrameReport(frames);
        return (File.ReadAllBytes(shot), report);
    }

    private static Dictionary<string, string> FrameReport(string path) =>
        File.ReadAllLines(path)
            .Select(line => line.Split(' ', 2))
            .Where(parts => parts.Length == 2)
            .ToDictionary(parts => parts[0], parts => parts[1]);

    /// <summary>The window's last frame, and the same frame drawn again in full with every item blended in order.</summary>
    private (byte[] Shown, byte[] Full, IReadOnlyDictionary<string, string> Frames) ShownAndInFull(string name, string window, params string[] scene)
    {
        var data = Path.Combine(_work, "data-" + name);
        DataFolders.ReturningPlayer(data);
        var shot = Path.Combine(_work, name + ".png");
        var full = Path.Combine(_work, name + "-full.png");
        var frames = Path.Combine(_work, name + ".txt");
        var (code, output) = ProcessTests.Run(["--data-dir", data, "--seed", "7", "--window", window, .. scene,
            "--exit-after", "4", "--screenshot", shot, "--frames-report", frames],
            environment =>
            {
                environment[HarnessObserver.DrawnInFullShotVariable] = full;
                environment[HarnessObserver.PlainCellsVariable] = "1";
            });
        Assert.True(code == 0, $"the game exited with {code}: {output}");
        var report = FrameReport(frames);
        return (File.ReadAllBytes(shot), File.ReadAllBytes(full), report);
    }

    private static void AssertSamePixels(byte[] expectedPng, byte[] actualPng)
    {
        using var expected = GeneratedArt.DecodePng(expectedPng);
        using var actual = GeneratedArt.DecodePng(actualPng);
        Assert.Equal((expected.Width, expected.Height), (actual.Width, actual.Height));
        int worst = 0, changed = 0;
        for (var y = 0; y < expected.Height; y++)
            for (var x = 0; x < expected.Width; x++)
            {
                var a = expected.GetPixel(x, y);
                var b = actual.GetPixel(x, y);
                var d = Math.Max(Math.Abs(a.Red - b.Red), Math.Max(Math.Abs(a.Green - b.Green), Math.Abs(a.Blue - b.Blue)));
                worst = Math.Max(worst, d);
                if (d > 1) changed++;
            }
        Assert.True(worst <= 2, $"a pixel differs by {worst} levels ({changed} by more than one)");
    }

    /// <summary>
    /// Whatever stands still goes into the picture, items under what moves and over it included; a
    /// frame with things in motion (the menu's swaying title, a game the bot plays, in each arrangement and
    /// letterboxed) must look exactly as the same frame with every item blended in order.
    /// </summary>
    [SkippableTheory]
    [InlineData("menu", "520x975", "")]
    [InlineData("play", "520x975", "--autoplay")]
    [InlineData("wide-play", "1600x900", "--autoplay")]
    [InlineData("boxed-play", "900x700", "--autoplay")]
    public void A_frame_with_things_moving_looks_as_the_same_frame_drawn_in_full(string name, string window, string scene)
    {
        Display.Require();
        var (shown, full, frames) = ShownAndInFull(name, window, scene.Length == 0 ? [] : [scene]);
        AssertSamePixels(full, shown);
        if (name == "menu")
        {
            // Everything but the title and what lies over it is one copied quad.
            var quads = int.Parse(frames["quads"], CultureInfo.InvariantCulture);
            Assert.True(quads < 80, $"the menu's frame blended {quads} quads");
        }
    }

    [SkippableTheory]
    [InlineData(0, "520x975")]
    [InlineData(144, "520x975")]
    [InlineData(40, "900x700")]   // letterboxed: bars beside the canvas, drawn apart from the picture
    public void A_board_looks_the_same_with_its_still_layers_copied_from_one_picture(int blocks, string window)
    {
        Display.Require();
        var (plainPng, plainFrames) = Board($"plain-{blocks}-{window}", blocks, window, plain: true);
        var (stillPng, stillFrames) = Board($"still-{blocks}-{window}", blocks, window, plain: false);

        // The 144 cells and the frame are one copied quad now; everything above them is drawn as before.
        var fewer = int.Parse(plainFrames["quads"], CultureInfo.InvariantCulture) - int.Parse(stillFrames["quads"], CultureInfo.InvariantCulture);
        Assert.True(fewer >= 144, $"only {fewer} quads fewer with the still picture");

        using var plain = GeneratedArt.DecodePng(plainPng);
        using var still = GeneratedArt.DecodePng(stillPng);
        Assert.Equal((plain.Width, plain.Height), (still.Width, still.Height));
        var a = plain.GetPixelSpan();
        var b = still.GetPixelSpan();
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

using System.Globalization;
using System.Numerics;
using Tarnwick.Platform;
using Tarnwick.Desktop.Harness;
using Tarnwick.Desktop.Tests.Assets;
using Tarnwick.Desktop.Tests.Host;
using Tarnwick.Desktop.Tests.Support;

namespace Tarnwick.Desktop.Tests.Rendering;

/// <summary>
/// The real game draws a block that stands on its cell as one picture of the two. It must look as the
/// two drawn one over the other do, and really leave the cells out.
/// </summary>
public sealed class CellCompositeWindowTests : IDisposable
{
    private const int Width = 520;
    private const int Height = 975;
    private readonly string _work = Directory.CreateTempSubdirectory("tarnwick-composite-").FullName;

    public void Dispose() => Directory.Delete(_work, recursive: true);

    private (byte[] Png, IReadOnlyDictionary<string, string> Frames) FullBoard(bool plain)
    {
        var name = plain ? "plain" : "composite";
        var data = Path.Combine(_work, "data-" + name);
        DataFolders.ReturningPlayer(data);
        var shot = Path.Combine(_work, name + ".png");
        var frames = Path.Combine(_work, name + ".txt");
        var (code, output) = ProcessTests.Run(["--data-dir", data, "--seed", "7", "--window", $"{Width}x{Height}",
            "--bench-board", "144", "--exit-after", "5", "--screenshot", shot, "--frames-report", frames],
            environment =>
            {
                environment[HarnessObserver.PlainCellsVariable] = plain ? "1" : "0";
                // The still layers' picture holds the cells, so blocks would never be paired with one.
                environment[HarnessObserver.PlainStillVariable] = "1";
            });
        Assert.True(code == 0, $"the game exited with {code}: {output}");
        var report = File.ReadAllLines(frames)
            .Select(line => line.Split(' ', 2))
            .Where(parts => parts.Length == 2)
            .ToDictionary(parts => parts[0], parts => parts[1]);
        return (File.ReadAllBytes(shot), report);
    }

    [SkippableFact]
    public void A_full_board_looks_the_same_drawn_as_one_picture_per_block_and_draws_no_cell_under_a_block()
    {
        Display.Require();
        var (plainPng, plainFrames) = FullBoard(plain: true);
        var (compositePng, compositeFrames) = FullBoard(plain: false);

        // Every one of the 144 cells is left out; everything else is drawn as before.
        Assert.Equal(144, int.Parse(plainFrames["sprites"], CultureInfo.InvariantCulture) - int.Parse(compositeFrames["sprites"], CultureInfo.InvariantCulture));
        Assert.Equal(144, int.Parse(plainFrames["quads"], CultureInfo.InvariantCulture) - int.Parse(compositeFrames["quads"], CultureInfo.InvariantCulture));

        using var plain = GeneratedArt.DecodePng(plainPng);
        using var composite = GeneratedArt.DecodePng(compositePng);
        Assert.Equal((Width, Height), (composite.Width, composite.Height));
        var camera = new Camera();
        camera.SetCanvas(GameSceneBuilder.CanvasWidth, GameSceneBuilder.CanvasHeight);
        camera.SetViewport(Width, Height);
        // The board and its frame: the cells' 720 units and the frame's edge around them.
        var topLeft = camera.WorldToScreen(new Vector3(GameSceneBuilder.BoardOrigin + new Vector2(-20f, 760f), 0f));
        var bottomRight = camera.WorldToScreen(new Vector3(GameSceneBuilder.BoardOrigin + new Vector2(740f, -20f), 0f));
        var a = plain.GetPixelSpan();
        var b = composite.GetPixelSpan();
        int worst = 0, changed = 0, pixels = 0;
        for (var y = (int)topLeft.Y; y < (int)bottomRight.Y; y++)
            for (var x = (int)topLeft.X; x < (int)bottomRight.X; x++)
            {
                pixels++;
                var i = (y * Width + x) * 4;
                var d = Math.Max(Math.Abs(a[i] - b[i]), Math.Max(Math.Abs(a[i + 1] - b[i + 1]), Math.Abs(a[i + 2] - b[i + 2])));
                worst = Math.Max(worst, d);
                if (d > 2) changed++;
            }
        // Filtering the composed picture rounds a block's smoothed edge a little differently from
        // filtering the two pictures apart: a few levels on a few edge pixels, nothing to see.
        Assert.True(worst <= 8, $"a board pixel differs by {worst} levels");
        Assert.True(changed < pixels / 100, $"{changed} of {pixels} board pixels differ by more than 2 levels");
    }
}

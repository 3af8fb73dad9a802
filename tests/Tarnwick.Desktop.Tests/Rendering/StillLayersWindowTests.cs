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
        var report = File.ReadAllLines(frames)
            .Select(line => line.Split(' ', 2))
            .Where(parts => parts.Length == 2)
            .ToDictionary(parts => parts[0], parts => parts[1]);
        return (File.ReadAllBytes(shot), report);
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

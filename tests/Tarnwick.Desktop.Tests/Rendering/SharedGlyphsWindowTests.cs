using System.Globalization;
using Tarnwick.Desktop.Harness;
using Tarnwick.Desktop.Tests.Assets;
using Tarnwick.Desktop.Tests.Host;
using Tarnwick.Desktop.Tests.Support;

namespace Tarnwick.Desktop.Tests.Rendering;

/// <summary>
/// The real game draws its text from glyphs copied under the art in the atlas's texture, which is made
/// taller (its art read again from the atlas's file, its glyphs copied) when the glyphs need more rows
/// than it started with. The window must
/// look as it does with every font in a texture of its own (same letters, same places, no rim or bleed
/// at their edges), with the frame no longer going back and forth between textures at every label.
/// </summary>
public sealed class SharedGlyphsWindowTests : IDisposable
{
    private readonly string _work = Directory.CreateTempSubdirectory("tarnwick-glyphs-").FullName;

    public void Dispose() => Directory.Delete(_work, recursive: true);

    private (byte[] Png, int TextureChanges, int Labels, string Output) Run(string name, string window, int blocks, bool own)
    {
        var data = Path.Combine(_work, "data-" + name);
        DataFolders.ReturningPlayer(data);
        var shot = Path.Combine(_work, name + ".png");
        var frames = Path.Combine(_work, name + ".txt");
        string[] args = ["--data-dir", data, "--seed", "7", "--window", window, "--exit-after", "5", "--screenshot", shot, "--frames-report", frames,
            "--bench-board", blocks.ToString(CultureInfo.InvariantCulture), "--verbose"];
        var (code, output) = ProcessTests.Run(args, environment =>
        {
            environment[HarnessObserver.OwnFontTexturesVariable] = own ? "1" : "0";
            // Every label drawn into the window in each frame, not kept in the picture of what stands still.
            environment[HarnessObserver.PlainStillVariable] = "1";
        });
        Assert.True(code == 0, $"the game exited with {code}: {output}");
        var report = File.ReadAllLines(frames).Select(line => line.Split(' ', 2)).Where(parts => parts.Length == 2)
            .ToDictionary(parts => parts[0], parts => parts[1]);
        return (File.ReadAllBytes(shot), int.Parse(report["texture_changes"], CultureInfo.InvariantCulture), int.Parse(report["labels"], CultureInfo.InvariantCulture), output);
    }

    [SkippableTheory]
    // Boards, which stand still once laid (the menu's title and previews move from frame to frame).
    [InlineData("520x975", 144)]
    [InlineData("1600x900", 40)]      // the landscape arrangement, letterboxed
    public void Text_from_the_atlas_texture_looks_as_from_the_fonts_own(string window, int blocks)
    {
        Display.Require();
        var (ownPng, ownChanges, labels, _) = Run($"own-{window}", window, blocks, own: true);
        var (sharedPng, sharedChanges, _, output) = Run($"shared-{window}", window, blocks, own: false);
        // The atlas's texture starts with room for the first screens' glyphs and is made taller for the
        // board's: the picture below is then also the proof that art and glyphs kept their places.
        Assert.Contains("the atlas's texture made anew", output);
        // Without the old texture held beside the new one: the art came from its file again, and glyphs
        // and art alike kept their places.
        Assert.Contains("its art read again from the file", output);

        // Labels drawn between sprites went to their font's texture and back; now text and art are one
        // texture (what changes are left are the copied pictures').
        Assert.True(labels >= 4, $"only {labels} labels drawn");
        Assert.True(ownChanges >= labels, $"{ownChanges} texture changes with {labels} labels in fonts of their own");
        Assert.True(sharedChanges * 2 <= ownChanges, $"{sharedChanges} texture changes with shared glyphs against {ownChanges}");

        using var a = GeneratedArt.DecodePng(ownPng);
        using var b = GeneratedArt.DecodePng(sharedPng);
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        var x = a.GetPixelSpan();
        var y = b.GetPixelSpan();
        int worst = 0, changed = 0;
        for (var i = 0; i < x.Length; i += 4)
        {
            var d = Math.Max(Math.Abs(x[i] - y[i]), Math.Max(Math.Abs(x[i + 1] - y[i + 1]), Math.Abs(x[i + 2] - y[i + 2])));
            worst = Math.Max(worst, d);
            if (d > 0) changed++;
        }
        // Sampling the same texels at other texture coordinates may round one level apart, and no more.
        Assert.True(worst <= 1, $"a pixel differs by {worst} levels ({changed} pixels differ)");
        Assert.True(changed < 500, $"{changed} pixels differ");
    }
}

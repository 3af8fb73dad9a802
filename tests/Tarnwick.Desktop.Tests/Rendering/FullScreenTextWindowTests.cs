using System.Globalization;
using System.Numerics;
using Tarnwick.Desktop.Tests.Support;

namespace Tarnwick.Desktop.Tests.Rendering;

/// <summary>
/// The lesson's words in the real window, then full screen on a 2560 x 1440 monitor (a virtual display
/// of the test's own): the words grow with the screen and stay as sharp as in the small window, because
/// each size is rasterised from the font and not stretched up from the one before.
/// </summary>
public sealed class FullScreenTextWindowTests(Xunit.Abstractions.ITestOutputHelper output) : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("tarnwick-crisp-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
    }

    /// <summary>A sharp rising edge takes at most this many pixels from ground to text (median over the words).</summary>
    private const double SharpEdge = 2.0;

    /// <summary>The lesson window's text as the window draws it now: its brightness box and the edges in it.</summary>
    private static (float[,] Box, List<int> Edges) LessonWords(GameProcess game, string name)
    {
        var s = game.WaitForSettled(n => n["state"] == "Tutorial" && n["lesson"] == "0", "the welcome step");
        var parts = s["from"].Split(',');
        var centre = new Vector3(float.Parse(parts[0], CultureInfo.InvariantCulture), float.Parse(parts[1], CultureInfo.InvariantCulture) + 14f, 0f);
        // The text's box: 700 wide, two lines of 29.
        var a = game.ToWindow(centre + new Vector3(-350f, 44f, 0f));
        var b = game.ToWindow(centre + new Vector3(350f, -44f, 0f));
        var shot = game.Screenshot();
        shot.SavePng(Path.Combine(Folder(), name + ".png"));
        var box = TextEdges.Luminance(shot, (int)MathF.Min(a.X, b.X), (int)MathF.Min(a.Y, b.Y), (int)MathF.Max(a.X, b.X), (int)MathF.Max(a.Y, b.Y));
        return (box, TextEdges.RisingEdges(box));
    }

    private static string Folder()
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(folder);
        return folder;
    }

    [SkippableFact]
    public void TextStaysSharpWhenTheWindowGoesFullScreenAt1440p()
    {
        Display.Require();
        using var server = PrivateXServer.StartSized("2560x1440");
        using var game = GameProcess.OnDisplay(server.Display, _data, 91, 450, 844);
        game.WaitForSettled("Menu");
        game.Key("Return");

        var (small, smallEdges) = LessonWords(game, "crisp-450x844");
        var smallScale = game.Camera().Scale;
        game.Key("F11");
        game.WaitFor(s => s["fullscreen"] == "1" && s["viewport"] == "2560x1440", "full screen at 2560 x 1440");
        var (large, largeEdges) = LessonWords(game, "crisp-2560x1440");

        var stretched = TextEdges.RisingEdges(TextEdges.StretchedFromSmaller(large, 2));
        output.WriteLine($"edges: window {TextEdges.Median(smallEdges)} px median of {smallEdges.Count}, full screen {TextEdges.Median(largeEdges)} px of {largeEdges.Count}, "
            + $"stretched copy {TextEdges.Median(stretched)} px; text height {TextEdges.TextHeight(small)} -> {TextEdges.TextHeight(large)} px");
        Assert.True(smallEdges.Count > 40 && largeEdges.Count > 40, $"too few edges: {smallEdges.Count} small, {largeEdges.Count} large");
        // Drawn bigger: taller letters on the monitor than in the window.
        var grown = TextEdges.TextHeight(large) / (double)TextEdges.TextHeight(small);
        var scale = game.Camera().Scale / smallScale;
        Assert.InRange(grown, scale * 0.8, scale * 1.25);
        Assert.True(TextEdges.Median(smallEdges) <= SharpEdge, $"the window's text rises over {TextEdges.Median(smallEdges)} px");
        Assert.True(TextEdges.Median(largeEdges) <= SharpEdge, $"the full screen's text rises over {TextEdges.Median(largeEdges)} px");
        // The measure tells a stretched picture: the same words from a texture half the size, stretched back.
        Assert.True(TextEdges.Median(stretched) > SharpEdge, $"a stretched copy still measured {TextEdges.Median(stretched)} px");
    }
}

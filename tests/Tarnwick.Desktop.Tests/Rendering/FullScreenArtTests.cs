using Tarnwick.Desktop.Tests.Assets;

namespace Tarnwick.Desktop.Tests.Rendering;

/// <summary>
/// The atlas has texels enough for the board as big as a full-screen monitor draws it: a block, a cell
/// or a reserve piece stretched from a smaller region would come out soft however it is filtered. The
/// board's art (the game screen and the pooled blocks) is what a player looks at all game long.
/// </summary>
public class FullScreenArtTests
{
    /// <summary>How much bigger than its art a picture may be drawn before the blur shows (a tenth of a texel per pixel).</summary>
    private const float Stretch = 1.1f;

    /// <summary>The board's own pictures: blocks of every skin, the cells, the slots' beds, the lesson's marks and the bin.</summary>
    private static bool BoardArt(string sprite) =>
        sprite.StartsWith("skin", StringComparison.Ordinal) || sprite.StartsWith("Empty", StringComparison.Ordinal)
        || sprite is GameSceneBuilder.CellSprite or "slot_bg" or "marker_place" or "marker_axe";

    private static bool OnTheBoard(Platform.SceneNode node, HeadlessHost host)
    {
        if (node.GetComponent<Platform.Sprite>() is not { } sprite || !BoardArt(sprite.SpriteName)) return false;
        var game = host.Game.Screens["Game"];
        for (var n = node; n is not null; n = n.Parent)
            if (n == game || n.Name == "Pools") return true;
        return false;
    }

    /// <summary>What is drawn bigger than its art at this window size, one line each.</summary>
    internal static List<string> Stretched(HeadlessHost host, int width, int height, Func<Platform.SceneNode, bool> which)
    {
        var atlas = ArtGenerator.BuildAtlas();
        var camera = host.Scene.Camera;
        camera.SetViewport(width, height);
        host.StepFrames(1);
        var soft = new List<string>();
        foreach (var sprite in host.Scene.FindAll<Platform.Sprite>())
        {
            if (!which(sprite.Node) || !atlas.Regions.TryGetValue(sprite.SpriteName, out var region)) continue;
            var scale = sprite.Node.WorldScale;
            // A nine-sliced panel stretches only its flat middle: its corners are what must stay sharp.
            if (sprite.SliceBorder > 0f)
            {
                var corner = MathF.Min(region.Width, region.Height) * 0.32f;
                var drawnCorner = sprite.SliceBorder * camera.Scale * MathF.Min(Math.Abs(scale.X), Math.Abs(scale.Y));
                if (drawnCorner > corner * Stretch) soft.Add($"{sprite.Node.Name} ({sprite.SpriteName}) corner {drawnCorner:F0} px from {corner:F0} texels");
                continue;
            }
            var drawnWidth = sprite.Width * Math.Abs(scale.X) * camera.Scale;
            var drawnHeight = sprite.Height * Math.Abs(scale.Y) * camera.Scale;
            if (drawnWidth > region.Width * Stretch || drawnHeight > region.Height * Stretch)
                soft.Add($"{sprite.Node.Name} ({sprite.SpriteName}) {drawnWidth:F0} x {drawnHeight:F0} px from {region.Width} x {region.Height}");
        }
        return soft.Distinct().ToList();
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1440)]
    public void TheBoardsArtHasATexelForEveryPixelInFullScreen(int width, int height)
    {
        using var host = new HeadlessHost(seed: 3);
        host.Step(GameController.StartupDelay + 0.05f);
        var board = host.Scene.FindAll<Platform.Sprite>().Count(s => OnTheBoard(s.Node, host));
        // Every block of the pool, the 144 cells and the six slots at least.
        Assert.True(board > 150, $"only {board} pictures of the board were found");
        var soft = Stretched(host, width, height, n => OnTheBoard(n, host));
        Assert.True(soft.Count == 0, $"at {width} x {height} (scale {host.Scene.Camera.Scale:F2}) these are drawn bigger than their art:\n" + string.Join("\n", soft));
    }

    /// <summary>The check itself finds a stretched picture: a window twice as big as the art allows.</summary>
    [Fact]
    public void AWindowTooBigForTheArtIsCaught()
    {
        using var host = new HeadlessHost(seed: 3);
        host.Step(GameController.StartupDelay + 0.05f);
        var soft = Stretched(host, 2 * 2560, 2 * 1440, n => OnTheBoard(n, host));
        Assert.Contains(soft, line => line.Contains("(skin01_", StringComparison.Ordinal));
        Assert.Contains(soft, line => line.Contains("(" + GameSceneBuilder.CellSprite + ")", StringComparison.Ordinal));
    }
}

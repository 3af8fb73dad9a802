/*
 * Checks two effects on the stepped clock: AnimationUV, which shows the frames of a sheet by
 * moving a material's texture offset, and ColorizeSprite, which steps through a list of colours
 * with a TweenColor. The helpers Sheet and Colorize each build a host with one prepared node and
 * pass the host to the test, which must dispose it. Most tests then move the clock to a chosen
 * time and compare the offset or colour with the value worked out for that moment.
 */
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Tests;

/// <summary>The frame-sheet animation and the colour cycle, on the stepped clock.</summary>
public class SpriteEffectTests
{
    private static (HeadlessHost Host, SceneNode Node, AnimationUV Sheet) Sheet(Action<AnimationUV> configure)
    {
        var host = new HeadlessHost();
        var node = host.Scene.CreateNode("Sheet");
        // Switched off before the components are added, so that the settings made by configure are
        // in place before the animation first runs. A test that wants it to run activates the node
        // itself.
        node.SetActive(false);
        host.Scene.Services.Log.Sink = null;
        node.AddComponent<Sprite>().Material = new Material();
        var sheet = node.AddComponent<AnimationUV>();
        // A quarter of the texture each way gives four columns and four rows.
        sheet.size = new Vector2(0.25f, 0.25f);
        configure(sheet);
        return (host, node, sheet);
    }

    /// <summary>
    /// Frame 5 is column 5 % 4 = 1 and row 5 / 4 = 1, so x is 0.25. Texture offsets count from the
    /// bottom, so y is 1 - 2 * 0.25 = 0.5.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, 0.75f)]
    [InlineData(3, 0.75f, 0.75f)]
    [InlineData(4, 0f, 0.5f)]
    [InlineData(5, 0.25f, 0.5f)]
    [InlineData(15, 0.75f, 0f)]
    public void AFrameOfAFourColumnSheetLiesAtItsColumnAndRowCountedFromTheTop(int frame, float x, float y)
    {
        var (host, _, sheet) = Sheet(s => s.totalCells = 16);
        using (host) Assert.Equal(new Vector2(x, y), sheet.OffsetOf(frame));
    }

    [Fact]
    public void TheColumnAndRowOffsetsShiftEveryFrame()
    {
        var (host, _, sheet) = Sheet(s => { s.colNumber = 1; s.rowNumber = 2; });
        // Frame 5 is column 1, row 1 by itself. The shifts make it column 2 and row 3, hence x = 2
        // * 0.25 = 0.5 and y = 1 - 4 * 0.25 = 0.
        using (host) Assert.Equal(new Vector2(0.5f, 0f), sheet.OffsetOf(5));
    }

    [Fact]
    public void TheFrameShownFollowsTheClockNotTheStart()
    {
        var (host, node, sheet) = Sheet(s => { s.totalCells = 16; s.fps = 10; });
        using (host)
        {
            // The clock runs on while the node is off. If frames were counted from activation,
            // frame 0 would show below.
            host.StepUntil(() => host.Time >= 0.5);
            node.SetActive(true);
            var material = node.GetRequired<Sprite>().Material!;
            // 0.5 s at 10 frames a second: frame 5.
            Assert.Equal(new Vector2(0.25f, 0.5f), material.MainTextureOffset);
            Assert.Equal(material.MainTextureOffset, sheet.offset);
            // 0.62 s at 10 frames a second is 6.2, so frame 6.
            host.StepUntil(() => host.Time >= 0.62);
            Assert.Equal(sheet.OffsetOf(6), material.MainTextureOffset);
        }
    }

    [Fact]
    public void ANonLoopingSheetEndsAtItsLastFrameAndSwitchingItOffParksTheOffset()
    {
        var (host, node, sheet) = Sheet(s => { s.totalCells = 4; s.fps = 10; s.loopAnimation = false; });
        using (host)
        {
            node.SetActive(true);
            // Four frames at 10 a second are over at 0.4 s. Frame 3 has to stay and the routine
            // has to be finished; a looping sheet would be back at frame 0.
            host.StepUntil(() => host.Time >= 0.45);
            var material = node.GetRequired<Sprite>().Material!;
            Assert.Equal(sheet.OffsetOf(3), material.MainTextureOffset);
            Assert.Equal(0, sheet.RunningRoutines);
            host.StepUntil(() => host.Time >= 0.65);
            Assert.Equal(sheet.OffsetOf(3), material.MainTextureOffset);

            node.SetActive(false);
            // Frame 3 lies at (0.75, 0.75), so this value can't be left over from the animation.
            Assert.Equal(new Vector2(0.25f, 0.25f), material.MainTextureOffset);
        }
    }

    private static readonly Rgba Red = new(1f, 0f, 0f);
    private static readonly Rgba Green = new(0f, 1f, 0f);
    private static readonly Rgba Blue = new(0f, 0f, 1f);

    /// <summary>
    /// The settings follow AddComponent but come before the first frame, and the single frame
    /// stepped at the end lets the start-up code run with them.
    /// </summary>
    private static (HeadlessHost Host, ColorizeSprite Colorize, TweenColor Tween, Sprite Sprite) Colorize(bool runOnStart)
    {
        var host = new HeadlessHost();
        var node = host.Scene.CreateNode("Tinted");
        var sprite = node.AddComponent<Sprite>();
        sprite.Material = new Material { Color = Rgba.White };
        var tween = node.AddComponent<TweenColor>();
        var colorize = node.AddComponent<ColorizeSprite>();
        colorize._colors = [Red, Green, Blue];
        colorize._duration = 1f;
        colorize._delay = 0f;
        colorize._runOnStart = runOnStart;
        host.StepFrames(1);
        return (host, colorize, tween, sprite);
    }

    [Fact]
    public void ThreeColoursAreVisitedAsOneTwoZeroOne()
    {
        var (host, colorize, tween, _) = Colorize(runOnStart: false);
        using (host)
        {
            var visited = new List<int>();
            for (var i = 0; i < 4; i++)
            {
                // The index moves on before the tween is set, so the first call goes to entry 1,
                // and after entry 2 it wraps to 0.
                colorize.StartColorize();
                visited.Add(colorize._currentColor);
                Assert.Equal(colorize._colors[colorize._currentColor], tween.To);
            }
            Assert.Equal([1, 2, 0, 1], visited);
        }
    }

    [Fact]
    public void ActivationTakesTheMaterialsColourAndTheTimingThenMovesToTheSecondEntry()
    {
        var (host, colorize, tween, sprite) = Colorize(runOnStart: true);
        using (host)
        {
            // The cycle leaves from the colour the material already has. Red, entry 0, is not
            // shown until the list wraps.
            Assert.Equal(Rgba.White, tween.From);
            Assert.Equal(Green, tween.To);
            Assert.Equal(1f, tween.Duration);
            host.Step(1.05f);
            Assert.Equal(Green, sprite.Material!.Color);
            // The colour goes to the material, and the sprite's own tint stays untouched.
            Assert.Equal(Rgba.White, sprite.Tint);
        }
    }

    [Fact]
    public void StopThenStartContinuesFromTheFrozenColour()
    {
        var (host, colorize, tween, sprite) = Colorize(runOnStart: true);
        using (host)
        {
            // Half of the one-second tween, so the colour is strictly between white and green.
            host.Step(0.5f);
            colorize.StopColorize();
            var frozen = sprite.Material!.Color;
            Assert.NotEqual(Rgba.White, frozen);
            Assert.NotEqual(Green, frozen);
            host.Step(0.5f);
            Assert.Equal(frozen, sprite.Material.Color);

            colorize.StartColorize();
            Assert.Equal(frozen, tween.From);
            // The stopped run was heading for entry 1, so the restart goes on to entry 2 and does
            // not finish the way to green.
            Assert.Equal(Blue, tween.To);
            host.StepFrames(1);
            var next = sprite.Material.Color;
            // One frame of a one-second tween changes a channel only slightly. Starting again from
            // white or green would show as a jump in blue.
            Assert.True(Math.Abs(next.B - frozen.B) < 0.05f && Math.Abs(next.G - frozen.G) < 0.05f, $"jumped from {frozen} to {next}");
        }
    }

    [Fact]
    public void TheTitleCyclesItsColourForAsLongAsTheMenuRuns()
    {
        using var host = new HeadlessHost();
        var title = host.Game.Screens["Menu"].Find("Title")!.GetRequired<Sprite>();
        var seen = new HashSet<Rgba>();
        // Samples 20 seconds at half-second steps. The set holds exact colours, so each palette
        // entry must be fully reached at one of the samples; changing the title's timing can break
        // this.
        for (var i = 0; i < 40; i++)
        {
            host.Step(0.5f);
            seen.Add(title.Tint);
        }
        var colorize = title.Node.GetRequired<ColorizeSprite>();
        foreach (var c in colorize._colors) Assert.Contains(c, seen);
    }
}

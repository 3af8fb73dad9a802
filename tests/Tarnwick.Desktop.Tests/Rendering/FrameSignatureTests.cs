using System.Numerics;
using Tarnwick.Desktop.Rendering;
using Tarnwick.Platform;

namespace Tarnwick.Desktop.Tests.Rendering;

/// <summary>
/// Whether a frame is drawn: on the real game scene (headless, stepped clock), a frame whose draw list is the
/// same as the one drawn last is skipped, and any change to what would show is drawn.
/// </summary>
public sealed class FrameSignatureTests
{
    private static (HeadlessHost Host, DrawList List, FrameSignature Signature) Menu()
    {
        var host = new HeadlessHost(seed: 5);
        host.Step(GameController.StartupDelay + 1f);
        Assert.Equal(EGameState.Menu, host.State);
        var list = new DrawList();
        var signature = new FrameSignature();
        Take(host, list, signature);
        signature.Drawn();
        return (host, list, signature);
    }

    private static bool Take(HeadlessHost host, DrawList list, FrameSignature signature, float barShade = 0f)
    {
        list.Gather(host.Scene);
        list.Sign(signature, host.Scene.Camera, barShade);
        return signature.Differs();
    }

    private static List<T> OnMenu<T>(HeadlessHost host) where T : class
    {
        var found = new List<T>();
        host.Game.Screens["Menu"].GetComponentsInChildren(found);
        return found;
    }

    private static Sprite FirstSprite(HeadlessHost host) =>
        OnMenu<Sprite>(host).First(s => s.IsActiveAndEnabled && s.DrawAlpha > 0.5f && s.SpriteName.Length > 0);

    private static Label FirstLabel(HeadlessHost host) =>
        OnMenu<Label>(host).First(l => l.IsActiveAndEnabled && l.DrawAlpha > 0.5f && l.Text.Length > 0);

    [Fact]
    public void TheSameListIsNotDrawnAgain()
    {
        var (host, list, signature) = Menu();
        using (host)
        {
            Assert.False(Take(host, list, signature));
            Assert.False(Take(host, list, signature));
        }
    }

    public static TheoryData<string> Changes => new()
    {
        "move a node", "tint a sprite", "another picture", "fade a sprite", "hide a sprite", "resize a sprite",
        "frame-sheet window", "change a text", "colour a text", "outline a text", "bar shade", "window size",
        "slice a sprite", "colour a material", "text size", "align a text", "text shadow", "outline colour",
        "narrow a text's box", "lower a text's box", "more lines for a text", "beyond the canvas", "scale a node",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void AnyChangeToWhatShowsIsDrawn(string change)
    {
        var (host, list, signature) = Menu();
        using (host)
        {
            var sprite = FirstSprite(host);
            var label = FirstLabel(host);
            var shade = 0f;
            switch (change)
            {
                case "move a node": sprite.Node.LocalPosition += new Vector3(0.5f, 0f, 0f); break;
                case "tint a sprite": sprite.Tint = sprite.Tint with { G = sprite.Tint.G * 0.5f }; break;
                case "another picture": sprite.SpriteName += "_other"; break;
                case "fade a sprite": sprite.Alpha *= 0.9f; break;
                case "hide a sprite": sprite.Enabled = false; break;
                case "resize a sprite": sprite.Width += 1f; break;
                case "frame-sheet window": sprite.Material = new Material { MainTextureOffset = new Vector2(0.25f, 0f) }; break;
                case "change a text": label.Text += "1"; break;
                case "colour a text": label.Color = Rgba.Black; break;
                case "outline a text": label.OutlineWidth += 1f; break;
                case "bar shade": shade = 0.3f; break;
                case "window size": host.Scene.Camera.SetViewport(host.Scene.Camera.ViewportWidth + 10f, host.Scene.Camera.ViewportHeight); break;
                case "slice a sprite": sprite.SliceBorder += 2f; break;
                case "colour a material": sprite.Material = new Material { Color = Rgba.Black }; break;
                case "text size": label.FontSize += 2f; break;
                case "align a text": label.Alignment = label.Alignment == TextAlignment.Left ? TextAlignment.Right : TextAlignment.Left; break;
                case "text shadow": label.Shadow = !label.Shadow; break;
                case "outline colour": label.OutlineColor = label.OutlineColor with { R = 1f - label.OutlineColor.R }; break;
                // The box decides where a long text breaks or how small it is drawn.
                case "narrow a text's box": label.Width -= 10f; break;
                case "lower a text's box": label.Height -= 10f; break;
                case "more lines for a text": label.MaxLines += 1; break;
                case "beyond the canvas": sprite.BeyondCanvas = !sprite.BeyondCanvas; break;
                case "scale a node": sprite.Node.LocalScale *= 1.1f; break;
                default: throw new ArgumentOutOfRangeException(nameof(change));
            }
            Assert.True(Take(host, list, signature, shade), change);
            // Once drawn, the changed frame is what shows: the next one like it is skipped again.
            signature.Drawn();
            Assert.False(Take(host, list, signature, shade), change);
        }
    }

    /// <summary>Paused, nothing on the screen moves: after the screens have slid in, no frame is drawn but
    /// the policy's own half-second refresh.</summary>
    [Fact]
    public void APausedGameDrawsOnlyTheHalfSecondRefresh()
    {
        using var host = new HeadlessHost(seed: 5);
        host.Step(GameController.StartupDelay + 0.05f);
        SavingData.SetData(SavingData.TUTORIAL, 0);
        host.Tap("Menu/Play");
        Assert.True(host.StepUntil(() => host.State == EGameState.GamePlay), "the game never started");
        host.Step(1f);
        host.Tap("Game/Pause");
        host.Step(1f);
        Assert.Equal(EGameState.Pause, host.State);

        var list = new DrawList();
        var signature = new FrameSignature();
        var policy = new RedrawPolicy(everyFrame: false);
        var drawn = 0;
        var changed = 0;
        const int Frames = 600;
        for (var i = 0; i < Frames; i++)
        {
            host.StepFrames(1);
            var differs = Take(host, list, signature);
            if (differs && i > 0) changed++;
            if (!policy.ShouldDraw(differs, resized: false, focused: true, HeadlessHost.FrameStep)) continue;
            signature.Drawn();
            drawn++;
        }

        Assert.Equal(0, changed);
        // Ten seconds: the first frame, then one every half second.
        Assert.InRange(drawn, 20, 22);
    }

    [Theory]
    [InlineData(false, false, true, false)]  // nothing new
    [InlineData(true, false, true, true)]    // something new
    [InlineData(false, true, true, true)]    // resized
    [InlineData(false, false, false, true)]  // lost the focus
    public void ThePolicyDrawsWhatMayHaveChanged(bool changed, bool resized, bool focused, bool expected)
    {
        var policy = new RedrawPolicy(everyFrame: false);
        Assert.True(policy.ShouldDraw(false, false, true, 0.016));
        Assert.False(policy.ShouldDraw(false, false, true, 0.016));
        Assert.Equal(expected, policy.ShouldDraw(changed, resized, focused, 0.016));
    }

    [Fact]
    public void AStillWindowIsRefreshedEveryHalfSecondAndAfterBeingHidden()
    {
        var policy = new RedrawPolicy(everyFrame: false);
        Assert.True(policy.ShouldDraw(false, false, true, 0.016));
        var skipped = 0;
        while (!policy.ShouldDraw(false, false, true, 0.016)) skipped++;
        Assert.Equal((int)Math.Ceiling(RedrawPolicy.IdleRedrawSeconds / 0.016) - 1, skipped);

        policy.Hidden();
        Assert.True(policy.ShouldDraw(false, false, true, 0.016));
        Assert.False(policy.ShouldDraw(false, false, true, 0.016));
        var always = new RedrawPolicy(everyFrame: true);
        Assert.True(always.ShouldDraw(false, false, true, 0) && always.ShouldDraw(false, false, true, 0));
    }
}

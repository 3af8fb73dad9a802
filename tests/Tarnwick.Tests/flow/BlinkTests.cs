/*
 * Tests Blink, which switches its node on and off at a fixed interval on the host's clock. Blinker
 * builds a node with the component, and Switches steps frame by frame and records when ActiveSelf
 * changes. The tests use those times to check the start delay, repeated starts, stopping in either
 * phase and starting by itself when shown.
 */
using Tarnwick.Platform;

namespace Tarnwick.Tests;

/// <summary>An object blinking on the game clock.</summary>
public class BlinkTests
{
    private static (SceneNode Node, Blink Blink) Blinker(HeadlessHost host, float interval)
    {
        var node = host.Scene.CreateNode("Blinker");
        var blink = node.AddComponent<Blink>();
        blink._delay = interval;
        return (node, blink);
    }

    /// <summary>Times, from now, at which the object switched during the given span.</summary>
    private static List<double> Switches(HeadlessHost host, SceneNode node, float seconds)
    {
        var start = host.Time;
        var state = node.ActiveSelf;
        var times = new List<double>();
        // The state is sampled once per frame, so a recorded time can be up to a frame late. The
        // frame count is rounded up to cover the whole span.
        for (var i = 0; i < (int)Math.Ceiling(seconds / HeadlessHost.FrameStep); i++)
        {
            host.StepFrames(1);
            if (node.ActiveSelf == state) continue;
            state = node.ActiveSelf;
            times.Add(host.Time - start);
        }
        return times;
    }

    [Fact]
    public void TheFirstSwitchComesAfterTheStartDelayThenEveryInterval()
    {
        using var host = new HeadlessHost();
        host.StepFrames(2);
        var (node, blink) = Blinker(host, 0.5f);

        blink.StartBlink(2f);
        var times = Switches(host, node, 3.6f);

        // With a delay of 2 s and an interval of 0.5 s, the switches fall at about 2.0, 2.5, 3.0
        // and 3.5 s, all within the 3.6 s watched.
        Assert.Equal(4, times.Count);
        Assert.InRange(times[0], 2.0 - 1e-6, 2.0 + 1.5 * HeadlessHost.FrameStep);
        for (var i = 1; i < times.Count; i++) Assert.Equal(0.5, times[i] - times[i - 1], 0.02);
        // An even number of switches: on again.
        Assert.True(node.ActiveSelf);
    }

    [Fact]
    public void AnotherStartWhileBlinkingChangesNothing()
    {
        using var host = new HeadlessHost();
        host.StepFrames(2);
        var (node, blink) = Blinker(host, 0.25f);
        blink.StartBlink();
        host.StepFrames(1);
        blink.StartBlink();
        blink.StartBlink(0.1f);
        var times = Switches(host, node, 1.01f);
        // At 0.25 s apart, four switches fit into 1.01 s. A second blink running alongside would
        // change that count.
        Assert.Equal(4, times.Count);
    }

    [Fact]
    public void StopWhileOffLeavesTheObjectOnAndStill()
    {
        using var host = new HeadlessHost();
        host.StepFrames(2);
        var (node, blink) = Blinker(host, 0.3f);
        blink.StartBlink();
        Assert.True(host.StepUntil(() => !node.ActiveSelf, 1f));

        blink.StopBlink();
        Assert.True(node.ActiveSelf);
        // Two seconds span more than six intervals of 0.3 s, so a blink that was still running
        // would show.
        Assert.Empty(Switches(host, node, 2f));
        Assert.True(node.ActiveSelf);
    }

    [Fact]
    public void StopWhileOnKeepsItOn()
    {
        using var host = new HeadlessHost();
        host.StepFrames(2);
        var (node, blink) = Blinker(host, 0.3f);
        blink.StartBlink();
        Assert.True(host.StepUntil(() => !node.ActiveSelf, 1f));
        // Waiting for off and then on again makes the stop fall in the on phase of a running
        // blink, not before its first switch.
        Assert.True(host.StepUntil(() => node.ActiveSelf, 1f));
        blink.StopBlink();
        Assert.Empty(Switches(host, node, 1f));
    }

    [Fact]
    public void RunOnStartBlinksAsSoonAsTheObjectIsShown()
    {
        using var host = new HeadlessHost();
        host.StepFrames(2);
        var holder = host.Scene.CreateNode("Holder");
        // Hidden before the component is added, so runOnStart is already set when the object is
        // first shown. Switches reads the node's own ActiveSelf, so showing the holder does not
        // count as a switch.
        holder.SetActive(false);
        var node = host.Scene.CreateNode("Blinker", holder);
        var blink = node.AddComponent<Blink>();
        blink.runOnStart = true;
        Assert.Empty(Switches(host, node, 0.5f));

        holder.SetActive(true);
        var times = Switches(host, node, 0.45f);
        Assert.Equal(5, times.Count);
        Assert.InRange(times[0], 0, 2 * HeadlessHost.FrameStep);
    }
}

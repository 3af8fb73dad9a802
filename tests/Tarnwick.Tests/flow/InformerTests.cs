/*
 * Sends messages to the banner and follows its label and alpha frame by frame to check the queue
 * behind it. A message sent to a free banner appears within the call; later ones wait until the
 * running fade ends or IsHide frees the banner. Each message restarts the fade, so both its text
 * and its timing can be observed from outside.
 */
using Tarnwick.Platform;

namespace Tarnwick.Tests;

/// <summary>The message banner shows one message at a time; the others wait their turn in order.</summary>
public class InformerTests
{
    [Fact]
    public void ThreeMessagesInOneFrameAreShownOneAfterAnotherAfterEachFade()
    {
        using var host = new HeadlessHost();
        host.StepFrames(2);
        var banner = host.Game.Informer.Node;
        var text = banner.GetComponentInChildren<Label>()!;
        var fade = banner.GetRequired<TweenAlpha>();

        host.Game.Informer.Show("first");
        host.Game.Informer.Show("second");
        host.Game.Informer.Show("third");
        Assert.Equal("first", text.Text);
        Assert.True(host.Game.Informer.IsBusy);

        var changes = new List<(string Text, double Time)> { ("first", host.Time) };
        var peak = new Dictionary<string, float>();
        for (var i = 0; i < 60 * 10; i++)
        {
            host.StepFrames(1);
            // Comparing with the last recorded text turns the per-frame samples into a list of
            // changes, so a repeated or skipped message would alter the list.
            if (text.Text != changes[^1].Text)
            {
                changes.Add((text.Text, host.Time));
                // Each message starts its own fade from the beginning.
                Assert.True(banner.Alpha < 0.1f, $"'{text.Text}' did not start faded out");
            }
            peak[text.Text] = Math.Max(peak.GetValueOrDefault(text.Text), banner.Alpha);
        }

        Assert.Equal(["first", "second", "third"], changes.Select(c => c.Text));
        // Messages must be one whole fade apart; up to three extra frames are allowed for the
        // handover.
        for (var i = 1; i < changes.Count; i++)
            Assert.InRange(changes[i].Time - changes[i - 1].Time, fade.Duration - 1e-4, fade.Duration + 3 * HeadlessHost.FrameStep);
        Assert.All(peak.Values, a => Assert.True(a > 0.9f));
        Assert.False(host.Game.Informer.IsBusy);
        Assert.Equal(0f, banner.Alpha, 3);
    }

    [Fact]
    public void AMessageWaitsUntilTheBannerIsFreeAgain()
    {
        using var host = new HeadlessHost();
        host.StepFrames(2);
        var text = host.Game.Informer.Node.GetComponentInChildren<Label>()!;
        host.Game.Informer.Show("one");
        // One second is less than the fade lasts, so the second message arrives while the banner
        // is still taken.
        host.Step(1f);
        host.Game.Informer.Show("two");
        host.StepFrames(2);
        Assert.Equal("one", text.Text);

        // Freed early by the banner's end event: the waiting message takes it at once.
        host.Game.Informer.IsHide();
        host.StepFrames(1);
        Assert.Equal("two", text.Text);
    }
}

/*
 * Checks when callbacks posted to the native services' queue are run by the headless host's
 * frames. Each test runs one frame first, posts callbacks that note the frame count, and then
 * steps the host and compares the notes.
 */
namespace Tarnwick.Tests;

/// <summary>The services' answers reach the game on the frame loop: never in the frame they were posted, never early, in order.</summary>
public class ServiceQueueTests
{
    [Fact]
    public void AnAnswerComesInALaterFrameAfterItsDelayInPostingOrder()
    {
        using var host = new HeadlessHost();
        host.StepFrames(1);
        var queue = host.Services.Native.Queue;
        var seen = new List<(string What, long Frame)>();
        var posted = host.Scene.Clock.FrameCount;

        // Posted first but delayed, so it must not hold up the two undelayed answers behind it.
        queue.Post(() => seen.Add(("late", host.Scene.Clock.FrameCount)), 0.5f);
        queue.Post(() => seen.Add(("first", host.Scene.Clock.FrameCount)));
        queue.Post(() => seen.Add(("second", host.Scene.Clock.FrameCount)));
        host.StepFrames(1);
        Assert.Equal([("first", posted + 1), ("second", posted + 1)], seen);

        // With the single frame before it this comes to a little over 0.4 s, still short of the
        // delay; the next 0.15 s carries the clock past 0.5 s.
        host.Step(0.4f);
        Assert.Equal(2, seen.Count);
        host.Step(0.15f);
        Assert.Equal("late", seen[^1].What);
        Assert.Equal(0, queue.Pending);
    }

    [Fact]
    public void AnAnswerPostedByAnAnswerWaitsForTheNextFrameAndAFailingOneIsLogged()
    {
        using var host = new HeadlessHost();
        host.StepFrames(1);
        var queue = host.Services.Native.Queue;
        var frames = new List<long>();
        // Posted ahead of the other answer, so the notes below also prove that a failing answer
        // does not stop the queue.
        queue.Post(() => throw new InvalidOperationException("boom"));
        queue.Post(() =>
        {
            frames.Add(host.Scene.Clock.FrameCount);
            // Posted while the queue is being worked through; running it in the same pass could
            // let answers that post answers hold the frame forever.
            queue.Post(() => frames.Add(host.Scene.Clock.FrameCount));
        });

        host.StepFrames(3);

        Assert.Equal(2, frames.Count);
        Assert.Equal(frames[0] + 1, frames[1]);
        Assert.True(host.Log.Contains("a service answer failed"));
    }
}

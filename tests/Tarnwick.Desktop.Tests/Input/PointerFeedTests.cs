using System.Numerics;
using Tarnwick.Desktop.Input;

namespace Tarnwick.Desktop.Tests.Input;

public sealed class PointerFeedTests
{
    private static readonly Vector2 Inside = new(100, 100);
    private static readonly Vector2 Outside = new(5, 100);

    private static bool InCanvas(Vector2 p) => p.X >= 50;

    /// <summary>
    /// Frames of button events ("P" press, "R" release) with the button's state after them ("d"own or
    /// "u"p), and the finger state the game must see in each frame.
    /// </summary>
    [Theory]
    [InlineData("PR/u,-/u", "10")]              // a click inside one frame: down one frame, up the next
    [InlineData("PRPR/u,-/u,-/u,-/u", "1010")]  // two of them: two whole clicks
    [InlineData("P/d,-/d,R/u,-/u", "1100")]     // a slow click, as before
    [InlineData("P/d,R/u,P/d,R/u", "1010")]     // clicks in alternate frames
    [InlineData("RP/d,-/d", "11")]              // a release of a press never seen, then a new press: that one counts
    [InlineData("-/d,-/d,-/d,-/d", "0011")]     // held without any event seen: the state wins after a few frames
    [InlineData("P/u,-/u,-/u,-/u,-/u", "11100")]  // a press whose release was lost: let go once the state insists
    public void Each_press_and_release_shows_for_a_frame_of_its_own(string frames, string expected)
    {
        var feed = new PointerFeed();
        var seen = "";
        foreach (var frame in frames.Split(','))
        {
            var (events, state) = (frame.Split('/')[0], frame.Split('/')[1]);
            var transitions = events.Where(c => c is 'P' or 'R').Select(c => c == 'P').ToList();
            seen += feed.Step(transitions, state == "d", Inside, InCanvas) ? '1' : '0';
        }
        Assert.Equal(expected, seen);
    }

    [Fact]
    public void A_touch_that_starts_beside_the_canvas_reaches_nothing_even_when_it_moves_in()
    {
        var feed = new PointerFeed();
        Assert.False(feed.Step([true], true, Outside, InCanvas));
        Assert.False(feed.Step([], true, Inside, InCanvas));
        Assert.False(feed.Step([false], false, Inside, InCanvas));
        // The next touch, inside, counts as usual.
        Assert.True(feed.Step([true], true, Inside, InCanvas));
    }

    [Fact]
    public void A_drag_that_began_inside_keeps_its_finger_when_it_leaves_the_canvas()
    {
        var feed = new PointerFeed();
        Assert.True(feed.Step([true], true, Inside, InCanvas));
        Assert.True(feed.Step([], true, Outside, InCanvas));
        Assert.False(feed.Step([false], false, Outside, InCanvas));
    }

    [Fact]
    public void A_flood_of_events_after_a_stall_is_bounded()
    {
        var feed = new PointerFeed();
        var flood = Enumerable.Range(0, 1000).Select(i => i % 2 == 0).ToList();
        feed.Step(flood, false, Inside, InCanvas);
        var frames = 1;
        while (frames < 100 && (feed.FingerDown || frames < 20)) { feed.Step([], false, Inside, InCanvas); frames++; }
        Assert.False(feed.FingerDown);
        Assert.True(frames < 40, $"replaying the stall took {frames} frames");
    }
}

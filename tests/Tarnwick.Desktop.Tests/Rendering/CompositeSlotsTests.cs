/*
 * Tests how a fixed number of places is shared among keyed pictures. Claim gives a picture a place
 * or -1, a successful TryGet also counts as drawing it, and NextFrame moves the clock on which the
 * choice of picture to evict depends.
 */
using Tarnwick.Desktop.Rendering;

namespace Tarnwick.Desktop.Tests.Rendering;

public sealed class CompositeSlotsTests
{
    [Fact]
    public void Pictures_take_free_places_and_keep_them()
    {
        var slots = new CompositeSlots(3);
        Assert.Equal(0, slots.Claim("a"));
        Assert.Equal(1, slots.Claim("b"));
        // Claiming a picture that already has a place returns that place and uses up no new one.
        Assert.Equal(0, slots.Claim("a"));
        Assert.True(slots.TryGet("b", out var b));
        Assert.Equal(1, b);
        Assert.False(slots.TryGet("c", out _));
    }

    [Fact]
    public void When_full_the_picture_drawn_longest_ago_makes_room()
    {
        var slots = new CompositeSlots(3);
        slots.Claim("a");
        slots.Claim("b");
        slots.Claim("c");
        slots.NextFrame();
        slots.TryGet("a", out _);
        slots.TryGet("c", out _);
        slots.NextFrame();
        // Only a is drawn in this frame, c was drawn in the one before, and b not since its claim,
        // so b's place 1 is reused.
        slots.TryGet("a", out _);
        slots.NextFrame();
        slots.NextFrame();
        // b was last drawn three frames ago, c two, a one.
        Assert.Equal(1, slots.Claim("d"));
        Assert.False(slots.Holds("b"));
        Assert.True(slots.TryGet("d", out var d));
        Assert.Equal(1, d);
        Assert.Equal(3, slots.Count);
    }

    [Fact]
    public void A_picture_drawn_in_the_frame_just_shown_is_never_given_away()
    {
        var slots = new CompositeSlots(2);
        slots.Claim("a");
        slots.Claim("b");
        slots.NextFrame();
        slots.TryGet("a", out _);
        slots.TryGet("b", out _);
        slots.NextFrame();
        // Both were drawn in the last frame: the new one waits, and the old ones keep their places.
        Assert.Equal(-1, slots.Claim("c"));
        Assert.True(slots.TryGet("a", out var a) && a == 0);
        Assert.True(slots.TryGet("b", out var b) && b == 1);
        slots.NextFrame();
        slots.TryGet("b", out _);
        slots.NextFrame();
        // The last frame drew b but not a, so only a's place 0 can be given up.
        Assert.Equal(0, slots.Claim("c"));
        Assert.False(slots.Holds("a"));
    }
}

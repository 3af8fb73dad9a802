/*
 * Tests the Slider component alone on nodes built by hand, with no settings screen. One test turns
 * finger positions into values through ValueAt; the other goes the opposite way, from Set to the
 * places of knob and fill and the Changed event.
 */
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Tests;

/// <summary>The level slider's arithmetic: where a finger lands becomes a stepped value from 0 to 1.</summary>
public class SliderTests
{
    /// <summary>
    /// On a track of 300, x = 44 gives 44 / 300 + 0.5 = 0.647, which rounds to 0.65, and -61 gives
    /// 0.297, so 0.3. Positions past the ends are held at 0 or 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f)]
    [InlineData(-150f, 0f)]
    [InlineData(150f, 1f)]
    [InlineData(-400f, 0f)]
    [InlineData(999f, 1f)]
    [InlineData(44f, 0.65f)]
    [InlineData(-61f, 0.3f)]
    public void A_finger_along_the_track_asks_for_its_share_in_steps_of_five_percent(float x, float value)
    {
        using var host = new HeadlessHost();
        var node = host.Scene.CreateNode("Level");
        // The node stands away from the origin, so the value must be measured from the node and
        // not from the world's zero.
        node.LocalPosition = new Vector3(100f, 50f, 0f);
        var slider = node.AddComponent<Slider>();
        slider.TrackWidth = 300f;
        Assert.Equal(value, slider.ValueAt(new Vector3(100f + x, 0f, 0f)), 4);
    }

    [Fact]
    public void A_set_value_is_clamped_and_moves_the_knob_and_the_fill()
    {
        using var host = new HeadlessHost();
        var node = host.Scene.CreateNode("Level");
        var knob = host.Scene.CreateNode("Knob", node);
        var fill = host.Scene.CreateNode("Fill", node).AddComponent<Sprite>();
        var slider = node.AddComponent<Slider>();
        slider.TrackWidth = 200f;
        slider.Knob = knob;
        slider.Fill = fill;
        var changes = 0;
        slider.Changed += () => changes++;

        slider.Set(0.25f, notify: true);
        // On a track of 200 the knob is at (0.25 - 0.5) * 200 = -50. The fill is 50 wide from the
        // left end at -100, so its middle is at -75.
        Assert.Equal(-50f, knob.LocalPosition.X, 3);
        Assert.Equal(50f, fill.Width, 3);
        Assert.Equal(-75f, fill.Node.LocalPosition.X, 3);
        slider.Set(7f, notify: true);
        Assert.Equal(1f, slider.Value);
        // NaN must end as 0. With notify off, this change is not counted.
        slider.Set(float.NaN, notify: false);
        Assert.Equal(0f, slider.Value);
        Assert.Equal(0f, fill.Alpha);
        // The same value again is no change.
        slider.Set(0f, notify: true);
        // The two are 0.25 and the 7 held at 1.
        Assert.Equal(2, changes);
    }
}

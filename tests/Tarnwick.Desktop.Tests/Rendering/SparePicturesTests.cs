using Tarnwick.Desktop.Rendering;

namespace Tarnwick.Desktop.Tests.Rendering;

/// <summary>Window-sized pictures made ahead: one at a time, a bounded number per window size, again for a new size.</summary>
public sealed class SparePicturesTests
{
    private sealed class FakeTargets
    {
        public (int W, int H)? Held;
        public List<(int W, int H)> Made { get; } = [];
        public bool IsHeld(int w, int h) => Held == (w, h);
        public void Make(int w, int h)
        {
            Made.Add((w, h));
            Held = (w, h);
        }
    }

    [Fact]
    public void A_picture_waiting_is_not_made_again()
    {
        var targets = new FakeTargets();
        var spares = new SparePictures(targets.IsHeld, targets.Make);
        for (var i = 0; i < 5; i++) spares.Idle(1920, 1080);
        Assert.Equal([(1920, 1080)], targets.Made);
    }

    [Fact]
    public void Taken_pictures_are_made_again_only_up_to_the_bound_for_one_size()
    {
        var targets = new FakeTargets();
        var spares = new SparePictures(targets.IsHeld, targets.Make);
        for (var i = 0; i < 6; i++)
        {
            spares.Idle(1920, 1080);
            targets.Held = null; // the still window or the still layers took it
        }
        Assert.Equal(SparePictures.PerSize, targets.Made.Count);
    }

    [Fact]
    public void A_new_window_size_gets_its_own_pictures()
    {
        var targets = new FakeTargets();
        var spares = new SparePictures(targets.IsHeld, targets.Make);
        spares.Idle(520, 975);
        targets.Held = null;
        spares.Idle(520, 975);
        targets.Held = null;
        spares.Idle(520, 975);
        spares.Idle(1920, 1080);
        spares.Idle(0, 0); // a minimised window has no size to make one for
        Assert.Equal([(520, 975), (520, 975), (1920, 1080)], targets.Made);
    }
}

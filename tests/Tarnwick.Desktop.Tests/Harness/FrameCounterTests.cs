using Tarnwick.Platform;
using Tarnwick.Desktop.Harness;

namespace Tarnwick.Desktop.Tests.Harness;

/// <summary>
/// The count of the game's passes that a window test holds its keys and pointer by: told at once when
/// asked, after every pass of the stretch asked for, and then no more.
/// </summary>
public sealed class FrameCounterTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tarnwick-counter-").FullName;
    private readonly DebugLog _log = new();

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string CounterFile => FrameCounter.PathFor(Path.Combine(_dir, "state.txt"));

    private (long Frame, long Until) Told()
    {
        var lines = File.ReadAllLines(CounterFile).ToDictionary(l => l[..l.IndexOf('=')], l => long.Parse(l[(l.IndexOf('=') + 1)..], System.Globalization.CultureInfo.InvariantCulture));
        return (lines["frame"], lines["until"]);
    }

    [Fact]
    public void Nothing_is_written_until_frames_are_asked_for()
    {
        var counter = new FrameCounter(CounterFile, _log);
        for (var frame = 1; frame <= 20; frame++) counter.Passed(frame);
        Assert.False(File.Exists(CounterFile));
    }

    [Fact]
    public void It_tells_every_pass_of_the_stretch_asked_for_and_then_stands()
    {
        var counter = new FrameCounter(CounterFile, _log);
        counter.Ask(100, 10);
        // Told at once, before the next pass ends: the driver need not wait a pass to learn where it starts.
        Assert.Equal((100L, 110L), Told());
        for (var frame = 101; frame <= 110; frame++)
        {
            counter.Passed(frame);
            Assert.Equal((frame, 110L), Told());
        }
        for (var frame = 111; frame <= 130; frame++) counter.Passed(frame);
        // Ran out: the last pass told is the end of the stretch, which says it is no longer current.
        Assert.Equal((110L, 110L), Told());
    }

    [Fact]
    public void A_shorter_asking_never_cuts_a_stretch_short()
    {
        var counter = new FrameCounter(CounterFile, _log);
        counter.Ask(10, 600);
        counter.Ask(20, 5);
        Assert.Equal((20L, 610L), Told());
        counter.Ask(300, 600);
        Assert.Equal((300L, 900L), Told());
        Assert.Equal(900, counter.Until);
    }

    [Fact]
    public void A_counter_that_cannot_be_written_is_warned_of_once()
    {
        var counter = new FrameCounter(Path.Combine(_dir, "missing", "state.txt.frame"), _log);
        counter.Ask(1, 50);
        for (var frame = 2; frame <= 40; frame++) counter.Passed(frame);
        Assert.Equal(1, _log.Count("cannot be written"));
    }
}

/*
 * Drives a real scene frame by frame with a counting component and checks when Start runs in
 * relation to loading, showing, enabling and the first Update. A test calls Make, builds nodes,
 * loads the scene and then advances it with Frames; the probe's counters and the shared Journal
 * are read afterwards. Make has to come first, because it empties the static Journal that probes
 * write to. The changes made between Load and the first frame matter most here, since a start is
 * then due but has not yet run.
 */
using Tarnwick.Platform;

namespace Tarnwick.Tests;

/// <summary>Each component's Start runs exactly once, before its first update, and only once it is active and enabled.</summary>
public class ComponentStartTests
{
    /// <summary>
    /// Static so that a probe can write to it from Start without a link to its test. xUnit runs the
    /// tests of one class one after another, so entries of two tests do not mix.
    /// </summary>
    private static readonly List<string> Journal = [];

    private sealed class Probe : Component
    {
        public string Label = "";
        public int Starts;
        public int Updates;
        public int UpdatesBeforeStart;
        /// <summary>
        /// Runs after the count and the journal entry, so whatever it sets off is journalled behind
        /// the probe that caused it.
        /// </summary>
        public Action? OnStart;

        protected internal override void Start()
        {
            Starts++;
            Journal.Add(Label);
            OnStart?.Invoke();
        }

        protected internal override void Update()
        {
            // Caught at the moment it happens: the totals at the end would look the same if an
            // update had slipped in ahead of the start.
            if (Starts == 0) UpdatesBeforeStart++;
            Updates++;
        }
    }

    private static Scene Make()
    {
        Journal.Clear();
        var services = new PlatformServices(new MemoryPreferenceStore(), new GameRandom(1), new DebugLog(), new Localization(), new App("t"), new RecordingAudioBackend());
        // Fills in the native services; a scene without them throws on Load.
        ScriptedServices.Install(services);
        return new Scene(services);
    }

    /// <summary>A probe on a node of its own, journalled under <paramref name="label"/>.</summary>
    private static Probe ProbeOn(Scene scene, string node, string label)
    {
        // The label is set after the component is added, which is early enough even in a running
        // scene, because Start waits for a frame and reads the label only then.
        var probe = scene.CreateNode(node).AddComponent<Probe>();
        probe.Label = label;
        return probe;
    }

    private static void Frames(Scene scene, int count)
    {
        for (var i = 0; i < count; i++) scene.Tick(1f / 60f);
    }

    [Theory]
    // How often the component's switch is flipped off and on again before the first frame.
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(5)]
    public void Switching_a_component_off_and_on_before_its_first_frame_starts_it_once(int flips)
    {
        var scene = Make();
        var probe = scene.CreateNode("P").AddComponent<Probe>();
        scene.Load();
        for (var i = 0; i < flips; i++)
        {
            probe.Enabled = false;
            probe.Enabled = true;
        }

        Frames(scene, 4);

        // With five flips the probe is enabled six times in all, yet one start is due. Four
        // updates in four frames show that the start and the first update share a frame.
        Assert.Equal(1, probe.Starts);
        Assert.Equal(0, probe.UpdatesBeforeStart);
        Assert.Equal(4, probe.Updates);
    }

    [Fact]
    public void A_component_on_an_inactive_node_starts_once_when_the_node_is_shown_however_often_it_comes_and_goes()
    {
        var scene = Make();
        var node = scene.CreateNode("Hidden");
        var probe = node.AddComponent<Probe>();
        // Hidden before the scene loads, so the probe is not active in any of the three frames
        // that follow.
        node.SetActive(false);
        scene.Load();
        Frames(scene, 3);
        Assert.Equal(0, probe.Starts);

        // Four rounds of one frame shown and one frame hidden: the first showing brings the start,
        // and the other three must not repeat it.
        for (var i = 0; i < 4; i++)
        {
            node.SetActive(true);
            Frames(scene, 1);
            node.SetActive(false);
            Frames(scene, 1);
        }

        Assert.Equal(1, probe.Starts);
        Assert.Equal(0, probe.UpdatesBeforeStart);
    }

    [Fact]
    public void A_component_hidden_before_its_first_frame_starts_once_it_is_shown_again()
    {
        var scene = Make();
        var node = scene.CreateNode("Shown");
        var probe = node.AddComponent<Probe>();
        scene.Load();
        // Due to start, then hidden before the frame that would have started it.
        node.SetActive(false);
        Frames(scene, 2);
        Assert.Equal(0, probe.Starts);

        node.SetActive(true);
        Frames(scene, 2);

        Assert.Equal(1, probe.Starts);
        Assert.Equal(0, probe.UpdatesBeforeStart);
        // Two frames hidden and two shown give two updates, so the late start costs no frame of
        // its own.
        Assert.Equal(2, probe.Updates);
    }

    [Fact]
    public void A_copy_of_a_component_still_waiting_for_its_start_starts_on_its_own()
    {
        var scene = Make();
        var node = scene.CreateNode("Original");
        var original = node.AddComponent<Probe>();
        original.Label = "original";
        scene.Load();

        // Copied after the original was woken but before its first frame.
        var copy = node.Instantiate(null).GetComponent<Probe>()!;
        copy.Label = "copy";
        // Original and copy both have a start due in the first frame; the second frame would
        // reveal a start that came twice. Separate counters show that neither start stands in for
        // the other.
        Frames(scene, 2);

        Assert.Equal(1, original.Starts);
        Assert.Equal(1, copy.Starts);
        Assert.Equal(0, copy.UpdatesBeforeStart);
    }

    [Fact]
    public void A_component_added_during_a_start_starts_in_the_frame_after()
    {
        var scene = Make();
        var first = ProbeOn(scene, "First", "first");
        Probe? late = null;
        // Adds a component while the frame is still working through its starts, so the set of
        // waiting components grows under the loop.
        first.OnStart = () =>
        {
            late = ProbeOn(scene, "Late", "late");
        };
        scene.Load();

        Frames(scene, 1);
        Assert.NotNull(late);
        // The newcomer is left out of the pass that created it, and its start comes with the
        // second tick.
        Assert.Equal(0, late!.Starts);

        Frames(scene, 1);
        Assert.Equal(1, late.Starts);
        Assert.Equal(["first", "late"], Journal);
    }

    [Fact]
    public void A_component_hidden_while_it_waits_and_shown_again_by_another_start_still_starts()
    {
        // It waits for its first frame, is hidden before it comes, and is shown again by the Start of a
        // component made after it: it must start all the same, and not be dropped with that frame's starts.
        var scene = Make();
        var hidden = scene.CreateNode("Hidden");
        var waiting = hidden.AddComponent<Probe>();
        waiting.Label = "waiting";
        var shower = ProbeOn(scene, "Shower", "shower");
        // Starts run in the order the components were made, so the waiting probe's turn has
        // already gone by, while hidden, when this shows its node again.
        shower.OnStart = () => hidden.SetActive(true);
        scene.Load();
        hidden.SetActive(false);

        Frames(scene, 3);

        Assert.Equal(1, shower.Starts);
        Assert.Equal(1, waiting.Starts);
        Assert.Equal(0, waiting.UpdatesBeforeStart);
        // The reversed order proves the case was really met: had the waiting probe not been hidden
        // at its turn, it would have come first.
        Assert.Equal(["shower", "waiting"], Journal);
    }

    [Fact]
    public void A_whole_scene_of_components_starts_once_each_in_the_order_they_were_made()
    {
        var scene = Make();
        var probes = new List<Probe>();
        for (var i = 0; i < 1500; i++)
        {
            var label = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            probes.Add(ProbeOn(scene, "N" + label, label));
        }
        scene.Load();

        Frames(scene, 2);

        Assert.All(probes, p => Assert.Equal(1, p.Starts));
        // Comparing the whole sequence catches a missing, doubled or misplaced start among the
        // 1500. The second frame is there so that a repeated start would have had its chance to
        // show.
        Assert.Equal(probes.Select(p => p.Label), Journal);
    }
}

/*
 * Checks which components the frame loop calls, using one class without an Update, one that
 * overrides it and one that inherits the override. Each test loads a scene built by Make, ticks it
 * by hand and reads HasUpdate or the update counter.
 */
using Tarnwick.Platform;

namespace Tarnwick.Tests;

/// <summary>The frame loop passes by components with nothing to do each frame, and only those.</summary>
public class ComponentUpdateTests
{
    /// <summary>
    /// Overrides nothing, so HasUpdate must be false for it.
    /// </summary>
    private sealed class Still : Component { }

    private class Counting : Component
    {
        public int Updates;
        protected internal override void Update() => Updates++;
    }

    // An override inherited from a base of the game's own still counts as work.
    private sealed class CountingHeir : Counting { }

    /// <summary>
    /// The scripted services have to be installed before Load, which refuses a scene whose native
    /// services are missing.
    /// </summary>
    private static Scene Make()
    {
        var services = new PlatformServices(new MemoryPreferenceStore(), new GameRandom(1), new DebugLog(), new Localization(), new App("t"), new RecordingAudioBackend());
        ScriptedServices.Install(services);
        return new Scene(services);
    }

    [Fact]
    public void OnlyComponentsWithTheirOwnUpdateStayInTheFrameLoop()
    {
        var scene = Make();
        var still = scene.CreateNode("Still").AddComponent<Still>();
        var counting = scene.CreateNode("Counting").AddComponent<Counting>();
        var heir = scene.CreateNode("Heir").AddComponent<CountingHeir>();
        scene.Load();

        for (var i = 0; i < 5; i++) scene.Tick(1f / 60f);

        Assert.False(still.HasUpdate);
        Assert.True(counting.HasUpdate);
        Assert.True(heir.HasUpdate);
        // Five ticks give five updates, so the first frame after loading already counts.
        Assert.Equal(5, counting.Updates);
        Assert.Equal(5, heir.Updates);
    }

    [Fact]
    public void AComponentDisabledAtFirstStillUpdatesOnceEnabled()
    {
        var scene = Make();
        var counting = scene.CreateNode("Counting").AddComponent<Counting>();
        // Switched off before Load, so the component is already disabled when the scene wakes; it
        // must not be dropped from the loop for good.
        counting.Enabled = false;
        scene.Load();
        for (var i = 0; i < 3; i++) scene.Tick(1f / 60f);
        Assert.Equal(0, counting.Updates);

        counting.Enabled = true;
        for (var i = 0; i < 3; i++) scene.Tick(1f / 60f);

        // Three frames follow the enabling. At least two updates are asked for, which leaves open
        // whether the first of those frames already updates the component.
        Assert.True(counting.Updates >= 2);
    }
}

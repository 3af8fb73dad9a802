/*
 * Checks that native services must be supplied by the host and that gaps are reported by name.
 * Bare builds services with no native ones, and the tests then read one, load a scene, or fill in
 * all but one. The last test hands its own set to a HeadlessHost and checks that it is in place
 * before the first frame.
 */
using Tarnwick.Platform;

namespace Tarnwick.Tests;

/// <summary>The native services come from the host, every one of them: nothing stands in unasked.</summary>
public class NativeServicesTests
{
    private static PlatformServices Bare() =>
        new(new MemoryPreferenceStore(), new GameRandom(1), new DebugLog(), new Localization(), new App("t"), new RecordingAudioBackend());

    [Fact]
    public void AHostThatHandsInNothingGetsNoStandInAndTheSceneRefusesToWake()
    {
        var services = Bare();
        var read = Assert.Throws<InvalidOperationException>(() => services.Native.Advertising);
        // Reading a missing service throws and names it, so the caller does not get a null that
        // fails somewhere later.
        Assert.Contains("Advertising", read.Message);

        var scene = new Scene(services);
        var woke = false;
        scene.CreateNode("Probe").AddComponent<WakeProbe>().OnAwake = () => woke = true;
        var refused = Assert.Throws<InvalidOperationException>(scene.Load);
        // The single refusal lists all eight names, so a host learns of its gaps at once and not
        // one per attempt.
        foreach (var name in new[] { "Advertising", "Privacy", "GameService", "Sharing", "Links", "Review", "Runtime", "Capture" })
            Assert.Contains(name, refused.Message);
        // The refusal comes before any component is woken, so no Awake runs against an incomplete
        // set.
        Assert.False(woke);
    }

    [Fact]
    public void OneServiceLeftOutIsNamedAlone()
    {
        var services = Bare();
        ScriptedServices.Install(services);
        Assert.Empty(services.Native.Missing());
        // Serves as the source of seven working services for the partial set; Capture is the one
        // not passed on.
        var complete = services.Native;
        var partial = Bare();
        partial.Native.Advertising = complete.Advertising;
        partial.Native.Privacy = complete.Privacy;
        partial.Native.GameService = complete.GameService;
        partial.Native.Sharing = complete.Sharing;
        partial.Native.Links = complete.Links;
        partial.Native.Review = complete.Review;
        partial.Native.Runtime = complete.Runtime;
        Assert.Equal(["Capture"], partial.Native.Missing());
    }

    [Fact]
    public void TheHeadlessHostInstallsTheSetItIsGivenInsteadOfTheScriptedOne()
    {
        var ads = new ScriptedAdvertisingService();
        var installedBeforeWake = false;
        // The callback runs inside the constructor, before the host variable is assigned, so it
        // has to work through its parameter.
        using var host = new HeadlessHost(services: h =>
        {
            ScriptedServices.Install(h.Services);
            // Set after Install so that this object is the one left in place, which the identity
            // check below relies on.
            h.Services.Native.Advertising = ads;
            installedBeforeWake = h.Scene.Clock.FrameCount == 0;
        });
        Assert.True(installedBeforeWake);
        Assert.Same(ads, host.Services.Native.Advertising);
        host.Step(1.35f);
        Assert.DoesNotContain(host.Log.Recent, l => l.StartsWith("error", StringComparison.Ordinal));
    }

    private sealed class WakeProbe : Component
    {
        public Action? OnAwake;

        protected internal override void Awake() => OnAwake?.Invoke();
    }
}

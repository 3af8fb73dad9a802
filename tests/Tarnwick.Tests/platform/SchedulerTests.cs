/*
 * Pins down the timing of coroutines and delayed calls by ticking a scene in steps of 1/60 s. Make
 * returns a loaded scene, a component to own the routines and a trace list; routines write to the
 * trace as they advance, and the tests compare its content and order. A scene from Make has not
 * run a frame yet, so tests that begin in mid-play tick once before starting a routine.
 */
using System.Collections;
using Tarnwick.Platform;

namespace Tarnwick.Tests;

/// <summary>The routine and delayed-call semantics every timed rule of the game stands on.</summary>
public class SchedulerTests
{
    private sealed class Probe : Component { }

    private static (Scene Scene, Probe Probe, List<string> Trace) Make()
    {
        var services = new PlatformServices(new MemoryPreferenceStore(), new GameRandom(1), new DebugLog(), new Localization(), new App("t"), new RecordingAudioBackend());
        ScriptedServices.Install(services);
        var scene = new Scene(services);
        var probe = scene.CreateNode("Probe").AddComponent<Probe>();
        scene.Load();
        return (scene, probe, new List<string>());
    }

    /// <summary>
    /// Leaves one mark before its wait and one after, so the trace shows both when a routine ran
    /// and in which order.
    /// </summary>
    private static IEnumerator Steps(List<string> trace, string name, float wait)
    {
        trace.Add(name + " start");
        yield return new WaitForSeconds(wait);
        trace.Add(name + " resumed");
    }

    [Fact]
    public void ARoutineRunsAtOnceUpToItsFirstWait()
    {
        var (scene, probe, trace) = Make();
        scene.Tick(1f / 60f);
        probe.StartCoroutine(Steps(trace, "a", 0.1f));
        // No tick follows the start: the first part of the body runs inside StartCoroutine itself.
        Assert.Equal(["a start"], trace);
    }

    [Fact]
    public void AWaitOfZeroStillDefersToALaterFrame()
    {
        var (scene, probe, trace) = Make();
        scene.Tick(1f / 60f);
        // A zero wait is still a yield, so the rest must not run within the same call.
        probe.StartCoroutine(Steps(trace, "a", 0f));
        Assert.Equal(["a start"], trace);
        scene.Tick(1f / 60f);
        Assert.Equal(["a start", "a resumed"], trace);
    }

    [Fact]
    public void RoutinesWhoseWaitsEndInOneFrameResumeInTheOrderTheyStarted()
    {
        var (scene, probe, trace) = Make();
        scene.Tick(1f / 60f);
        // The later one waits less but ends in the same frame: start order decides.
        probe.StartCoroutine(Steps(trace, "first", 0.1f));
        scene.Tick(1f / 60f);
        probe.StartCoroutine(Steps(trace, "second", 0.1f - 1f / 60f));
        // At sixty frames a second 0.1 s is six frames, so the first routine, begun in frame 1,
        // ends in frame 7. The second begins in frame 2 and waits five frames, which is also frame
        // 7. The loop runs on to frame 8.
        for (var i = 0; i < 6; i++) scene.Tick(1f / 60f);
        Assert.Equal(["first start", "second start", "first resumed", "second resumed"], trace);
    }

    [Fact]
    public void AWaitEndsInTheFirstFrameWhoseTimeReachesItsEnd()
    {
        var (scene, probe, trace) = Make();
        scene.Tick(1f / 60f);
        probe.StartCoroutine(Steps(trace, "a", 0.15f));
        // 0.15 s is nine frames of 1/60 s; summed frame steps must not make it a tenth.
        for (var i = 0; i < 8; i++) scene.Tick(1f / 60f);
        // Eight frames are about 0.133 s, still short of the wait.
        Assert.DoesNotContain("a resumed", trace);
        scene.Tick(1f / 60f);
        Assert.Contains("a resumed", trace);
    }

    [Fact]
    public void WaitUntilAndNestedRoutinesHoldUntilTheirConditionHolds()
    {
        var (scene, probe, trace) = Make();
        var open = false;
        IEnumerator Gate()
        {
            yield return new WaitUntil(() => open);
            trace.Add("gate passed");
        }
        IEnumerator Outer()
        {
            // Yielding a started routine makes the outer one wait for the inner one to finish.
            yield return probe.StartCoroutine(Gate());
            trace.Add("outer after gate");
        }
        probe.StartCoroutine(Outer());
        for (var i = 0; i < 5; i++) scene.Tick(1f / 60f);
        Assert.Empty(trace);
        open = true;
        // Two ticks are given because the outer routine may resume a frame after the gate; the
        // test fixes the order of the two marks and not the exact frame.
        scene.Tick(1f / 60f);
        scene.Tick(1f / 60f);
        Assert.Equal(["gate passed", "outer after gate"], trace);
    }

    [Fact]
    public void StoppingAllRoutinesOfAComponentEndsTheirWaits()
    {
        var (scene, probe, trace) = Make();
        probe.StartCoroutine(Steps(trace, "a", 0.05f));
        probe.StartCoroutine(Steps(trace, "b", 0.05f));
        // Both routines have run to their first wait, so the start marks stay. The ten frames
        // after this are about 0.17 s, well past the 0.05 s at which they would have resumed.
        probe.StopAllCoroutines();
        for (var i = 0; i < 10; i++) scene.Tick(1f / 60f);
        Assert.Equal(["a start", "b start"], trace);
        Assert.Equal(0, probe.RunningRoutines);
    }

    [Fact]
    public void DelayedAndRepeatingCallsRunOnTheClockAndCancel()
    {
        var (scene, probe, trace) = Make();
        probe.Invoke(() => trace.Add("once"), 0.5f);
        probe.InvokeRepeating(() => trace.Add("tick"), 0.2f, 0.2f);
        for (var i = 0; i < 36; i++) scene.Tick(1f / 60f); // 0.6 s
        // The repeating call falls at 0.2, 0.4 and 0.6 s and the single one at 0.5 s, so the
        // single call lands between the second and third tick.
        Assert.Equal(["tick", "tick", "once"], trace.Take(3));
        Assert.Equal(3, trace.Count(t => t == "tick"));
        probe.CancelInvoke();
        Assert.False(probe.IsInvoking());
        // One more second would hold five further ticks if the cancel had not taken hold.
        for (var i = 0; i < 60; i++) scene.Tick(1f / 60f);
        Assert.Equal(3, trace.Count(t => t == "tick"));
    }

    [Fact]
    public void AFailingRoutineIsLoggedAndTheFrameGoesOn()
    {
        var (scene, probe, trace) = Make();
        IEnumerator Broken()
        {
            // Puts the exception into a later frame, so that it is raised from within Tick and not
            // from StartCoroutine.
            yield return null;
            throw new InvalidOperationException("boom");
        }
        probe.StartCoroutine(Broken());
        // Started after the failing routine and waiting a little over one frame, so it resumes
        // only if the frame loop survives the exception.
        probe.StartCoroutine(Steps(trace, "a", 0.02f));
        for (var i = 0; i < 3; i++) scene.Tick(1f / 60f);
        Assert.Contains("a resumed", trace);
        Assert.True(scene.Services.Log.Contains("boom"));
    }
}

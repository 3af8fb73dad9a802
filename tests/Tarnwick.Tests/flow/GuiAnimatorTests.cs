/*
 * Adds hand-built tween groups to the running game's animator, plays them by name or number and
 * reads the result from probes that expose a tween's x value. A probe rests at x = -7 and its
 * tween runs between 0 and 100, so an untouched probe can be told from one at either end. Playing
 * a group only schedules it: the tweens are enabled in a later frame, after the main delay, and
 * then each waits out its own delay. Time moves only when a test steps the host, so assertions
 * made between steps see exact stages of that sequence.
 */
using System.Numerics;

namespace Tarnwick.Tests;

/// <summary>Named tween groups: lookup, the main delay, direction, timing and the start sound.</summary>
public class GuiAnimatorTests
{
    private static TweenerGroup Group(string name, int id, params Tweener[] tweeners) => new() { _name = name, _id = id, _tweeners = tweeners };

    /// <summary>
    /// The defaults give a one-second forward tween with no delay and, through the sound number -1,
    /// no start sound, so a test names only what it varies.
    /// </summary>
    private static Tweener Of(TweenProbe probe, float duration = 1f, float delay = 0f, bool forward = true, int sound = -1) =>
        new() { _tweener = probe.Tween, _duration = duration, _delay = delay, _directionFwd = forward, _soundEffect = sound };

    /// <summary>
    /// The caller owns the returned host and has to dispose it.
    /// </summary>
    private static HeadlessHost Started()
    {
        var host = new HeadlessHost();
        host.StepFrames(2);
        return host;
    }

    /// <summary>
    /// Lookup is by exact name: a difference in case, a trailing space and an empty name all have
    /// to miss, though PauseOpen itself exists.
    /// </summary>
    [Theory]
    [InlineData("NoSuchGroup")]
    [InlineData("pauseopen")]
    [InlineData("PauseOpen ")]
    [InlineData("")]
    public void AnUnknownNameIsLoggedAndPlaysNothing(string name)
    {
        using var host = Started();
        var probe = new TweenProbe(host);
        host.Game.Animator._allTweneers.Add(Group("Probe", 900, Of(probe)));
        // The screens' positions are recorded because a loose match on "pauseopen" would move a
        // real screen and leave the probe untouched.
        var screens = host.Game.Screens.Keys.ToDictionary(k => k, k => host.Game.Screens[k].LocalPosition);
        var warnings = host.Log.Count("[GUIAnimator]");

        host.Game.Animator.PlayTweenersGroup(name);
        // A miss must not leave even a waiting routine behind, which the probe alone could not
        // reveal.
        Assert.Equal(0, host.Game.Animator.RunningRoutines);
        host.Step(1f);

        Assert.Equal(warnings + 1, host.Log.Count("[GUIAnimator]"));
        Assert.Contains(host.Log.Recent, l => l.Contains("\"" + name + "\"", StringComparison.Ordinal));
        Assert.Equal(-7f, probe.X);
        Assert.Equal(screens, host.Game.Screens.Keys.ToDictionary(k => k, k => host.Game.Screens[k].LocalPosition));
    }

    [Fact]
    public void AnUnknownNumberIsLoggedAndPlaysNothing()
    {
        using var host = Started();
        var probe = new TweenProbe(host);
        host.Game.Animator._allTweneers.Add(Group("Probe", 900, Of(probe)));
        host.Game.Animator.PlayTweenersGroup(901);
        host.Step(1f);
        Assert.Contains(host.Log.Recent, l => l.Contains("[GUIAnimator] no tween group numbered 901", StringComparison.Ordinal));
        Assert.Equal(-7f, probe.X);
    }

    /// <summary>
    /// The names are spelled out as literals, so renaming or dropping a group in the animator fails
    /// here, with the missing name as the message.
    /// </summary>
    [Fact]
    public void EveryGroupTheFlowPlaysExists()
    {
        using var host = Started();
        string[] names =
        [
            "PauseOpenFast", "MenuTutorialFirst", "ContinueOpen", "MenuPlayGame", "ContinueClose", "ContinueGame",
            "PauseOpen", "PauseCloseGame", "PauseCloseMenu", "PauseCloseRestart", "GameOverOpen", "GameOverClose",
            "GameOverRestart", "SettingsOpen", "SettingsClose", "MenuTutorial", "TutorialMenu", "GameTutorial",
            "TutorialGame", "SkinsShopOpen", "SkinsShopClose", "OpenGDPR", "CloseGDPR",
        ];
        Assert.All(names, n => Assert.True(host.Game.Animator.HasGroup(n), n));
    }

    [Fact]
    public void TheFirstGroupWithTheNameOrNumberPlays()
    {
        using var host = Started();
        var first = new TweenProbe(host, "First");
        var second = new TweenProbe(host, "Second");
        host.Game.Animator._allTweneers.Add(Group("Twice", 900, Of(first, duration: 0.1f)));
        host.Game.Animator._allTweneers.Add(Group("Twice", 900, Of(second, duration: 0.1f)));

        host.Game.Animator.PlayTweenersGroup("Twice");
        // 0.3 s covers the frame needed to start plus the 0.1 s tween.
        host.Step(0.3f);
        Assert.Equal(100f, first.X, 3);
        Assert.Equal(-7f, second.X);

        // Put back to -7 so that reaching 100 again proves the lookup by number played the group,
        // not that the first run left it there.
        first.Node.LocalPosition = new Vector3(-7f, 0f, 0f);
        host.Game.Animator.PlayTweenersGroup(900);
        host.Step(0.3f);
        Assert.Equal(100f, first.X, 3);
        Assert.Equal(-7f, second.X);
    }

    [Fact]
    public void AMainDelayOfZeroStartsTheGroupInALaterFrame()
    {
        using var host = Started();
        var probe = new TweenProbe(host);
        host.Game.Animator._allTweneers.Add(Group("Probe", 900, Of(probe)));

        // Even with no delay the call returns before the tween is enabled; code that reads the
        // tween right after the call still sees its old state.
        host.Game.Animator.PlayTweenersGroup("Probe", 0f);
        Assert.False(probe.Tween.Enabled);
        Assert.Equal(-7f, probe.X);

        host.StepFrames(1);
        Assert.True(probe.Tween.Enabled);
        Assert.Equal(0f, probe.X, 3);
    }

    [Fact]
    public void AMainDelayHoldsTheWholeGroup()
    {
        using var host = Started();
        var probe = new TweenProbe(host);
        host.Game.Animator._allTweneers.Add(Group("Probe", 900, Of(probe)));
        host.Game.Animator.PlayTweenersGroup("Probe", 0.5f);
        // 0.45 s falls just short of the 0.5 s delay, and the next 0.1 s brings the total to 0.55
        // s, just past it.
        host.Step(0.45f);
        Assert.False(probe.Tween.Enabled);
        host.Step(0.1f);
        Assert.True(probe.Tween.Enabled);
    }

    [Theory]
    [InlineData(true, 0f, 100f)]
    [InlineData(false, 100f, 0f)]
    public void ATweenStartsFromItsOwnBeginningInItsDirectionEvenIfStoppedHalfway(bool forward, float start, float end)
    {
        using var host = Started();
        var probe = new TweenProbe(host);
        // Leaves the tween halfway, at 50. Without a reset on play, the first frame would show a
        // value near 50 instead of 0 or 100.
        probe.Tween.Sample(0.5f, false);
        Assert.Equal(50f, probe.X, 3);
        host.Game.Animator._allTweneers.Add(Group("Probe", 900, Of(probe, duration: 0.5f, forward: forward)));

        host.Game.Animator.PlayTweenersGroup("Probe");
        host.StepFrames(1);
        Assert.Equal(start, probe.X, 3);
        Assert.Equal(forward, probe.Tween.PlaysForward);

        host.Step(0.6f);
        Assert.Equal(end, probe.X, 3);
        Assert.False(probe.Tween.Enabled);
    }

    [Fact]
    public void ABackwardTweenWithADelayFirstMovesFromItsToValues()
    {
        using var host = Started();
        var probe = new TweenProbe(host);
        probe.Tween.Sample(0.5f, false);
        host.Game.Animator._allTweneers.Add(Group("Probe", 900, Of(probe, duration: 1f, delay: 0.3f, forward: false)));

        host.Game.Animator.PlayTweenersGroup("Probe");
        var seen = new List<float>();
        // The 40 frames have to outlast the 0.3 s delay, or no movement would be found below.
        for (var i = 0; i < 40; i++)
        {
            host.StepFrames(1);
            seen.Add(probe.X);
        }
        // The probe sits at 50 during the delay, so the first sample away from 50 is the first
        // real movement. It must land near 100, the starting end of a backward tween, and later
        // samples must fall from there.
        var firstMove = seen.First(x => Math.Abs(x - 50f) > 1e-3f);
        Assert.InRange(firstMove, 95f, 100f);
        Assert.True(seen.Last() < firstMove);
    }

    [Fact]
    public void TheTweensOfAGroupStartTogetherAndTheirOwnDelaysStaggerThem()
    {
        using var host = Started();
        var early = new TweenProbe(host, "Early");
        var late = new TweenProbe(host, "Late");
        // Early runs from 0 to 0.3 s and late from 0.5 to 0.8 s after the group starts. The checks
        // at 0.4, 0.7 and 0.9 s therefore find early done with late untouched, late under way, and
        // late done.
        host.Game.Animator._allTweneers.Add(Group("Probe", 900, Of(early, duration: 0.3f), Of(late, duration: 0.3f, delay: 0.5f)));

        host.Game.Animator.PlayTweenersGroup("Probe");
        host.Step(0.4f);
        Assert.Equal(100f, early.X, 3);
        // Still waiting out its own delay: it has not moved yet.
        Assert.Equal(-7f, late.X);
        host.Step(0.3f);
        Assert.True(late.X > 0f && late.X < 100f);
        host.Step(0.2f);
        Assert.Equal(100f, late.X, 3);
    }

    /// <summary>
    /// Negative numbers, not just -1, mean silence; 0 is a valid sound and must not be taken for
    /// none.
    /// </summary>
    [Theory]
    [InlineData(-1, null)]
    [InlineData(-4, null)]
    [InlineData(0, "chain_0")]
    [InlineData(6, "chain_6")]
    public void TheStartSoundPlaysWithTheTweenOrNotAtAll(int sound, string? clip)
    {
        using var host = Started();
        var probe = new TweenProbe(host);
        host.Game.Animator._allTweneers.Add(Group("Probe", 900, Of(probe, delay: 0.25f, sound: sound)));
        host.Audio.Clear();

        host.Game.Animator.PlayTweenersGroup("Probe");
        // The group starts one frame after the call, and the tween's own 0.25 s delay counts from
        // there.
        var groupStart = host.Time + HeadlessHost.FrameStep;
        host.Step(1f);

        var shots = host.Audio.Events.Where(e => e.Kind == "oneshot").ToList();
        if (clip is null)
        {
            Assert.Empty(shots);
            return;
        }
        var shot = Assert.Single(shots);
        Assert.Equal("Effects", shot.Source);
        Assert.Equal(clip, shot.Clip);
        // The sound belongs to the delayed tween, not to the group's start. Two frames of slack
        // allow for the delay ending between frames, and 1e-6 for rounding.
        Assert.InRange(shot.Time, groupStart + 0.25 - 1e-6, groupStart + 0.25 + 2 * HeadlessHost.FrameStep);
    }
}

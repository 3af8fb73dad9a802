/*
 * Covers the player's options from the control on the settings screen to what is heard, shown and
 * stored. Most tests open the settings on a HeadlessHost, act with taps or DragSlider, step a few
 * frames and read the sound sources, PlayerOptions or SavingData. Tests about a later launch share
 * one MemoryPreferenceStore between two hosts and dispose the first before building the second,
 * because PlayerOptions and SavingData are reached through statics.
 */
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Tests;

/// <summary>The settings beyond the sound switch: the two levels, calm motion, large marks, on the stepped clock.</summary>
public class PlayerOptionsTests
{
    /// <summary>
    /// Without prefs the host gets null and a test starts from the defaults. The caller disposes
    /// the host.
    /// </summary>
    private static HeadlessHost InSettings(IPreferenceStore? prefs = null)
    {
        var host = new HeadlessHost(prefs: prefs);
        FlowDriver.ToMenu(host);
        FlowDriver.TapAndSettle(host, "Menu/Settings");
        return host;
    }

    private static AudioSource Music(HeadlessHost host) => host.Game.Sound._musicAudioSources!;

    /// <summary>
    /// Source 0 stands for the effects in these tests; source 1, the step-back sound, is checked
    /// separately where a level is dragged.
    /// </summary>
    private static AudioSource Effects(HeadlessHost host) => host.Game.Sound._audioSources[0]!;

    /// <summary>Presses the slider's track at a share of its length, moves to another and lets go.</summary>
    private static void DragSlider(HeadlessHost host, string control, float from, float to)
    {
        var node = host.Game.Control(control).Node;
        var slider = node.GetRequired<Slider>();
        // Share 0.5 is the middle of the track. With a width of 300 and a scale of 1, share 0.2 is
        // (0.2 - 0.5) * 300 = -90, so 90 to the left of the node.
        Vector2 At(float share) => host.ScreenOf(node.WorldPosition + new Vector3((share - 0.5f) * slider.TrackWidth * node.WorldScale.X, 0f, 0f));
        host.FingerDown(At(from));
        // The press gets frames of its own before the finger moves, so press and drag are seen as
        // separate steps.
        host.StepFrames(2);
        for (var i = 1; i <= 5; i++)
        {
            // Five equal moves: from 0.5 to 0.2 the finger passes 0.44, 0.38, 0.32 and 0.26 before
            // it lands on 0.2.
            host.FingerDown(At(from + (to - from) * i / 5f));
            host.StepFrames(1);
        }
        // Letting go is what stores the level, so without this the checks on SavingData would
        // fail.
        host.FingerUp(At(to));
        host.StepFrames(2);
    }

    [Fact]
    public void By_default_the_music_plays_six_decibels_under_the_effects()
    {
        using var host = InSettings();
        var ratio = Music(host).Loudness / Effects(host).Loudness;
        // The default levels are 0.5 and 1, and 20 * log10(0.5) is about -6.02, inside the range.
        Assert.InRange(20f * MathF.Log10(ratio), -6.1f, -5.9f);
        // The slider shows the level the music plays at.
        Assert.Equal(0.5f, host.Game.Control("Settings/Music").Node.GetRequired<Slider>().Value, 3);
    }

    [Fact]
    public void Dragging_a_level_changes_the_sound_at_once_and_is_stored_on_letting_go()
    {
        var prefs = new MemoryPreferenceStore();
        using (var host = InSettings(prefs))
        {
            DragSlider(host, "Settings/Music", 0.5f, 0.2f);
            Assert.Equal(0.2f, Music(host).Loudness, 3);
            // Levels are stored as whole percents, 0.2 as 20. The -1 given as default would show a
            // key that was not written.
            Assert.Equal(20, SavingData.GetData(SavingData.MUSIC_VOLUME, -1));
            DragSlider(host, "Settings/Effects", 1f, 0.65f);
            Assert.Equal(0.65f, Effects(host).Loudness, 3);
            // The step-back source is an effect too.
            Assert.Equal(0.65f, host.Game.Sound._audioSources[1]!.Loudness, 3);
        }
        // Kept for the next launch.
        using var again = new HeadlessHost(prefs: prefs);
        FlowDriver.ToMenu(again);
        Assert.Equal(0.2f, Music(again).Loudness, 3);
        Assert.Equal(0.65f, Effects(again).Loudness, 3);
    }

    [Fact]
    public void The_sound_switch_stays_the_master_over_both_levels()
    {
        using var host = InSettings();
        host.Tap("Settings/Sound");
        host.StepFrames(2);
        // Loudness is what is heard and drops to 0 with the switch, while Gain, checked below,
        // keeps the level itself.
        Assert.Equal(0f, Music(host).Loudness);
        Assert.Equal(0f, Effects(host).Loudness);
        Assert.Equal(0, SavingData.GetData(SavingData.SOUND_ENABLE, -1));
        // Levels stay as they were, and come back with the sound.
        Assert.Equal(0.5f, Music(host).Gain, 3);
        host.Tap("Settings/Sound");
        host.StepFrames(2);
        Assert.Equal(0.5f, Music(host).Loudness, 3);
    }

    /// <summary>
    /// 250, -3 and 101 are out of range and give the defaults, 0.5 for music and 1 for effects. The
    /// 0 and 40 are valid and must be kept, so silence is not mistaken for a missing value.
    /// </summary>
    [Theory]
    [InlineData(SavingData.MUSIC_VOLUME, 250, 0.5f)]
    [InlineData(SavingData.MUSIC_VOLUME, -3, 0.5f)]
    [InlineData(SavingData.MUSIC_VOLUME, 0, 0f)]
    [InlineData(SavingData.EFFECTS_VOLUME, 101, 1f)]
    [InlineData(SavingData.EFFECTS_VOLUME, 40, 0.4f)]
    public void A_stored_level_outside_its_range_reads_as_the_default(string key, int stored, float level)
    {
        var prefs = new MemoryPreferenceStore();
        // Written through SavingData while a host is running, so the value gets a matching check
        // and only its range can make it be refused.
        using (var first = new HeadlessHost(prefs: prefs)) { FlowDriver.ToMenu(first); SavingData.SetData(key, stored); }
        using var host = new HeadlessHost(prefs: prefs);
        FlowDriver.ToMenu(host);
        var options = PlayerOptions.Required;
        Assert.Equal(level, key == SavingData.MUSIC_VOLUME ? options.MusicLevel : options.EffectsLevel, 3);
    }

    [Fact]
    public void A_level_edited_outside_the_game_reads_as_its_default()
    {
        var prefs = new MemoryPreferenceStore();
        // Leaves a valid 0.9 with its check in the store. The expected 0.5 then differs both from
        // this level and from the edited 0.1.
        using (var first = InSettings(prefs)) DragSlider(first, "Settings/Music", 0.5f, 0.9f);
        prefs.SetInt(SavingData.MUSIC_VOLUME, 10); // the value alone: its check no longer matches
        using var host = new HeadlessHost(prefs: prefs);
        FlowDriver.ToMenu(host);
        Assert.Equal(0.5f, PlayerOptions.Required.MusicLevel, 3);
    }

    [Fact]
    public void The_new_options_leave_the_existing_keys_as_they_were()
    {
        var prefs = new MemoryPreferenceStore();
        using var host = InSettings(prefs);
        // Taken before the options are touched and compared with the value afterwards, so the test
        // does not depend on which default the switch has.
        var before = SavingData.GetData(SavingData.SOUND_ENABLE, -1);
        host.Tap("Settings/ReducedMotion");
        host.Tap("Settings/LargeMarks");
        host.StepFrames(2);
        // Drags a level as well as tapping the switches, so both kinds of new option have been
        // used before the old keys are read.
        DragSlider(host, "Settings/Effects", 1f, 0.3f);
        Assert.Equal(before, SavingData.GetData(SavingData.SOUND_ENABLE, -1));
        Assert.Equal(1, SavingData.GetData(SavingData.MUSIC_ENABLE, -1));
        Assert.True(PlayerOptions.Required.ReducedMotion);
        Assert.True(PlayerOptions.Required.LargeMarks);
        Assert.Equal(1, SavingData.GetData(SavingData.REDUCED_MOTION, -1));
        Assert.Equal(1, SavingData.GetData(SavingData.LARGE_MARKS, -1));
    }

    [Fact]
    public void Calm_motion_lets_screens_arrive_without_overshooting()
    {
        using var host = new HeadlessHost();
        FlowDriver.ToMenu(host);
        var panel = host.Game.Screens["Settings"];
        // The tween's end point is the panel's resting height, and going above it counts as
        // overshooting.
        var shown = panel.GetRequired<TweenPosition>().To.Y;
        // Steps 40 frames itself and keeps the greatest height seen, so it must be called right
        // after the tap that starts the slide.
        float Highest()
        {
            var top = float.MinValue;
            for (var i = 0; i < 40; i++) { host.StepFrames(1); top = MathF.Max(top, panel.LocalPosition.Y); }
            return top;
        }
        // A plain tap, because TapAndSettle would let the slide finish before it could be watched.
        host.Tap("Menu/Settings");
        var lively = Highest();
        FlowDriver.TapAndSettle(host, "Settings/ReducedMotion");
        // Closing has to settle first, so that the second slide starts from the closed position
        // like the first.
        FlowDriver.TapAndSettle(host, "Settings/Close");
        host.Tap("Menu/Settings");
        var calm = Highest();
        // The lively slide must pass its place by more than 5 units, which shows that the
        // measurement can see an overshoot. The calm one gets only 0.01 for rounding.
        Assert.True(lively > shown + 5f, $"the lively slide should overshoot its place {shown}, reached {lively}");
        Assert.True(calm <= shown + 0.01f, $"the calm slide overshot its place {shown}: {calm}");
    }

    [Fact]
    public void The_settings_pages_show_one_at_a_time_behind_their_tabs()
    {
        using var host = InSettings();
        var pages = host.Game.Screens["Settings"].GetRequired<SettingsPages>();
        Assert.Equal(0, pages.Page);
        // Main comes last, so the way back to page 0 is tested too and not just its being the
        // starting page.
        foreach (var (tab, page) in new[] { ("Privacy", 1), ("Keys", 2), ("About", 3), ("Main", 0) })
        {
            host.Tap("Settings/Tab" + tab);
            host.StepFrames(2);
            Assert.Equal(page, pages.Page);
            // Compares each page's state with i == page, which checks both that the chosen page is
            // active and that the others are not.
            for (var i = 0; i < pages._pages.Length; i++) Assert.Equal(i == page, pages._pages[i].ActiveSelf);
        }
        // Controls of a page out of sight take no press.
        host.Tap("Settings/TabKeys");
        host.StepFrames(2);
        // ActiveInHierarchy also counts the parents, so the control reads as inactive when only
        // its page is switched off.
        Assert.False(host.Game.Control("Settings/Sound").Node.ActiveInHierarchy);
        // Closed and opened again, the screen starts on its main page.
        FlowDriver.TapAndSettle(host, "Settings/Close");
        FlowDriver.TapAndSettle(host, "Menu/Settings");
        // The screen was closed on the Keys page, so 0 here shows that opening resets the page.
        Assert.Equal(0, pages.Page);
        Assert.True(host.Game.Control("Settings/Sound").Node.ActiveInHierarchy);
    }
}

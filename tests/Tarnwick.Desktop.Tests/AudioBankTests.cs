/*
 * Pins down how AudioBank behaves when there is no sound. A bank from AudioBank.Silent must accept
 * valid calls, still refuse wrong names and volumes, keep track of the current music and stop
 * working after Dispose. Each test builds its own bank and hands it a log callback, so the tests
 * share nothing but the name list. The last test goes through AudioBank.Open, and IsSilent decides
 * which half of its checks runs on a given machine.
 */
namespace Tarnwick.Desktop.Tests;

public class AudioBankTests
{
    /// <summary>
    /// Two effects and one music track. Silent gets no clips, so the name alone must tell it which
    /// kind each one is.
    /// </summary>
    private static readonly string[] Names = ["chain_0", "ui_click", "music_0"];

    [Fact]
    public void A_silent_bank_says_so_once_and_then_plays_nothing_quietly()
    {
        var log = new List<string>();
        using var bank = AudioBank.Silent(Names, log.Add, "muted for the test");
        Assert.True(bank.IsSilent);
        // Eighty calls in all: a message logged per call, and not once per bank, would break the
        // Assert.Single below.
        for (int i = 0; i < 20; i++)
        {
            bank.Play("chain_0");
            bank.Play("ui_click", 0.5f);
            bank.PlayMusic("music_0");
            bank.Update();
        }

        bank.StopMusic();
        Assert.Single(log);
        Assert.Contains("muted for the test", log[0]);
    }

    [Fact]
    public void A_silent_bank_still_catches_wrong_names_and_volumes()
    {
        using var bank = AudioBank.Silent(Names, _ => { }, "muted");
        Assert.Throws<ArgumentException>(() => bank.Play("chain_9"));
        Assert.Throws<ArgumentException>(() => bank.Play("music_0")); // music is not an effect
        Assert.Throws<ArgumentException>(() => bank.PlayMusic("chain_0"));
        Assert.Throws<ArgumentOutOfRangeException>(() => bank.Play("chain_0", 1.5f));
        // NaN fails every ordered comparison, so a check written only as "below 0 or above 1"
        // would let it through.
        Assert.Throws<ArgumentOutOfRangeException>(() => bank.MusicVolume = float.NaN);
        Assert.Throws<ArgumentOutOfRangeException>(() => bank.EffectsVolume = -0.1f);
    }

    [Fact]
    public void The_bank_remembers_which_track_is_on()
    {
        using var bank = AudioBank.Silent(["music_0", "music_1"], _ => { }, "muted");
        Assert.Null(bank.CurrentMusic);
        bank.PlayMusic("music_1");
        Assert.Equal("music_1", bank.CurrentMusic);
        // Switches tracks with no StopMusic in between: the new track replaces the old one.
        bank.PlayMusic("music_0");
        Assert.Equal("music_0", bank.CurrentMusic);
        bank.StopMusic();
        Assert.Null(bank.CurrentMusic);
    }

    [Fact]
    public void A_disposed_bank_refuses_to_play()
    {
        var bank = AudioBank.Silent(Names, _ => { }, "muted");
        bank.Dispose();
        // The second Dispose must do nothing; an exception here would fail the test.
        bank.Dispose();
        Assert.Throws<ObjectDisposedException>(() => bank.Play("chain_0"));
    }

    /// <summary>
    /// With Raylib's real device: on a machine without sound the bank must go silent with exactly
    /// one message; with sound every clip must load and play without a message.
    /// </summary>
    [Fact]
    public void Opening_the_real_device_either_works_fully_or_falls_back_to_silence()
    {
        var clips = SoundClips.All.Where(c => c.Key is "chain_0" or "ui_pop" or "music_1").ToDictionary(c => c.Key, c => c.Value);
        var log = new List<string>();
        using var bank = AudioBank.Open(clips, log.Add);
        if (bank.IsSilent)
        {
            Assert.Single(log);
        }
        else
        {
            bank.Play("chain_0");
            bank.Play("ui_pop");
            bank.PlayMusic("music_1");
            bank.Update();
            Assert.Empty(log);
        }
    }
}

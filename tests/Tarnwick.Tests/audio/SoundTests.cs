/*
 * Checks which clip is heard, when and how loud, by reading the events the headless audio records.
 * The clip table has 16 entries; a removed group uses the board's chain factor as its clip number,
 * so the tests set that factor and call Finder to reach any point of a chain. Effects and music
 * are recorded together, and the tests tell them apart by the source name.
 */
using Tarnwick.Platform;

namespace Tarnwick.Tests;

public class SoundTests
{
    /// <summary>
    /// 16 is the first number past the table and -1 the last one below it.
    /// </summary>
    [Theory]
    [InlineData(16, -1f)]
    [InlineData(16, 0.2f)]
    [InlineData(40, 0f)]
    [InlineData(-1, -1f)]
    [InlineData(-1, 0.1f)]
    public void AClipNumberOutsideTheTablePlaysNothing(int clip, float delay)
    {
        using var host = Fixture.Host();
        var sound = host.Game.Sound;
        Assert.Equal(16, sound._audioClips.Length);
        var start = host.Time;

        // A negative delay in the case data picks the overload without a delay, so both ways in
        // are covered.
        if (delay < 0f) sound.PlayOneShotClip(0, clip);
        else sound.PlayOneShotClip(0, clip, delay);
        // A valid request beside it still plays.
        sound.PlayOneShotClip(0, 3);
        // Longer than the largest delay in the cases, so a clip that was wrongly queued would have
        // been heard by now.
        host.Step(0.5f);

        Assert.Equal("chain_3", Assert.Single(Fixture.Effects(host, start)).Clip);
        Assert.DoesNotContain(host.Log.Recent, l => l.StartsWith("error", StringComparison.Ordinal));
    }

    // The interface sounds sit after the chain clips, so even a long chain rises in pitch instead of
    // playing a screen's whoosh.
    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(11)]
    public void EveryGroupOfAChainUpToTwelvePlaysItsChainClip(int chainIndex)
    {
        using var host = Fixture.Host();
        var board = Fixture.Load(host, "3v 3v 3v");
        board._multiplicateScore = chainIndex;
        var start = host.Time;

        Assert.True(board.Finder());
        // The sound waits 0.1 seconds per step of the chain, so chain index 11 needs 1.1 of these
        // 2 seconds.
        host.Step(2f);

        Assert.Equal($"chain_{chainIndex}", Assert.Single(Fixture.Effects(host, start)).Clip);
    }

    [Fact]
    public void AChainLongerThanTheClipTableStillScoresButIsSilent()
    {
        using var host = Fixture.Host();
        var board = Fixture.Load(host, "3v 3v 3v");
        // Sixteen groups already counted make this the seventeenth: its factor is 17, and its clip
        // number 16 lies outside the table.
        board._multiplicateScore = 16;
        var start = host.Time;

        Assert.True(board.Finder());
        host.Step(2f);

        Assert.Equal(3 * 17, host.Game.Gui.Score);
        Assert.Equal(0, board.BlockCount);
        Assert.Empty(Fixture.Effects(host, start));
        Assert.Equal("+3x17", Assert.Single(Fixture.Popups()).Text);
        Assert.DoesNotContain(host.Log.Recent, l => l.StartsWith("error", StringComparison.Ordinal));
    }

    [Fact]
    public void WithSoundSwitchedOffNewRequestsAreDroppedButADelayedOneAlreadyAskedForPlays()
    {
        using var host = Fixture.Host();
        var sound = host.Game.Sound;
        var toggle = host.Game.Control("Settings/Sound").Node.GetRequired<Toggle>();
        var start = host.Time;

        // The order matters: this request is accepted while sound is on and falls due after the
        // switch, so it is still played, but at volume 0.
        sound.PlayOneShotClip(0, 3, 0.2f);
        toggle.Set(false, notify: true);
        sound.PlayOneShotClip(0, 4);
        sound.PlayOneShotClip(0, 5, 0.1f);
        sound.PlayClip(1);
        host.Step(0.5f);

        var heard = host.Audio.Events.Where(e => e.Time >= start && e.Source != "Music").ToList();
        var only = Assert.Single(heard);
        Assert.Equal("chain_3", only.Clip);
        Assert.Equal(0f, only.Volume);
        Assert.Equal(0, SavingData.GetData(SavingData.SOUND_ENABLE));
        Assert.All(sound._soundToggles, t => Assert.False(t.Value));

        toggle.Set(true, notify: true);
        sound.PlayOneShotClip(0, 4);
        Assert.Equal(1f, host.Audio.Events[^1].Volume);
        Assert.Equal("chain_4", host.Audio.Events[^1].Clip);
    }

    [Fact]
    public void ThePlaylistPlaysItsClipsInOrderAndStartsAgainAfterTheLast()
    {
        using var host = Fixture.Host();
        // Long enough for the repeat at 36 + 40 = 76 seconds after the first clip, and too short
        // for a fourth play.
        host.Step(80f);

        var plays = host.Audio.Events.Where(e => e.Source == "Music" && e.Kind == "play").ToList();
        Assert.Equal(["music_0", "music_1", "music_0"], plays.Select(p => p.Clip));
        Assert.Equal(36.0, plays[1].Time - plays[0].Time, 3);
        Assert.Equal(40.0, plays[2].Time - plays[1].Time, 3);
        Assert.Equal(0, host.Game.Sound._musicCounter);
    }
}

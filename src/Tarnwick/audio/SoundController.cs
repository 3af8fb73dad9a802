/*
 * Keeps two values on each audio source apart: Volume follows the sound switch or a caller's
 * choice, and Gain carries the player's level. Start hooks up the toggles and applies the saved
 * setting before it starts the playlist, because the playlist runs only while MusicEnabled is
 * true. Effects are looked up by number, and a number without a source or clip plays nothing. The
 * effect loop and the playlist are coroutines in named groups, which the stop methods end by that
 * name.
 */
using System.Collections;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// Plays the effects by source and clip number, runs the music playlist and applies the one sound
/// setting that switches effects and music together.
/// </summary>
public sealed class SoundController : ComponentSingleton<SoundController>
{
    private const string LoopGroup = "loop";
    private const string MusicGroup = "music";

    public Toggle[] _soundToggles = [];
    public AudioSource?[] _audioSources = [];
    public AudioClip[] _audioClips = [];
    public AudioSource? _musicAudioSources;
    public AudioClip[] _musicAudioClips = [];
    /// <summary>
    /// Index of the current track, kept within the clip table by MusicPlaylist. It outlives the
    /// coroutine, so a restarted playlist goes on from the same track.
    /// </summary>
    internal int _musicCounter;

    // One wait per track, made the first time it plays, so the playlist allocates nothing afterwards.
    private readonly Dictionary<AudioClip, WaitForSeconds> _trackWaits = new();

    public bool SoundEnabled { get; set; }
    public bool MusicEnabled { get; set; }

    protected internal override void Start()
    {
        foreach (var toggle in _soundToggles) toggle.Changed += SwitchSoundVolume;
        SwitchSoundVolume();
        StartCoroutine(MusicPlaylist(), MusicGroup);
    }

    protected internal override void OnDestroy()
    {
        foreach (var toggle in _soundToggles) toggle.Changed -= SwitchSoundVolume;
        base.OnDestroy();
    }

    public void SwitchSoundVolume()
    {
        int v;
        // If one of these toggles is being operated, its value becomes the new setting and is
        // saved. In every other case, as when Start calls, the saved setting is read and applied
        // instead.
        var toggle = UiEvents.CurrentToggle;
        if (toggle is not null && Array.IndexOf(_soundToggles, toggle) >= 0)
        {
            v = toggle.Value ? 1 : 0;
            SoundEnabled = MusicEnabled = toggle.Value;
            SavingData.SetData(SavingData.SOUND_ENABLE, v);
        }
        else
        {
            v = SavingData.GetData(SavingData.SOUND_ENABLE);
            SoundEnabled = MusicEnabled = v == 1;
        }
        // Brings the other toggles into line without notifying, as Changed would lead back into
        // this method.
        foreach (var t in _soundToggles) t.Set(SoundEnabled, notify: false);
        var volume = v == 1 ? 1f : 0f;
        foreach (var source in _audioSources)
            if (source is not null) source.Volume = volume;
        if (_musicAudioSources is not null) _musicAudioSources.Volume = volume;
    }

    /// <summary>The player's levels for the effects and the music (0 to 1), under the sound switch.</summary>
    public void SetLevels(float effects, float music)
    {
        foreach (var source in _audioSources)
            if (source is not null) source.Gain = effects;
        if (_musicAudioSources is not null) _musicAudioSources.Gain = music;
    }

    public void ManualSwitchSoundVolume(bool state)
    {
        // Switches the effects only: MusicEnabled, the music volume and the saved setting stay, so
        // the next SwitchSoundVolume may undo it.
        SoundEnabled = state;
        foreach (var t in _soundToggles) t.Set(state, notify: false);
        foreach (var source in _audioSources)
            if (source is not null) source.Volume = state ? 1f : 0f;
    }

    public void PlayClip(int number) => PlayClip(number, 0f);

    public void PlayClip(int number, float delay)
    {
        // Passes the source's present volume back in, which leaves it unchanged.
        if (Source(number) is { } source) PlayClip(number, delay, source.Volume);
    }

    public void PlayClip(int numberClip, float delay, float volume)
    {
        if (!SoundEnabled || Source(numberClip) is not { } source) return;
        // The volume stays on the source after this clip, so later calls without a volume play at
        // it until something sets it again.
        source.Volume = volume;
        source.Play(delay);
    }

    public void PlayOneShotClip(int numberAudiosource, int numberClip)
    {
        if (!SoundEnabled || Source(numberAudiosource) is not { } source || Clip(numberClip) is not { } clip) return;
        source.PlayOneShot(clip);
    }

    public void PlayOneShotClip(int numberAudiosource, int numberClip, float delay)
    {
        if (!SoundEnabled || Source(numberAudiosource) is not { } source || Clip(numberClip) is not { } clip) return;
        StartCoroutine(DelayedOneShot(source, clip, delay));
    }

    private static IEnumerator DelayedOneShot(AudioSource source, AudioClip clip, float delay)
    {
        yield return new WaitForSeconds(delay);
        // The setting was consulted when the call was made, not again now.
        source.PlayOneShot(clip);
    }

    public void PlayLoopClip(int numberClip)
    {
        if (!SoundEnabled) return;
        StartCoroutine(Loop(numberClip), LoopGroup);
    }

    private IEnumerator Loop(int number)
    {
        // The switch is tested before each round, so turning the sound off ends the loop after the
        // current wait. A source without a clip is retried every second.
        while (SoundEnabled && Source(number) is { } source)
        {
            source.Play();
            yield return new WaitForSeconds(source.Clip?.Length ?? 1f);
        }
    }

    public void StopLoopClip()
    {
        // With the sound off nothing needs stopping, as the loop ends by itself at its next test.
        if (SoundEnabled) StopRoutineGroup(LoopGroup);
    }

    public void SetAudioSourcePitch(int number, float pitch)
    {
        if (Source(number) is { } source) source.Pitch = pitch;
    }

    public void PlayMusic()
    {
        if (MusicEnabled) StartCoroutine(MusicPlaylist(), MusicGroup);
    }

    public void StopMusic()
    {
        if (MusicEnabled) StopRoutineGroup(MusicGroup);
    }

    public void MusicPause()
    {
        if (MusicEnabled) _musicAudioSources?.Pause();
    }

    private IEnumerator MusicPlaylist()
    {
        var source = _musicAudioSources;
        if (source is null || _musicAudioClips.Length == 0) yield break;
        // Every track's wait is made now, so moving on to the next track allocates nothing mid-game.
        foreach (var clip in _musicAudioClips) TrackWait(clip);
        while (MusicEnabled)
        {
            // The first round plays whatever clip the source already holds; the table is used only
            // from the second track on.
            source.Play();
            yield return TrackWait(source.Clip);
            _musicCounter++;
            // Wraps to the first track: with three clips the counter runs 0, 1, 2 and then 0
            // again.
            if (_musicCounter >= _musicAudioClips.Length) _musicCounter = 0;
            source.Clip = _musicAudioClips[_musicCounter];
        }
    }

    private WaitForSeconds TrackWait(AudioClip? clip)
    {
        // Null cannot be a dictionary key, so this wait is made anew each time and lasts no time.
        if (clip is null) return new WaitForSeconds(0f);
        if (!_trackWaits.TryGetValue(clip, out var wait))
        {
            wait = new WaitForSeconds(clip.Length);
            _trackWaits[clip] = wait;
        }
        return wait;
    }

    /// <summary>
    /// Out-of-range numbers and empty entries both give null, which callers take as nothing to
    /// play.
    /// </summary>
    private AudioSource? Source(int number) =>
        number >= 0 && number < _audioSources.Length ? _audioSources[number] : null;

    // A chain longer than the clip table asks for a clip that is not there: it plays nothing.
    private AudioClip? Clip(int number) => number >= 0 && number < _audioClips.Length ? _audioClips[number] : null;
}

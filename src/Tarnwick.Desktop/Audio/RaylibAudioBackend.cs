using Raylib_cs;
using Tarnwick.Platform;

namespace Tarnwick.Desktop.Audio;

/// <summary>
/// The game's audio sources played through Raylib's audio device. Each source's own clip is one
/// voice (playing it again restarts it); one-shots take turns over a few aliases of a clip so that
/// quick repeats overlap. Without a device everything is silent and nothing fails. The device may open
/// after the game has started (<see cref="Attach"/>): until then what the sources ask to play waits, and
/// starts once the clips are there.
/// </summary>
internal sealed class RaylibAudioBackend : IAudioBackend
{
    private const int VoicesPerClip = 4;

    private readonly Dictionary<string, Voices> _clips = new(StringComparer.Ordinal);
    private Dictionary<string, Music> _streams = new(StringComparer.Ordinal);
    private readonly Dictionary<AudioSource, SourceState> _sources = new(ReferenceEqualityComparer.Instance);
    private double _now;

    /// <summary>A backend whose device is not open yet; <see cref="Attach"/> gives it the clips.</summary>
    public RaylibAudioBackend()
    {
    }

    public RaylibAudioBackend(IReadOnlyDictionary<string, Sound> sounds, IReadOnlyDictionary<string, Music> streams, bool deviceReady) =>
        Attach(sounds, streams, deviceReady);

    /// <summary>Whether the device has been tried (open or not); before that, requests wait.</summary>
    public bool Attached { get; private set; }

    public bool DeviceReady { get; private set; }

    // Tried and found missing: nothing will ever sound.
    private bool Silent => Attached && !DeviceReady;

    /// <summary>
    /// The clips of the device once it is open, or none where it could not be. What a source asked to
    /// play meanwhile starts at the next <see cref="Update"/>; without a device it is forgotten.
    /// </summary>
    public void Attach(IReadOnlyDictionary<string, Sound> sounds, IReadOnlyDictionary<string, Music> streams, bool deviceReady)
    {
        if (Attached) throw new InvalidOperationException("The audio device is already attached.");
        Attached = true;
        DeviceReady = deviceReady;
        if (!deviceReady)
        {
            _sources.Clear();
            return;
        }
        _streams = new Dictionary<string, Music>(streams, StringComparer.Ordinal);
        foreach (var (name, sound) in sounds)
        {
            var voices = new Sound[VoicesPerClip];
            voices[0] = sound;
            for (var i = 1; i < VoicesPerClip; i++) voices[i] = Raylib.LoadSoundAlias(sound);
            _clips[name] = new Voices(voices);
        }
    }

    public void Play(AudioSource source, AudioClip clip, float delay)
    {
        if (Silent) return;
        var state = StateOf(source);
        state.PendingClip = clip;
        state.PendingAt = _now + delay;
        if (delay <= 0f && DeviceReady) StartPending(source, state);
    }

    public void PlayOneShot(AudioSource source, AudioClip clip)
    {
        if (!DeviceReady || !_clips.TryGetValue(clip.Name, out var voices)) return;
        var voice = voices.Next();
        Raylib.SetSoundVolume(voice, source.Loudness);
        Raylib.SetSoundPitch(voice, source.Pitch);
        Raylib.PlaySound(voice);
    }

    public void Pause(AudioSource source)
    {
        if (Silent || !_sources.TryGetValue(source, out var state)) return;
        state.PendingClip = null;
        if (state.Own is { } own) Raylib.PauseSound(own);
        if (state.Stream is { } stream) Raylib.PauseMusicStream(stream);
    }

    public bool IsPlaying(AudioSource source)
    {
        if (Silent || !_sources.TryGetValue(source, out var state)) return false;
        return state.PendingClip is not null
            || (state.Own is { } own && Raylib.IsSoundPlaying(own))
            || (state.Stream is { } stream && Raylib.IsMusicStreamPlaying(stream));
    }

    public void SourceChanged(AudioSource source)
    {
        if (!DeviceReady || !_sources.TryGetValue(source, out var state)) return;
        if (state.Own is { } own)
        {
            Raylib.SetSoundVolume(own, source.Loudness);
            Raylib.SetSoundPitch(own, source.Pitch);
        }
        if (state.Stream is { } stream)
        {
            Raylib.SetMusicVolume(stream, source.Loudness);
            Raylib.SetMusicPitch(stream, source.Pitch);
        }
    }

    public void Update(double time)
    {
        _now = time;
        if (!DeviceReady) return;
        foreach (var (source, state) in _sources)
        {
            if (state.PendingClip is not null && time >= state.PendingAt) StartPending(source, state);
            if (state.Stream is { } stream) Raylib.UpdateMusicStream(stream);
        }
    }

    private void StartPending(AudioSource source, SourceState state)
    {
        var clip = state.PendingClip!;
        state.PendingClip = null;
        if (state.Own is { } old) Raylib.StopSound(old);
        if (state.Stream is { } oldStream) Raylib.StopMusicStream(oldStream);
        state.Own = null;
        state.Stream = null;
        if (_streams.TryGetValue(clip.Name, out var stream))
        {
            Raylib.SetMusicVolume(stream, source.Loudness);
            Raylib.SetMusicPitch(stream, source.Pitch);
            Raylib.PlayMusicStream(stream);
            state.Stream = stream;
            return;
        }
        if (!_clips.TryGetValue(clip.Name, out var voices)) return;
        // The source's own voice is the first; one-shots use the others first, so they rarely collide.
        var own = voices.First;
        Raylib.SetSoundVolume(own, source.Loudness);
        Raylib.SetSoundPitch(own, source.Pitch);
        Raylib.PlaySound(own);
        state.Own = own;
    }

    private SourceState StateOf(AudioSource source)
    {
        if (!_sources.TryGetValue(source, out var state))
        {
            state = new SourceState();
            _sources[source] = state;
        }
        return state;
    }

    private sealed class SourceState
    {
        public Sound? Own;
        public Music? Stream;
        public AudioClip? PendingClip;
        public double PendingAt;
    }

    private sealed class Voices(Sound[] sounds)
    {
        private int _next = 1;

        public Sound First => sounds[0];

        public Sound Next()
        {
            var voice = sounds[_next];
            _next = _next + 1 >= sounds.Length ? 1 : _next + 1;
            return voice;
        }
    }
}

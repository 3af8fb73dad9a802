namespace Tarnwick.Platform;

/// <summary>A sound the game can play: a name and a length in seconds. The host knows what it sounds like.</summary>
public sealed class AudioClip(string name, float length)
{
    public string Name { get; } = name;
    public float Length { get; } = length;
    public override string ToString() => Name;
}

/// <summary>What actually sounds: the desktop's audio device, or a recorder on the headless host.</summary>
public interface IAudioBackend
{
    /// <summary>The source plays its own clip after a delay, restarting it if it was playing.</summary>
    void Play(AudioSource source, AudioClip clip, float delay);

    /// <summary>The source plays the clip once, overlapping whatever it plays already.</summary>
    void PlayOneShot(AudioSource source, AudioClip clip);

    void Pause(AudioSource source);

    bool IsPlaying(AudioSource source);

    /// <summary>Volume or pitch of a source changed.</summary>
    void SourceChanged(AudioSource source);

    /// <summary>Called once a frame so a device can feed its streams.</summary>
    void Update(double time);
}

/// <summary>An audio source on a node: volume, pitch, its own clip, play after a delay, play one clip once.</summary>
public sealed class AudioSource : Component
{
    private float _volume = 1f;
    private float _pitch = 1f;
    private float _gain = 1f;

    public AudioClip? Clip { get; set; }

    public float Volume
    {
        get => _volume;
        set { _volume = Math.Clamp(value, 0f, 1f); Backend?.SourceChanged(this); }
    }

    /// <summary>The player's level for this source (0 to 1), under the on/off of <see cref="Volume"/>:
    /// the device plays at <see cref="Loudness"/>.</summary>
    public float Gain
    {
        get => _gain;
        set { _gain = Math.Clamp(float.IsFinite(value) ? value : 1f, 0f, 1f); Backend?.SourceChanged(this); }
    }

    /// <summary>What the device plays at: the volume times the player's level.</summary>
    public float Loudness => _volume * _gain;

    public float Pitch
    {
        get => _pitch;
        set { _pitch = value; Backend?.SourceChanged(this); }
    }

    public bool IsPlaying => Backend?.IsPlaying(this) ?? false;

    private IAudioBackend? Backend => Scene.Services.Audio;

    public void Play(float delay = 0f)
    {
        if (Clip is not null) Backend?.Play(this, Clip, Math.Max(delay, 0f));
    }

    public void PlayOneShot(AudioClip clip) => Backend?.PlayOneShot(this, clip);

    public void Pause() => Backend?.Pause(this);
}

/// <summary>One sound as the headless host heard it.</summary>
public readonly record struct AudioEvent(double Time, string Source, string Clip, string Kind, float Volume, float Loudness = 1f);

/// <summary>Audio for the headless host: nothing sounds, every request is written down with its time.</summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    private readonly List<AudioEvent> _events = new();
    private readonly Dictionary<AudioSource, (double Start, double End)> _playing = new();
    private Func<double>? _now;

    public IReadOnlyList<AudioEvent> Events => _events;

    public void Attach(Func<double> now) => _now = now;

    public void Clear() => _events.Clear();

    private double Now => _now?.Invoke() ?? 0;

    public void Play(AudioSource source, AudioClip clip, float delay)
    {
        var start = Now + delay;
        _playing[source] = (start, start + clip.Length);
        _events.Add(new AudioEvent(start, source.Node.Name, clip.Name, "play", source.Volume, source.Loudness));
    }

    public void PlayOneShot(AudioSource source, AudioClip clip) =>
        _events.Add(new AudioEvent(Now, source.Node.Name, clip.Name, "oneshot", source.Volume, source.Loudness));

    public void Pause(AudioSource source)
    {
        _playing.Remove(source);
        _events.Add(new AudioEvent(Now, source.Node.Name, source.Clip?.Name ?? "", "pause", source.Volume));
    }

    public bool IsPlaying(AudioSource source)
    {
        var now = Now;
        return _playing.TryGetValue(source, out var span) && now >= span.Start && now < span.End;
    }

    public void SourceChanged(AudioSource source) { }

    public void Update(double time) { }
}

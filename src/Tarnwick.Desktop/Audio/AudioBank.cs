using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tarnwick.Desktop;

/// <summary>
/// The game's sounds loaded into Raylib's audio device. Effects are Sounds with a couple of
/// aliases each, so quick chains can overlap instead of cutting each other off; music tracks are
/// streams that loop. Without a working audio device the bank is silent: it says so once and
/// every call is then a no-op, so the game never has to care whether there is a sound card.
/// </summary>
public sealed class AudioBank : IDisposable
{
    /// <summary>How many copies of one effect can sound at once.</summary>
    public const int VoicesPerEffect = 3;

    private readonly Dictionary<string, Sound[]> _effects = new(StringComparer.Ordinal);
    private readonly Dictionary<string, MusicTrack> _music = new(StringComparer.Ordinal);
    private readonly HashSet<string> _effectNames;
    private readonly HashSet<string> _musicNames;
    private readonly Action<string> _log;
    private readonly bool _ownsDevice;
    private string? _playing;
    private float _effectsVolume = 1f;
    private float _musicVolume = 1f;
    private bool _disposed;

    private AudioBank(IEnumerable<string> effects, IEnumerable<string> music, Action<string> log, bool silent, bool ownsDevice)
    {
        _effectNames = new HashSet<string>(effects, StringComparer.Ordinal);
        _musicNames = new HashSet<string>(music, StringComparer.Ordinal);
        _log = log;
        IsSilent = silent;
        _ownsDevice = ownsDevice;
    }

    /// <summary>True when no audio device could be opened: every play is then a no-op.</summary>
    public bool IsSilent { get; }

    /// <summary>The track last started with <see cref="PlayMusic"/>, or null.</summary>
    public string? CurrentMusic => _playing;

    /// <summary>Volume of effects, 0..1; applies to effects started afterwards.</summary>
    public float EffectsVolume
    {
        get => _effectsVolume;
        set => _effectsVolume = CheckVolume(value);
    }

    /// <summary>Volume of the music, 0..1, applied at once.</summary>
    public float MusicVolume
    {
        get => _musicVolume;
        set
        {
            _musicVolume = CheckVolume(value);
            if (_playing is not null && _music.TryGetValue(_playing, out MusicTrack? track))
            {
                Raylib.SetMusicVolume(track.Music, _musicVolume);
            }
        }
    }

    /// <summary>
    /// Opens Raylib's audio device (if it is not open yet) and loads the clips: names starting
    /// with "music_" become looping streams, the rest effects.
    /// </summary>
    public static AudioBank Open(IReadOnlyDictionary<string, short[]> clips, Action<string> log, int sampleRate = SoundSynth.SampleRate)
    {
        ArgumentNullException.ThrowIfNull(clips);
        ArgumentNullException.ThrowIfNull(log);
        var effects = clips.Keys.Where(n => !IsMusicName(n)).ToList();
        var music = clips.Keys.Where(IsMusicName).ToList();

        bool ownsDevice = false;
        if (!Raylib.IsAudioDeviceReady())
        {
            Raylib.InitAudioDevice();
            ownsDevice = true;
        }

        if (!Raylib.IsAudioDeviceReady())
        {
            log("Audio: no audio device could be opened; the game runs without sound.");
            return new AudioBank(effects, music, log, silent: true, ownsDevice: false);
        }

        var bank = new AudioBank(effects, music, log, silent: false, ownsDevice);
        try
        {
            foreach (string name in effects)
            {
                bank.LoadEffect(name, WavEncoder.Encode(clips[name], sampleRate));
            }

            foreach (string name in music)
            {
                bank.LoadMusic(name, WavEncoder.Encode(clips[name], sampleRate));
            }
        }
        catch
        {
            bank.Dispose();
            throw;
        }

        return bank;
    }

    /// <summary>A bank that knows the clip names but never makes a sound, e.g. for a muted run or tests.</summary>
    public static AudioBank Silent(IEnumerable<string> names, Action<string> log, string reason)
    {
        ArgumentNullException.ThrowIfNull(names);
        ArgumentNullException.ThrowIfNull(log);
        ArgumentException.ThrowIfNullOrWhiteSpace(reason);
        var list = names.ToList();
        log($"Audio: {reason}; the game runs without sound.");
        return new AudioBank(list.Where(n => !IsMusicName(n)), list.Where(IsMusicName), log, silent: true, ownsDevice: false);
    }

    /// <summary>Starts an effect; an unknown name is a programming error and throws even when silent.</summary>
    public void Play(string name, float volume = 1f)
    {
        ArgumentNullException.ThrowIfNull(name);
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (!_effectNames.Contains(name))
        {
            throw new ArgumentException($"There is no sound effect named '{name}'.", nameof(name));
        }

        float v = CheckVolume(volume) * _effectsVolume;
        if (IsSilent || !_effects.TryGetValue(name, out Sound[]? voices) || v <= 0)
        {
            return;
        }

        // A free voice if there is one, else the first, which is the one started longest ago
        // only approximately: it keeps the code simple and the cut is hidden by the new sound.
        Sound voice = voices[0];
        foreach (Sound s in voices)
        {
            if (!Raylib.IsSoundPlaying(s))
            {
                voice = s;
                break;
            }
        }

        Raylib.SetSoundVolume(voice, v);
        Raylib.PlaySound(voice);
    }

    /// <summary>Switches to a music track (from its start); playing the current one again changes nothing.</summary>
    public void PlayMusic(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (!_musicNames.Contains(name))
        {
            throw new ArgumentException($"There is no music track named '{name}'.", nameof(name));
        }

        if (_playing == name)
        {
            return;
        }

        StopMusic();
        _playing = name;
        if (!IsSilent && _music.TryGetValue(name, out MusicTrack? track))
        {
            Raylib.SetMusicVolume(track.Music, _musicVolume);
            Raylib.PlayMusicStream(track.Music);
        }
    }

    public void StopMusic()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_playing is not null && !IsSilent && _music.TryGetValue(_playing, out MusicTrack? track))
        {
            Raylib.StopMusicStream(track.Music);
        }

        _playing = null;
    }

    /// <summary>Feeds the music stream; call once per frame.</summary>
    public void Update()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_playing is not null && !IsSilent && _music.TryGetValue(_playing, out MusicTrack? track))
        {
            Raylib.UpdateMusicStream(track.Music);
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        foreach (Sound[] voices in _effects.Values)
        {
            for (int i = voices.Length - 1; i >= 0; i--)
            {
                if (i == 0)
                {
                    Raylib.UnloadSound(voices[0]);
                }
                else
                {
                    Raylib.UnloadSoundAlias(voices[i]);
                }
            }
        }

        foreach (MusicTrack track in _music.Values)
        {
            track.Dispose();
        }

        _effects.Clear();
        _music.Clear();
        if (_ownsDevice)
        {
            Raylib.CloseAudioDevice();
        }
    }

    private static bool IsMusicName(string name) => name.StartsWith("music_", StringComparison.Ordinal);

    private static float CheckVolume(float v)
    {
        if (!(v >= 0) || v > 1)
        {
            throw new ArgumentOutOfRangeException(nameof(v), v, "Volume must be 0..1.");
        }

        return v;
    }

    private void LoadEffect(string name, byte[] wav)
    {
        Wave wave = Raylib.LoadWaveFromMemory(".wav", wav);
        Sound sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        if (!Raylib.IsSoundValid(sound))
        {
            _log($"Audio: could not load '{name}'; it will stay silent.");
            return;
        }

        var voices = new Sound[VoicesPerEffect];
        voices[0] = sound;
        for (int i = 1; i < voices.Length; i++)
        {
            voices[i] = Raylib.LoadSoundAlias(sound);
        }

        _effects[name] = voices;
    }

    private unsafe void LoadMusic(string name, byte[] wav)
    {
        // Raylib decodes the stream from this memory while it plays, so it must neither move
        // nor be freed until the stream is unloaded: a managed array would do both.
        byte* data = (byte*)NativeMemory.Alloc((nuint)wav.Length);
        wav.CopyTo(new Span<byte>(data, wav.Length));
        Music music;
        fixed (byte* type = ".wav\0"u8)
        {
            music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, data, wav.Length);
        }

        if (!Raylib.IsMusicValid(music))
        {
            NativeMemory.Free(data);
            _log($"Audio: could not load '{name}'; it will stay silent.");
            return;
        }

        music.Looping = true;
        _music[name] = new MusicTrack(music, data);
    }
}

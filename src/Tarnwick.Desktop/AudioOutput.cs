using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tarnwick.Desktop;

/// <summary>
/// The generated sounds loaded into the audio device, their true lengths and the backend that plays
/// them. Effects are loaded whole; music is streamed, which keeps a long track from sitting decoded
/// in memory.
/// </summary>
internal sealed unsafe class AudioOutput
{
    private readonly List<Sound> _sounds;
    private readonly List<MusicTrack> _music;

    private AudioOutput(RaylibAudioBackend backend, IReadOnlyDictionary<string, float> lengths, List<Sound> sounds, List<MusicTrack> music)
    {
        Backend = backend;
        Lengths = lengths;
        _sounds = sounds;
        _music = music;
    }

    public RaylibAudioBackend Backend { get; }

    /// <summary>Seconds per clip name, so the game's waits match what is heard.</summary>
    public IReadOnlyDictionary<string, float> Lengths { get; }

    public static AudioOutput Create(IReadOnlyDictionary<string, short[]> clips, bool deviceReady)
    {
        var lengths = new Dictionary<string, float>(StringComparer.Ordinal);
        var sounds = new Dictionary<string, Sound>(StringComparer.Ordinal);
        var streams = new Dictionary<string, Music>(StringComparer.Ordinal);
        var loaded = new List<Sound>();
        var tracks = new List<MusicTrack>();
        foreach (var (name, samples) in clips)
        {
            lengths[name] = samples.Length / (float)SoundSynth.SampleRate;
            if (!deviceReady) continue;
            var wav = WavEncoder.Encode(samples, SoundSynth.SampleRate);
            if (name.StartsWith("music_", StringComparison.Ordinal))
            {
                if (LoadStream(wav) is { } track)
                {
                    tracks.Add(track);
                    streams[name] = track.Music;
                }
                continue;
            }
            var wave = Raylib.LoadWaveFromMemory(".wav", wav);
            var sound = Raylib.LoadSoundFromWave(wave);
            Raylib.UnloadWave(wave);
            sounds[name] = sound;
            loaded.Add(sound);
        }
        return new AudioOutput(new RaylibAudioBackend(sounds, streams, deviceReady), lengths, loaded, tracks);
    }

    private static MusicTrack? LoadStream(byte[] wav)
    {
        // The stream decodes from this memory while it plays: it must neither move nor be freed
        // before the stream is unloaded, which a managed array cannot promise.
        var data = (byte*)NativeMemory.Alloc((nuint)wav.Length);
        wav.CopyTo(new Span<byte>(data, wav.Length));
        Music music;
        fixed (byte* type = ".wav\0"u8) music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, data, wav.Length);
        if (!Raylib.IsMusicValid(music))
        {
            NativeMemory.Free(data);
            return null;
        }
        // The playlist moves on by itself when a clip has played to its end.
        music.Looping = false;
        return new MusicTrack(music, data);
    }

    public void Close()
    {
        if (!Backend.DeviceReady) return;
        foreach (var sound in _sounds) Raylib.UnloadSound(sound);
        foreach (var track in _music) track.Dispose();
        Raylib.CloseAudioDevice();
    }
}

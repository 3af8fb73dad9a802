using Raylib_cs;
using Tarnwick.Desktop.Loading;

namespace Tarnwick.Desktop.Audio;

/// <summary>
/// The clips the build wrote, opened in the audio device, their true lengths and the backend that
/// plays them. Effects are decoded whole into the device; music streams from its compressed file,
/// a few kilobytes at a time, so a long track never sits decoded in memory.
/// </summary>
internal sealed class AudioOutput
{
    private readonly List<Sound> _sounds;
    private readonly List<Music> _music;

    private AudioOutput(RaylibAudioBackend backend, IReadOnlyDictionary<string, float> lengths, List<Sound> sounds, List<Music> music)
    {
        Backend = backend;
        Lengths = lengths;
        _sounds = sounds;
        _music = music;
    }

    public RaylibAudioBackend Backend { get; }

    /// <summary>Seconds per clip name, so the game's waits match what is heard.</summary>
    public IReadOnlyDictionary<string, float> Lengths { get; }

    /// <summary>Opens every clip of <paramref name="index"/> from <paramref name="folder"/>; a clip that fails to load stays silent, with a warning.</summary>
    public static AudioOutput Open(SoundIndex index, string folder, bool deviceReady, Action<string> warn)
    {
        var sounds = new Dictionary<string, Sound>(StringComparer.Ordinal);
        var streams = new Dictionary<string, Music>(StringComparer.Ordinal);
        var loaded = new List<Sound>();
        var tracks = new List<Music>();
        if (deviceReady)
        {
            foreach (var clip in index.Clips)
            {
                var path = Path.Combine(folder, clip.File);
                if (clip.Stream)
                {
                    var music = Raylib.LoadMusicStream(path);
                    if (!Raylib.IsMusicValid(music))
                    {
                        warn($"music {path} could not be opened: it stays silent");
                        continue;
                    }

                    // The playlist moves on by itself when a track has played to its end.
                    music.Looping = false;
                    // The first track change is the first stop of a stream; binding that native call
                    // costs a little managed memory, so it is made here rather than in mid-game.
                    Raylib.StopMusicStream(music);
                    tracks.Add(music);
                    streams[clip.Name] = music;
                    continue;
                }

                var sound = Raylib.LoadSound(path);
                if (!Raylib.IsSoundValid(sound))
                {
                    warn($"sound {path} could not be opened: it stays silent");
                    continue;
                }

                sounds[clip.Name] = sound;
                loaded.Add(sound);
            }
        }

        return new AudioOutput(new RaylibAudioBackend(sounds, streams, deviceReady), index.Lengths(), loaded, tracks);
    }

    public void Close()
    {
        if (!Backend.DeviceReady) return;
        foreach (var sound in _sounds) Raylib.UnloadSound(sound);
        foreach (var track in _music) Raylib.UnloadMusicStream(track);
        Raylib.CloseAudioDevice();
    }
}

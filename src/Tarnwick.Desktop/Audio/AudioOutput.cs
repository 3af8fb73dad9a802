using Raylib_cs;
using Tarnwick.Desktop.Host;
using Tarnwick.Desktop.Loading;

namespace Tarnwick.Desktop.Audio;

/// <summary>
/// The clips the build wrote, opened in the audio device, their true lengths and the backend that
/// plays them. Effects are decoded whole into the device; music streams from its compressed file,
/// a few kilobytes at a time, so a long track never sits decoded in memory. The device opens when
/// <see cref="Open"/> is called, once the game is on screen; the lengths, and the backend taking the
/// sources' requests, are there from the start.
/// </summary>
internal sealed class AudioOutput
{
    private readonly SoundIndex _index;
    private readonly string _folder;
    private readonly List<Sound> _sounds = new();
    private readonly List<Music> _music = new();

    private AudioOutput(SoundIndex index, string folder)
    {
        _index = index;
        _folder = folder;
        Lengths = index.Lengths();
    }

    public RaylibAudioBackend Backend { get; } = new();

    /// <summary>Seconds per clip name, so the game's waits match what is heard.</summary>
    public IReadOnlyDictionary<string, float> Lengths { get; }

    /// <summary>The clips of <paramref name="index"/> in <paramref name="folder"/>, not opened yet.</summary>
    public static AudioOutput Waiting(SoundIndex index, string folder)
    {
        ArgumentNullException.ThrowIfNull(index);
        ArgumentNullException.ThrowIfNull(folder);
        return new AudioOutput(index, folder);
    }

    /// <summary>
    /// Opens the device and every clip, once; a clip that fails to load stays silent, with a warning,
    /// and without a device the whole game does.
    /// </summary>
    public void Open(Action<string> warn)
    {
        ArgumentNullException.ThrowIfNull(warn);
        if (Backend.Attached) return;
        // Without a device the audio libraries print dozens of lines of their own; the game says it in one.
        var ready = QuietNativeOutput.Run(() =>
        {
            Raylib.InitAudioDevice();
            return Raylib.IsAudioDeviceReady();
        });
        if (!ready) warn("no audio device could be opened: the game runs silent");
        var sounds = new Dictionary<string, Sound>(StringComparer.Ordinal);
        var streams = new Dictionary<string, Music>(StringComparer.Ordinal);
        if (ready)
        {
            foreach (var clip in _index.Clips)
            {
                var path = Path.Combine(_folder, clip.File);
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
                    _music.Add(music);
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
                _sounds.Add(sound);
            }
        }

        Backend.Attach(sounds, streams, ready);
    }

    public void Close()
    {
        if (!Backend.DeviceReady) return;
        foreach (var sound in _sounds) Raylib.UnloadSound(sound);
        foreach (var track in _music) Raylib.UnloadMusicStream(track);
        Raylib.CloseAudioDevice();
    }
}

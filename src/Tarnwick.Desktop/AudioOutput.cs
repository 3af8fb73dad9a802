using Raylib_cs;

namespace Tarnwick.Desktop;

/// <summary>The generated sounds loaded into the audio device, their true lengths and the backend that plays them.</summary>
internal sealed class AudioOutput
{
    private readonly List<Sound> _sounds;

    private AudioOutput(RaylibAudioBackend backend, IReadOnlyDictionary<string, float> lengths, List<Sound> sounds)
    {
        Backend = backend;
        Lengths = lengths;
        _sounds = sounds;
    }

    public RaylibAudioBackend Backend { get; }

    /// <summary>Seconds per clip name, so the game's waits match what is heard.</summary>
    public IReadOnlyDictionary<string, float> Lengths { get; }

    public static AudioOutput Create(IReadOnlyDictionary<string, short[]> clips, bool deviceReady)
    {
        var lengths = new Dictionary<string, float>(StringComparer.Ordinal);
        var sounds = new Dictionary<string, Sound>(StringComparer.Ordinal);
        var loaded = new List<Sound>();
        foreach (var (name, samples) in clips)
        {
            lengths[name] = samples.Length / (float)SoundSynth.SampleRate;
            if (!deviceReady) continue;
            var wav = WavEncoder.Encode(samples, SoundSynth.SampleRate);
            var wave = Raylib.LoadWaveFromMemory(".wav", wav);
            var sound = Raylib.LoadSoundFromWave(wave);
            Raylib.UnloadWave(wave);
            sounds[name] = sound;
            loaded.Add(sound);
        }
        return new AudioOutput(new RaylibAudioBackend(sounds, deviceReady), lengths, loaded);
    }

    public void Close()
    {
        if (!Backend.DeviceReady) return;
        foreach (var sound in _sounds) Raylib.UnloadSound(sound);
        Raylib.CloseAudioDevice();
    }
}

using Raylib_cs;
using Tarnwick.Platform;

namespace Tarnwick.Desktop;

/// <summary>
/// Loads what the build generated (the atlas, the window icon, the clips and the music) from the
/// game's asset folder into the GPU and the audio device. Nothing is made at start-up, so a launch
/// costs about what a bare window costs, and nothing of the pixels or samples stays in managed memory.
/// </summary>
internal sealed class GameAssets
{
    // File names the build step writes; its tests check the two sides agree.
    public const string FolderName = "assets";
    public const string AtlasImageFile = "atlas.png";
    public const string AtlasIndexFile = "atlas.json";
    public const string IconFile = "icon.png";
    public const string SoundIndexFile = "sounds.json";

    private GameAssets(AtlasTexture atlas, AudioOutput audio)
    {
        Atlas = atlas;
        Audio = audio;
    }

    /// <summary>The folder beside the executable, where the build and publish put the files.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, FolderName);

    public AtlasTexture Atlas { get; }

    public AudioOutput Audio { get; }

    /// <summary>The atlas alone (the bare benchmark loop needs nothing else); the window must be open.</summary>
    public static AtlasTexture LoadAtlas(string folder) =>
        new(Path.Combine(folder, AtlasImageFile), AtlasIndex.Parse(ReadIndex(folder, AtlasIndexFile)));

    /// <summary>
    /// Loads everything; the window must be open. A missing or unreadable atlas or sound index is an
    /// <see cref="InvalidDataException"/> or <see cref="FileNotFoundException"/> (the build is broken);
    /// a missing icon or a clip that will not open only costs a warning.
    /// </summary>
    public static GameAssets Load(string folder, DebugLog log)
    {
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(log);
        var sounds = SoundIndex.Parse(ReadIndex(folder, SoundIndexFile));
        var atlas = LoadAtlas(folder);
        SetWindowIcon(Path.Combine(folder, IconFile), log);
        Raylib.InitAudioDevice();
        var ready = Raylib.IsAudioDeviceReady();
        if (!ready) log.Warning("no audio device could be opened: the game runs silent");
        return new GameAssets(atlas, AudioOutput.Open(sounds, folder, ready, log.Warning));
    }

    private static byte[] ReadIndex(string folder, string file)
    {
        var path = Path.Combine(folder, file);
        if (!File.Exists(path))
        {
            throw new FileNotFoundException($"{path} is missing: the game's files are made by its build (dotnet build or publish).", path);
        }

        return File.ReadAllBytes(path);
    }

    private static void SetWindowIcon(string path, DebugLog log)
    {
        if (!File.Exists(path))
        {
            log.Warning($"no window icon at {path}");
            return;
        }

        var icon = Raylib.LoadImage(path);
        if (!Raylib.IsImageValid(icon))
        {
            log.Warning($"the window icon {path} could not be read");
            return;
        }

        Raylib.ImageFormat(ref icon, PixelFormat.UncompressedR8G8B8A8);
        // The window keeps its own copy, so the image goes straight back.
        Raylib.SetWindowIcon(icon);
        Raylib.UnloadImage(icon);
    }
}

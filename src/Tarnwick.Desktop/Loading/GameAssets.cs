using Raylib_cs;
using Tarnwick.Platform;
using Tarnwick.Desktop.Audio;
using Tarnwick.Desktop.Rendering;

namespace Tarnwick.Desktop.Loading;

/// <summary>
/// Loads what the build generated (the atlas, the window icon, the clips and the music) from the
/// game's asset folder into the GPU and the audio device. Nothing is made at start-up, so a launch
/// costs about what a bare window costs, and nothing of the pixels or samples stays in managed memory.
/// </summary>
internal sealed class GameAssets : IDisposable
{
    // File names the build step writes; its tests check the two sides agree.
    public const string FolderName = "assets";
    public const string AtlasImageFile = "atlas.qoi";
    public const string AtlasIndexFile = "atlas.json";
    public const string IconFile = "icon.png";
    public const string SoundIndexFile = "sounds.json";

    private readonly string _folder;
    private readonly AtlasIndex _atlas;
    private readonly SoundIndex _sounds;
    private AtlasDecode? _decode;

    private GameAssets(string folder, AtlasIndex atlas, SoundIndex sounds)
    {
        _folder = folder;
        _atlas = atlas;
        _sounds = sounds;
    }

    /// <summary>The folder beside the executable, where the build and publish put the files.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, FolderName);

    /// <summary>
    /// Reads the indexes and checks the atlas image is there, before any window opens, so a broken
    /// build is reported at once. A missing or unreadable file is a <see cref="FileNotFoundException"/>
    /// or an <see cref="InvalidDataException"/>.
    /// </summary>
    public static GameAssets Open(string folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        var atlas = Parse(folder, AtlasIndexFile, AtlasIndex.Parse);
        var sounds = Parse(folder, SoundIndexFile, SoundIndex.Parse);
        var image = Path.Combine(folder, AtlasImageFile);
        if (!File.Exists(image)) throw new FileNotFoundException($"{image} is missing: the game's files are made by its build.", image);
        return new GameAssets(folder, atlas, sounds);
    }

    /// <summary>
    /// Starts decoding the atlas image on a thread of its own, so it is ready when the window is: call it
    /// before the window opens. <see cref="Load"/> then only uploads it.
    /// </summary>
    public void StartDecodingAtlas()
    {
        // The decoder's notes would reach the terminal before the window sets the game's quieter level.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        _decode ??= AtlasDecode.Start(Path.Combine(_folder, AtlasImageFile));
    }

    /// <summary>
    /// Uploads the atlas decoded meanwhile; the window must be open. An atlas image the GPU will not take
    /// is an <see cref="InvalidDataException"/>.
    /// </summary>
    public AtlasTexture LoadAtlas()
    {
        StartDecodingAtlas();
        var decode = _decode!;
        _decode = null;
        return new AtlasTexture(decode, _atlas);
    }

    /// <summary>The clips and the music, ready to open once the game is on screen; needs no window.</summary>
    public AudioOutput PrepareAudio() => AudioOutput.Waiting(_sounds, _folder);

    /// <summary>Frees an atlas decoded for a window that never opened.</summary>
    public void Dispose()
    {
        _decode?.Dispose();
        _decode = null;
    }

    /// <summary>
    /// What the first frame does without: the window icon and the audio device with its clips. A missing
    /// icon or a clip that will not open only costs a warning.
    /// </summary>
    public void LoadAfterFirstFrame(AudioOutput audio, DebugLog log)
    {
        ArgumentNullException.ThrowIfNull(audio);
        ArgumentNullException.ThrowIfNull(log);
        SetWindowIcon(Path.Combine(_folder, IconFile), log);
        audio.Open(log.Warning);
    }

    private delegate T Parser<out T>(ReadOnlySpan<byte> json);

    private static T Parse<T>(string folder, string file, Parser<T> parse)
    {
        try
        {
            return parse(ReadIndex(folder, file));
        }
        catch (InvalidDataException e)
        {
            // The message names the file, so a player or a packager knows which one to look at.
            throw new InvalidDataException($"{Path.Combine(folder, file)}: {e.Message}", e);
        }
    }

    private static byte[] ReadIndex(string folder, string file)
    {
        var path = Path.Combine(folder, file);
        if (!File.Exists(path))
        {
            throw new FileNotFoundException($"{path} is missing: the game's files are made by its build.", path);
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

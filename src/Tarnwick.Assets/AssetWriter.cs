using System.Collections.Concurrent;
using System.Globalization;
using System.Text.Json;
using Raylib_cs;

namespace Tarnwick.Assets;

/// <summary>
/// Writes everything the game loads at start into one folder: the atlas image (QOI: lossless like PNG,
/// and raylib decodes it in about a fifth of the time, which is most of what a launch spends on art) and its index of
/// sprite rectangles, the window icon, the effect clips as WAV, the music as QOA (which raylib
/// streams from the file itself, a few kilobytes at a time), and an index of the clips with their
/// exact lengths, so the game knows them even without an audio device. Every file is written
/// under a temporary name and renamed into place, so an interrupted build never leaves a torn one.
/// </summary>
public static class AssetWriter
{
    public const string AtlasImageFile = "atlas.qoi";
    public const string AtlasIndexFile = "atlas.json";
    public const string IconFile = "icon.png";
    public const string SoundIndexFile = "sounds.json";
    public const string IconSprite = "app_icon";

    /// <summary>The file a clip is written to: music is streamed, so it is compressed; effects stay exact.</summary>
    public static string ClipFile(string name, bool stream) => name + (stream ? ".qoa" : ".wav");

    public static void WriteAll(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        Directory.CreateDirectory(folder);
        // Raylib only encodes here; its notes about each file would drown the build's output.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        WriteArt(folder);
        WriteSounds(folder);
    }

    /// <summary>Where earlier builds wrote the atlas; removed, so an output folder does not ship it beside the new one.</summary>
    private const string FormerAtlasImageFile = "atlas.png";

    private static void WriteArt(string folder)
    {
        File.Delete(Path.Combine(folder, FormerAtlasImageFile));
        var atlas = ArtGenerator.BuildAtlas();
        var png = atlas.EncodePng();
        Commit(Path.Combine(folder, AtlasImageFile), tmp => ExportDecoded(png, null, tmp));
        Commit(Path.Combine(folder, AtlasIndexFile), tmp => File.WriteAllBytes(tmp, AtlasIndex(atlas)));
        if (!atlas.TryGet(IconSprite, out var icon))
        {
            throw new InvalidOperationException($"The atlas has no '{IconSprite}' sprite for the window icon.");
        }

        Commit(Path.Combine(folder, IconFile), tmp => ExportDecoded(png, icon, tmp));
    }

    /// <summary>{"width":W,"height":H,"sprites":{"name":[x,y,w,h],...}} in the atlas's own pixels.</summary>
    internal static byte[] AtlasIndex(Atlas atlas)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteNumber("width", atlas.Width);
            json.WriteNumber("height", atlas.Height);
            json.WriteStartObject("sprites");
            foreach (var (name, r) in atlas.Regions.OrderBy(r => r.Key, StringComparer.Ordinal))
            {
                json.WriteStartArray(name);
                json.WriteNumberValue(r.X);
                json.WriteNumberValue(r.Y);
                json.WriteNumberValue(r.Width);
                json.WriteNumberValue(r.Height);
                json.WriteEndArray();
            }

            json.WriteEndObject();
            json.WriteEndObject();
        }

        return buffer.ToArray();
    }

    /// <summary>The atlas's pixels as raylib reads them from its PNG, whole or the given part, written in the
    /// format the file's extension names (so the game gets exactly the pixels the PNG holds).</summary>
    private static unsafe void ExportDecoded(byte[] png, AtlasRect? part, string path)
    {
        Image atlas;
        fixed (byte* data = png)
        fixed (byte* type = ".png\0"u8)
        {
            atlas = Raylib.LoadImageFromMemory((sbyte*)type, data, png.Length);
        }

        try
        {
            if (atlas.Data == null) throw new InvalidDataException("The atlas PNG could not be read back.");
            if (part is not { } rect)
            {
                if (!Raylib.ExportImage(atlas, path)) throw new IOException($"Could not write {path}.");
                return;
            }

            var crop = Raylib.ImageFromImage(atlas, new Rectangle(rect.X, rect.Y, rect.Width, rect.Height));
            try
            {
                if (!Raylib.ExportImage(crop, path)) throw new IOException($"Could not write {path}.");
            }
            finally
            {
                Raylib.UnloadImage(crop);
            }
        }
        finally
        {
            Raylib.UnloadImage(atlas);
        }
    }

    private static void WriteSounds(string folder)
    {
        var samples = new ConcurrentDictionary<string, short[]>(StringComparer.Ordinal);
        // Music first: the long tracks are the long pole, the little effects fill the other cores.
        Parallel.ForEach([.. SoundSynth.MusicNames, .. SoundSynth.EffectNames], name => samples[name] = SoundSynth.Generate(name));

        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteNumber("sample_rate", SoundSynth.SampleRate);
            json.WriteStartArray("clips");
            foreach (var name in SoundSynth.ClipNames)
            {
                var stream = SoundSynth.MusicNames.Contains(name);
                var file = ClipFile(name, stream);
                var pcm = samples[name];
                Commit(Path.Combine(folder, file), tmp => ExportWave(pcm, tmp));
                json.WriteStartObject();
                json.WriteString("name", name);
                json.WriteString("file", file);
                json.WriteNumber("frames", pcm.Length);
                json.WriteBoolean("stream", stream);
                json.WriteEndObject();
            }

            json.WriteEndArray();
            json.WriteEndObject();
        }

        var index = buffer.ToArray();
        Commit(Path.Combine(folder, SoundIndexFile), tmp => File.WriteAllBytes(tmp, index));
    }

    private static unsafe void ExportWave(short[] pcm, string path)
    {
        fixed (short* data = pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)pcm.Length,
                SampleRate = SoundSynth.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            // Raylib picks the encoder from the file's extension.
            if (!Raylib.ExportWave(wave, path)) throw new IOException($"Could not write {path}.");
        }
    }

    /// <summary>Writes through a temporary file that keeps the extension (raylib's encoders go by it), then renames.</summary>
    private static void Commit(string path, Action<string> write)
    {
        var tmp = Path.Combine(Path.GetDirectoryName(path)!,
            string.Create(CultureInfo.InvariantCulture, $".{Environment.ProcessId}.tmp.{Path.GetFileName(path)}"));
        try
        {
            write(tmp);
            File.Move(tmp, path, overwrite: true);
        }
        finally
        {
            if (File.Exists(tmp)) File.Delete(tmp);
        }
    }
}

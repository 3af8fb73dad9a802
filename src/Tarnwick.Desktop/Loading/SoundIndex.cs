using System.Text.Json;

namespace Tarnwick.Desktop.Loading;

/// <summary>
/// The clips the build wrote, read from their index:
/// {"sample_rate":R,"clips":[{"name":N,"file":F,"frames":K,"stream":B},...]}. The lengths come from
/// here rather than from the device, so the game's waits match the sounds even when it runs silent.
/// A file name is only ever a plain name inside the asset folder: anything with a path in it is refused.
/// </summary>
internal sealed class SoundIndex
{
    private SoundIndex(int sampleRate, List<SoundEntry> clips)
    {
        SampleRate = sampleRate;
        Clips = clips;
    }

    public int SampleRate { get; }

    public IReadOnlyList<SoundEntry> Clips { get; }

    /// <summary>Seconds per clip name.</summary>
    public Dictionary<string, float> Lengths()
    {
        var lengths = new Dictionary<string, float>(StringComparer.Ordinal);
        foreach (var clip in Clips) lengths[clip.Name] = clip.Frames / (float)SampleRate;
        return lengths;
    }

    public static SoundIndex Parse(ReadOnlySpan<byte> json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json.ToArray());
            var root = doc.RootElement;
            var rate = root.GetProperty("sample_rate").GetInt32();
            if (rate is < 8000 or > 192000) throw new InvalidDataException($"Sample rate {rate} is out of range.");
            var clips = new List<SoundEntry>();
            var names = new HashSet<string>(StringComparer.Ordinal);
            foreach (var clip in root.GetProperty("clips").EnumerateArray())
            {
                var name = clip.GetProperty("name").GetString() ?? "";
                var file = clip.GetProperty("file").GetString() ?? "";
                var frames = clip.GetProperty("frames").GetInt32();
                var stream = clip.GetProperty("stream").GetBoolean();
                if (name.Length == 0 || !names.Add(name)) throw new InvalidDataException($"Clip name '{name}' is empty or listed twice.");
                if (!IsPlainFileName(file)) throw new InvalidDataException($"Clip '{name}' names the file '{file}', which is not a plain file name.");
                if (frames < 1) throw new InvalidDataException($"Clip '{name}' has {frames} frames.");
                clips.Add(new SoundEntry(name, file, frames, stream));
            }

            return new SoundIndex(rate, clips);
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            throw new InvalidDataException("The sound index is not readable: " + e.Message, e);
        }
    }

    private static bool IsPlainFileName(string file) =>
        file.Length > 0 && file is not ("." or "..")
        && file.IndexOfAny(['/', '\\', ':', '\0']) < 0
        && (file.EndsWith(".wav", StringComparison.Ordinal) || file.EndsWith(".qoa", StringComparison.Ordinal));
}

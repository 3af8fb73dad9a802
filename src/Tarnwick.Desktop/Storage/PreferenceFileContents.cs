namespace Tarnwick.Desktop.Storage;

/// <summary>
/// What a preference file held: every entry that read correctly, what was wrong with the rest, and
/// the format version when a newer game wrote the file.
/// </summary>
internal sealed class PreferenceFileContents
{
    public Dictionary<string, PreferenceValue> Entries { get; } = new(StringComparer.Ordinal);

    /// <summary>What was wrong, in the order it was found; empty for a sound file.</summary>
    public List<string> Problems { get; } = [];

    /// <summary>The file's format version when it is newer than this game's; such a file is never written over.</summary>
    public int? NewerVersion { get; set; }

    public bool IsDamaged => Problems.Count > 0;

    /// <summary>The problems for one log line, long lists shortened.</summary>
    public string Describe()
    {
        const int shown = 3;
        string text = string.Join("; ", Problems.Take(shown));
        return Problems.Count > shown ? $"{text}; and {Problems.Count - shown} more" : text;
    }
}

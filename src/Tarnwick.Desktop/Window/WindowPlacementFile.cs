using System.Text;
using System.Text.Json;
using Tarnwick.Desktop.Storage;

namespace Tarnwick.Desktop.Window;

/// <summary>
/// The window's placement in a small file of its own beside the preferences, kept through
/// <see cref="GuardedDataFile"/> like every file of the data folder: replaced whole, so a crash leaves
/// the old or the new placement; a file that is not a placement is kept aside and the default window
/// opens; one a newer game wrote is used if it reads, and never written over.
/// </summary>
public sealed class WindowPlacementFile(string dataDirectory, Action<string> warn)
{
    /// <summary>A placement is under 100 bytes; anything near this was not written by the game.</summary>
    public const int MaxFileBytes = 16 * 1024;

    private readonly GuardedDataFile _file = new(Path.Combine(dataDirectory, WindowPlacement.FileName), "Window", MaxFileBytes, warn);

    public string FilePath => _file.FilePath;

    /// <summary>Why the placement is not saved in this run; null while saving works.</summary>
    public string? ReadOnlyReason => _file.ReadOnlyReason;

    public WindowPlacement? Load()
    {
        if (_file.Load() is not { } bytes) return null;
        string text;
        try
        {
            text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            text = "";
        }

        var placement = WindowPlacement.Parse(text);
        if (Version(text) is { } version && version > WindowPlacement.FormatVersion)
        {
            _file.RefuseNewer(version, WindowPlacement.FormatVersion);
            return placement;
        }

        if (placement is null) _file.SetAside("is not a window placement", "the default window opens");
        return placement;
    }

    public bool Save(WindowPlacement placement) => _file.Save(Encoding.UTF8.GetBytes(placement.ToJson()));

    /// <summary>The file's format version when it names a whole one; files of the first format have none.</summary>
    private static int? Version(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            return doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("version", out var v)
                && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n) ? n : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}

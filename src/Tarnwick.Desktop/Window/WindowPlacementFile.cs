namespace Tarnwick.Desktop.Window;

/// <summary>
/// The window's placement in a small file of its own beside the preferences, written the same safe
/// way: a temporary file flushed to disk and renamed over the old one, so a crash leaves the old or
/// the new placement, never a torn one. A file that does not read is ignored with a warning: the game
/// then opens its default window.
/// </summary>
public sealed class WindowPlacementFile(string dataDirectory, Action<string> warn)
{
    public string FilePath { get; } = Path.Combine(dataDirectory, WindowPlacement.FileName);

    public WindowPlacement? Load()
    {
        string text;
        try
        {
            if (!File.Exists(FilePath)) return null;
            text = File.ReadAllText(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            warn($"Window: could not read '{FilePath}': {e.Message}");
            return null;
        }
        var placement = WindowPlacement.Parse(text);
        if (placement is null) warn($"Window: '{FilePath}' is not a window placement; the default window opens");
        return placement;
    }

    public bool Save(WindowPlacement placement)
    {
        var temp = FilePath + ".tmp";
        try
        {
            Directory.CreateDirectory(dataDirectory);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(System.Text.Encoding.UTF8.GetBytes(placement.ToJson()));
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, FilePath, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temp); } catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
            warn($"Window: could not save to '{FilePath}': {e.Message}");
            return false;
        }
    }
}

using System.Globalization;
using Tarnwick.Platform;
using Tarnwick.Desktop.Rendering;

namespace Tarnwick.Desktop.Services;

/// <summary>
/// Sharing on a desktop: a text goes to the clipboard; a picture is saved as a PNG in the user's
/// pictures folder and its message goes to the clipboard. The message banner says where it went.
/// </summary>
internal sealed class DesktopSharing(Func<string> picturesFolder, Action<string> copy, Action<string> tell, DebugLog log, Func<DateTime> now) : ISharingService
{
    public void ShareText(string text, string subject)
    {
        copy(text);
        log.Log("share: the message is on the clipboard");
        tell("Copied to the clipboard");
    }

    public void ShareImage(Picture picture, string fileName, string message, string subject)
    {
        copy(message);
        string folder;
        try
        {
            folder = picturesFolder();
            Directory.CreateDirectory(folder);
            var path = FreeName(folder, SafeName(fileName) + "-" + now().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture));
            var temp = path + ".tmp";
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(PngBytes.Encode(picture.Rgba, picture.Width, picture.Height));
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path);
            log.Log("share: picture saved to " + path + ", the message is on the clipboard");
            // The folder is what the player needs to find it again; the file's full name is in the log.
            tell($"Picture saved in {Path.GetFileName(Path.TrimEndingDirectorySeparator(folder))}.\nThe message is on the clipboard.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning("share: the picture could not be saved: " + e.Message);
            tell("The picture could not be saved; the message is on the clipboard");
        }
    }

    /// <summary>A file name made only of plain letters, digits, '-' and '_', whatever the localised name holds.</summary>
    internal static string SafeName(string name)
    {
        var chars = (name ?? "").Where(ch => char.IsAsciiLetterOrDigit(ch) || ch is '-' or '_').Take(40).ToArray();
        return chars.Length == 0 ? "Tarnwick" : new string(chars);
    }

    private static string FreeName(string folder, string stem)
    {
        var path = Path.Combine(folder, stem + ".png");
        for (var n = 2; File.Exists(path); n++) path = Path.Combine(folder, $"{stem}-{n}.png");
        return path;
    }
}

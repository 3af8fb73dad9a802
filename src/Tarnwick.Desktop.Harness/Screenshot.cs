using Raylib_cs;
using Tarnwick.Platform;

namespace Tarnwick.Desktop.Harness;

/// <summary>Writes what the window shows to a file (PNG, or bare RGBA bytes for ".raw"), for automated runs.</summary>
internal static class Screenshot
{
    public static void Capture(string path, DebugLog log)
    {
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            // Draw calls wait in a batch until the frame ends; push them out before reading pixels back.
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            var ok = Raylib.ExportImage(image, path);
            Raylib.UnloadImage(image);
            if (ok) log.Log("screenshot written to " + path);
            else log.Error("the screenshot could not be written to " + path);
        }
        catch (IOException e)
        {
            log.Error("the screenshot could not be written: " + e.Message);
        }
    }
}

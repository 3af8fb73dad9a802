using Raylib_cs;
using Tarnwick.Desktop.Rendering;
using Tarnwick.Platform;

namespace Tarnwick.Desktop.Harness;

/// <summary>Writes what the window shows to a file (PNG, or bare RGBA bytes for ".raw"), for automated runs.</summary>
internal static class Screenshot
{
    /// <summary>
    /// Draws the frame the window shows once more, in full, into a picture of the window's size and writes
    /// that: every item blended in order, no picture of what stands still, so the two shots of one frame
    /// can be compared pixel for pixel (the swaying title, a piece in flight and all).
    /// </summary>
    public static void CaptureDrawnInFull(string path, SceneRenderer renderer, Scene scene, DebugLog log)
    {
        var camera = scene.Camera;
        var target = ColourTarget.Load((int)camera.ViewportWidth, (int)camera.ViewportHeight);
        if (target.Id == 0)
        {
            log.Error("no picture could be made for the frame drawn in full");
            return;
        }
        try
        {
            Rlgl.DrawRenderBatchActive();
            Raylib.BeginTextureMode(target);
            renderer.Draw(scene);
            Raylib.EndTextureMode();
            var image = Raylib.LoadImageFromTexture(target.Texture);
            // A render texture is stored bottom row first.
            Raylib.ImageFlipVertical(ref image);
            // The picture's alpha is what blending left there, which the window never shows: drop it.
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
            var ok = Raylib.ExportImage(image, path);
            Raylib.UnloadImage(image);
            if (ok) log.Log("the frame drawn in full written to " + path);
            else log.Error("the frame drawn in full could not be written to " + path);
        }
        finally
        {
            Raylib.UnloadRenderTexture(target);
        }
    }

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

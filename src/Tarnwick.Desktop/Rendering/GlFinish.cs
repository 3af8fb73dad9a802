using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tarnwick.Desktop.Rendering;

/// <summary>
/// Waits until the GL has drawn everything asked of it so far. Software GL draws on worker threads while
/// the game goes on, and finishes what is left when the frame is shown: waiting here first leaves the
/// showing itself a copy of the finished picture.
/// </summary>
internal static partial class GlFinish
{
    private static bool _missing;

    /// <summary>Draws what raylib has batched and waits for the GL to finish it (nothing where the GL's
    /// library is not the one found here).</summary>
    public static void Now()
    {
        Rlgl.DrawRenderBatchActive();
        if (_missing) return;
        try
        {
            Finish();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // The window library found its GL some other way: the frame is finished when it is shown.
            _missing = true;
        }
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glFinish")]
    private static partial void Finish();
}

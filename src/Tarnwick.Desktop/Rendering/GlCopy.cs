using System.Runtime.InteropServices;

namespace Tarnwick.Desktop.Rendering;

/// <summary>
/// Copies texels from one texture to another inside the GL, touching no binding (neither the framebuffer
/// drawn into nor the texture bound), so it may run in the middle of drawing a frame or a picture. Raylib
/// binds no such call, so it is made here.
/// </summary>
internal static partial class GlCopy
{
    private const int GlTexture2D = 0x0DE1;
    private const int GlNoError = 0;

    /// <summary>The top-left <paramref name="width"/> x <paramref name="height"/> texels of one texture into
    /// the same place of another of the same format; false where the GL refused or has no such call.</summary>
    public static bool Texture(uint from, uint to, int width, int height) => Rows(from, 0, to, 0, width, height);

    /// <summary><paramref name="height"/> rows, <paramref name="width"/> texels from the left, from row
    /// <paramref name="fromY"/> of one texture to row <paramref name="toY"/> of another of the same format.</summary>
    public static bool Rows(uint from, int fromY, uint to, int toY, int width, int height)
    {
        try
        {
            for (var i = 0; i < 8 && GetError() != GlNoError; i++) { } // an earlier call's error is not this one's
            CopyImageSubData(from, GlTexture2D, 0, 0, fromY, 0, to, GlTexture2D, 0, 0, toY, 0, width, height, 1);
            return GetError() == GlNoError;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glCopyImageSubData")]
    private static partial void CopyImageSubData(uint srcName, int srcTarget, int srcLevel, int srcX, int srcY, int srcZ,
        uint dstName, int dstTarget, int dstLevel, int dstX, int dstY, int dstZ, int width, int height, int depth);

    [LibraryImport("libGL.so.1", EntryPoint = "glGetError")]
    private static partial int GetError();
}

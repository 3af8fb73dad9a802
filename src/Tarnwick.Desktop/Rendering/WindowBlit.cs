using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tarnwick.Desktop.Rendering;

/// <summary>
/// A window-sized picture kept the way the window keeps its own pixels, so that showing it again is a plain
/// copy of memory: software GL (llvmpipe) copies a framebuffer blit between pictures of one pixel layout
/// without running a shader, where drawing the picture as a quad runs one for every pixel on all its
/// worker threads. The window stores its rows from the top and its pixels as blue, green, red; an
/// off-screen picture stores its rows from the bottom. So the picture here is blue-green-red and made by one
/// upside-down blit of the frame's picture, and is shown by an upside-down blit into the window: each flip
/// undoes the other, which any GL does the same way, and on software GL the second is a copy of rows.
/// </summary>
/// <remarks>Raylib's own binding of the blit takes no coordinates, so the few GL calls are made here.</remarks>
internal static partial class WindowBlit
{
    private const int GlTexture2D = 0x0DE1;
    private const int GlRgba = 0x1908;
    private const int GlBgra = 0x80E1;
    private const int GlUnsignedByte = 0x1401;
    private const int GlTextureMinFilter = 0x2801;
    private const int GlTextureMagFilter = 0x2800;
    private const int GlNearest = 0x2600;
    private const int GlReadFramebuffer = 0x8CA8;
    private const int GlDrawFramebuffer = 0x8CA9;
    private const int GlFramebuffer = 0x8D40;
    private const int GlColorBufferBit = 0x4000;
    private const int GlNoError = 0;

    /// <summary>A picture of the given size to blit into the window, or one with Id 0 where the GL would not
    /// make it. Freed with UnloadRenderTexture.</summary>
    public static RenderTexture2D Load(int width, int height)
    {
        try
        {
            return Make(width, height);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // The window library found its GL some other way: the picture is copied as a quad instead.
            return default;
        }
    }

    private static unsafe RenderTexture2D Make(int width, int height)
    {
        DrainErrors();
        uint texture;
        GenTextures(1, &texture);
        if (texture == 0) return default;
        BindTexture(GlTexture2D, texture);
        // An unsized format with pixels given as blue-green-red: Mesa then keeps them in that very layout
        // (a sized format makes it choose its own), eight bits a channel either way.
        TexImage2D(GlTexture2D, 0, GlRgba, width, height, 0, GlBgra, GlUnsignedByte, null);
        TexParameteri(GlTexture2D, GlTextureMinFilter, GlNearest);
        TexParameteri(GlTexture2D, GlTextureMagFilter, GlNearest);
        BindTexture(GlTexture2D, 0);
        var made = GetError() == GlNoError;
        var target = new RenderTexture2D
        {
            Id = made ? Rlgl.LoadFramebuffer() : 0,
            Texture = new Texture2D { Id = texture, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
        if (target.Id == 0)
        {
            Rlgl.UnloadTexture(texture);
            return default;
        }
        Rlgl.FramebufferAttach(target.Id, texture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        var complete = Rlgl.FramebufferComplete(target.Id);
        Rlgl.DisableFramebuffer();
        if (complete) return target;
        Raylib.UnloadRenderTexture(target);
        return default;
    }

    /// <summary>Copies the top-left <paramref name="width"/> x <paramref name="height"/> pixels of one
    /// framebuffer (0: the window) into another upside down, outside any drawing into a picture. False
    /// where the GL refused (then nothing is known to have been copied).</summary>
    public static bool CopyFlipped(uint from, uint to, int width, int height)
    {
        // What raylib has batched goes first, into whatever it was drawn for.
        Rlgl.DrawRenderBatchActive();
        DrainErrors();
        BindFramebuffer(GlReadFramebuffer, from);
        BindFramebuffer(GlDrawFramebuffer, to);
        BlitFramebuffer(0, 0, width, height, 0, height, width, 0, GlColorBufferBit, GlNearest);
        var done = GetError() == GlNoError;
        BindFramebuffer(GlFramebuffer, 0);
        return done;
    }

    // An error left by earlier calls must not be taken for this one's.
    private static void DrainErrors()
    {
        for (var i = 0; i < 8 && GetError() != GlNoError; i++) { }
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glGenTextures")]
    private static unsafe partial void GenTextures(int count, uint* textures);

    [LibraryImport("libGL.so.1", EntryPoint = "glBindTexture")]
    private static partial void BindTexture(int target, uint texture);

    [LibraryImport("libGL.so.1", EntryPoint = "glTexImage2D")]
    private static unsafe partial void TexImage2D(int target, int level, int internalFormat, int width, int height, int border, int format, int type, void* pixels);

    [LibraryImport("libGL.so.1", EntryPoint = "glTexParameteri")]
    private static partial void TexParameteri(int target, int name, int value);

    [LibraryImport("libGL.so.1", EntryPoint = "glBindFramebuffer")]
    private static partial void BindFramebuffer(int target, uint framebuffer);

    [LibraryImport("libGL.so.1", EntryPoint = "glBlitFramebuffer")]
    private static partial void BlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int mask, int filter);

    [LibraryImport("libGL.so.1", EntryPoint = "glGetError")]
    private static partial int GetError();
}

using Raylib_cs;

namespace Tarnwick.Desktop.Rendering;

/// <summary>
/// An off-screen picture with a colour buffer alone. Raylib's own render texture carries a depth buffer
/// too, as large again as the picture, which nothing here uses: the game draws flat quads in order,
/// with the depth test off. A window-sized picture is 2 MiB less this way.
/// </summary>
internal static class ColourTarget
{
    // GL's names for the copy: the picture's colour replaces what is below, blending nothing.
    private const int GlOne = 1;
    private const int GlZero = 0;
    private const int GlFuncAdd = 0x8006;

    /// <summary>Copies a picture's top-left <paramref name="width"/> x <paramref name="height"/> pixels to
    /// the top-left of what is drawn into now, unblended: one quad whose pixels replace those below.</summary>
    public static void CopyUnblended(RenderTexture2D picture, float width, float height)
    {
        Rlgl.SetBlendFactors(GlOne, GlZero, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.Custom);
        // A render texture is stored bottom row first: read it upside down.
        Raylib.DrawTextureRec(picture.Texture, new Rectangle(0, 0, width, -height), System.Numerics.Vector2.Zero, Color.White);
        Raylib.EndBlendMode();
    }

    /// <summary>A picture of the given size to draw into with BeginTextureMode; its Id is 0 where the GL
    /// would not make one (raylib's IsRenderTextureValid asks for the depth buffer too, so test the Id).
    /// Freed with UnloadRenderTexture.</summary>
    public static unsafe RenderTexture2D Load(int width, int height)
    {
        var target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        if (target.Id == 0) return default;
        Rlgl.EnableFramebuffer(target.Id);
        var colour = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        target.Texture = new Texture2D { Id = colour, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Rlgl.FramebufferAttach(target.Id, colour, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        var complete = colour != 0 && Rlgl.FramebufferComplete(target.Id);
        Rlgl.DisableFramebuffer();
        if (complete) return target;
        Raylib.UnloadRenderTexture(target);
        return default;
    }
}

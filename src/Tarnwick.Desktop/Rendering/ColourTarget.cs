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

    // A picture of the window's size made before it is asked for: software GL takes 5 ms to make one at
    // 1920 x 1080 (more the larger it is), which the frame that first needs it (the board standing still
    // after a change of screen) would otherwise add to its own drawing.
    private static RenderTexture2D _spare;
    private static bool _hasSpare;

    /// <summary>Makes a picture of this size now, for the next <see cref="Load"/> of the same size to take;
    /// one of another size made before is freed. Only ever one is kept.</summary>
    public static void MakeAhead(int width, int height)
    {
        if (width <= 0 || height <= 0) return;
        if (_hasSpare && _spare.Texture.Width == width && _spare.Texture.Height == height) return;
        FreeSpare();
        _spare = Make(width, height);
        _hasSpare = _spare.Id != 0;
    }

    /// <summary>Whether a picture made ahead waits for a <see cref="Load"/> of this size.</summary>
    public static bool HasSpare(int width, int height) => _hasSpare && _spare.Texture.Width == width && _spare.Texture.Height == height;

    /// <summary>Frees the picture made ahead, if it is still waiting (before the GL context goes).</summary>
    public static void FreeSpare()
    {
        if (_hasSpare) Raylib.UnloadRenderTexture(_spare);
        _hasSpare = false;
        _spare = default;
    }

    /// <summary>A picture of the given size to draw into with BeginTextureMode (the one made ahead, where it
    /// has this size); its Id is 0 where the GL would not make one (raylib's IsRenderTextureValid asks for
    /// the depth buffer too, so test the Id). Its pixels are undefined until drawn. Freed with UnloadRenderTexture.</summary>
    public static RenderTexture2D Load(int width, int height)
    {
        if (!HasSpare(width, height)) return Make(width, height);
        var spare = _spare;
        _hasSpare = false;
        _spare = default;
        return spare;
    }

    private static unsafe RenderTexture2D Make(int width, int height)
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

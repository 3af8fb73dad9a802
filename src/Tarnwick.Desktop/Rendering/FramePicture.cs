using Raylib_cs;
using Tarnwick.Platform;
using Camera = Tarnwick.Platform.Camera;

namespace Tarnwick.Desktop.Rendering;

/// <summary>
/// The picture of a frame that stands still, for the redraws a still window still needs (the window
/// library tells of no exposure, so it is drawn again every half second and after a change of focus).
/// The first such redraw draws the frame into a picture of the window's size; later ones copy that
/// picture, which costs software rendering a small part of blending the whole frame again. A frame that
/// shows anything new, or a window of another size, makes the picture stale.
/// </summary>
/// <remarks>
/// Where the GL allows, the frame's picture is turned once into one laid out as the window's own pixels
/// (<see cref="WindowBlit"/>) and the picture drawn into is let go, so a still window holds one picture
/// as before; every later redraw is then a blit that software GL does as a plain copy of memory. Elsewhere
/// the picture drawn into is kept and copied as one unblended quad.
/// </remarks>
/// <param name="blit">Whether the picture may be blitted; without, it is always copied as a quad.</param>
internal sealed class FramePicture(bool blit = true) : IDisposable
{
    // What the frame is drawn into; kept only where the window's layout cannot be made or blitted.
    private RenderTexture2D _drawn;
    private bool _hasDrawn;
    // The frame again in the window's pixel layout, for the blit.
    private RenderTexture2D _shown;
    private bool _hasShown;
    private bool _shownCurrent;
    // Set once the GL refused a blit into the window: from then on the quad copy alone.
    private bool _noBlit = !blit;
    private bool _current;
    private int _width;
    private int _height;

    /// <summary>Whether the last redraw was copied from the picture (rather than drawn).</summary>
    public bool LastCopied { get; private set; }

    /// <summary>The window shows a frame that is not the picture's: the next still redraw draws it anew.</summary>
    public void Forget()
    {
        _current = false;
        LastCopied = false;
    }

    /// <summary>
    /// Shows the frame the renderer gathered, which is the one the window showed last, between
    /// BeginDrawing and EndDrawing: from the picture, made first where it is stale. False where no
    /// picture could be made or shown (the caller then draws the frame itself).
    /// </summary>
    public bool Show(SceneRenderer renderer, Scene scene)
    {
        var camera = scene.Camera;
        var width = (int)camera.ViewportWidth;
        var height = (int)camera.ViewportHeight;
        if (width <= 0 || height <= 0) return false;
        LastCopied = _current && _width == width && _height == height;
        if (!LastCopied && !Make(renderer, scene, width, height)) return false;
        if (Copy(camera)) return true;
        _current = false;
        LastCopied = false;
        return false;
    }

    private bool Make(SceneRenderer renderer, Scene scene, int width, int height)
    {
        _current = false;
        _shownCurrent = false;
        if (!_hasDrawn || _drawn.Texture.Width != width || _drawn.Texture.Height != height)
        {
            ReleaseDrawn();
            _drawn = ColourTarget.Load(width, height);
            _hasDrawn = _drawn.Id != 0;
            if (!_hasDrawn) return false;
        }
        Raylib.BeginTextureMode(_drawn);
        renderer.DrawGatheredOffScreen(scene);
        Raylib.EndTextureMode();
        (_width, _height, _current) = (width, height, true);

        if (_noBlit) return true;
        if (!_hasShown || _shown.Texture.Width != width || _shown.Texture.Height != height)
        {
            ReleaseShown();
            _shown = WindowBlit.Load(width, height);
            _hasShown = _shown.Id != 0;
        }
        _shownCurrent = _hasShown && WindowBlit.CopyFlipped(_drawn.Id, _shown.Id, width, height);
        // The window's layout holds the frame now, and can be blitted into this window: the picture
        // drawn into is not needed until the next still frame.
        if (_shownCurrent && Blittable()) ReleaseDrawn();
        return true;
    }

    // The blit needs the window's pixels to be the picture's (a high-density screen draws more pixels
    // than the window has points).
    private bool Blittable() => Raylib.GetRenderWidth() == _width && Raylib.GetRenderHeight() == _height;

    // The copy replaces every pixel of the window, so the window is not cleared first: on software GL
    // a clear is one more pass over all of them.
    private bool Copy(Camera camera)
    {
        if (_shownCurrent && Blittable())
        {
            if (WindowBlit.CopyFlipped(_shown.Id, 0, _width, _height)) return true;
            _noBlit = true;
            ReleaseShown();
        }
        if (!_hasDrawn) return false;
        ColourTarget.CopyUnblended(_drawn, camera.ViewportWidth, camera.ViewportHeight);
        return true;
    }

    /// <summary>The picture can no longer be used (the window's GL context is going).</summary>
    public void Dispose()
    {
        ReleaseDrawn();
        ReleaseShown();
        _current = false;
    }

    private void ReleaseDrawn()
    {
        if (_hasDrawn) Raylib.UnloadRenderTexture(_drawn);
        _hasDrawn = false;
    }

    private void ReleaseShown()
    {
        if (_hasShown) Raylib.UnloadRenderTexture(_shown);
        _hasShown = false;
        _shownCurrent = false;
    }
}

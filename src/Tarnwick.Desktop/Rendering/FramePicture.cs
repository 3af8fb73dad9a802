using System.Numerics;
using Raylib_cs;
using Tarnwick.Platform;
using Camera = Tarnwick.Platform.Camera;

namespace Tarnwick.Desktop.Rendering;

/// <summary>
/// The picture of a frame that stands still, for the redraws a still window still needs (the window
/// library tells of no exposure, so it is drawn again every half second and after a change of focus).
/// The first such redraw draws the frame into a picture of the window's size; later ones copy that
/// picture in one unblended quad, which costs software rendering a small part of blending the whole
/// frame again. A frame that shows anything new, or a window of another size, makes the picture stale.
/// Where the GL allows, the copy is a blit from a second picture laid out as the window's own pixels
/// (<see cref="WindowBlit"/>), which software GL does as a plain copy of memory, not a shaded quad.
/// </summary>
internal sealed class FramePicture : IDisposable
{
    private RenderTexture2D _picture;
    private bool _hasPicture;
    private bool _current;
    // The picture again in the window's pixel layout, for the blit; none where the GL would not make it.
    private RenderTexture2D _shown;
    private bool _hasShown;
    private bool _shownCurrent;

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
    /// picture could be made (the caller then draws the frame itself).
    /// </summary>
    public bool Show(SceneRenderer renderer, Scene scene)
    {
        var camera = scene.Camera;
        var width = (int)camera.ViewportWidth;
        var height = (int)camera.ViewportHeight;
        if (width <= 0 || height <= 0) return false;
        LastCopied = _current && _picture.Texture.Width == width && _picture.Texture.Height == height;
        if (!LastCopied && !Make(renderer, scene, width, height)) return false;
        Copy(camera);
        return true;
    }

    private bool Make(SceneRenderer renderer, Scene scene, int width, int height)
    {
        if (!_hasPicture || _picture.Texture.Width != width || _picture.Texture.Height != height)
        {
            Release();
            _picture = ColourTarget.Load(width, height);
            _hasPicture = _picture.Id != 0;
            if (!_hasPicture) return false;
        }
        Raylib.BeginTextureMode(_picture);
        renderer.DrawGatheredOffScreen(scene);
        Raylib.EndTextureMode();
        _current = true;
        MakeShown(width, height);
        return true;
    }

    private void MakeShown(int width, int height)
    {
        _shownCurrent = false;
        if (!_hasShown || _shown.Texture.Width != width || _shown.Texture.Height != height)
        {
            ReleaseShown();
            _shown = WindowBlit.Load(width, height);
            _hasShown = _shown.Id != 0;
            if (!_hasShown) return;
        }
        _shownCurrent = WindowBlit.CopyFlipped(_picture.Id, _shown.Id, width, height);
    }

    // The copy replaces every pixel of the window, so the window is not cleared first: on software GL
    // a clear is one more pass over all of them. The blit needs the window's pixels to be the picture's
    // (a high-density screen draws more pixels than the window has points).
    private void Copy(Camera camera)
    {
        var width = _picture.Texture.Width;
        var height = _picture.Texture.Height;
        if (_shownCurrent && Raylib.GetRenderWidth() == width && Raylib.GetRenderHeight() == height
            && WindowBlit.CopyFlipped(_shown.Id, 0, width, height))
            return;
        ColourTarget.CopyUnblended(_picture, camera.ViewportWidth, camera.ViewportHeight);
    }

    /// <summary>The picture can no longer be used (the window's GL context is going).</summary>
    public void Dispose() => Release();

    private void Release()
    {
        if (_hasPicture) Raylib.UnloadRenderTexture(_picture);
        _hasPicture = false;
        _current = false;
        ReleaseShown();
    }

    private void ReleaseShown()
    {
        if (_hasShown) Raylib.UnloadRenderTexture(_shown);
        _hasShown = false;
        _shownCurrent = false;
    }
}

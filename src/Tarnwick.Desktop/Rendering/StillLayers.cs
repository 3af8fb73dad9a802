using Raylib_cs;
using Camera = Tarnwick.Platform.Camera;

namespace Tarnwick.Desktop.Rendering;

/// <summary>
/// What stands still in a frame, drawn once into a picture of the window's size that each frame then
/// copies instead of blending every item again; only what moves is drawn over it. On a board at rest that
/// is the whole screen; while a piece is dragged or a block slides it is all but those; in the menu,
/// everything but the title that sways. Which items it holds, and when it is made again, is
/// <see cref="StillChoice"/>'s; while everything moves (a screen sliding in) nothing is held.
/// </summary>
/// <remarks>
/// Where the canvas covers the window the picture is turned once into the window's own pixel layout
/// (<see cref="WindowBlit"/>) and shown by a blit, which software GL does as a copy of rows where a quad
/// runs a shader for every pixel. The picture drawn into is kept for the next one: making a window-sized
/// picture costs software GL 5 ms at 1920 x 1080, and the picture is made again at every placement. A
/// letterboxed window, or a GL that refuses the blit, copies the picture as one unblended quad inside the
/// canvas's clip.
/// </remarks>
internal sealed class StillLayers : IDisposable
{
    private readonly StillChoice _choice = new();
    private RenderTexture2D _picture;
    private bool _hasPicture;
    // The picture again in the window's pixel layout; once the GL refused a blit, the quad copy alone.
    private RenderTexture2D _shown;
    private bool _hasShown;
    private bool _shownCurrent;
    private bool _noBlit;

    /// <param name="blit">Whether the picture may be blitted into a window it covers; without, it is always copied as a quad.</param>
    public StillLayers(bool blit = true) => _noBlit = !blit;

    /// <summary>
    /// Makes the window-sized pictures and copies one into the other once, at a moment no frame waits on
    /// (after the first frame): software GL builds the copy's code at its first use and lays out a new
    /// picture's memory at its first write, 40 ms together at 1920 x 1080, which the first frame whose
    /// still part is blitted would otherwise take on top of its own.
    /// </summary>
    public void Prepare(int width, int height)
    {
        if (_noBlit || width <= 0 || height <= 0 || !HavePicture(width, height) || !HaveShown(width, height)) return;
        // Nothing is shown from it until a picture of what stands still is made.
        if (!WindowBlit.CopyFlipped(_picture.Id, _shown.Id, width, height)) NoBlits();
        _shownCurrent = false;
    }

    /// <summary>Whether the picture drawn into is there at this size, made now if not.</summary>
    private bool HavePicture(int width, int height)
    {
        if (_hasPicture && _picture.Texture.Width == width && _picture.Texture.Height == height) return true;
        ReleasePicture();
        _picture = ColourTarget.Load(width, height);
        _hasPicture = _picture.Id != 0;
        return _hasPicture;
    }

    /// <summary>Whether its copy in the window's layout is there at this size, made now if not (never again once the GL would not).</summary>
    private bool HaveShown(int width, int height)
    {
        if (_hasShown && _shown.Texture.Width == width && _shown.Texture.Height == height) return true;
        ReleaseShown();
        _shown = WindowBlit.Load(width, height);
        _hasShown = _shown.Id != 0;
        if (!_hasShown) _noBlit = true;
        return _hasShown;
    }

    /// <summary>Whether the item at this place in this frame's list is drawn by the picture (after <see cref="Take"/>).</summary>
    public bool InPicture(int index) => _choice.InPicture(index);

    /// <summary>
    /// How many items of the list the picture stands for in this frame (0: none, and every item is drawn
    /// as it is), making the picture first if needed.
    /// </summary>
    /// <param name="covers">Whether the canvas covers the whole window, unclipped, at the window's own pixel
    /// size: the picture may then be blitted.</param>
    /// <param name="largeMarks">Whether blocks get their large colour marks this frame.</param>
    /// <param name="boundsOf">The window pixels an item of the list can touch (none for an item that draws nothing).</param>
    /// <param name="drawMembers">Draws the items up to the given place that <see cref="InPicture"/> names, in order.</param>
    public int Take(DrawList items, Camera camera, bool covers, bool largeMarks, Func<int, Rectangle> boundsOf, Action<int> drawMembers)
    {
        if (!_choice.Next(items, camera, largeMarks, boundsOf)) return _choice.Members;
        var width = (int)camera.ViewportWidth;
        var height = (int)camera.ViewportHeight;
        if (!HavePicture(width, height))
        {
            _choice.Drop();
            return 0;
        }
        Raylib.BeginTextureMode(_picture);
        // The window's own clear colour under them, as in a frame drawn directly.
        Raylib.ClearBackground(SceneRenderer.ClearColour);
        drawMembers(items.Count);
        Raylib.EndTextureMode();
        _choice.Composed();
        _shownCurrent = false;
        if (covers && !_noBlit) MakeShown(width, height);
        return _choice.Members;
    }

    private void MakeShown(int width, int height)
    {
        if (!HaveShown(width, height)) return;
        _shownCurrent = WindowBlit.CopyFlipped(_picture.Id, _shown.Id, width, height);
        if (!_shownCurrent) NoBlits();
    }

    private void NoBlits()
    {
        _noBlit = true;
        ReleaseShown();
    }

    /// <summary>Copies the picture into the window (inside the canvas's scissor, which the caller holds).
    /// False when it cannot be shown in this frame: the caller then draws its items as they are, and the
    /// next frame makes it again.</summary>
    /// <param name="covers">As given to <see cref="Take"/>.</param>
    public bool Draw(bool covers)
    {
        if (covers && _shownCurrent)
        {
            if (WindowBlit.CopyFlipped(_shown.Id, 0, _shown.Texture.Width, _shown.Texture.Height)) return true;
            NoBlits();
        }
        if (!_hasPicture)
        {
            _choice.Drop();
            return false;
        }
        ColourTarget.CopyUnblended(_picture, _picture.Texture.Width, _picture.Texture.Height);
        return true;
    }

    /// <summary>The picture can no longer be used (the window's GL context is going).</summary>
    public void Dispose()
    {
        ReleasePicture();
        ReleaseShown();
        _choice.Drop();
    }

    private void ReleasePicture()
    {
        if (_hasPicture) Raylib.UnloadRenderTexture(_picture);
        _hasPicture = false;
    }

    private void ReleaseShown()
    {
        if (_hasShown) Raylib.UnloadRenderTexture(_shown);
        _hasShown = false;
        _shownCurrent = false;
    }
}

using Raylib_cs;
using Camera = Tarnwick.Platform.Camera;

namespace Tarnwick.Desktop.Rendering;

/// <summary>
/// What stands still in a frame, drawn once into a picture of the window's size that each frame then
/// copies in one unblended quad instead of blending every item again; only what moves is drawn over it.
/// On a board at rest that is the whole screen; while a piece is dragged or a block slides it is all but
/// those; in the menu, everything but the title that sways. Which items it holds, and when it is made
/// again, is <see cref="StillChoice"/>'s; while everything moves (a screen sliding in) nothing is held.
/// </summary>
internal sealed class StillLayers : IDisposable
{
    private readonly StillChoice _choice = new();
    private RenderTexture2D _picture;
    private bool _hasPicture;
    // The picture again in the window's own pixel layout, shown by a blit (see WindowBlit); set once the
    // GL refused one, the picture is copied as a quad from then on.
    private RenderTexture2D _shown;
    private bool _hasShown;
    private bool _shownCurrent;
    private bool _noBlit;

    /// <param name="blit">Whether the picture may be blitted into a window it covers; without, it is always copied as a quad.</param>
    public StillLayers(bool blit = true) => _noBlit = !blit;

    /// <summary>Whether the item at this place in this frame's list is drawn by the picture (after <see cref="Take"/>).</summary>
    public bool InPicture(int index) => _choice.InPicture(index);

    /// <summary>
    /// How many items of the list the picture stands for in this frame (0: none, and every item is drawn
    /// as it is), making the picture first if needed.
    /// </summary>
    /// <param name="largeMarks">Whether blocks get their large colour marks this frame.</param>
    /// <param name="boundsOf">The window pixels an item of the list can touch (none for an item that draws nothing).</param>
    /// <param name="drawMembers">Draws the items up to the given place that <see cref="InPicture"/> names, in order.</param>
    public int Take(DrawList items, Camera camera, bool largeMarks, Func<int, Rectangle> boundsOf, Action<int> drawMembers)
    {
        if (!_choice.Next(items, camera, largeMarks, boundsOf)) return _choice.Members;
        var width = (int)camera.ViewportWidth;
        var height = (int)camera.ViewportHeight;
        if (!_hasPicture || _picture.Texture.Width != width || _picture.Texture.Height != height)
        {
            Release();
            _picture = ColourTarget.Load(width, height);
            _hasPicture = _picture.Id != 0;
            if (!_hasPicture)
            {
                _choice.Drop();
                return 0;
            }
        }
        Raylib.BeginTextureMode(_picture);
        // The window's own clear colour under them, as in a frame drawn directly.
        Raylib.ClearBackground(SceneRenderer.ClearColour);
        drawMembers(items.Count);
        Raylib.EndTextureMode();
        _choice.Composed();
        MakeShown(width, height);
        return _choice.Members;
    }

    private void MakeShown(int width, int height)
    {
        _shownCurrent = false;
        if (_noBlit) return;
        if (!_hasShown || _shown.Texture.Width != width || _shown.Texture.Height != height)
        {
            ReleaseShown();
            _shown = WindowBlit.Load(width, height);
            _hasShown = _shown.Id != 0;
            if (!_hasShown)
            {
                _noBlit = true;
                return;
            }
        }
        _shownCurrent = WindowBlit.CopyFlipped(_picture.Id, _shown.Id, width, height);
        if (!_shownCurrent) NoBlits();
    }

    private void NoBlits()
    {
        _noBlit = true;
        ReleaseShown();
    }

    /// <summary>The picture's texture (0 while there is none).</summary>
    public uint TextureId => _hasPicture ? _picture.Texture.Id : 0;

    /// <summary>Copies the picture into the window (inside the canvas's scissor, which the caller holds).</summary>
    /// <param name="covers">Whether the canvas covers the whole window, unclipped: the picture may then be
    /// blitted, a copy of memory for software GL where a quad runs a shader for every pixel.</param>
    public void Draw(Camera camera, bool covers)
    {
        if (!_hasPicture) return;
        var width = _picture.Texture.Width;
        var height = _picture.Texture.Height;
        // The blit needs the window's pixels to be the picture's (a high-density screen has more).
        if (covers && _shownCurrent && Raylib.GetRenderWidth() == width && Raylib.GetRenderHeight() == height)
        {
            if (WindowBlit.CopyFlipped(_shown.Id, 0, width, height)) return;
            NoBlits();
        }
        ColourTarget.CopyUnblended(_picture, width, height);
    }

    /// <summary>The picture can no longer be used (the window's GL context is going).</summary>
    public void Dispose() => Release();

    private void Release()
    {
        if (_hasPicture) Raylib.UnloadRenderTexture(_picture);
        _hasPicture = false;
        ReleaseShown();
        _choice.Drop();
    }

    private void ReleaseShown()
    {
        if (_hasShown) Raylib.UnloadRenderTexture(_shown);
        _hasShown = false;
        _shownCurrent = false;
    }
}

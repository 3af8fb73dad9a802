using System.Numerics;
using Raylib_cs;
using Tarnwick.Platform;
using Camera = Tarnwick.Platform.Camera;

namespace Tarnwick.Desktop.Rendering;

/// <summary>
/// The layers under everything else that stand still while a game is played: the backdrop, the board's
/// frame and its 144 empty cells. They lead the draw list (the lowest depths); while they stand as they
/// stood in the last frame they are drawn once into a picture of the window's size, which each frame then
/// copies in one unblended quad instead of blending them all again. The picture is made again when
/// anything about them changes (the layout, a skin, the window's size); while they move (a screen sliding
/// in) they are drawn as they are.
/// </summary>
internal sealed class StillLayers : IDisposable
{
    private readonly HashSet<string> _names;
    private readonly FrameSignature _lastFrame = new();
    private int _generation;
    private int _composedGeneration = -1;
    private RenderTexture2D _picture;
    private bool _hasPicture;

    /// <param name="names">The pictures that count as still layers when they lead the draw list.</param>
    public StillLayers(IEnumerable<string> names) => _names = new HashSet<string>(names, StringComparer.Ordinal);

    /// <summary>The still layers of the backdrop, the board frame and the cells.</summary>
    public static StillLayers ForGame() => new([SceneRenderer.BackdropSprite, BoardFrameSprite, GameSceneBuilder.CellSprite]);

    /// <summary>The board's frame, the panel laid under the cells.</summary>
    internal const string BoardFrameSprite = "panel";

    /// <summary>Fewer leading layers than this are drawn as they are: copying a picture costs as much as one layer.</summary>
    private const int Worthwhile = 2;

    /// <summary>How many items of the list the picture stands for in this frame (0: none), composing it first if needed.</summary>
    public int Take(DrawList items, Camera camera, Action<int> drawLeading)
    {
        var count = 0;
        while (count < items.Count && IsStill(items[count])) count++;
        _lastFrame.Begin(camera, 0f);
        for (var i = 0; i < count; i++)
        {
            var item = items[i];
            _lastFrame.Add(item.Sprite!, item.Position, item.Scale, item.Alpha);
        }
        var standing = !_lastFrame.Differs();
        _lastFrame.Drawn();
        if (!standing) _generation++;
        if (count < Worthwhile) return 0;
        if (_composedGeneration == _generation) return count;
        // Changed this frame: drawn as they are until they stand for a frame.
        if (!standing) return 0;
        return Compose(camera, count, drawLeading) ? count : 0;
    }

    private bool IsStill(in DrawItem item) =>
        item.Sprite is { Material: null } sprite && _names.Contains(sprite.SpriteName);

    private bool Compose(Camera camera, int count, Action<int> drawLeading)
    {
        var width = (int)camera.ViewportWidth;
        var height = (int)camera.ViewportHeight;
        if (!_hasPicture || _picture.Texture.Width != width || _picture.Texture.Height != height)
        {
            Release();
            _picture = ColourTarget.Load(width, height);
            _hasPicture = _picture.Id != 0;
            if (!_hasPicture) return false;
        }
        Raylib.BeginTextureMode(_picture);
        // The window's own clear colour under them, as in a frame drawn directly.
        Raylib.ClearBackground(SceneRenderer.ClearColour);
        drawLeading(count);
        Raylib.EndTextureMode();
        _composedGeneration = _generation;
        return true;
    }

    /// <summary>The picture's texture (0 while there is none).</summary>
    public uint TextureId => _hasPicture ? _picture.Texture.Id : 0;

    /// <summary>Copies the picture into the window (inside the canvas's scissor, which the caller holds).</summary>
    public void Draw(Camera camera)
    {
        if (!_hasPicture) return;
        ColourTarget.CopyUnblended(_picture, _picture.Texture.Width, _picture.Texture.Height);
    }

    /// <summary>The picture can no longer be used (the window's GL context is going).</summary>
    public void Dispose() => Release();

    private void Release()
    {
        if (_hasPicture) Raylib.UnloadRenderTexture(_picture);
        _hasPicture = false;
        _composedGeneration = -1;
    }
}

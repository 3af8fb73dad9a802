using System.Numerics;
using Raylib_cs;

namespace Tarnwick.Desktop.Rendering;

/// <summary>
/// Pictures of each block laid over the board's cell, drawn once on the GPU into a small texture of
/// their own, so that a block standing on its cell costs one quad of pixels instead of two. Only the
/// blocks asked for are composed (the board shows one skin at a time); the least recently drawn make
/// room when a new skin comes. Composing happens between frames, never while a frame is drawn.
/// </summary>
internal sealed class CellComposites : IDisposable
{
    /// <summary>Two skins' worth of blocks: the board's own and the one it is changing to.</summary>
    public const int Capacity = 48;

    private const int Columns = 8;
    // The atlas repeats each sprite's outermost ring of pixels once around it, so that filtering at a
    // quad's edge never reaches a neighbour; a composite keeps that ring and one spare pixel beyond.
    private const int Ring = 1;
    private const int Gap = 1;

    // GL's blend factors and equation: colour blends as usual, but alpha adds up to one over the
    // opaque cell instead of being multiplied by itself, so the composite stays opaque.
    private const int GlOne = 1;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlFuncAdd = 0x8006;

    private readonly AtlasTexture _atlas;
    private readonly Rectangle _cell;
    private readonly Dictionary<string, Rectangle> _blocks;
    private readonly CompositeSlots _slots = new(Capacity);
    private readonly List<string> _wanted = new(Capacity);
    private readonly int _pitchX;
    private readonly int _pitchY;
    private RenderTexture2D _target;
    private bool _hasTarget;
    private bool _disposed;

    private CellComposites(AtlasTexture atlas, Rectangle cell, Dictionary<string, Rectangle> blocks)
    {
        _atlas = atlas;
        _cell = cell;
        _blocks = blocks;
        _pitchX = (int)cell.Width + 2 * (Ring + Gap);
        _pitchY = (int)cell.Height + 2 * (Ring + Gap);
    }

    /// <summary>
    /// Composites for those of <paramref name="blockSprites"/> that the atlas holds at the cell's own
    /// size (only then do the two pictures' pixels line up); none at all without the cell itself.
    /// </summary>
    public static CellComposites? Create(AtlasTexture atlas, string cellSprite, IEnumerable<string> blockSprites)
    {
        ArgumentNullException.ThrowIfNull(atlas);
        ArgumentNullException.ThrowIfNull(blockSprites);
        if (!atlas.TryGet(cellSprite, out var cell)) return null;
        var blocks = new Dictionary<string, Rectangle>(StringComparer.Ordinal);
        foreach (var name in blockSprites)
            if (atlas.TryGet(name, out var source) && source.Width == cell.Width && source.Height == cell.Height)
                blocks[name] = source;
        return blocks.Count == 0 ? null : new CellComposites(atlas, cell, blocks);
    }

    public Texture2D Texture => _target.Texture;

    /// <summary>Whether a block of this picture can ever be drawn with its cell.</summary>
    public bool IsComposable(string sprite) => _blocks.ContainsKey(sprite);

    /// <summary>The composite's source rectangle, once it has been composed; marks it as in use.</summary>
    public bool TryGet(string sprite, out Rectangle source)
    {
        if (!_hasTarget || !_slots.TryGet(sprite, out var slot))
        {
            source = default;
            return false;
        }
        source = Source(slot);
        return true;
    }

    /// <summary>Asks for a composite to be made before the next frame.</summary>
    public void Want(string sprite)
    {
        if (_wanted.Count < Capacity && _blocks.ContainsKey(sprite) && !_slots.Holds(sprite) && !_wanted.Contains(sprite))
            _wanted.Add(sprite);
    }

    /// <summary>Composes what the last frame asked for. Call outside any drawing, before the frame.</summary>
    public void Prepare()
    {
        _slots.NextFrame();
        if (_wanted.Count == 0 || _disposed) return;
        if (!_hasTarget)
        {
            var rows = (Capacity + Columns - 1) / Columns;
            // Colour alone: raylib's own render texture would carry a depth buffer as large, never used.
            _target = ColourTarget.Load(Columns * _pitchX, rows * _pitchY);
            if (_target.Id == 0)
            {
                // No composites then: every block is drawn over its cell, as it would be anyway.
                _wanted.Clear();
                _blocks.Clear();
                return;
            }
            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
            Raylib.BeginTextureMode(_target);
            Raylib.ClearBackground(new Color(0, 0, 0, 0));
            Raylib.EndTextureMode();
            _hasTarget = true;
        }

        Raylib.BeginTextureMode(_target);
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        foreach (var sprite in _wanted)
        {
            var slot = _slots.Claim(sprite);
            // Every slot was drawn in the last frame: the rest waits, and is drawn the usual way meanwhile.
            if (slot < 0) break;
            Compose(slot, _blocks[sprite]);
        }
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        _wanted.Clear();
    }

    /// <summary>Composites made so far (for tracing slow frames).</summary>
    public int MadeCount { get; private set; }

    private void Compose(int slot, Rectangle block)
    {
        MadeCount++;
        var (x, y) = Corner(slot);
        // The cell with its ring first (opaque, so it replaces whatever the slot held), then the block
        // over it with its own ring, pixel for pixel.
        Raylib.DrawTexturePro(_atlas.Texture, Grow(_cell, Ring), new Rectangle(x - Ring, y - Ring, _cell.Width + 2 * Ring, _cell.Height + 2 * Ring), Vector2.Zero, 0f, Color.White);
        Raylib.DrawTexturePro(_atlas.Texture, Grow(block, Ring), new Rectangle(x - Ring, y - Ring, _cell.Width + 2 * Ring, _cell.Height + 2 * Ring), Vector2.Zero, 0f, Color.White);
    }

    /// <summary>The top-left corner of a slot's picture, in the texture's drawing coordinates.</summary>
    private (float X, float Y) Corner(int slot) =>
        (slot % Columns * _pitchX + Ring + Gap, slot / Columns * _pitchY + Ring + Gap);

    /// <summary>
    /// What a slot's picture is drawn from. A render texture's rows run bottom-up, so the rectangle is
    /// counted from its bottom edge and drawn flipped.
    /// </summary>
    private Rectangle Source(int slot)
    {
        var (x, y) = Corner(slot);
        return new Rectangle(x, _target.Texture.Height - y - _cell.Height, _cell.Width, -_cell.Height);
    }

    private static Rectangle Grow(Rectangle r, float by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_hasTarget) Raylib.UnloadRenderTexture(_target);
        _hasTarget = false;
    }
}

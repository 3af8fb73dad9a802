using System.Numerics;
using System.Text;
using Raylib_cs;
using Tarnwick.Platform;
using Camera = Tarnwick.Platform.Camera;
using RColor = Raylib_cs.Color;

namespace Tarnwick.Desktop.Rendering;

/// <summary>
/// Draws the scene: every sprite from the atlas and every label with the font, in the order of the
/// frame's draw list. A frame that would show exactly what the window shows already is not drawn again.
/// The draw list and the text bytes are reused from frame to frame, so a frame allocates nothing.
/// </summary>
internal sealed unsafe class SceneRenderer
{
    private readonly AtlasTexture _atlas;
    private readonly GameFonts _fonts;
    private readonly DrawList _items = new();
    private readonly StillLayers? _still;
    private readonly Action<int> _drawLeading;
    private readonly Func<int, Rectangle> _boundsOf;
    private Camera _camera = new();

    /// <summary>What the window is cleared to before anything is drawn.</summary>
    internal static readonly RColor ClearColour = new(8, 10, 20, 255);

    private readonly FrameSignature _signature = new();
    private readonly Dictionary<Label, TextCache> _texts = new(ReferenceEqualityComparer.Instance);
    private readonly CellComposites? _composites;
    private readonly string _cellSprite;
    private CellPairing.Entry[] _pairs = new CellPairing.Entry[1024];
    private readonly CellPairing.Scratch _pairScratch = new();

    /// <param name="composites">Blocks laid over their cell, drawn in one quad where a block stands on
    /// one; null draws every cell and block on its own.</param>
    /// <param name="still">The layers under everything that are drawn once while they stand; null draws
    /// them every frame.</param>
    public SceneRenderer(AtlasTexture atlas, GameFonts fonts, CellComposites? composites = null, string cellSprite = GameSceneBuilder.CellSprite,
        StillLayers? still = null)
    {
        _still = still;
        _drawLeading = DrawLeading;
        _boundsOf = BoundsOf;
        _atlas = atlas;
        _fonts = fonts;
        _composites = composites;
        _cellSprite = cellSprite;
    }

    /// <summary>Asked once a frame: whether every block gets its large colour mark laid over it.</summary>
    public Func<bool>? LargeMarks { get; set; }

    private bool _largeMarks;
    private readonly Rectangle?[] _markSources = new Rectangle?[7];

    /// <summary>Blocks drawn together with their cell in the last frame.</summary>
    public int LastPairs { get; private set; }

    /// <summary>Makes the pictures the last frame found missing; outside any drawing, before the frame.</summary>
    public void Prepare() => _composites?.Prepare();

    /// <summary>Number of sprites and labels drawn in the last frame.</summary>
    public int LastDrawCount => LastSprites + LastLabels;

    public int LastSprites { get; private set; }

    public int LastLabels { get; private set; }

    /// <summary>Window pixels covered by the sprites of the last frame: what software rendering pays for.</summary>
    public double LastSpriteArea { get; private set; }

    private double _area;

    /// <summary>Textured quads of the last frame (nine per sliced panel, one per glyph and shadow glyph) and the pixels they cover.</summary>
    public int LastQuads { get; private set; }

    public double LastQuadArea { get; private set; }

    private int _quads;
    private double _quadArea;

    /// <summary>How often the last frame went from quads of one texture to another's: each change ends a
    /// run of quads the rasteriser takes in one draw.</summary>
    public int LastTextureChanges { get; private set; }

    /// <summary>The art and glyphs' texture as it stands (it grows once a screen's fonts need more rows).</summary>
    public (int Width, int Height) AtlasSize => (_atlas.Width, _atlas.Height);

    private int _textureChanges;
    private uint _texture;

    private void Use(uint texture)
    {
        if (texture == _texture) return;
        if (_texture != 0) _textureChanges++;
        _texture = texture;
    }

    /// <summary>
    /// Gathers this frame for the window: true when it would show something other than the frame the window
    /// shows now, false when drawing it again would change no pixel.
    /// </summary>
    public bool Gather(Scene scene)
    {
        _items.Gather(scene);
        _items.Sign(_signature, scene.Camera, BarShade);
        return _signature.Differs();
    }

    /// <summary>Draws the frame <see cref="Gather"/> took into the window; it is then what the window shows.</summary>
    public void DrawGathered(Scene scene)
    {
        DrawItems(scene.Camera, composeStill: true);
        _signature.Drawn();
    }

    /// <summary>Draws the frame <see cref="Gather"/> took into an off-screen picture of the window's size
    /// (the still layers' own picture is not made or used inside another); it is then what the window shows.</summary>
    public void DrawGatheredOffScreen(Scene scene)
    {
        // A standing frame on screen copies the still layers' picture and draws each block on its own
        // over it; drawn here in full, the blocks stay apart from their cells too, for the same pixels.
        DrawItems(scene.Camera, composeStill: false, pairCells: _still is null);
        _signature.Drawn();
    }

    /// <summary>Draws the scene as it is now into the current target (an off-screen picture, say).</summary>
    public void Draw(Scene scene)
    {
        _items.Gather(scene);
        // Off screen, inside another picture: the still layers' picture is not made or used there, and
        // the figures of the last frame the window showed are left as they are.
        DrawItems(scene.Camera, composeStill: false, counts: false);
    }


    private void DrawItems(Camera camera, bool composeStill, bool pairCells = true, bool counts = true)
    {

        _camera = camera;
        _largeMarks = LargeMarks?.Invoke() == true;
        var clip = ClipsCanvas(camera);
        // The window's pixels are the canvas's own: the still picture may be blitted over all of them.
        var covers = !clip && Raylib.GetRenderWidth() == (int)camera.ViewportWidth && Raylib.GetRenderHeight() == (int)camera.ViewportHeight;
        var still = composeStill && _still is not null ? _still.Take(_items, camera, covers, _largeMarks, _boundsOf, _drawLeading) : 0;
        // Cells in the still picture are there already: a block over one is drawn on its own, as it is
        // over a free cell's picture, rather than as one picture of the two over the cell once more.
        LastPairs = _composites is null || still > 0 || !pairCells ? 0 : FindPairs(camera);

        // The still picture, copied over a canvas that fills the window, replaces every pixel: clearing
        // first would be one more pass over all of them for software GL.
        if (still == 0 || clip) Raylib.ClearBackground(ClearColour);
        _area = 0;
        _quads = 0;
        _quadArea = 0;
        _textureChanges = 0;
        _texture = 0;
        DrawLetterboxBars(camera);
        ShadeBars(camera);
        var sprites = 0;
        var labels = 0;
        // Screens sliding in or out stop at the canvas edge: the bars beside it are not part of the game.
        // A canvas that fills the window needs no clip (the window's edge is one), and setting one would
        // end the run of quads the rasteriser takes in one draw twice a frame.
        if (clip)
            Raylib.BeginScissorMode((int)MathF.Floor(camera.OffsetX), (int)MathF.Floor(camera.OffsetY),
                (int)MathF.Ceiling(camera.CanvasWidth * camera.Scale), (int)MathF.Ceiling(camera.CanvasHeight * camera.Scale));
        var paired = LastPairs > 0;
        var beyond = false;
        if (still > 0 && !_still!.Draw(covers))
        {
            // Not to be shown this frame: every item is drawn as it is, over the window cleared.
            still = 0;
            if (!clip) Raylib.ClearBackground(ClearColour);
        }
        if (still > 0)
        {
            var canvas = camera.CanvasWidth * camera.Scale * camera.CanvasHeight * camera.Scale;
            sprites++;
            _quads++;
            _area += canvas;
            _quadArea += canvas;
        }
        for (var n = 0; n < _items.Count; n++)
        {
            if (still > 0 && _still!.InPicture(n)) continue;
            var item = _items[n];
            if (item.Widget.BeyondCanvas)
            {
                beyond = true;
                continue;
            }
            if (paired && _pairs[n].Partner >= 0)
            {
                // The cell is part of its block's picture.
                if (_pairs[n].Role == CellPairing.Role.Cell) continue;
                DrawComposite(item.Sprite!, _pairs[n].Rect);
                if (_largeMarks) DrawLargeMark(item.Sprite!.SpriteName, _pairs[n].Rect, RColor.White);
                sprites++;
                continue;
            }
            if (item.Sprite is { } sprite) { DrawSprite(sprite, item, camera); sprites++; }
            else if (item.Label is { } label) { DrawLabel(label, item, camera); labels++; }
        }
        if (clip) Raylib.EndScissorMode();
        if (beyond)
            for (var n = 0; n < _items.Count; n++)
            {
                var item = _items[n];
                if (!item.Widget.BeyondCanvas) continue;
                if (item.Sprite is { } sprite) { DrawSprite(sprite, item, camera); sprites++; }
                else if (item.Label is { } label) { DrawLabel(label, item, camera); labels++; }
            }
        if (!counts) return;
        LastSprites = sprites;
        LastLabels = labels;
        LastSpriteArea = _area;
        LastQuads = _quads;
        LastQuadArea = _quadArea;
        LastTextureChanges = _textureChanges;

    }

    /// <summary>Whether the canvas leaves any of the window uncovered, so drawing must be clipped to it.</summary>
    internal static bool ClipsCanvas(Camera camera) =>
        MathF.Floor(camera.OffsetX) > 0f || MathF.Floor(camera.OffsetY) > 0f
        || MathF.Floor(camera.OffsetX) + MathF.Ceiling(camera.CanvasWidth * camera.Scale) < camera.ViewportWidth
        || MathF.Floor(camera.OffsetY) + MathF.Ceiling(camera.CanvasHeight * camera.Scale) < camera.ViewportHeight;

    /// <summary>The items of this frame's list up to this place that the still layers' picture holds, drawn as they are into it.</summary>
    private void DrawLeading(int count)
    {
        for (var n = 0; n < count; n++)
        {
            if (!_still!.InPicture(n)) continue;
            var item = _items[n];
            if (item.Sprite is { } sprite) DrawSprite(sprite, item, _camera);
            else if (item.Label is { } label) DrawLabel(label, item, _camera);
        }
    }

    /// <summary>
    /// The bars beside (or above and below) the letterboxed canvas show the backdrop, not black: the
    /// backdrop is laid again in canvas-sized tiles around the canvas, each mirrored against its
    /// neighbour, so its gradient and pattern run on across the edges without a seam. Only the bars
    /// are drawn here; the canvas's own backdrop is part of the scene.
    /// </summary>
    private void DrawLetterboxBars(Camera camera)
    {
        if (camera.OffsetX < 0.5f && camera.OffsetY < 0.5f) return;
        if (!_atlas.TryGet(BackdropSprite, out var source)) return;
        var w = camera.CanvasWidth * camera.Scale;
        var h = camera.CanvasHeight * camera.Scale;
        if (w < 1f || h < 1f) return;
        var left = -(int)MathF.Ceiling(camera.OffsetX / w);
        var right = (int)MathF.Ceiling((camera.ViewportWidth - camera.OffsetX - w) / w);
        var top = -(int)MathF.Ceiling(camera.OffsetY / h);
        var bottom = (int)MathF.Ceiling((camera.ViewportHeight - camera.OffsetY - h) / h);
        for (var j = top; j <= bottom; j++)
            for (var i = left; i <= right; i++)
            {
                if (i == 0 && j == 0) continue;
                var src = new Rectangle(source.X, source.Y, (i & 1) == 0 ? source.Width : -source.Width, (j & 1) == 0 ? source.Height : -source.Height);
                var dest = new Rectangle(camera.OffsetX + i * w, camera.OffsetY + j * h, w, h);
                Use(_atlas.Texture.Id);
                Raylib.DrawTexturePro(_atlas.Texture, src, dest, Vector2.Zero, 0f, RColor.White);
                _area += w * h;
                _quads++;
                _quadArea += w * h;
            }
    }

    /// <summary>How dark the bars are shaded (0 to 1): the host sets it to the dim behind a dialog, so
    /// the bars darken with the canvas and a dialog stands out of the whole window alike.</summary>
    public float BarShade { get; set; }

    private void ShadeBars(Camera camera)
    {
        if (BarShade <= 0.004f || (camera.OffsetX < 0.5f && camera.OffsetY < 0.5f)) return;
        var shade = new RColor((byte)5, (byte)8, (byte)20, (byte)(Math.Clamp(BarShade, 0f, 1f) * 255f));
        Use(Rlgl.GetTextureIdDefault());
        var w = camera.CanvasWidth * camera.Scale;
        var h = camera.CanvasHeight * camera.Scale;
        // Left, right, top, bottom of the canvas; the canvas itself has its own dim.
        Raylib.DrawRectangleRec(new Rectangle(0f, 0f, camera.OffsetX, camera.ViewportHeight), shade);
        Raylib.DrawRectangleRec(new Rectangle(camera.OffsetX + w, 0f, camera.ViewportWidth - camera.OffsetX - w, camera.ViewportHeight), shade);
        Raylib.DrawRectangleRec(new Rectangle(camera.OffsetX, 0f, w, camera.OffsetY), shade);
        Raylib.DrawRectangleRec(new Rectangle(camera.OffsetX, camera.OffsetY + h, w, camera.ViewportHeight - camera.OffsetY - h), shade);
    }

    /// <summary>The backdrop's sprite, the one the scene lays under the canvas.</summary>
    internal const string BackdropSprite = "background";

    /// <summary>
    /// Marks the cells whose block stands right on them in this frame's draw list. Only an untinted,
    /// unfaded, plain cell and block qualify: the composite is exactly the two drawn at full strength.
    /// </summary>
    private int FindPairs(Camera camera)
    {
        if (_pairs.Length < _items.Count) _pairs = new CellPairing.Entry[Math.Max(_items.Count, _pairs.Length * 2)];
        var candidates = 0;
        for (var n = 0; n < _items.Count; n++)
        {
            var item = _items[n];
            if (item.Sprite is not { } sprite)
            {
                _pairs[n] = new CellPairing.Entry(CellPairing.Role.Other, CellPairing.Everywhere);
                continue;
            }
            var rect = DestRect(sprite, item, camera);
            var role = CellPairing.Role.Other;
            if (sprite.Material is null && sprite.SliceBorder <= 0f && sprite.Tint == Rgba.White && ToColor(sprite.Tint, item.Alpha).A == 255)
            {
                if (string.Equals(sprite.SpriteName, _cellSprite, StringComparison.Ordinal)) role = CellPairing.Role.Cell;
                else if (_composites!.IsComposable(sprite.SpriteName)) role = CellPairing.Role.Block;
            }
            if (role != CellPairing.Role.Other) candidates++;
            _pairs[n] = new CellPairing.Entry(role, rect);
        }
        if (candidates < 2) return 0;

        var entries = _pairs.AsSpan(0, _items.Count);
        var pairs = CellPairing.Find(entries, _pairScratch);
        if (pairs == 0) return 0;
        for (var n = 0; n < entries.Length; n++)
        {
            if (entries[n].Role != CellPairing.Role.Block || entries[n].Partner < 0) continue;
            var name = _items[n].Sprite!.SpriteName;
            if (_composites!.TryGet(name, out _)) continue;
            // Not composed yet: this frame draws the two, the next one the composite.
            _composites.Want(name);
            entries[entries[n].Partner].Partner = -1;
            entries[n].Partner = -1;
            pairs--;
        }
        return pairs;
    }

    private void DrawComposite(Sprite block, Rectangle dest)
    {
        _composites!.TryGet(block.SpriteName, out var source);
        _area += dest.Width * dest.Height;
        _quadArea += dest.Width * dest.Height;
        _quads++;
        Use(_composites.Texture.Id);
        Raylib.DrawTexturePro(_composites.Texture, source, dest, Vector2.Zero, 0f, RColor.White);
    }

    private static Rectangle DestRect(Sprite sprite, in DrawItem item, Camera camera)
    {
        var width = sprite.Width * Math.Abs(item.Scale.X) * camera.Scale;
        var height = sprite.Height * Math.Abs(item.Scale.Y) * camera.Scale;
        var centre = camera.WorldToScreen(item.Position);
        return new Rectangle(centre.X - width * 0.5f, centre.Y - height * 0.5f, width, height);
    }

    /// <summary>
    /// The window pixels this frame's item at this place can touch, a pixel wider all round (none when it
    /// draws nothing): a label's box is its fitted text with its outline and shadow, and a margin for
    /// glyphs that reach past their advance.
    /// </summary>
    private Rectangle BoundsOf(int index)
    {
        var item = _items[index];
        if (item.Sprite is { } sprite)
        {
            if (!_atlas.TryGet(sprite.SpriteName, out _)) return default;
            var dest = DestRect(sprite, item, _camera);
            return new Rectangle(dest.X - 1f, dest.Y - 1f, dest.Width + 2f, dest.Height + 2f);
        }
        if (item.Label is not { } label || !TryPlaceText(label, item, _camera, out var cache, out var at, out var size)) return default;
        var outline = MathF.Max(1f, label.OutlineWidth * Math.Abs(item.Scale.Y) * _camera.Scale);
        var shadow = label.Shadow ? MathF.Max(1f, size * 0.06f) + outline : 0f;
        var margin = outline + size * 0.25f + 2f;
        return new Rectangle(at.X - margin, at.Y - margin, cache.Measured.X + margin * 2f, cache.Measured.Y + shadow + margin * 2f);
    }

    private void DrawSprite(Sprite sprite, in DrawItem item, Camera camera)
    {
        if (!_atlas.TryGet(sprite.SpriteName, out var source)) return;
        var dest = DestRect(sprite, item, camera);
        var (width, height) = (dest.Width, dest.Height);
        if (width < 0.5f || height < 0.5f) return;
        var colour = sprite.Tint;
        if (sprite.Material is { } material)
        {
            colour = Multiply(colour, material.Color);
            if (material.SamplesWindow) source = Window(source, material);
        }
        var tint = ToColor(colour, item.Alpha);
        _area += width * height;
        _quadArea += width * height;

        var border = sprite.SliceBorder * Math.Abs(item.Scale.X) * camera.Scale;
        var sliced = border > 1f && width > border * 2f && height > border * 2f;
        _quads += sliced ? 9 : 1;
        Use(_atlas.Texture.Id);
        if (sliced) DrawSliced(source, dest, border, tint);
        else Raylib.DrawTexturePro(_atlas.Texture, source, dest, Vector2.Zero, 0f, tint);
        if (_largeMarks && sprite.Material is null) DrawLargeMark(sprite.SpriteName, dest, tint);
    }

    /// <summary>The colour's large mark over a block picture, in the block's own rectangle and strength.</summary>
    private void DrawLargeMark(string spriteName, Rectangle dest, RColor tint)
    {
        var colour = Block.ColourOfSprite(spriteName);
        if (colour == 0) return;
        var source = _markSources[colour];
        if (source is null)
        {
            if (!_atlas.TryGet(Block.LargeMarkSprite(colour), out var found)) return;
            source = _markSources[colour] = found;
        }
        // Only the strength of the block's tint: a mark tinted like a greyed piece would lose its contrast.
        var strength = new RColor((byte)255, (byte)255, (byte)255, tint.A);
        Use(_atlas.Texture.Id);
        Raylib.DrawTexturePro(_atlas.Texture, source.Value, dest, Vector2.Zero, 0f, strength);
        _quads++;
        _quadArea += dest.Width * dest.Height;
    }

    /// <summary>The part of a picture a material's offset and scale select. Texture offsets count from the
    /// picture's lower-left corner upwards, the atlas from its top-left corner downwards.</summary>
    internal static Rectangle Window(Rectangle source, Tarnwick.Platform.Material material)
    {
        var offset = material.MainTextureOffset;
        var scale = material.MainTextureScale;
        var width = source.Width * scale.X;
        var height = source.Height * scale.Y;
        return new Rectangle(source.X + source.Width * offset.X, source.Y + source.Height * (1f - offset.Y - scale.Y), width, height);
    }

    private static Tarnwick.Platform.Rgba Multiply(Tarnwick.Platform.Rgba a, Tarnwick.Platform.Rgba b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>Nine pieces: corners keep their shape, edges and middle stretch.</summary>
    private void DrawSliced(Rectangle src, Rectangle dst, float border, RColor tint)
    {
        var sb = MathF.Min(src.Width, src.Height) * 0.32f;
        ReadOnlySpan<float> sx = [src.X, src.X + sb, src.X + src.Width - sb, src.X + src.Width];
        ReadOnlySpan<float> sy = [src.Y, src.Y + sb, src.Y + src.Height - sb, src.Y + src.Height];
        ReadOnlySpan<float> dx = [dst.X, dst.X + border, dst.X + dst.Width - border, dst.X + dst.Width];
        ReadOnlySpan<float> dy = [dst.Y, dst.Y + border, dst.Y + dst.Height - border, dst.Y + dst.Height];
        for (var j = 0; j < 3; j++)
            for (var i = 0; i < 3; i++)
            {
                var s = new Rectangle(sx[i], sy[j], sx[i + 1] - sx[i], sy[j + 1] - sy[j]);
                var d = new Rectangle(dx[i], dy[j], dx[i + 1] - dx[i], dy[j + 1] - dy[j]);
                Raylib.DrawTexturePro(_atlas.Texture, s, d, Vector2.Zero, 0f, tint);
            }
    }

    /// <summary>Fits the label's text to its box (once, while text, size and box stay) and finds where its
    /// top-left corner is drawn; false when it draws nothing.</summary>
    private bool TryPlaceText(Label label, in DrawItem item, Camera camera, out TextCache cache, out Vector2 at, out float size)
    {
        cache = null!;
        at = default;
        size = 0f;
        if (label.Text.Length == 0) return false;
        cache = TextFor(label);
        var fullSize = label.FontSize * Math.Abs(item.Scale.Y) * camera.Scale;
        if (fullSize < 2f) return false;
        var boxWidth = label.Width * Math.Abs(item.Scale.X) * camera.Scale;
        var boxHeight = label.Height * Math.Abs(item.Scale.Y) * camera.Scale;
        if (cache.MeasuredSize != fullSize || cache.BoxWidth != boxWidth || cache.BoxHeight != boxHeight || cache.MaxLines != label.MaxLines)
            FitText(cache, label, fullSize, boxWidth, boxHeight);
        size = cache.FittedSize;
        if (size < 2f) return false;
        var centre = camera.WorldToScreen(item.Position);
        var x = label.Alignment switch
        {
            TextAlignment.Left => centre.X,
            TextAlignment.Right => centre.X - cache.Measured.X,
            _ => centre.X - cache.Measured.X * 0.5f,
        };
        at = new Vector2(MathF.Round(x), MathF.Round(centre.Y - cache.Measured.Y * 0.5f));
        return true;
    }

    private void DrawLabel(Label label, in DrawItem item, Camera camera)
    {
        if (!TryPlaceText(label, item, camera, out var cache, out var at, out var size)) return;
        fixed (byte* bytes = cache.Utf8)
        {
            var text = (sbyte*)bytes;
            var spacing = size * 0.04f;
            var font = _fonts.For(cache.Display, size);
            var outline = label.OutlineWidth * Math.Abs(item.Scale.Y) * camera.Scale;
            var layers = 1 + (label.Shadow ? 1 : 0) + (outline >= 0.5f ? 8 : 0);
            _quads += cache.Glyphs * layers;
            _quadArea += cache.Measured.X * cache.Measured.Y * layers;
            Use(font.Texture.Id);
            if (label.Shadow)
                Raylib.DrawTextEx(font, text, at + new Vector2(0f, MathF.Max(1f, size * 0.06f) + outline), size, spacing, new RColor((byte)0, (byte)0, (byte)0, (byte)(150 * item.Alpha)));
            if (outline >= 0.5f) DrawOutline(font, text, at, size, spacing, MathF.Max(1f, outline), ToColor(label.OutlineColor, item.Alpha));
            Raylib.DrawTextEx(font, text, at, size, spacing, ToColor(label.Color, item.Alpha));
        }
    }

    /// <summary>The text stamped in a ring of eight around its place: an outline without a font of its own.</summary>
    private static void DrawOutline(Font font, sbyte* text, Vector2 at, float size, float spacing, float width, RColor color)
    {
        var diagonal = width * 0.7071f;
        for (var i = 0; i < 8; i++)
        {
            var offset = (i % 2 == 0)
                ? new Vector2(i == 0 ? width : i == 4 ? -width : 0f, i == 2 ? width : i == 6 ? -width : 0f)
                : new Vector2(i is 1 or 7 ? diagonal : -diagonal, i is 1 or 3 ? diagonal : -diagonal);
            Raylib.DrawTextEx(font, text, at + offset, size, spacing, color);
        }
    }

    /// <summary>Breaks and sizes the text for its box once, when the text, its size or its box changed.</summary>
    private void FitText(TextCache cache, Label label, float fullSize, float boxWidth, float boxHeight)
    {
        // Nearly every text fits as it is: that is found out on the bytes already kept, without allocating.
        SetBytes(cache, label.Text);
        Vector2 measured;
        fixed (byte* bytes = cache.Utf8) measured = Raylib.MeasureTextEx(_fonts.For(cache.Display, fullSize), (sbyte*)bytes, fullSize, fullSize * 0.04f);
        var size = fullSize;
        if (boxWidth > 0f && (measured.X > boxWidth + 0.5f || (label.MaxLines > 1 && measured.Y > boxHeight + 0.5f)))
            size = Shrink(cache, label, fullSize, boxWidth, boxHeight, out measured);
        cache.FittedSize = size;
        cache.Measured = measured;
        cache.MeasuredSize = fullSize;
        cache.BoxWidth = boxWidth;
        cache.BoxHeight = boxHeight;
        cache.MaxLines = label.MaxLines;
    }

    // A method of its own: the measuring callback captures the cache, and a capture is made where the
    // captured variable's scope begins. Here that is only a text too wide for its box; in FitText it would
    // be every fit, 32 bytes each time the banner's line changes.
    private float Shrink(TextCache cache, Label label, float fullSize, float boxWidth, float boxHeight, out Vector2 measured)
    {
        var (text, size) = TextFit.Fit(label.Text, fullSize, boxWidth, boxHeight, label.MaxLines,
            (line, s) => Raylib.MeasureTextEx(_fonts.For(cache.Display, s), line, s, s * 0.04f).X);
        SetBytes(cache, text);
        fixed (byte* bytes = cache.Utf8) measured = Raylib.MeasureTextEx(_fonts.For(cache.Display, size), (sbyte*)bytes, size, size * 0.04f);
        return size;
    }

    private static void SetBytes(TextCache cache, string text)
    {
        var count = Encoding.UTF8.GetByteCount(text);
        // Grown in whole powers of two: a label whose text takes turns (the banner's lines) soon has room
        // for all of them, instead of growing again for each longer one.
        if (cache.Utf8.Length < count + 1) cache.Utf8 = new byte[(int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)count + 1)];
        Encoding.UTF8.GetBytes(text, cache.Utf8);
        cache.Utf8[count] = 0;
    }

    private TextCache TextFor(Label label)
    {
        if (!_texts.TryGetValue(label, out var cache))
        {
            cache = new TextCache();
            _texts[label] = cache;
        }
        if (!ReferenceEquals(cache.Text, label.Text))
        {
            // Only a changed text costs bytes; a score that stands still costs nothing.
            cache.Text = label.Text;
            cache.Glyphs = 0;
            foreach (var c in label.Text) if (!char.IsWhiteSpace(c)) cache.Glyphs++;
            cache.MeasuredSize = -1f;
            cache.Display = _fonts.UsesDisplayFont(label.Text);
        }
        return cache;
    }

    private static RColor ToColor(Tarnwick.Platform.Rgba c, float alpha) =>
        new((byte)(Math.Clamp(c.R, 0f, 1f) * 255f), (byte)(Math.Clamp(c.G, 0f, 1f) * 255f), (byte)(Math.Clamp(c.B, 0f, 1f) * 255f), (byte)(Math.Clamp(c.A * alpha, 0f, 1f) * 255f));

    private sealed class TextCache
    {
        public bool Display;
        public string? Text;
        public byte[] Utf8 = new byte[256];
        public Vector2 Measured;
        public float MeasuredSize = -1f;
        public float FittedSize;
        public float BoxWidth = -1f;
        public float BoxHeight = -1f;
        public int MaxLines;
        public int Glyphs;
    }
}

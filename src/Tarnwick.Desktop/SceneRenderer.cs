using System.Numerics;
using System.Text;
using Raylib_cs;
using Tarnwick.Platform;
using Camera = Tarnwick.Platform.Camera;
using RColor = Raylib_cs.Color;

namespace Tarnwick.Desktop;

/// <summary>
/// Draws the scene each frame: every sprite from the atlas and every label with the font, ordered by
/// depth and then tree order, with the alpha that results down the tree. The draw list and the text
/// bytes are reused from frame to frame, so a frame allocates nothing.
/// </summary>
internal sealed unsafe class SceneRenderer
{
    private readonly AtlasTexture _atlas;
    private readonly Font _font;
    private readonly float _fontBaseSize;
    private readonly List<DrawItem> _items = new(1024);
    // A comparer object would be wrapped in a new delegate by every sort; one delegate made once is not.
    private static readonly Comparison<DrawItem> Order = static (a, b) =>
        a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.Sequence.CompareTo(b.Sequence);
    private readonly Dictionary<Label, TextCache> _texts = new(ReferenceEqualityComparer.Instance);
    private int _sequence;

    public SceneRenderer(AtlasTexture atlas, Font font, float fontBaseSize)
    {
        _atlas = atlas;
        _font = font;
        _fontBaseSize = fontBaseSize;
    }

    /// <summary>Number of sprites and labels drawn in the last frame.</summary>
    public int LastDrawCount => LastSprites + LastLabels;

    public int LastSprites { get; private set; }

    public int LastLabels { get; private set; }

    /// <summary>Window pixels covered by the sprites of the last frame: what software rendering pays for.</summary>
    public double LastSpriteArea { get; private set; }

    private double _area;

    public void Draw(Scene scene)
    {
        var camera = scene.Camera;
        _items.Clear();
        _sequence = 0;
        Collect(scene.Root, Vector3.Zero, Vector3.One, 1f);
        _items.Sort(Order);

        // The letterbox: the canvas area gets the backdrop, the bars stay dark.
        Raylib.ClearBackground(new RColor(8, 10, 20, 255));
        var sprites = 0;
        var labels = 0;
        _area = 0;
        // Screens sliding in or out stop at the canvas edge: the bars beside it are not part of the game.
        Raylib.BeginScissorMode((int)MathF.Floor(camera.OffsetX), (int)MathF.Floor(camera.OffsetY),
            (int)MathF.Ceiling(camera.CanvasWidth * camera.Scale), (int)MathF.Ceiling(camera.CanvasHeight * camera.Scale));
        foreach (var item in _items)
        {
            if (item.Sprite is { } sprite) { DrawSprite(sprite, item, camera); sprites++; }
            else if (item.Label is { } label) { DrawLabel(label, item, camera); labels++; }
        }
        Raylib.EndScissorMode();
        LastSprites = sprites;
        LastLabels = labels;
        LastSpriteArea = _area;
    }

    private void Collect(SceneNode node, Vector3 parentPosition, Vector3 parentScale, float parentAlpha)
    {
        if (!node.ActiveSelf) return;
        var alpha = parentAlpha * node.Alpha;
        if (alpha <= 0.004f) return;
        var position = parentPosition + parentScale * node.LocalPosition;
        var scale = parentScale * node.LocalScale;

        var components = node.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Widget widget || !widget.Enabled) continue;
            var a = alpha * widget.Alpha;
            if (a <= 0.004f) continue;
            _items.Add(new DrawItem(widget as Sprite, widget as Label, widget.Depth, _sequence++, position, scale, a));
        }
        var children = node.Children;
        for (var i = 0; i < children.Count; i++) Collect(children[i], position, scale, alpha);
    }

    private void DrawSprite(Sprite sprite, in DrawItem item, Camera camera)
    {
        if (!_atlas.TryGet(sprite.SpriteName, out var source)) return;
        var width = sprite.Width * Math.Abs(item.Scale.X) * camera.Scale;
        var height = sprite.Height * Math.Abs(item.Scale.Y) * camera.Scale;
        if (width < 0.5f || height < 0.5f) return;
        var centre = camera.WorldToScreen(item.Position);
        var tint = ToColor(sprite.Tint, item.Alpha);
        var dest = new Rectangle(centre.X - width * 0.5f, centre.Y - height * 0.5f, width, height);
        _area += width * height;

        var border = sprite.SliceBorder * Math.Abs(item.Scale.X) * camera.Scale;
        if (border > 1f && width > border * 2f && height > border * 2f) DrawSliced(source, dest, border, tint);
        else Raylib.DrawTexturePro(_atlas.Texture, source, dest, Vector2.Zero, 0f, tint);
    }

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

    private void DrawLabel(Label label, in DrawItem item, Camera camera)
    {
        if (label.Text.Length == 0) return;
        var cache = TextFor(label);
        var size = label.FontSize * Math.Abs(item.Scale.Y) * camera.Scale;
        if (size < 2f) return;
        fixed (byte* bytes = cache.Utf8)
        {
            var text = (sbyte*)bytes;
            var spacing = size * 0.04f;
            if (cache.MeasuredSize != size)
            {
                cache.Measured = Raylib.MeasureTextEx(_font, text, size, spacing);
                cache.MeasuredSize = size;
            }
            var centre = camera.WorldToScreen(item.Position);
            var x = label.Alignment switch
            {
                TextAlignment.Left => centre.X,
                TextAlignment.Right => centre.X - cache.Measured.X,
                _ => centre.X - cache.Measured.X * 0.5f,
            };
            var at = new Vector2(MathF.Round(x), MathF.Round(centre.Y - cache.Measured.Y * 0.5f));
            if (label.Shadow)
                Raylib.DrawTextEx(_font, text, at + new Vector2(0f, MathF.Max(1f, size * 0.06f)), size, spacing, new RColor((byte)0, (byte)0, (byte)0, (byte)(150 * item.Alpha)));
            Raylib.DrawTextEx(_font, text, at, size, spacing, ToColor(label.Color, item.Alpha));
        }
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
            var count = Encoding.UTF8.GetByteCount(label.Text);
            if (cache.Utf8.Length < count + 1) cache.Utf8 = new byte[count + 1];
            Encoding.UTF8.GetBytes(label.Text, cache.Utf8);
            cache.Utf8[count] = 0;
            cache.Text = label.Text;
            cache.MeasuredSize = -1f;
        }
        return cache;
    }

    private static RColor ToColor(Tarnwick.Platform.Rgba c, float alpha) =>
        new((byte)(Math.Clamp(c.R, 0f, 1f) * 255f), (byte)(Math.Clamp(c.G, 0f, 1f) * 255f), (byte)(Math.Clamp(c.B, 0f, 1f) * 255f), (byte)(Math.Clamp(c.A * alpha, 0f, 1f) * 255f));

    private readonly record struct DrawItem(Sprite? Sprite, Label? Label, int Depth, int Sequence, Vector3 Position, Vector3 Scale, float Alpha);

    private sealed class TextCache
    {
        public string? Text;
        public byte[] Utf8 = new byte[32];
        public Vector2 Measured;
        public float MeasuredSize = -1f;
    }
}

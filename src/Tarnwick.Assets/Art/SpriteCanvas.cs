using System.Numerics;
using SkiaSharp;

namespace Tarnwick.Assets;

/// <summary>
/// One sprite being drawn: a premultiplied Skia raster with the handful of shapes the painters
/// use, finished into a straight-alpha RGBA bitmap, which is what the atlas packs and the window
/// uploads. Coordinates are pixels, y down, pixel (x, y) covering [x, x+1) x [y, y+1). The Skia
/// canvas itself is open to painters that need paths, shaders or filters the shapes do not cover.
/// </summary>
public sealed class SpriteCanvas : IDisposable
{
    /// <summary>Largest side accepted; the atlas never needs more and it keeps byte counts in int range.</summary>
    public const int MaxSide = 8192;

    private readonly SKBitmap _target;
    private float _edgeSoftness = 1f;
    private bool _clipped;
    private bool _disposed;

    public SpriteCanvas(int width, int height)
    {
        if (width < 1 || width > MaxSide)
        {
            throw new ArgumentOutOfRangeException(nameof(width), width, $"Sprite width must be 1..{MaxSide}.");
        }

        if (height < 1 || height > MaxSide)
        {
            throw new ArgumentOutOfRangeException(nameof(height), height, $"Sprite height must be 1..{MaxSide}.");
        }

        _target = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        _target.Erase(SKColors.Transparent);
        Canvas = new SKCanvas(_target);
    }

    public SKCanvas Canvas { get; }

    public int Width => _target.Width;

    public int Height => _target.Height;

    /// <summary>
    /// Width in pixels of the blend from outside to inside at shape edges: 1 is normal antialiasing,
    /// 0 gives hard pixel-art edges, larger values give soft glows and shadows.
    /// </summary>
    public float EdgeSoftness
    {
        get => _edgeSoftness;
        set
        {
            if (!(value >= 0) || !float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Edge softness must be a finite number >= 0.");
            }

            _edgeSoftness = value;
        }
    }

    /// <summary>Restricts the following drawing to a rounded rectangle (antialiased at its edge) until <see cref="ResetClip"/>.</summary>
    public void ClipRoundedRect(float x, float y, float w, float h, float radius)
    {
        ResetClip();
        Canvas.Save();
        Canvas.ClipRoundRect(new SKRoundRect(Rect(x, y, w, h), ClampRadius(radius, w, h)), SKClipOperation.Intersect, _edgeSoftness > 0);
        _clipped = true;
    }

    public void ResetClip()
    {
        if (_clipped)
        {
            Canvas.Restore();
            _clipped = false;
        }
    }

    /// <summary>Sets every pixel to one colour, ignoring the clip: starts an opaque sprite from a known state.</summary>
    public void Clear(SKColor colour)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _target.Erase(colour);
    }

    public void FillRect(float x, float y, float w, float h, Brush brush) => FillRoundedRect(x, y, w, h, 0, brush);

    public void FillRoundedRect(float x, float y, float w, float h, float radius, Brush brush)
    {
        SKRect r = Rect(x, y, w, h);
        float rr = ClampRadius(radius, w, h);
        Paint(brush, 0, p => Canvas.DrawRoundRect(r, rr, rr, p));
    }

    /// <summary>Outline of a rounded rectangle, drawn entirely inside the given bounds.</summary>
    public void StrokeRoundedRect(float x, float y, float w, float h, float radius, float thickness, Brush brush)
    {
        SKRect r = Rect(x, y, w, h);
        CheckPositive(thickness, nameof(thickness));
        float t = MathF.Min(thickness, MathF.Min(w, h) / 2);
        r.Inflate(-t / 2, -t / 2);
        float rr = MathF.Min(MathF.Max(0, ClampRadius(radius, w, h) - t / 2), MathF.Min(r.Width, r.Height) / 2);
        Paint(brush, t, p => Canvas.DrawRoundRect(r, rr, rr, p));
    }

    public void FillCircle(float cx, float cy, float radius, Brush brush)
    {
        CheckPoint(cx, cy);
        CheckPositive(radius, nameof(radius));
        Paint(brush, 0, p => Canvas.DrawCircle(cx, cy, radius, p));
    }

    /// <summary>A ring whose centre line lies on <paramref name="radius"/>.</summary>
    public void StrokeCircle(float cx, float cy, float radius, float thickness, Brush brush)
    {
        CheckPoint(cx, cy);
        CheckPositive(radius, nameof(radius));
        CheckPositive(thickness, nameof(thickness));
        Paint(brush, thickness, p => Canvas.DrawCircle(cx, cy, radius, p));
    }

    public void FillEllipse(float cx, float cy, float rx, float ry, Brush brush)
    {
        CheckPoint(cx, cy);
        CheckPositive(rx, nameof(rx));
        CheckPositive(ry, nameof(ry));
        Paint(brush, 0, p => Canvas.DrawOval(cx, cy, rx, ry, p));
    }

    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Brush brush) => FillPolygon([a, b, c], brush);

    /// <summary>Fills a closed outline (even-odd rule, so self-crossing outlines leave holes).</summary>
    public void FillPolygon(ReadOnlySpan<Vector2> points, Brush brush)
    {
        if (points.Length < 3)
        {
            throw new ArgumentException("A polygon needs at least three points.", nameof(points));
        }

        using SKPath path = PathThrough(points, close: true);
        path.FillType = SKPathFillType.EvenOdd;
        Paint(brush, 0, p => Canvas.DrawPath(path, p));
    }

    /// <summary>A straight line with round caps.</summary>
    public void DrawLine(Vector2 a, Vector2 b, float thickness, Brush brush) => DrawPolyline([a, b], thickness, brush);

    /// <summary>Connected segments with round joins and caps, stroked as one shape so translucent lines do not darken where they meet.</summary>
    public void DrawPolyline(ReadOnlySpan<Vector2> points, float thickness, Brush brush)
    {
        if (points.Length < 2)
        {
            throw new ArgumentException("A line needs at least two points.", nameof(points));
        }

        CheckPositive(thickness, nameof(thickness));
        using SKPath path = PathThrough(points, close: false);
        Paint(brush, thickness, p => Canvas.DrawPath(path, p));
    }

    /// <summary>
    /// A circular arc with round ends, from <paramref name="startRadians"/> turning clockwise on screen
    /// (0 points right, pi/2 points down) through <paramref name="sweepRadians"/>.
    /// </summary>
    public void StrokeArc(float cx, float cy, float radius, float thickness, float startRadians, float sweepRadians, Brush brush)
    {
        CheckPoint(cx, cy);
        CheckPositive(radius, nameof(radius));
        CheckPositive(thickness, nameof(thickness));
        if (!(sweepRadians > 0) || sweepRadians > MathF.Tau || !float.IsFinite(startRadians))
        {
            throw new ArgumentOutOfRangeException(nameof(sweepRadians), sweepRadians, "Arc sweep must be in (0, 2pi] with a finite start.");
        }

        using var path = new SKPath();
        path.AddArc(new SKRect(cx - radius, cy - radius, cx + radius, cy + radius), startRadians * 180 / MathF.PI, sweepRadians * 180 / MathF.PI);
        Paint(brush, thickness, p => Canvas.DrawPath(path, p));
    }

    /// <summary>Fills any path the painter built, with this canvas's edge softness.</summary>
    public void FillPath(SKPath path, Brush brush)
    {
        ArgumentNullException.ThrowIfNull(path);
        Paint(brush, 0, p => Canvas.DrawPath(path, p));
    }

    /// <summary>Strokes any path the painter built, with round joins and caps.</summary>
    public void StrokePath(SKPath path, float thickness, Brush brush)
    {
        ArgumentNullException.ThrowIfNull(path);
        CheckPositive(thickness, nameof(thickness));
        Paint(brush, thickness, p => Canvas.DrawPath(path, p));
    }

    /// <summary>Blends a finished sprite over this one with its top-left at (dx, dy), honouring the clip.</summary>
    public void Composite(SKBitmap source, float dx, float dy, float opacity = 1f)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (!(opacity >= 0) || opacity > 1)
        {
            throw new ArgumentOutOfRangeException(nameof(opacity), opacity, "Opacity must be 0..1.");
        }

        using var paint = new SKPaint { Color = SKColors.White.WithOpacity(opacity) };
        Canvas.DrawBitmap(source, dx, dy, paint);
    }

    /// <summary>
    /// Ends drawing and hands back the sprite as straight-alpha RGBA, optionally mapping every
    /// pixel on the way (greying out, tinting a whole sprite). The canvas cannot be used after.
    /// </summary>
    public SKBitmap Finish(Func<SKColor, SKColor>? recolour = null)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        ResetClip();
        Canvas.Flush();
        var result = new SKBitmap(new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using (SKPixmap source = _target.PeekPixels())
        {
            if (!source.ReadPixels(result.Info, result.GetPixels(), result.RowBytes))
            {
                throw new InvalidOperationException("Skia could not convert the sprite to straight alpha.");
            }
        }

        if (recolour != null)
        {
            Span<byte> px = result.GetPixelSpan();
            for (int i = 0; i < px.Length; i += 4)
            {
                SKColor c = recolour(new SKColor(px[i], px[i + 1], px[i + 2], px[i + 3]));
                px[i] = c.Red;
                px[i + 1] = c.Green;
                px[i + 2] = c.Blue;
                px[i + 3] = c.Alpha;
            }
        }

        Dispose();
        return result;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        Canvas.Dispose();
        _target.Dispose();
    }

    private void Paint(Brush brush, float strokeWidth, Action<SKPaint> draw)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        using SKPaint paint = brush.ToPaint(_edgeSoftness);
        if (strokeWidth > 0)
        {
            paint.Style = SKPaintStyle.Stroke;
            paint.StrokeWidth = strokeWidth;
            paint.StrokeCap = SKStrokeCap.Round;
            paint.StrokeJoin = SKStrokeJoin.Round;
        }

        draw(paint);
        paint.Shader?.Dispose();
        paint.MaskFilter?.Dispose();
    }

    private static SKPath PathThrough(ReadOnlySpan<Vector2> points, bool close)
    {
        var path = new SKPath();
        for (int i = 0; i < points.Length; i++)
        {
            CheckPoint(points[i].X, points[i].Y);
            if (i == 0)
            {
                path.MoveTo(points[i].X, points[i].Y);
            }
            else
            {
                path.LineTo(points[i].X, points[i].Y);
            }
        }

        if (close)
        {
            path.Close();
        }

        return path;
    }

    private static SKRect Rect(float x, float y, float w, float h)
    {
        CheckPoint(x, y);
        CheckPositive(w, nameof(w));
        CheckPositive(h, nameof(h));
        return SKRect.Create(x, y, w, h);
    }

    private static float ClampRadius(float radius, float w, float h)
    {
        if (!(radius >= 0) || !float.IsFinite(radius))
        {
            throw new ArgumentOutOfRangeException(nameof(radius), radius, "Corner radius must be a finite number >= 0.");
        }

        return MathF.Min(radius, MathF.Min(w, h) / 2);
    }

    private static void CheckPoint(float x, float y)
    {
        if (!float.IsFinite(x) || !float.IsFinite(y))
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"Coordinates must be finite, got ({x}, {y}).");
        }
    }

    private static void CheckPositive(float v, string name)
    {
        if (!(v > 0) || !float.IsFinite(v))
        {
            throw new ArgumentOutOfRangeException(name, v, $"{name} must be a finite number > 0.");
        }
    }
}

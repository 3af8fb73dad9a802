using System.Numerics;
using System.Runtime.CompilerServices;

namespace Tarnwick.Assets;

/// <summary>
/// A small RGBA rasterizer with no graphics-library dependency, so the game's art can be drawn
/// and checked without a display. Pixels are straight-alpha RGBA, row-major, top row first;
/// coordinates are in pixels with pixel (x, y) covering [x, x+1) x [y, y+1).
/// </summary>
public sealed class PixelCanvas
{
    /// <summary>Largest side accepted; the atlas never needs more and it keeps byte counts in int range.</summary>
    public const int MaxSide = 8192;

    private float _edgeSoftness = 1f;
    private bool _hasClip;
    private float _clipCx, _clipCy, _clipHalfW, _clipHalfH, _clipRadius;

    public PixelCanvas(int width, int height)
    {
        if (width < 1 || width > MaxSide)
        {
            throw new ArgumentOutOfRangeException(nameof(width), width, $"Canvas width must be 1..{MaxSide}.");
        }

        if (height < 1 || height > MaxSide)
        {
            throw new ArgumentOutOfRangeException(nameof(height), height, $"Canvas height must be 1..{MaxSide}.");
        }

        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>RGBA bytes, 4 per pixel, row after row.</summary>
    public byte[] Pixels { get; }

    /// <summary>
    /// Width in pixels of the blend from outside to inside at shape edges: 1 is normal anti-aliasing,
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

    public PixelColor GetPixel(int x, int y)
    {
        int i = Index(x, y);
        return new PixelColor(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void SetPixel(int x, int y, PixelColor colour)
    {
        int i = Index(x, y);
        Pixels[i] = colour.R;
        Pixels[i + 1] = colour.G;
        Pixels[i + 2] = colour.B;
        Pixels[i + 3] = colour.A;
    }

    /// <summary>Sets every pixel, ignoring the clip: used to start a sprite from a known state.</summary>
    public void Clear(PixelColor colour)
    {
        for (int i = 0; i < Pixels.Length; i += 4)
        {
            Pixels[i] = colour.R;
            Pixels[i + 1] = colour.G;
            Pixels[i + 2] = colour.B;
            Pixels[i + 3] = colour.A;
        }
    }

    /// <summary>Maps every pixel through <paramref name="map"/>: greying out, tinting, darkening a whole sprite.</summary>
    public void Recolour(Func<PixelColor, PixelColor> map)
    {
        ArgumentNullException.ThrowIfNull(map);
        for (int i = 0; i < Pixels.Length; i += 4)
        {
            PixelColor c = map(new PixelColor(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]));
            Pixels[i] = c.R;
            Pixels[i + 1] = c.G;
            Pixels[i + 2] = c.B;
            Pixels[i + 3] = c.A;
        }
    }

    /// <summary>"Source over" blend of one colour into one pixel with the given coverage (0..1).</summary>
    public void BlendPixel(int x, int y, PixelColor colour, float coverage)
    {
        BlendAt(Index(x, y), colour, coverage);
    }

    /// <summary>Restricts all following drawing to a rounded rectangle (anti-aliased at its edge).</summary>
    public void ClipRoundedRect(float x, float y, float w, float h, float radius)
    {
        CheckRect(x, y, w, h);
        _hasClip = true;
        _clipHalfW = w / 2;
        _clipHalfH = h / 2;
        _clipCx = x + _clipHalfW;
        _clipCy = y + _clipHalfH;
        _clipRadius = ClampRadius(radius, w, h);
    }

    public void ResetClip() => _hasClip = false;

    public void FillRect(float x, float y, float w, float h, Paint paint) => FillRoundedRect(x, y, w, h, 0, paint);

    public void FillRoundedRect(float x, float y, float w, float h, float radius, Paint paint)
    {
        CheckRect(x, y, w, h);
        float hw = w / 2, hh = h / 2, cx = x + hw, cy = y + hh, r = ClampRadius(radius, w, h);
        Fill(x, y, x + w, y + h, (px, py) => Sdf.RoundedBox(px, py, cx, cy, hw, hh, r), paint);
    }

    /// <summary>Outline of a rounded rectangle, drawn entirely inside the given bounds.</summary>
    public void StrokeRoundedRect(float x, float y, float w, float h, float radius, float thickness, Paint paint)
    {
        CheckRect(x, y, w, h);
        CheckPositive(thickness, nameof(thickness));
        float t = MathF.Min(thickness, MathF.Min(w, h) / 2);
        float hw = (w - t) / 2, hh = (h - t) / 2, cx = x + w / 2, cy = y + h / 2;
        float r = MathF.Max(0, ClampRadius(radius, w, h) - t / 2);
        r = MathF.Min(r, MathF.Min(hw, hh));
        float ht = t / 2;
        Fill(x, y, x + w, y + h, (px, py) => MathF.Abs(Sdf.RoundedBox(px, py, cx, cy, hw, hh, r)) - ht, paint);
    }

    public void FillCircle(float cx, float cy, float radius, Paint paint)
    {
        CheckPoint(cx, cy);
        CheckPositive(radius, nameof(radius));
        Fill(cx - radius, cy - radius, cx + radius, cy + radius, (px, py) => Sdf.Circle(px, py, cx, cy, radius), paint);
    }

    /// <summary>A ring whose centre line lies on <paramref name="radius"/>.</summary>
    public void StrokeCircle(float cx, float cy, float radius, float thickness, Paint paint)
    {
        CheckPoint(cx, cy);
        CheckPositive(radius, nameof(radius));
        CheckPositive(thickness, nameof(thickness));
        float ht = thickness / 2, reach = radius + ht;
        Fill(cx - reach, cy - reach, cx + reach, cy + reach,
            (px, py) => MathF.Abs(Sdf.Circle(px, py, cx, cy, radius)) - ht, paint);
    }

    public void FillEllipse(float cx, float cy, float rx, float ry, Paint paint)
    {
        CheckPoint(cx, cy);
        CheckPositive(rx, nameof(rx));
        CheckPositive(ry, nameof(ry));
        float scale = MathF.Min(rx, ry);
        // Distance in the unit-circle space scaled back by the short radius: exact on the
        // short axis and close enough elsewhere for a one-pixel edge blend.
        Fill(cx - rx, cy - ry, cx + rx, cy + ry, (px, py) =>
        {
            float ux = (px - cx) / rx, uy = (py - cy) / ry;
            return (MathF.Sqrt(ux * ux + uy * uy) - 1) * scale;
        }, paint);
    }

    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Paint paint) => FillPolygon([a, b, c], paint);

    /// <summary>Fills a closed outline (even-odd rule, so self-crossing outlines leave holes).</summary>
    public void FillPolygon(ReadOnlySpan<Vector2> points, Paint paint)
    {
        if (points.Length < 3)
        {
            throw new ArgumentException("A polygon needs at least three points.", nameof(points));
        }

        Vector2[] pts = points.ToArray();
        GetBounds(pts, out float minX, out float minY, out float maxX, out float maxY);
        Fill(minX, minY, maxX, maxY, (px, py) => Sdf.Polygon(px, py, pts), paint);
    }

    /// <summary>A straight line with round caps.</summary>
    public void DrawLine(Vector2 a, Vector2 b, float thickness, Paint paint) => DrawPolyline([a, b], thickness, paint);

    /// <summary>
    /// Connected segments drawn as one shape, so translucent lines do not darken where segments join.
    /// </summary>
    public void DrawPolyline(ReadOnlySpan<Vector2> points, float thickness, Paint paint)
    {
        if (points.Length < 2)
        {
            throw new ArgumentException("A line needs at least two points.", nameof(points));
        }

        CheckPositive(thickness, nameof(thickness));
        Vector2[] pts = points.ToArray();
        GetBounds(pts, out float minX, out float minY, out float maxX, out float maxY);
        float ht = thickness / 2;
        Fill(minX - ht, minY - ht, maxX + ht, maxY + ht, (px, py) =>
        {
            float d = float.MaxValue;
            for (int i = 1; i < pts.Length; i++)
            {
                d = MathF.Min(d, Sdf.Capsule(px, py, pts[i - 1], pts[i], ht));
            }

            return d;
        }, paint);
    }

    /// <summary>
    /// A circular arc with round ends, from <paramref name="startRadians"/> turning clockwise on screen
    /// (0 points right, pi/2 points down) through <paramref name="sweepRadians"/>.
    /// </summary>
    public void StrokeArc(float cx, float cy, float radius, float thickness, float startRadians, float sweepRadians, Paint paint)
    {
        CheckPoint(cx, cy);
        CheckPositive(radius, nameof(radius));
        CheckPositive(thickness, nameof(thickness));
        if (!(sweepRadians > 0) || sweepRadians > MathF.Tau || !float.IsFinite(startRadians))
        {
            throw new ArgumentOutOfRangeException(nameof(sweepRadians), sweepRadians, "Arc sweep must be in (0, 2pi] with a finite start.");
        }

        float ht = thickness / 2, reach = radius + ht;
        Fill(cx - reach, cy - reach, cx + reach, cy + reach,
            (px, py) => Sdf.Arc(px, py, cx, cy, radius, ht, startRadians, sweepRadians), paint);
    }

    /// <summary>Copies <paramref name="source"/> unchanged (no blending) with its top-left at (dx, dy); parts off the canvas are dropped.</summary>
    public void Blit(PixelCanvas source, int dx, int dy)
    {
        ArgumentNullException.ThrowIfNull(source);
        int x0 = Math.Max(0, dx), x1 = Math.Min(Width, dx + source.Width);
        if (x1 <= x0)
        {
            return;
        }

        for (int y = Math.Max(0, dy); y < Math.Min(Height, dy + source.Height); y++)
        {
            Array.Copy(source.Pixels, ((y - dy) * source.Width + (x0 - dx)) * 4, Pixels, (y * Width + x0) * 4, (x1 - x0) * 4);
        }
    }

    /// <summary>Blends <paramref name="source"/> over this canvas with its top-left at (dx, dy), honouring the clip.</summary>
    public void Composite(PixelCanvas source, int dx, int dy, float opacity = 1f)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (!(opacity >= 0) || opacity > 1)
        {
            throw new ArgumentOutOfRangeException(nameof(opacity), opacity, "Opacity must be 0..1.");
        }

        for (int y = Math.Max(0, dy); y < Math.Min(Height, dy + source.Height); y++)
        {
            for (int x = Math.Max(0, dx); x < Math.Min(Width, dx + source.Width); x++)
            {
                float cover = opacity * ClipCoverage(x + 0.5f, y + 0.5f);
                if (cover > 0)
                {
                    BlendAt(Index(x, y), source.GetPixel(x - dx, y - dy), cover);
                }
            }
        }
    }

    private void Fill(float minX, float minY, float maxX, float maxY, Func<float, float, float> distance, Paint paint)
    {
        float reach = _edgeSoftness / 2 + 1;
        int x0 = Math.Max(0, (int)MathF.Floor(minX - reach));
        int y0 = Math.Max(0, (int)MathF.Floor(minY - reach));
        int x1 = Math.Min(Width, (int)MathF.Ceiling(maxX + reach));
        int y1 = Math.Min(Height, (int)MathF.Ceiling(maxY + reach));
        if (_hasClip)
        {
            x0 = Math.Max(x0, (int)MathF.Floor(_clipCx - _clipHalfW - 1));
            y0 = Math.Max(y0, (int)MathF.Floor(_clipCy - _clipHalfH - 1));
            x1 = Math.Min(x1, (int)MathF.Ceiling(_clipCx + _clipHalfW + 1));
            y1 = Math.Min(y1, (int)MathF.Ceiling(_clipCy + _clipHalfH + 1));
        }

        // Work in 8 x 8 tiles. Every distance here changes by at most one pixel per pixel moved,
        // so one distance at a tile's centre tells whether the whole tile is outside the shape
        // (skipped) or deep inside it (fully covered, no per-pixel distances). Only tiles on the
        // edge pay for a distance per pixel: strokes and lines mostly skip, big fills mostly fill.
        const int Tile = 8;
        float half = _edgeSoftness / 2;
        for (int ty = y0; ty < y1; ty += Tile)
        {
            int ty1 = Math.Min(ty + Tile, y1);
            for (int tx = x0; tx < x1; tx += Tile)
            {
                int tx1 = Math.Min(tx + Tile, x1);
                float hx = (tx1 - tx - 1) * 0.5f, hy = (ty1 - ty - 1) * 0.5f;
                float spread = MathF.Sqrt(hx * hx + hy * hy);
                float centre = distance((tx + tx1) * 0.5f, (ty + ty1) * 0.5f);
                if (_edgeSoftness == 0 ? centre - spread > 0 : centre - spread >= half)
                {
                    continue;
                }

                bool inside = centre + spread <= -half;
                for (int y = ty; y < ty1; y++)
                {
                    float py = y + 0.5f;
                    for (int x = tx; x < tx1; x++)
                    {
                        float px = x + 0.5f;
                        float cover = inside ? 1f : Coverage(distance(px, py), _edgeSoftness);
                        if (cover <= 0)
                        {
                            continue;
                        }

                        cover *= ClipCoverage(px, py);
                        if (cover <= 0)
                        {
                            continue;
                        }

                        int i = (y * Width + x) * 4;
                        if (paint.Kind == PaintKind.Erase)
                        {
                            Pixels[i + 3] = PixelColor.ToByte(Pixels[i + 3] * (1 - cover));
                        }
                        else
                        {
                            BlendAt(i, paint.ColourAt(px, py), cover);
                        }
                    }
                }
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private float ClipCoverage(float px, float py)
    {
        if (!_hasClip)
        {
            return 1;
        }

        float d = Sdf.RoundedBox(px, py, _clipCx, _clipCy, _clipHalfW, _clipHalfH, _clipRadius);
        return Coverage(d, _edgeSoftness == 0 ? 0 : 1);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Coverage(float distance, float softness)
    {
        if (softness == 0)
        {
            return distance <= 0 ? 1 : 0;
        }

        return Math.Clamp(0.5f - distance / softness, 0f, 1f);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void BlendAt(int i, PixelColor colour, float coverage)
    {
        float sa = colour.A * (1f / 255f) * Math.Clamp(coverage, 0f, 1f);
        if (sa <= 0)
        {
            return;
        }

        byte[] px = Pixels;
        byte da = px[i + 3];
        // Most pixels of solid shapes are fully covered by an opaque colour, or land on nothing.
        if (sa >= 1f || da == 0)
        {
            px[i] = colour.R;
            px[i + 1] = colour.G;
            px[i + 2] = colour.B;
            px[i + 3] = sa >= 1f ? (byte)255 : ToByteFast(sa * 255);
            return;
        }

        float keep = da * (1f / 255f) * (1 - sa);
        float outA = sa + keep;
        float inv = 1 / outA;
        px[i] = ToByteFast((colour.R * sa + px[i] * keep) * inv);
        px[i + 1] = ToByteFast((colour.G * sa + px[i + 1] * keep) * inv);
        px[i + 2] = ToByteFast((colour.B * sa + px[i + 2] * keep) * inv);
        px[i + 3] = ToByteFast(outA * 255);
    }

    /// <summary>Rounds a value already known to lie in 0..255 (give or take float error) to a byte.</summary>
    private static byte ToByteFast(float v) => (byte)MathF.Min(v + 0.5f, 255f);

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) is outside the {Width}x{Height} canvas.");
        }

        return (y * Width + x) * 4;
    }

    private static void GetBounds(Vector2[] pts, out float minX, out float minY, out float maxX, out float maxY)
    {
        minX = minY = float.MaxValue;
        maxX = maxY = float.MinValue;
        foreach (Vector2 p in pts)
        {
            CheckPoint(p.X, p.Y);
            minX = MathF.Min(minX, p.X);
            minY = MathF.Min(minY, p.Y);
            maxX = MathF.Max(maxX, p.X);
            maxY = MathF.Max(maxY, p.Y);
        }
    }

    private static float ClampRadius(float radius, float w, float h)
    {
        if (!(radius >= 0) || !float.IsFinite(radius))
        {
            throw new ArgumentOutOfRangeException(nameof(radius), radius, "Corner radius must be a finite number >= 0.");
        }

        return MathF.Min(radius, MathF.Min(w, h) / 2);
    }

    private static void CheckRect(float x, float y, float w, float h)
    {
        CheckPoint(x, y);
        CheckPositive(w, nameof(w));
        CheckPositive(h, nameof(h));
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

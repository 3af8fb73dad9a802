using SkiaSharp;

namespace Tarnwick.Assets;

/// <summary>
/// Packs sprites into one image, tallest first, each into the lowest free spot along the top
/// edge of what is already placed (skyline packing: shelf packing that lets short sprites fill
/// in beside tall ones, which plain shelves waste under the tall backdrop). Every sprite gets a gap around it whose first ring repeats the
/// sprite's edge pixels, and fully transparent pixels take the colour of their neighbours, so
/// bilinear filtering never pulls in a neighbour's colour or a dark fringe.
/// </summary>
public static class AtlasBuilder
{
    public const int DefaultMaxWidth = 2048;
    public const int DefaultPadding = 2;

    public static Atlas Build(IReadOnlyDictionary<string, SKBitmap> sprites, int maxWidth = DefaultMaxWidth, int padding = DefaultPadding)
    {
        ArgumentNullException.ThrowIfNull(sprites);
        if (sprites.Count == 0)
        {
            throw new ArgumentException("An atlas needs at least one sprite.", nameof(sprites));
        }

        if (padding < 0 || padding > 16)
        {
            throw new ArgumentOutOfRangeException(nameof(padding), padding, "Padding must be 0..16 pixels.");
        }

        if (maxWidth < 1 || maxWidth > SpriteCanvas.MaxSide)
        {
            throw new ArgumentOutOfRangeException(nameof(maxWidth), maxWidth, $"Atlas width must be 1..{SpriteCanvas.MaxSide}.");
        }

        // A stable order keeps the atlas identical from run to run, whatever order the sprites came in.
        var order = sprites.OrderByDescending(s => s.Value.Height)
            .ThenByDescending(s => s.Value.Width)
            .ThenBy(s => s.Key, StringComparer.Ordinal)
            .ToList();

        var regions = new Dictionary<string, AtlasRect>(StringComparer.Ordinal);
        var skyline = new List<SkylineSegment> { new(0, 0, maxWidth) };
        int height = 0, usedWidth = 0;
        foreach (var (name, sprite) in order)
        {
            ArgumentNullException.ThrowIfNull(sprite, name);
            int w = sprite.Width + padding, h = sprite.Height + padding;
            if (w + padding > maxWidth)
            {
                throw new ArgumentException($"Sprite '{name}' ({sprite.Width} px wide) does not fit an atlas {maxWidth} px wide.", nameof(sprites));
            }

            (int x, int y) = Place(skyline, w, h, maxWidth - padding);
            regions[name] = new AtlasRect(x + padding, y + padding, sprite.Width, sprite.Height);
            height = Math.Max(height, y + h + padding);
            usedWidth = Math.Max(usedWidth, x + w + padding);
        }

        if (height > SpriteCanvas.MaxSide)
        {
            throw new ArgumentException($"The sprites need an atlas {height} px tall, more than {SpriteCanvas.MaxSide}.", nameof(sprites));
        }

        // Multiples of four keep row strides aligned for texture upload on every driver.
        var image = new SKBitmap(new SKImageInfo(RoundUp4(usedWidth), RoundUp4(height), SKColorType.Rgba8888, SKAlphaType.Unpremul));
        Span<byte> pixels = image.GetPixelSpan();
        pixels.Clear();
        int stride = image.Width * 4;
        foreach (var (name, rect) in regions)
        {
            Blit(pixels, stride, sprites[name], rect);
        }

        if (padding > 0)
        {
            foreach (AtlasRect rect in regions.Values)
            {
                ExtrudeEdges(pixels, stride, rect);
            }
        }

        BleedColourIntoTransparency(pixels, image.Width, image.Height, passes: 2);
        return new Atlas(image, regions);
    }

    private static int RoundUp4(int v) => (v + 3) & ~3;

    /// <summary>
    /// Lowest spot along the skyline (the top edge of everything placed so far) where a w x h box
    /// fits, leftmost among equals; then raises the skyline over the box.
    /// </summary>
    private static (int X, int Y) Place(List<SkylineSegment> skyline, int w, int h, int width)
    {
        int bestX = 0, bestY = int.MaxValue;
        for (int i = 0; i < skyline.Count; i++)
        {
            int x = skyline[i].X;
            if (x + w > width)
            {
                break;
            }

            // The box rests on the highest segment under its width.
            int y = 0;
            for (int j = i, covered = x; covered < x + w; j++)
            {
                y = Math.Max(y, skyline[j].Y);
                covered = skyline[j].X + skyline[j].Width;
            }

            if (y < bestY)
            {
                (bestX, bestY) = (x, y);
            }
        }

        // Replace the covered part of the skyline by the box's top.
        int right = bestX + w;
        var raised = new List<SkylineSegment>();
        foreach (SkylineSegment s in skyline)
        {
            int end = s.X + s.Width;
            if (end <= bestX || s.X >= right)
            {
                raised.Add(s);
                continue;
            }

            if (s.X < bestX)
            {
                raised.Add(s with { Width = bestX - s.X });
            }

            if (s.X <= bestX)
            {
                raised.Add(new SkylineSegment(bestX, bestY + h, w));
            }

            if (end > right)
            {
                raised.Add(new SkylineSegment(right, s.Y, end - right));
            }
        }

        // Neighbours at the same height merge, keeping the list short.
        skyline.Clear();
        foreach (SkylineSegment s in raised)
        {
            if (skyline.Count > 0 && skyline[^1].Y == s.Y)
            {
                skyline[^1] = skyline[^1] with { Width = skyline[^1].Width + s.Width };
            }
            else
            {
                skyline.Add(s);
            }
        }

        return (bestX, bestY);
    }


    /// <summary>
    /// Copies a sprite's bytes unchanged (no blending) into its place. Sprites arrive as straight
    /// alpha RGBA; anything else is converted on the way so the atlas holds one format.
    /// </summary>
    private static void Blit(Span<byte> atlas, int stride, SKBitmap sprite, AtlasRect r)
    {
        SKBitmap source = sprite;
        SKBitmap? converted = null;
        if (sprite.ColorType != SKColorType.Rgba8888 || (sprite.AlphaType != SKAlphaType.Unpremul && sprite.AlphaType != SKAlphaType.Opaque))
        {
            converted = new SKBitmap(new SKImageInfo(sprite.Width, sprite.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
            using SKPixmap pixmap = sprite.PeekPixels();
            pixmap.ReadPixels(converted.Info, converted.GetPixels(), converted.RowBytes);
            source = converted;
        }

        ReadOnlySpan<byte> from = source.GetPixelSpan();
        int row = r.Width * 4;
        for (int y = 0; y < r.Height; y++)
        {
            from.Slice(y * source.RowBytes, row).CopyTo(atlas.Slice((r.Y + y) * stride + r.X * 4, row));
        }

        converted?.Dispose();
    }

    /// <summary>Repeats the outermost ring of a sprite one pixel outwards, corners included.</summary>
    private static void ExtrudeEdges(Span<byte> px, int stride, AtlasRect r)
    {
        for (int x = r.X; x < r.Right; x++)
        {
            CopyPixel(px, stride, x, r.Y, x, r.Y - 1);
            CopyPixel(px, stride, x, r.Bottom - 1, x, r.Bottom);
        }

        for (int y = r.Y - 1; y <= r.Bottom; y++)
        {
            int sy = Math.Clamp(y, r.Y, r.Bottom - 1);
            CopyPixel(px, stride, r.X, sy, r.X - 1, y);
            CopyPixel(px, stride, r.Right - 1, sy, r.Right, y);
        }
    }

    private static void CopyPixel(Span<byte> px, int stride, int fromX, int fromY, int toX, int toY) =>
        px.Slice(fromY * stride + fromX * 4, 4).CopyTo(px.Slice(toY * stride + toX * 4, 4));

    /// <summary>
    /// Gives fully transparent pixels the average colour of their visible neighbours (alpha stays 0),
    /// so a filtered edge fades to the shape's own colour instead of black.
    /// </summary>
    internal static void BleedColourIntoTransparency(Span<byte> px, int w, int h, int passes)
    {
        var known = new bool[w * h];
        for (int i = 0; i < known.Length; i++)
        {
            known[i] = px[i * 4 + 3] != 0;
        }

        var newlyKnown = new List<int>();
        for (int pass = 0; pass < passes; pass++)
        {
            newlyKnown.Clear();
            for (int y = 0; y < h; y++)
            {
                for (int x = 0; x < w; x++)
                {
                    int p = y * w + x;
                    if (known[p])
                    {
                        continue;
                    }

                    int r = 0, g = 0, b = 0, n = 0;
                    for (int dy = -1; dy <= 1; dy++)
                    {
                        int ny = y + dy;
                        if ((uint)ny >= (uint)h)
                        {
                            continue;
                        }

                        for (int dx = -1; dx <= 1; dx++)
                        {
                            int nx = x + dx;
                            if ((uint)nx >= (uint)w || !known[ny * w + nx])
                            {
                                continue;
                            }

                            int q = (ny * w + nx) * 4;
                            r += px[q];
                            g += px[q + 1];
                            b += px[q + 2];
                            n++;
                        }
                    }

                    if (n > 0)
                    {
                        px[p * 4] = (byte)(r / n);
                        px[p * 4 + 1] = (byte)(g / n);
                        px[p * 4 + 2] = (byte)(b / n);
                        newlyKnown.Add(p);
                    }
                }
            }

            // Marked after the pass so colours spread one ring per pass, not along a scan line.
            foreach (int p in newlyKnown)
            {
                known[p] = true;
            }
        }
    }
}

using SkiaSharp;

namespace Tarnwick.Assets;

/// <summary>
/// The title lettering: TARNWICK in chunky rounded strokes, drawn from our own letter skeletons
/// so the logo looks the same on every machine whatever fonts it has. Each letter is stroked in
/// layers, back to front: shadow, dark outline, a deeper orange extrusion, the warm face and a
/// bevel of light along its upper side. Letters tilt a little, alternately, for a playful bounce.
/// </summary>
internal static class LogoPainter
{
    public const int Width = 600;
    public const int Height = 150;
    public const string Word = "TARNWICK";

    private const float Unit = 64;     // letter height in pixels
    private const float Stroke = 18;   // the face's stroke width
    private const float Gap = 0.4f;    // between letters, in letter heights: faces stay apart, outlines join

    public static SKBitmap TitleLogo()
    {
        var k = new SpriteCanvas(Width, Height);
        var letters = Word.Select(Skeleton).ToList();
        float total = letters.Sum(l => l.Width) + Gap * (letters.Count - 1);
        float x = (Width - total * Unit) / 2, top = (Height - Unit) / 2 - 6;

        using var word = new SKPath();
        for (int i = 0; i < letters.Count; i++)
        {
            var (path, w) = letters[i];
            var place = SKMatrix.CreateScale(Unit, Unit)
                .PostConcat(SKMatrix.CreateRotationDegrees(i % 2 == 0 ? -4 : 4, w * Unit / 2, Unit / 2))
                .PostConcat(SKMatrix.CreateTranslation(x, top + (i % 2 == 0 ? 0 : 3)));
            path.Transform(place);
            word.AddPath(path);
            path.Dispose();
            x += (w + Gap) * Unit;
        }

        k.Canvas.Save();
        k.Canvas.Translate(0, 8);
        k.EdgeSoftness = 9;
        k.StrokePath(word, Stroke + 14, SKColors.Black.WithOpacity(0.45f));
        k.Canvas.Restore();
        k.EdgeSoftness = 1;
        k.StrokePath(word, Stroke + 12, ColourMix.Hex(0x5A2508));
        k.Canvas.Save();
        k.Canvas.Translate(0, 5);
        k.StrokePath(word, Stroke + 2, ColourMix.Hex(0xC2410C));
        k.Canvas.Restore();
        float y0 = top - Stroke / 2, y1 = top + Unit + Stroke / 2;
        k.StrokePath(word, Stroke, Brush.Vertical(ColourMix.Hex(0xFFF27A), ColourMix.Hex(0xFF8A1C), y0, y1));

        // The bevel: a lighter, thinner stroke nudged up and left, kept inside the face.
        using (var face = new SKPaint { Style = SKPaintStyle.Stroke, StrokeWidth = Stroke, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round })
        using (var outline = face.GetFillPath(word))
        {
            k.Canvas.Save();
            k.Canvas.ClipPath(outline, SKClipOperation.Intersect, true);
            k.Canvas.Translate(-2, -4);
            k.StrokePath(word, Stroke * 0.4f, ColourMix.Hex(0xFFFBD0).WithOpacity(0.6f));
            k.Canvas.Restore();
        }

        return k.Finish();
    }

    /// <summary>A letter's centre lines in a box one unit tall (y down) and the box's width.</summary>
    private static (SKPath Path, float Width) Skeleton(char letter)
    {
        var p = new SKPath();
        float w;
        switch (letter)
        {
            case 'T':
                w = 0.78f;
                p.MoveTo(0, 0); p.LineTo(w, 0);
                p.MoveTo(w / 2, 0); p.LineTo(w / 2, 1);
                break;
            case 'A':
                w = 0.84f;
                p.MoveTo(0, 1); p.LineTo(w / 2, 0); p.LineTo(w, 1);
                p.MoveTo(w * 0.22f, 0.64f); p.LineTo(w * 0.78f, 0.64f);
                break;
            case 'R':
                w = 0.72f;
                p.MoveTo(0, 1); p.LineTo(0, 0); p.LineTo(w * 0.5f, 0);
                p.CubicTo(w * 1.05f, 0, w * 1.05f, 0.52f, w * 0.5f, 0.52f);
                p.LineTo(0, 0.52f);
                p.MoveTo(w * 0.45f, 0.52f); p.LineTo(w, 1);
                break;
            case 'N':
                w = 0.76f;
                p.MoveTo(0, 1); p.LineTo(0, 0); p.LineTo(w, 1); p.LineTo(w, 0);
                break;
            case 'W':
                w = 1.1f;
                p.MoveTo(0, 0); p.LineTo(w * 0.24f, 1); p.LineTo(w * 0.5f, 0.34f); p.LineTo(w * 0.76f, 1); p.LineTo(w, 0);
                break;
            case 'I':
                w = 0.01f;
                p.MoveTo(0, 0); p.LineTo(0, 1);
                break;
            case 'C':
                w = 0.74f;
                p.AddArc(new SKRect(0, 0, w, 1), 42, 276);
                break;
            case 'K':
                w = 0.72f;
                p.MoveTo(0, 0); p.LineTo(0, 1);
                p.MoveTo(w, 0); p.LineTo(0, 0.56f);
                p.MoveTo(w * 0.3f, 0.4f); p.LineTo(w, 1);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(letter), letter, "The logo has no skeleton for this letter.");
        }

        return (p, w);
    }
}

/*
 * Turns the atlas index into a table of rectangles by sprite name. Parse is the way in: it reads
 * both sides first, because each rectangle is checked against them, and calls the private
 * constructor last, so an instance holds only entries that passed. GameAssets.Open runs it before
 * the window opens and puts the file's path in front of the message when it throws
 * InvalidDataException.
 */
using System.Text.Json;
using Raylib_cs;

namespace Tarnwick.Desktop.Loading;

/// <summary>
/// Where each sprite sits in the atlas image, read from the index the build writes beside it:
/// {"width":W,"height":H,"sprites":{"name":[x,y,w,h],...}}. A rectangle outside the image, or an
/// index that does not describe the image it came with, is refused: it would draw garbage.
/// </summary>
internal sealed class AtlasIndex
{
    private AtlasIndex(int width, int height, Dictionary<string, Rectangle> sprites)
    {
        Width = width;
        Height = height;
        Sprites = sprites;
    }

    public int Width { get; }

    public int Height { get; }

    public IReadOnlyDictionary<string, Rectangle> Sprites { get; }

    public static AtlasIndex Parse(ReadOnlySpan<byte> json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json.ToArray());
            var root = doc.RootElement;
            var width = Side(root, "width");
            var height = Side(root, "height");
            var sprites = new Dictionary<string, Rectangle>(StringComparer.Ordinal);
            foreach (var sprite in root.GetProperty("sprites").EnumerateObject())
            {
                if (sprite.Name.Length == 0) throw new InvalidDataException("A sprite has an empty name.");
                if (sprites.ContainsKey(sprite.Name)) throw new InvalidDataException($"Sprite '{sprite.Name}' is listed twice.");
                var v = sprite.Value;
                if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 4)
                {
                    throw new InvalidDataException($"Sprite '{sprite.Name}' needs [x, y, width, height].");
                }

                int x = v[0].GetInt32(), y = v[1].GetInt32(), w = v[2].GetInt32(), h = v[3].GetInt32();
                // Subtracting from the side avoids an x + w that could overflow. In a 256 wide
                // atlas a sprite 64 wide may start at x = 192 at most; one 300 wide gives -44,
                // which x >= 0 exceeds.
                if (x < 0 || y < 0 || w < 1 || h < 1 || x > width - w || y > height - h)
                {
                    throw new InvalidDataException($"Sprite '{sprite.Name}' ({x}, {y}, {w} x {h}) lies outside the {width} x {height} atlas.");
                }

                sprites.Add(sprite.Name, new Rectangle(x, y, w, h));
            }

            if (sprites.Count == 0) throw new InvalidDataException("The atlas index lists no sprite.");
            return new AtlasIndex(width, height, sprites);
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            // Bad syntax, a missing property, a wrong kind and a number that is no int end up as
            // one exception type. The InvalidDataExceptions thrown above do not match the filter
            // and pass unchanged.
            throw new InvalidDataException("The atlas index is not readable: " + e.Message, e);
        }
    }

    private static int Side(JsonElement root, string name)
    {
        var value = root.GetProperty(name).GetInt32();
        // Beyond this no GPU takes the texture anyway.
        return value is >= 1 and <= 16384 ? value : throw new InvalidDataException($"The atlas {name} {value} is out of range.");
    }
}

using System.Buffers.Binary;

namespace Tarnwick.Desktop.Rendering;

/// <summary>
/// Which characters a TrueType file draws, read from its Unicode character map. A text the game's own
/// typeface cannot draw (the debug console's Cyrillic, an arrow sign) goes to the system font instead
/// of showing empty boxes.
/// </summary>
internal sealed class FontCoverage
{
    private readonly HashSet<int> _codepoints;

    private FontCoverage(HashSet<int> codepoints) => _codepoints = codepoints;

    public int Count => _codepoints.Count;

    public bool Covers(int codepoint) => _codepoints.Contains(codepoint);

    /// <summary>True when every character of the text but spaces and line breaks is in the font.</summary>
    public bool CoversAll(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            int c = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                c = char.ConvertToUtf32(text[i], text[++i]);
            if (c is '\n' or '\r') continue;
            if (!_codepoints.Contains(c)) return false;
        }
        return true;
    }

    /// <summary>The coverage of a font file, or null when the file is no TrueType/OpenType font or has no
    /// Unicode map this reader knows (formats 4 and 12).</summary>
    public static FontCoverage? Read(ReadOnlySpan<byte> font)
    {
        try
        {
            var cmap = FindTable(font, "cmap");
            if (cmap < 0) return null;
            var tables = U16(font, cmap + 2);
            var best = -1;
            var bestFormat = 0;
            for (var i = 0; i < tables; i++)
            {
                var record = cmap + 4 + 8 * i;
                var platform = U16(font, record);
                var encoding = U16(font, record + 2);
                var offset = cmap + (int)U32(font, record + 4);
                var unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
                if (!unicode) continue;
                var format = U16(font, offset);
                // Format 12 reaches past the basic plane; take it over format 4 when both are there.
                if ((format == 12 && bestFormat != 12) || (format == 4 && bestFormat == 0))
                {
                    best = offset;
                    bestFormat = format;
                }
            }
            if (best < 0) return null;
            var set = new HashSet<int>();
            if (bestFormat == 4) ReadFormat4(font, best, set); else ReadFormat12(font, best, set);
            return new FontCoverage(set);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException)
        {
            return null; // a cut-off or damaged file: treat it as no font at all
        }
    }

    private static void ReadFormat4(ReadOnlySpan<byte> f, int at, HashSet<int> set)
    {
        var segments = U16(f, at + 6) / 2;
        var ends = at + 14;
        var starts = ends + 2 * segments + 2;
        var deltas = starts + 2 * segments;
        var rangeOffsets = deltas + 2 * segments;
        for (var s = 0; s < segments; s++)
        {
            var end = U16(f, ends + 2 * s);
            var start = U16(f, starts + 2 * s);
            var delta = (short)U16(f, deltas + 2 * s);
            var rangeAt = rangeOffsets + 2 * s;
            var range = U16(f, rangeAt);
            for (var c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (range == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    glyph = U16(f, rangeAt + range + 2 * (c - start));
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) set.Add(c);
            }
        }
    }

    private static void ReadFormat12(ReadOnlySpan<byte> f, int at, HashSet<int> set)
    {
        var groups = U32(f, at + 12);
        for (var g = 0u; g < groups; g++)
        {
            var record = at + 16 + (int)(12 * g);
            var start = U32(f, record);
            var end = Math.Min(U32(f, record + 4), 0x10FFFFu);
            var glyph = U32(f, record + 8);
            for (var c = start; c <= end; c++)
                if (glyph + (c - start) != 0) set.Add((int)c);
        }
    }

    private static int FindTable(ReadOnlySpan<byte> f, string tag)
    {
        var count = U16(f, 4);
        for (var i = 0; i < count; i++)
        {
            var record = 12 + 16 * i;
            if (f[record] == tag[0] && f[record + 1] == tag[1] && f[record + 2] == tag[2] && f[record + 3] == tag[3])
                return (int)U32(f, record + 8);
        }
        return -1;
    }

    private static int U16(ReadOnlySpan<byte> f, int at) => BinaryPrimitives.ReadUInt16BigEndian(f.Slice(at, 2));

    private static uint U32(ReadOnlySpan<byte> f, int at) => BinaryPrimitives.ReadUInt32BigEndian(f.Slice(at, 4));
}

using System.Text;
using System.Text.Json;

namespace Tarnwick.Desktop.Storage;

/// <summary>
/// Reads a preference file entry by entry and keeps every entry that reads correctly, whatever the
/// rest of the file holds: a byte-order mark, invalid UTF-8, an entry of an unknown kind, a file cut
/// off mid-write. Nothing in the bytes can make it throw; what it could not read is listed instead.
/// </summary>
/// <remarks>
/// Problems name no keys or values: a damaged file can hold anything, and the log is not the place for it.
/// </remarks>
internal static class PreferenceFileReader
{
    /// <summary>No sound file comes near this (a saved game is about a kilobyte); a larger one is not read at all.</summary>
    public const int MaxFileBytes = 4 * 1024 * 1024;

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public static PreferenceFileContents Read(ReadOnlySpan<byte> bytes, int formatVersion)
    {
        var contents = new PreferenceFileContents();
        if (bytes.Length > MaxFileBytes)
        {
            contents.Problems.Add($"it is too large ({bytes.Length} bytes)");
            return contents;
        }

        if (bytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
        {
            bytes = bytes[3..];
        }

        int? version = null;
        bool sawEntries = false;
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { MaxDepth = 32 });
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                contents.Problems.Add("the top level is not an object");
                return contents;
            }

            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                if (Is(ref reader, "version"u8) && version is null)
                {
                    reader.Read();
                    if (reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out int v) && v >= 1)
                    {
                        version = v;
                    }
                    else
                    {
                        contents.Problems.Add("the version is not a whole number from 1");
                        version = 0;
                        reader.Skip();
                    }
                }
                else if (Is(ref reader, "entries"u8) && !sawEntries)
                {
                    sawEntries = true;
                    reader.Read();
                    if (reader.TokenType == JsonTokenType.StartObject)
                    {
                        ReadEntries(ref reader, contents);
                    }
                    else
                    {
                        contents.Problems.Add("the entries are not an object");
                        reader.Skip();
                    }
                }
                else
                {
                    contents.Problems.Add("a member other than one version and one entries object");
                    reader.Read();
                    reader.Skip();
                }
            }

            // Anything after the closing brace but white space makes the reader throw here.
            while (reader.Read())
            {
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            contents.Problems.Add($"it breaks off or stops being JSON at byte {reader.BytesConsumed}");
        }

        if (version is null)
        {
            contents.Problems.Add("it has no version");
        }
        else if (version > formatVersion)
        {
            contents.NewerVersion = version;
        }

        if (!sawEntries)
        {
            contents.Problems.Add("it has no entries");
        }

        return contents;
    }

    /// <summary>Reads the members of the entries object; leaves the reader on its closing brace.</summary>
    private static void ReadEntries(ref Utf8JsonReader reader, PreferenceFileContents contents)
    {
        int unreadable = 0;
        int duplicates = 0;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            string? key = TryText(ref reader);
            reader.Read();
            if (TryValue(ref reader, out PreferenceValue value) && key is not null)
            {
                if (!contents.Entries.TryAdd(key, value))
                {
                    // Which copy is right cannot be known; the later one is what a plain JSON reader takes.
                    duplicates++;
                    contents.Entries[key] = value;
                }
            }
            else
            {
                unreadable++;
            }
        }

        if (unreadable > 0) contents.Problems.Add($"{unreadable} entries could not be read");
        if (duplicates > 0) contents.Problems.Add($"{duplicates} entries appear more than once");
    }

    /// <summary>One typed value, <c>{"i":5}</c>, <c>{"f":0.5}</c> or <c>{"s":"text"}</c>; the reader ends on the value's last token.</summary>
    private static bool TryValue(ref Utf8JsonReader reader, out PreferenceValue value)
    {
        value = default;
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            reader.Skip();
            return false;
        }

        int members = 0;
        bool ok = false;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            members++;
            char tag = Is(ref reader, "i"u8) ? 'i' : Is(ref reader, "f"u8) ? 'f' : Is(ref reader, "s"u8) ? 's' : '?';
            reader.Read();
            if (members == 1)
            {
                ok = TryScalar(ref reader, tag, out value);
            }

            reader.Skip();
        }

        return ok && members == 1;
    }

    private static bool TryScalar(ref Utf8JsonReader reader, char tag, out PreferenceValue value)
    {
        value = default;
        switch (tag)
        {
            case 'i' when reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out int i):
                value = PreferenceValue.Of(i);
                return true;
            case 'f' when reader.TokenType == JsonTokenType.Number && reader.TryGetSingle(out float f) && float.IsFinite(f):
                value = PreferenceValue.Of(f);
                return true;
            case 'f' when reader.TokenType == JsonTokenType.String:
                float? special = Is(ref reader, "NaN"u8) ? float.NaN
                    : Is(ref reader, "Infinity"u8) ? float.PositiveInfinity
                    : Is(ref reader, "-Infinity"u8) ? float.NegativeInfinity
                    : null;
                if (special is null) return false;
                value = PreferenceValue.Of(special.Value);
                return true;
            case 's' when reader.TokenType == JsonTokenType.String && TryText(ref reader) is { } s:
                value = PreferenceValue.Of(s);
                return true;
            default:
                return false;
        }
    }

    /// <summary>Whether the current string or name is this text; false, not an exception, for one that escapes to invalid UTF-16.</summary>
    private static bool Is(ref Utf8JsonReader reader, ReadOnlySpan<byte> text)
    {
        try
        {
            return reader.ValueTextEquals(text);
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>The current string or name as text, or null when it is not valid UTF-8 or escapes to a lone surrogate (which could never be saved again).</summary>
    private static string? TryText(ref Utf8JsonReader reader)
    {
        string text;
        try
        {
            text = reader.GetString()!;
        }
        catch (InvalidOperationException)
        {
            return null;
        }

        try
        {
            StrictUtf8.GetByteCount(text);
            return text;
        }
        catch (EncoderFallbackException)
        {
            return null;
        }
    }
}

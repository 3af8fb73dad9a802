/*
 * Turns a GameRecord into JSON text and back. Writing streams the fields straight out without
 * testing them against the limits, so whoever builds a record has to keep within them for it to be
 * readable again. Reading narrows step by step: bytes become text, text becomes a parsed document,
 * and the document's root is checked member by member, with helpers for the events, the final
 * state and number ranges. Each step reports failure through its return value and a reason that
 * its caller passes on, sometimes with a prefix saying where it happened.
 */
using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Tarnwick;

/// <summary>
/// The record file: one compact JSON object (docs/RECORDS.md). JSON because it is read by people
/// reproducing a report and by the server, and a game of a few hundred actions stays a few kilobytes.
/// Reading is strict and bounded: a text that is too large, not UTF-8, not the format, of a version
/// or rules this build does not know, or with any number out of its range is refused whole, with one
/// line saying why; nothing is ever half read.
/// </summary>
public static class RecordJson
{
    /// <summary>
    /// Written as the "format" member and compared exactly on reading, so changing it makes stored
    /// records unreadable.
    /// </summary>
    public const string FormatName = "tarnwick-record";

    /// <summary>Largest record accepted, in bytes of UTF-8: some 200 times a long game.</summary>
    public const int MaxBytes = 4 * 1024 * 1024;

    /// <summary>Most actions a record may hold.</summary>
    public const int MaxEvents = 200_000;

    /// <summary>
    /// The seed is held as a long, but only 0 to 4294967295 is accepted on reading.
    /// </summary>
    public const long MaxSeed = uint.MaxValue;
    public const int MaxThrows = 1000;
    public const int MaxAxes = 1_000_000;

    /// <summary>Latest time an action may carry: a thousand years of play, in milliseconds.</summary>
    public const long MaxTime = 31_536_000_000_000L;

    /// <summary>
    /// Indexed by the numeric value of RecordAction, and searched to turn a name back into that
    /// value. The order must match the enum's; a new action needs its name at the same position,
    /// and a renamed one is no longer recognised in stored records.
    /// </summary>
    private static readonly string[] ActionNames = ["place", "bin", "axe", "back", "continue", "reward"];

    public static string Name(RecordAction action) => ActionNames[(int)action];

    // ------------------------------------------------------------------ writing

    public static string Write(GameRecord record)
    {
        // The capacity is only a first guess, about 20 bytes an action; the buffer grows when a
        // record needs more.
        var buffer = new ArrayBufferWriter<byte>(256 + record.Events.Count * 20);
        // Disposing the writer flushes its last bytes into the buffer, so the text may be taken
        // only after this block has closed.
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("format", FormatName);
            json.WriteNumber("version", record.Version);
            json.WriteNumber("rules", record.RulesVersion);
            json.WriteNumber("seed", record.Seed);
            json.WriteNumber("blocks", record.BlocksOnStart);
            json.WriteNumber("throws", record.Throws);
            json.WriteNumber("axes", record.Axes);
            json.WriteStartArray("events");
            foreach (var e in record.Events)
            {
                // An action is a short list whose length depends on its kind: a piece from slot 2
                // put on cell 27 at 1500 ms becomes [1500,"place",2,27], an axe on that cell
                // [1500,"axe",27], and a step back just [1500,"back"].
                json.WriteStartArray();
                json.WriteNumberValue(e.Time);
                json.WriteStringValue(Name(e.Action));
                if (e.Action is RecordAction.Place or RecordAction.Bin) json.WriteNumberValue(e.Slot);
                if (e.Action is RecordAction.Place or RecordAction.Axe) json.WriteNumberValue(e.Cell);
                json.WriteEndArray();
            }
            json.WriteEndArray();
            if (record.Final is { } final)
            {
                json.WriteStartObject("final");
                json.WriteNumber("score", final.Score);
                json.WriteString("state", final.Over ? "over" : "playing");
                // An empty board is left out, and the reader turns a missing one back into an
                // empty string.
                if (final.Board.Length > 0) json.WriteString("board", final.Board);
                json.WriteEndObject();
            }
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    // ------------------------------------------------------------------ reading

    /// <summary>Reads a record from the bytes of a file: size and UTF-8 are checked before anything else.</summary>
    public static bool TryRead(ReadOnlySpan<byte> bytes, out GameRecord record, out string reason)
    {
        // On failure the record is null despite its non-null type, so callers must test the result
        // before touching it.
        record = null!;
        if (bytes.Length > MaxBytes) { reason = $"the record is too large ({bytes.Length} bytes, at most {MaxBytes})"; return false; }
        string text;
        // The second argument makes the decoder throw on malformed bytes; the default would
        // quietly swap in replacement characters and let altered text through.
        try { text = new UTF8Encoding(false, true).GetString(bytes); }
        catch (DecoderFallbackException) { reason = "the record is not UTF-8 text"; return false; }
        return TryRead(text, out record, out reason);
    }

    public static bool TryRead(string text, out GameRecord record, out string reason)
    {
        record = null!;
        // Counts characters, not bytes. Decoded text never has more characters than it had bytes,
        // so this limit matters for callers that pass a string directly.
        if (text.Length > MaxBytes) { reason = $"the record is too large ({text.Length} characters, at most {MaxBytes})"; return false; }
        if (string.IsNullOrWhiteSpace(text)) { reason = "the record is empty"; return false; }
        try
        {
            // The format nests three deep (object, event list, action), so a depth of 8 leaves
            // room; anything deeper raises the JsonException caught below. Elements are valid only
            // until the document is disposed, so the record must be filled with plain values
            // before returning.
            using var document = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 8 });
            return TryRead(document.RootElement, out record, out reason);
        }
        catch (JsonException e) { reason = "the record is not JSON (" + FirstLine(e.Message) + ")"; return false; }
    }

    private static bool TryRead(JsonElement root, out GameRecord record, out string reason)
    {
        record = null!;
        if (root.ValueKind != JsonValueKind.Object) { reason = "the record is not a JSON object"; return false; }
        // JSON allows a repeated name and a lookup would silently pick one of the values, so a
        // second "seed", for example, is refused. Names the reader doesn't know are otherwise
        // ignored.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var member in root.EnumerateObject())
            if (!seen.Add(member.Name)) { reason = $"\"{member.Name}\" appears twice"; return false; }

        if (!root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.String || format.GetString() != FormatName)
        { reason = $"not a game record (\"format\" is not \"{FormatName}\")"; return false; }
        // The range is wide on purpose, so that a version of 2 gets the "newer than this build"
        // reason and 0 the "unknown" one, not a plain range error.
        if (!Whole(root, "version", 0, int.MaxValue, out var version, out reason)) return false;
        if (version > GameRecord.FormatVersion) { reason = $"the record is of format version {version}, newer than this build reads ({GameRecord.FormatVersion})"; return false; }
        if (version < 1) { reason = $"the record's format version {version} is unknown"; return false; }
        if (!Whole(root, "rules", 0, int.MaxValue, out var rules, out reason)) return false;
        // Must be equal, not just no newer: the same actions under other rules could lead to a
        // different game.
        if (rules != GameRecord.CurrentRulesVersion) { reason = $"the record was played under rules version {rules}; this build plays version {GameRecord.CurrentRulesVersion}"; return false; }
        if (!Whole(root, "seed", 0, MaxSeed, out var seed, out reason)) return false;
        if (!Whole(root, "blocks", 0, BoardRules.Cells - 1, out var blocks, out reason)) return false;
        if (!Whole(root, "throws", 0, MaxThrows, out var throws, out reason)) return false;
        if (!Whole(root, "axes", 0, MaxAxes, out var axes, out reason)) return false;

        // The casts can't overflow because each value passed its range check above. From here on,
        // each failure must set the record back to null, since it is already partly filled.
        record = new GameRecord
        {
            Version = (int)version, RulesVersion = (int)rules, Seed = seed,
            BlocksOnStart = (int)blocks, Throws = (int)throws, Axes = (int)axes,
        };
        if (!root.TryGetProperty("events", out var events) || events.ValueKind != JsonValueKind.Array)
        { reason = "\"events\" is missing or not a list"; record = null!; return false; }
        // Checked before any action is converted, so an oversized list costs no further work.
        if (events.GetArrayLength() > MaxEvents) { reason = $"the record is too large ({events.GetArrayLength()} actions, at most {MaxEvents})"; record = null!; return false; }
        var index = 0;
        var last = 0L;
        foreach (var item in events.EnumerateArray())
        {
            if (!TryEvent(item, out var e, out var why)) { reason = $"action {index + 1}: {why}"; record = null!; return false; }
            // Times may repeat but not go back: 500, 500, 700 is accepted, while 500, 400 is
            // refused at action 2. Reasons count actions from 1, the index from 0.
            if (e.Time < last) { reason = $"action {index + 1}: its time {e.Time} ms is before the previous action's {last} ms"; record = null!; return false; }
            last = e.Time;
            record.Events.Add(e);
            index++;
        }

        // A missing or null "final" means the game is still being played, and Final stays null.
        if (root.TryGetProperty("final", out var final) && final.ValueKind != JsonValueKind.Null)
        {
            if (!TryFinal(final, out var end, out reason)) { record = null!; return false; }
            record.Final = end;
        }
        reason = "";
        return true;
    }

    /// <summary>
    /// Checks one action from left to right and stops at the first fault. The reason leaves out the
    /// action's number, which the caller adds.
    /// </summary>
    private static bool TryEvent(JsonElement item, out RecordEvent e, out string why)
    {
        e = default;
        if (item.ValueKind != JsonValueKind.Array || item.GetArrayLength() < 2) { why = "not a list of a time and an action"; return false; }
        var time = item[0];
        if (!WholeValue(time, 0, MaxTime, out var t)) { why = $"the time is not a whole number of milliseconds from 0 to {MaxTime}"; return false; }
        if (item[1].ValueKind != JsonValueKind.String) { why = "the action is not a name"; return false; }
        var name = item[1].GetString();
        // The match is exact, including case, and the position found is the enum value.
        var action = Array.IndexOf(ActionNames, name);
        if (action < 0) { why = $"\"{Shorten(name)}\" is no action"; return false; }
        var kind = (RecordAction)action;
        // Counts the whole list, time and name included. The length must match exactly, so
        // [900,"bin",2,5] is refused with "takes 1 number(s), not 2", and the indexing below can't
        // run past the end.
        var wanted = kind switch { RecordAction.Place => 4, RecordAction.Bin or RecordAction.Axe => 3, _ => 2 };
        if (item.GetArrayLength() != wanted) { why = $"\"{name}\" takes {wanted - 2} number(s), not {item.GetArrayLength() - 2}"; return false; }
        var slot = -1;
        var cell = -1;
        // Points at the first number after the name. Reading a slot moves it on, so the cell is
        // item 3 for a placement but item 2 for an axe.
        var at = 2;
        if (kind is RecordAction.Place or RecordAction.Bin)
        {
            if (!WholeValue(item[at++], 0, BoardRules.Slots - 1, out var s)) { why = $"the slot is not a whole number from 0 to {BoardRules.Slots - 1}"; return false; }
            slot = (int)s;
        }
        if (kind is RecordAction.Place or RecordAction.Axe)
        {
            // The cell is the lower-left of a 2 x 2 square, so the last row and column are
            // excluded. With 12 columns, 27 is row 2, column 3 and passes; 23 is row 1, column 11
            // and fails, as its square would stick out on the right.
            if (!WholeValue(item[at], 0, BoardRules.Cells - 1, out var c) || c / BoardRules.Width > BoardRules.Height - 2 || c % BoardRules.Width > BoardRules.Width - 2)
            { why = "the cell is not the lower-left cell of a 2 x 2 square on the board (row * 12 + column, both 0 to 10)"; return false; }
            cell = (int)c;
        }
        e = new RecordEvent(kind, t, slot, cell);
        why = "";
        return true;
    }

    private static bool TryFinal(JsonElement final, out RecordFinal end, out string reason)
    {
        end = null!;
        if (final.ValueKind != JsonValueKind.Object) { reason = "\"final\" is not an object"; return false; }
        if (!Whole(final, "score", 0, int.MaxValue, out var score, out reason)) { reason = "final " + reason; return false; }
        if (!final.TryGetProperty("state", out var state) || state.ValueKind != JsonValueKind.String || state.GetString() is not ("over" or "playing"))
        { reason = "final \"state\" is not \"over\" or \"playing\""; return false; }
        var board = "";
        if (final.TryGetProperty("board", out var b))
        {
            // Only the type and length are checked here; the packed cells are kept as text.
            if (b.ValueKind != JsonValueKind.String || b.GetString()!.Length > 4096) { reason = "final \"board\" is not a packed board"; return false; }
            board = b.GetString()!;
        }
        end = new RecordFinal((int)score, state.GetString() == "over", board);
        reason = "";
        return true;
    }

    /// <summary>
    /// Reads a required member. The reason starts with the quoted name so a caller can put a word
    /// before it, as TryFinal does.
    /// </summary>
    private static bool Whole(JsonElement obj, string name, long min, long max, out long value, out string reason)
    {
        value = 0;
        if (!obj.TryGetProperty(name, out var element)) { reason = $"\"{name}\" is missing"; return false; }
        if (!WholeValue(element, min, max, out value)) { reason = $"\"{name}\" is not a whole number from {min} to {max}"; return false; }
        reason = "";
        return true;
    }

    private static bool WholeValue(JsonElement element, long min, long max, out long value)
    {
        value = 0;
        // The kind is tested first because TryGetInt64 throws on anything but a number. It returns
        // false for fractions such as 1.5 and for values too large for a long. Both bounds are
        // inclusive.
        return element.ValueKind == JsonValueKind.Number && element.TryGetInt64(out value) && value >= min && value <= max;
    }

    /// <summary>
    /// Keeps a parser message to one line, since a reason has to fit on a single log line.
    /// </summary>
    private static string FirstLine(string text)
    {
        var end = text.IndexOfAny(['\r', '\n']);
        return end < 0 ? text : text[..end];
    }

    /// <summary>
    /// Limits how much of an unknown name is echoed: 25 characters become the first 20 and three
    /// dots.
    /// </summary>
    private static string Shorten(string? text) =>
        text is null ? "" : text.Length <= 20 ? text : text[..20].ToString(CultureInfo.InvariantCulture) + "...";
}

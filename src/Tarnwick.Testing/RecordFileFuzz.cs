/*
 * Damages the bytes of a saved record in one chosen way and checks how the verifier answers.
 * RunOne applies a single Mutator, verifies the result twice and returns null or a sentence naming
 * what went wrong. Most table entries edit the record as text through the private helpers, so they
 * rely on its compact spelling, with no spaces around colons or commas. Randomness comes only from
 * the caller's Random, so a seeded one repeats the same cases.
 */
using System.Text;

namespace Tarnwick.Testing;

/// <summary>
/// A table of ways to damage a record file, and the check that the verifier meets each one with a
/// clear one-line verdict: never an exception, never a hang, and the same verdict twice. Short runs
/// in the tests, long ones in the bench.
/// </summary>
public static class RecordFileFuzz
{
    /// <summary>
    /// Apply must leave its input array unwritten, because the caller still owns it. AlwaysRefused
    /// is a one-way promise: without it, both acceptance and refusal pass, as a random byte may
    /// equal the one it replaces.
    /// </summary>
    public sealed record Mutator(string Name, Func<byte[], Random, byte[]> Apply, bool AlwaysRefused = false);

    /// <summary>
    /// Several entries put digits in front of an existing number instead of replacing it: slot 3
    /// becomes 93, and a final score of 350 becomes 1350.
    /// </summary>
    public static readonly Mutator[] Mutators =
    [
        new("truncated", (b, r) => b[..r.Next(b.Length)], AlwaysRefused: true),
        new("one byte changed", (b, r) => { var c = (byte[])b.Clone(); c[r.Next(c.Length)] = (byte)r.Next(256); return c; }),
        new("one byte inserted", (b, r) => Insert(b, r.Next(b.Length), [(byte)r.Next(32, 127)])),
        new("one byte removed", (b, r) => { var at = r.Next(b.Length); return [.. b[..at], .. b[(at + 1)..]]; }),
        new("not UTF-8", (b, r) => Insert(b, r.Next(1, b.Length - 1), [0xC3, 0x28]), AlwaysRefused: true),
        new("future version", (b, _) => Replace(b, "\"version\":1", "\"version\":7"), AlwaysRefused: true),
        new("other rules", (b, _) => Replace(b, "\"rules\":1", "\"rules\":2"), AlwaysRefused: true),
        new("seed out of range", (b, _) => Replace(b, "\"seed\":", "\"seed\":99999999999"), AlwaysRefused: true),
        new("huge number", (b, r) => ReplaceNumber(b, r, "184467440737095516160000")),
        new("negative number", (b, r) => ReplaceNumber(b, r, "-1")),
        new("fraction", (b, r) => ReplaceNumber(b, r, "1.5")),
        new("slot out of range", (b, _) => Replace(b, "\"place\",", "\"place\",9"), AlwaysRefused: true),
        new("unknown action", (b, _) => Replace(b, "\"place\"", "\"jump\""), AlwaysRefused: true),
        new("events doubled", (b, _) => DoubleEvents(b)),
        new("action after the end", (b, _) => Replace(b, "]],\"final\"", "],[99999999,\"reward\"]],\"final\""), AlwaysRefused: true),
        new("events reversed in time", (b, _) => Replace(b, "\"events\":[[", "\"events\":[[99999999999,\"reward\"],["), AlwaysRefused: true),
        new("deeply nested", (b, _) => Encoding.UTF8.GetBytes(new string('[', 5000) + new string(']', 5000)), AlwaysRefused: true),
        new("too large", (b, _) => [.. b, .. Encoding.ASCII.GetBytes(new string(' ', RecordJson.MaxBytes))], AlwaysRefused: true),
        new("empty", (_, _) => [], AlwaysRefused: true),
        new("byte-order mark", (b, _) => [0xEF, 0xBB, 0xBF, .. b]),
        new("trailing garbage", (b, _) => [.. b, .. "{}"u8.ToArray()], AlwaysRefused: true),
        new("member twice", (b, _) => Replace(b, "{\"format\"", "{\"axes\":5,\"format\""), AlwaysRefused: true),
        new("final score raised", (b, _) => Replace(b, "\"score\":", "\"score\":1"), AlwaysRefused: true),
    ];

    /// <summary>One mutation of <paramref name="source"/>; null when the verifier met it as it must, else what went wrong.</summary>
    public static string? RunOne(Mutator mutator, byte[] source, Random random)
    {
        // Runs outside the try, so an exception in a mutator reaches the caller and is not blamed
        // on the verifier.
        var bytes = mutator.Apply(source, random);
        RecordVerdict first, second;
        try
        {
            first = RecordVerifier.Verify(bytes);
            second = RecordVerifier.Verify(bytes);
        }
        catch (Exception e)
        {
            return $"{mutator.Name}: the verifier threw {e.GetType().Name}: {e.Message}";
        }
        // Only Valid, Score and Reason decide; verdicts that differ elsewhere still pass.
        if (first != second && (first.Valid != second.Valid || first.Score != second.Score || first.Reason != second.Reason))
            return $"{mutator.Name}: two verdicts differ";
        if (!first.Valid && (first.Reason.Length == 0 || first.Reason.Contains('\n'))) return $"{mutator.Name}: the reason is not one line: '{first.Reason}'";
        // The quote stops at 200 bytes; a character cut in half there decodes to a replacement
        // character and does not throw.
        if (mutator.AlwaysRefused && first.Valid) return $"{mutator.Name}: accepted ({Encoding.UTF8.GetString(bytes[..Math.Min(200, bytes.Length)])})";
        return null;
    }

    private static byte[] Insert(byte[] b, int at, byte[] what) => [.. b[..at], .. what, .. b[at..]];

    private static byte[] Replace(byte[] b, string from, string to) =>
        Encoding.UTF8.GetBytes(ReplaceFirst(Encoding.UTF8.GetString(b), from, to));

    /// <summary>
    /// When the wanted text is absent, a trailing "x" spoils the record instead. Returned
    /// unchanged, a valid record would be accepted and an AlwaysRefused entry would report a false
    /// failure.
    /// </summary>
    private static string ReplaceFirst(string text, string from, string to)
    {
        var at = text.IndexOf(from, StringComparison.Ordinal);
        return at < 0 ? text + "x" : text[..at] + to + text[(at + from.Length)..];
    }

    /// <summary>
    /// Needs at least one digit in the text. Digit runs inside strings count too, and 1.5 holds two
    /// runs.
    /// </summary>
    private static byte[] ReplaceNumber(byte[] b, Random r, string with)
    {
        var text = Encoding.UTF8.GetString(b);
        var starts = new List<int>();
        for (var i = 0; i < text.Length; i++)
            if (char.IsAsciiDigit(text[i]) && (i == 0 || !char.IsAsciiDigit(text[i - 1]))) starts.Add(i);
        var start = starts[r.Next(starts.Count)];
        var end = start;
        while (end < text.Length && char.IsAsciiDigit(text[end])) end++;
        return Encoding.UTF8.GetBytes(text[..start] + with + text[end..]);
    }

    private static byte[] DoubleEvents(byte[] b)
    {
        var text = Encoding.UTF8.GetString(b);
        // The sought text is 10 characters long, so a miss (-1) gives 9 and is caught by the start
        // < 10 test below.
        var start = text.IndexOf("\"events\":[", StringComparison.Ordinal) + 10;
        var end = text.IndexOf("],\"final\"", StringComparison.Ordinal);
        if (start < 10 || end < start) return b;
        // Holds the inner events without the outer brackets: [[5,"reward"]] yields [5,"reward"],
        // written back twice with a comma between.
        var events = text[start..end];
        return Encoding.UTF8.GetBytes(text[..start] + events + "," + events + text[end..]);
    }
}

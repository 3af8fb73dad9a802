using System.Text;
using System.Text.RegularExpressions;

namespace Tarnwick.Desktop.Harness;

/// <summary>
/// Damages a file the game wrote (window.json, the leaderboard, the preferences) in many ways and
/// checks what the game makes of it: opening never throws and says at most one thing; whatever it
/// says, the damaged bytes survive (set aside, or left alone); what it loaded is a value the format
/// can hold; and what it saves afterwards opens again without a word. Shared by the tests (a few
/// thousand cases) and the bench (fuzz-files).
/// </summary>
internal static partial class KeptFileFuzz
{
    /// <summary>Numbers at and beyond every limit the files' fields have.</summary>
    private static readonly string[] EdgeNumbers =
    [
        "-1", "0", "1", "-2147483648", "2147483647", "2147483648", "-2147483649", "4294967296",
        "9223372036854775807", "9223372036854775808", "-9223372036854775809", "1e400", "-0", "1.5", "1e3",
        "32767", "32768", "-32769", "99999", "2147483600", "-2147483600",
    ];

    private static readonly string[] BadDates = ["\"9999-99-99T00:00:00\"", "\"\"", "0", "null"];

    private static readonly string[] Versions = ["0", "-1", "2", "3.0", "\"1\"", "null", "2147483647", "2147483648"];

    /// <summary>The byte-level damage of the preference fuzz, and damage aimed at these files' numbers and versions.</summary>
    public static readonly IReadOnlyList<(string Name, PreferenceFileFuzz.Mutator Apply)> Mutators =
    [
        .. PreferenceFileFuzz.Mutators,
        ("edge number", (f, r) => ReplaceNumber(f, r, EdgeNumbers[r.Next(EdgeNumbers.Length)])),
        ("two edge numbers", (f, r) => ReplaceNumber(ReplaceNumber(f, r, EdgeNumbers[r.Next(EdgeNumbers.Length)]), r, EdgeNumbers[r.Next(EdgeNumbers.Length)])),
        ("version", (f, r) => ReplaceVersion(f, Versions[r.Next(Versions.Length)])),
        ("no version", (f, r) => Encoding.UTF8.GetBytes(VersionMember().Replace(Encoding.UTF8.GetString(f), "", 1))),
        ("bad date", (f, r) => Encoding.UTF8.GetBytes(DateText().Replace(Encoding.UTF8.GetString(f), BadDates[r.Next(BadDates.Length)], 1))),
    ];

    /// <summary>One case: one to three mutators on the sound file. Null when the game coped, else what went wrong.</summary>
    public static string? RunCase(KeptFile kind, byte[] sound, string dir, int seed)
    {
        var names = new List<string>();
        var file = PreferenceFileFuzz.Mutate(sound, Mutators, new Random(seed), names, dir);
        var path = Path.Combine(dir, kind.FileName);
        File.WriteAllBytes(path, file);
        try
        {
            var warnings = new List<string>();
            var opened = kind.Open(dir, warnings.Add);
            if (warnings.Count > 1) return Fail("more than one warning: " + string.Join(" | ", warnings));
            if (opened.Invalid is { } invalid) return Fail("it loaded what its format cannot hold: " + invalid);
            var asides = Directory.GetFiles(dir, kind.FileName + ".broken-*");
            var leftAlone = File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(file);
            if (warnings.Count == 1 && !leftAlone && !asides.Any(a => File.ReadAllBytes(a).AsSpan().SequenceEqual(file)))
                return Fail("it complained, and the damaged bytes are neither kept aside nor left in place");
            if (warnings.Count == 0 && asides.Length > 0) return Fail("a file was set aside without a word");

            opened.SaveChange();
            if (leftAlone && File.ReadAllBytes(path).AsSpan().SequenceEqual(file))
            {
                // Left alone (a newer format, or not its to replace): that is fine only if it said so.
                if (warnings.Count == 0 && !Sound(kind, dir, path, file)) return Fail("a file it did not take was kept silently");
                return null;
            }

            var reopened = new List<string>();
            var again = kind.Open(dir, reopened.Add);
            if (reopened.Count > 0) return Fail("its own save did not read back cleanly: " + string.Join(" | ", reopened));
            if (again.Invalid is { } after) return Fail("its own save loaded what the format cannot hold: " + after);
            return null;
        }
        catch (Exception e)
        {
            return Fail(e.GetType().Name + ": " + e.Message);
        }

        string Fail(string what) => $"{kind} seed {seed} ({string.Join(" + ", names)}): {what}";
    }

    /// <summary>Whether a file the game kept without a word is one it reads as sound: opening a copy elsewhere must not complain either.</summary>
    private static bool Sound(KeptFile kind, string dir, string path, byte[] file)
    {
        var scratch = Directory.CreateTempSubdirectory("tarnwick-fuzz-check-").FullName;
        try
        {
            File.WriteAllBytes(Path.Combine(scratch, kind.FileName), file);
            var warnings = new List<string>();
            kind.Open(scratch, warnings.Add);
            return warnings.Count == 0;
        }
        finally
        {
            Directory.Delete(scratch, recursive: true);
        }
    }

    private static byte[] ReplaceNumber(byte[] file, Random random, string with)
    {
        var text = Encoding.UTF8.GetString(file);
        var hits = Number().Matches(text);
        if (hits.Count == 0) return file;
        var hit = hits[random.Next(hits.Count)];
        return Encoding.UTF8.GetBytes(text[..hit.Index] + with + text[(hit.Index + hit.Length)..]);
    }

    private static byte[] ReplaceVersion(byte[] file, string with) =>
        Encoding.UTF8.GetBytes(VersionValue().Replace(Encoding.UTF8.GetString(file), "${name}" + with, 1));

    [GeneratedRegex(@"(?<=[:\[,]\s*)-?\d+(\.\d+)?([eE][+-]?\d+)?")]
    private static partial Regex Number();

    [GeneratedRegex(@"(?<name>""version""\s*:\s*)-?\d+")]
    private static partial Regex VersionValue();

    [GeneratedRegex(@"""version""\s*:\s*-?\d+\s*,?")]
    private static partial Regex VersionMember();

    [GeneratedRegex(@"""\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d""")]
    private static partial Regex DateText();
}

/*
 * Tests FilePreferenceStore against damaged files, each case repeatable from its seed. SoundFile
 * has the store write a good file, Mutate runs one to three Mutators over its bytes, and RunCase
 * puts the result in the folder, opens it, saves and opens it again, comparing Snapshots of the
 * entries. Damage may cost entries at the first opening; what was kept must then survive the save
 * unchanged. Mutate empties the folder for each case, so cases running at once need folders of
 * their own. KeptFileFuzz builds on the same Mutators and Mutate for other files.
 */
using System.Text;
using Tarnwick.Desktop.Storage;

namespace Tarnwick.Desktop.Harness;

/// <summary>
/// Damages a sound preference file in many ways and checks what the store makes of it: it opens
/// without an exception, every entry it kept reads back as its kind, and what it saves opens again
/// as a sound file with the same entries. Shared by the tests (a few thousand cases) and the bench.
/// </summary>
internal static class PreferenceFileFuzz
{
    /// <summary>
    /// Must leave its input array untouched, since the first mutator of each case gets the caller's
    /// sound array itself. It may return that same array when it finds nothing to damage.
    /// Randomness may come only from the Random given, or a seed no longer repeats its case.
    /// </summary>
    public delegate byte[] Mutator(byte[] file, Random random);

    /// <summary>
    /// The mutator inserts a tail of this from a random start, so one to six bytes.
    /// </summary>
    private static readonly byte[] InvalidUtf8 = [0xC3, 0x28, 0xFF, 0xED, 0xA0, 0x80];
    private static readonly string[] BadVersions = ["\"version\": -1", "\"version\": 1.5", "\"version\": null", "\"version\": \"1\""];
    private static readonly string[] EscapedKinds = ["\"\\udc00\": ", "\"\\u0069\": ", "\"\\ud800\\udc00\": "];
    private static readonly string[] EscapedNames = ["\n    \"\\ud800", "\n    \"\\u0041", "\n    \"\\"];
    /// <summary>
    /// These replace the whole file. The last two do parse as objects, but carry no version, and
    /// one has an array for its entries.
    /// </summary>
    private static readonly string[] NotObjects = ["[]", "null", "1", "\"x\"", "", " ", "{}", "{\"entries\":[]}"];

    /// <summary>
    /// Mutators are drawn by index, so adding, removing or moving one changes what existing seeds
    /// produce, in KeptFileFuzz too. The text patterns follow the store's own layout, down to the
    /// space after a colon; if that layout changes, they match nothing and quietly do no damage. An
    /// earlier mutator may have emptied the file: Next(0) gives 0, which suits the cuts, while the
    /// byte edits check Count before indexing.
    /// </summary>
    public static readonly IReadOnlyList<(string Name, Mutator Apply)> Mutators =
    [
        ("flip bits", (f, r) => Edit(f, b => { for (var i = r.Next(1, 9); i > 0 && b.Count > 0; i--) b[r.Next(b.Count)] ^= (byte)(1 << r.Next(8)); })),
        ("random bytes", (f, r) => Edit(f, b => { for (var i = r.Next(1, 5); i > 0 && b.Count > 0; i--) b[r.Next(b.Count)] = (byte)r.Next(256); })),
        ("invalid UTF-8", (f, r) => InsertInString(f, r, InvalidUtf8[r.Next(InvalidUtf8.Length)..])),
        ("byte-order mark", (f, _) => [0xEF, 0xBB, 0xBF, .. f]),
        ("two byte-order marks", (f, _) => [0xEF, 0xBB, 0xBF, 0xEF, 0xBB, 0xBF, .. f]),
        ("truncate", (f, r) => f[..r.Next(f.Length)]),
        ("cut a range out", (f, r) => Edit(f, b => { var at = r.Next(b.Count); b.RemoveRange(at, Math.Min(b.Count - at, r.Next(1, 40))); })),
        ("repeat a range", (f, r) => Edit(f, b => { var at = r.Next(b.Count); var n = Math.Min(b.Count - at, r.Next(1, 60)); b.InsertRange(at, b.GetRange(at, n)); })),
        ("wrong type", (f, r) => ReplaceOne(f, r, "\"i\": ", "\"s\": ")),
        ("wrong type back", (f, r) => ReplaceOne(f, r, "\"s\": ", "\"i\": ")),
        ("unknown type", (f, r) => ReplaceOne(f, r, "\"i\": ", "\"q\": ")),
        ("float tag", (f, r) => ReplaceOne(f, r, "\"i\": ", "\"f\": ")),
        ("duplicated key", (f, r) => DuplicateEntry(f, r)),
        ("huge string", (f, r) => ReplaceOne(f, r, "\"s\": \"", "\"s\": \"" + new string('x', r.Next(1000, 200_000)))),
        ("huge number", (f, r) => ReplaceOne(f, r, "\"i\": ", "\"i\": " + new string('9', r.Next(10, 5000)))),
        ("exponent", (f, r) => ReplaceOne(f, r, "\"i\": ", "\"i\": 1e9")),
        ("deep nesting", (f, r) => ReplaceOne(f, r, "\"i\": ", "\"i\": " + new string('[', r.Next(10, 3000)))),
        ("nested object", (f, r) => ReplaceOne(f, r, "\"i\": ", "\"i\": {\"i\":{\"i\":1}},\"j\":")),
        ("lone surrogate escape", (f, r) => ReplaceOne(f, r, "\"s\": \"", "\"s\": \"\\udc00")),
        ("escaped kind", (f, r) => ReplaceOne(f, r, "\"i\": ", EscapedKinds[r.Next(EscapedKinds.Length)])),
        ("escaped name", (f, r) => ReplaceOne(f, r, "\n    \"", EscapedNames[r.Next(EscapedNames.Length)])),
        ("NUL bytes", (f, r) => Edit(f, b => b.InsertRange(r.Next(b.Count + 1), new byte[r.Next(1, 8)]))),
        ("newer version", (f, r) => ReplaceOne(f, r, "\"version\": 1", "\"version\": " + r.Next(2, int.MaxValue))),
        ("bad version", (f, r) => ReplaceOne(f, r, "\"version\": 1", BadVersions[r.Next(BadVersions.Length)])),
        ("not an object", (f, r) => Encoding.UTF8.GetBytes(NotObjects[r.Next(NotObjects.Length)])),
        ("random noise", (f, r) => { var b = new byte[r.Next(0, 300)]; r.NextBytes(b); return b; }),
    ];

    /// <summary>A file the game could have written: settings, checks and a saved game.</summary>
    public static byte[] SoundFile(string dir)
    {
        // The folder should hold no preference file yet, as the store would load its entries into
        // the sample.
        var store = new FilePreferenceStore(dir, _ => { });
        store.SetInt("GameVersion", 1);
        store.SetInt("BestScore", 4210);
        store.SetString("BestScore_encryption_check", "0123456789abcdef0123456789abcdef");
        store.SetInt("BestScore_used_key", 2);
        store.SetInt("AmountAxes", 3);
        store.SetString("OpenSkins", "1,0,0,0,0,0");
        // A JSON text inside a string value, so the file has escaped quotes to damage. Its Blocks
        // are 12 groups of 12 cells, 575 characters in all.
        store.SetString("SaveLastGame", "{\"Scores\":120,\"Trash\":2,\"Blocks\":\"" + string.Join(';', Enumerable.Repeat(string.Join(',', Enumerable.Repeat("3:2", 12)), 12))
            + "\",\"ReserveBlocks\":\"1:1,2:2,3:3,4:4;1:1,2:2,3:3,4:4;1:1,2:2,3:3,4:4;1:1,2:2,3:3,4:4;1:1,2:2,3:3,4:4;1:1,2:2,3:3,4:4\"}");
        store.SetString("Name", "héllo ✓");
        store.SetFloat("Volume", 0.8f);
        // The entries must be on disk before the bytes are read back below.
        store.Flush();
        var bytes = File.ReadAllBytes(Path.Combine(dir, FilePreferenceStore.FileName));
        File.Delete(Path.Combine(dir, FilePreferenceStore.FileName));
        return bytes;
    }

    /// <summary>One to three mutators drawn from <paramref name="mutators"/> applied to the sound file, their
    /// names noted for the failure message; the case's folder is emptied for the file to come.</summary>
    public static byte[] Mutate(byte[] sound, IReadOnlyList<(string Name, Mutator Apply)> mutators, Random random, List<string> names, string dir)
    {
        var file = sound;
        // The upper bound is exclusive, so this gives 1, 2 or 3 rounds; the same mutator can come
        // up twice.
        for (var n = random.Next(1, 4); n > 0; n--)
        {
            var (name, apply) = mutators[random.Next(mutators.Count)];
            names.Add(name);
            // Each mutator works on the previous one's output. After "not an object", "wrong type"
            // finds no tag and changes nothing, yet its name is still listed.
            file = apply(file, random);
        }
        // Clears the last case's file and any copy set aside, which would otherwise be taken for
        // this case's. The folder must hold files only, because File.Delete throws on a directory.
        foreach (var stale in Directory.GetFileSystemEntries(dir)) File.Delete(stale);
        return file;
    }

    /// <summary>One case: one to three mutators on the sound file. Null when the store coped, else what went wrong.</summary>
    public static string? RunCase(byte[] sound, string dir, int seed)
    {
        var names = new List<string>();
        var file = Mutate(sound, Mutators, new Random(seed), names, dir);
        var path = Path.Combine(dir, FilePreferenceStore.FileName);
        File.WriteAllBytes(path, file);
        try
        {
            var warnings = new List<string>();
            var store = new FilePreferenceStore(dir, warnings.Add);
            if (warnings.Count > 1) return Fail("more than one warning: " + string.Join(" | ", warnings));
            // Taken before the store is touched, so it shows what the opening alone kept. A getter
            // that throws on a damaged entry ends up in the catch as a failure.
            var kept = Snapshot(store);
            // A store that opened read-only must ignore a change and a flush: the file has to stay
            // the same byte for byte.
            if (store.IsReadOnly)
            {
                store.SetInt("BestScore", 1);
                store.Flush();
                if (!File.ReadAllBytes(path).AsSpan().SequenceEqual(file)) return Fail("a file it must not write was written");
                return null;
            }

            // A change of the test's own, so that there is something to save even when no entry
            // survived.
            store.SetInt("fuzz_touch", seed);
            store.Flush();
            var reopened = new List<string>();
            var again = new FilePreferenceStore(dir, reopened.Add);
            if (reopened.Count > 0 || again.SetDamagedFileAside) return Fail("its own save did not read back cleanly: " + string.Join(" | ", reopened));
            var after = Snapshot(again);
            // The touch was added after the first snapshot, so it is taken out of both before they
            // are compared.
            after.Remove("fuzz_touch");
            kept.Remove("fuzz_touch");
            // Both dictionaries sort their keys ordinally, so comparing pair by pair in order is
            // enough.
            if (!after.SequenceEqual(kept)) return Fail("entries changed between the save and the next start");
            return null;
        }
        catch (Exception e)
        {
            return Fail(e.GetType().Name + ": " + e.Message);
        }

        string Fail(string what) => $"seed {seed} ({string.Join(" + ", names)}): {what}";
    }

    private static SortedDictionary<string, string> Snapshot(FilePreferenceStore store)
    {
        // Every key the store holds must read as exactly one kind; the game's keys are checked by name.
        var values = new SortedDictionary<string, string>(StringComparer.Ordinal);
        // A key added to SoundFile must be listed here as well, or its entry is never compared.
        foreach (var key in new[] { "GameVersion", "BestScore", "BestScore_encryption_check", "BestScore_used_key", "AmountAxes", "OpenSkins", "SaveLastGame", "Name", "Volume", "fuzz_touch" })
        {
            if (!store.HasKey(key)) continue;
            // All three getters run whatever the entry's kind, so a changed kind shows as well as
            // a changed value. The float goes in as its bits, exact and free of culture: 0.8f
            // reads 1061997773.
            values[key] = $"{store.GetInt(key)}|{BitConverter.SingleToInt32Bits(store.GetFloat(key))}|{store.GetString(key)}";
        }
        return values;
    }

    /// <summary>
    /// Works on a copy, as a list, so that an edit can change the length without touching the
    /// input.
    /// </summary>
    private static byte[] Edit(byte[] file, Action<List<byte>> edit)
    {
        var bytes = new List<byte>(file);
        edit(bytes);
        return [.. bytes];
    }

    /// <summary>
    /// Inserts right after a randomly chosen quote, opening or closing alike, so the bytes land
    /// inside a string or just behind one. Without any quote they go anywhere, the end included,
    /// which also covers an empty file.
    /// </summary>
    private static byte[] InsertInString(byte[] file, Random random, byte[] raw)
    {
        var quotes = Enumerable.Range(0, file.Length).Where(i => file[i] == (byte)'"').ToArray();
        var at = quotes.Length == 0 ? random.Next(file.Length + 1) : quotes[random.Next(quotes.Length)] + 1;
        return [.. file[..at], .. raw, .. file[at..]];
    }

    /// <summary>
    /// Replaces one random occurrence and leaves what follows it, so "exponent" turns "i": 4210
    /// into "i": 1e94210. With no occurrence the bytes come back as they were; otherwise decoding
    /// and encoding turn earlier invalid UTF-8 into replacement characters.
    /// </summary>
    private static byte[] ReplaceOne(byte[] file, Random random, string what, string with)
    {
        var text = Encoding.UTF8.GetString(file);
        var hits = new List<int>();
        for (var i = text.IndexOf(what, StringComparison.Ordinal); i >= 0; i = text.IndexOf(what, i + 1, StringComparison.Ordinal)) hits.Add(i);
        if (hits.Count == 0) return file;
        var at = hits[random.Next(hits.Count)];
        return Encoding.UTF8.GetBytes(text[..at] + with + text[(at + what.Length)..]);
    }

    private static byte[] DuplicateEntry(byte[] file, Random random)
    {
        var text = Encoding.UTF8.GetString(file);
        var lines = text.Split('\n').ToList();
        // Any line that opens a named object counts as the start of an entry.
        var entries = Enumerable.Range(0, lines.Count).Where(i => lines[i].TrimStart().StartsWith("\"", StringComparison.Ordinal) && lines[i].Contains("\": {", StringComparison.Ordinal)).ToList();
        if (entries.Count == 0) return file;
        var at = entries[random.Next(entries.Count)];
        // An entry is its name line, its value line and its closing line.
        var copy = lines.GetRange(at, Math.Min(3, lines.Count - at)).ToList();
        // The copy goes in before the original, so it must end in a comma even when it was made
        // from the last entry, which has none. The duplicate key is then the only damage.
        if (!copy[^1].TrimEnd().EndsWith(',')) copy[^1] = copy[^1].TrimEnd() + ",";
        lines.InsertRange(at, copy);
        return Encoding.UTF8.GetBytes(string.Join('\n', lines));
    }
}

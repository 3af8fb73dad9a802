/*
 * Runs FilePreferenceStore against real files in a temporary folder that is new for each test
 * case, as xUnit builds a new instance for each. Most tests plant bytes, folders, links or a FIFO
 * at or beside PrefsFile, then call Open, which loads what is there and sends warnings to the
 * shared _warnings list. They go on through SetInt and Flush and judge the result by the bytes and
 * names left on disk. A second Open reads back what a save really wrote, and adds to the same
 * list, so a warning count covers all stores of that test.
 */
using System.Diagnostics;
using System.Text;
using Tarnwick.Desktop.Storage;

namespace Tarnwick.Desktop.Tests.Storage;

/// <summary>
/// Damaged, foreign and hostile preference files: what reads is kept, the original is kept aside,
/// a newer game's file is never written over, and nothing in or around the file can crash or hang a start.
/// </summary>
public sealed class PreferenceFileDamageTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tarnwick-damage-").FullName;
    private readonly List<string> _warnings = [];

    public void Dispose()
    {
        // A folder that cannot be removed must not turn a passing test into a failing one, so an
        // IOException is swallowed; other exceptions still surface.
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private string PrefsFile => Path.Combine(_dir, FilePreferenceStore.FileName);

    private FilePreferenceStore Open() => new(_dir, _warnings.Add);

    /// <summary>
    /// Two entries without the surrounding braces or an outer comma, so each case adds its own
    /// comma before or after them.
    /// </summary>
    private const string Good = "\"best\":{\"i\":120},\"name\":{\"s\":\"Ada\"}";

    /// <summary>Files whose good entries ("best" 120 and "name" Ada) must survive whatever else is wrong.</summary>
    public static TheoryData<string, byte[]> PartlyDamaged() => new()
    {
        { "unknown kind", Utf8("{\"version\":1,\"entries\":{" + Good + ",\"axes\":{\"x\":3}}}") },
        { "wrong type", Utf8("{\"version\":1,\"entries\":{" + Good + ",\"axes\":{\"i\":\"three\"}}}") },
        { "bare value", Utf8("{\"version\":1,\"entries\":{" + Good + ",\"axes\":7}}") },
        { "two kinds in one", Utf8("{\"version\":1,\"entries\":{" + Good + ",\"axes\":{\"i\":1,\"s\":\"x\"}}}") },
        { "lone surrogate", Utf8("{\"version\":1,\"entries\":{" + Good + ",\"axes\":{\"s\":\"\\ud800\"}}}") },
        { "lone surrogate in a float", Utf8("{\"version\":1,\"entries\":{" + Good + ",\"axes\":{\"f\":\"\\udc00\"}}}") },
        { "lone surrogate in a name", Utf8("{\"version\":1,\"entries\":{" + Good + ",\"\\udc00\":{\"i\":3}}}") },
        { "lone surrogate in a kind", Utf8("{\"version\":1,\"entries\":{" + Good + ",\"axes\":{\"\\ud800\":3}}}") },
        { "lone surrogate in the top level", Utf8("{\"version\":1,\"\\ud800\":0,\"entries\":{" + Good + "}}") },
        { "invalid UTF-8 in a value", Join("{\"version\":1,\"entries\":{" + Good + ",\"axes\":{\"s\":\"a", [0xC3, 0x28], "\"}}}") },
        { "invalid UTF-8 in a name", Join("{\"version\":1,\"entries\":{" + Good + ",\"ax", [0xFF], "es\":{\"i\":3}}}") },
        { "cut off after the good ones", Utf8("{\"version\":1,\"entries\":{" + Good + ",\"axes\":{\"i\":") },
        { "garbage after the end", Utf8("{\"version\":1,\"entries\":{" + Good + "}} trailing") },
        { "no version", Utf8("{\"entries\":{" + Good + "}}") },
        { "version of the wrong type", Utf8("{\"version\":\"1\",\"entries\":{" + Good + "}}") },
        { "unknown top-level member", Utf8("{\"version\":1,\"extra\":[1,2],\"entries\":{" + Good + "}}") },
        { "duplicated entry", Utf8("{\"version\":1,\"entries\":{\"best\":{\"i\":7}," + Good + "}}") },
        { "deep nesting", Utf8("{\"version\":1,\"entries\":{" + Good + ",\"axes\":" + new string('[', 5000) + "}}") },
    };

    /// <summary>
    /// Each case must fail in its own way yet give the same outcome: two entries kept, one warning,
    /// one copy aside. Cases without an "axes" entry pass the HasKey check trivially.
    /// </summary>
    [Theory]
    [MemberData(nameof(PartlyDamaged))]
    public void Every_entry_that_reads_is_kept_and_the_original_is_kept_aside(string damage, byte[] content)
    {
        File.WriteAllBytes(PrefsFile, content);

        var store = Open();
        Assert.True(store.SetDamagedFileAside, damage);
        // The duplicated entry case has "best" first as 7 and then as 120, so this also pins that
        // the later one wins.
        Assert.Equal(120, store.GetInt("best"));
        Assert.Equal("Ada", store.GetString("name"));
        Assert.False(store.HasKey("axes"));
        string warning = Assert.Single(_warnings);
        // Entries are counted by name: the duplicated "best" counts once, and an entry that cannot
        // be read is not counted.
        Assert.Contains("kept the 2 entries", warning, StringComparison.Ordinal);

        string aside = Assert.Single(Directory.GetFiles(_dir, "prefs.json.broken-*"));
        // Compared byte for byte, because invalid UTF-8 or a cut-off end would not survive being
        // decoded and written again.
        Assert.Equal(content, File.ReadAllBytes(aside));

        // The next save writes what was kept into a sound file, without being asked to.
        store.Flush();
        var again = Open();
        Assert.False(again.SetDamagedFileAside);
        Assert.Equal(120, again.GetInt("best"));
        Assert.Equal("Ada", again.GetString("name"));
        // Still the one warning from the first opening: the second store read the rewritten file
        // without complaint.
        Assert.Single(_warnings);
    }

    [Fact]
    public void A_byte_order_mark_is_accepted_as_it_is()
    {
        // EF BB BF is the UTF-8 byte order mark, put directly before otherwise sound JSON.
        File.WriteAllBytes(PrefsFile, Join("", [0xEF, 0xBB, 0xBF], "{\"version\":1,\"entries\":{" + Good + "}}"));

        var store = Open();
        Assert.Equal(120, store.GetInt("best"));
        Assert.False(store.SetDamagedFileAside);
        Assert.Empty(_warnings);
        // Only the file itself is in the folder, so no copy was put aside.
        Assert.Single(Directory.GetFiles(_dir));
    }

    [Fact]
    public void A_newer_games_file_is_read_but_never_written_over()
    {
        byte[] content = Utf8("{\"version\":2,\"entries\":{" + Good + "},\"future\":true}");
        File.WriteAllBytes(PrefsFile, content);

        var store = Open();
        Assert.Equal(2, store.NewerVersion);
        Assert.True(store.IsReadOnly);
        Assert.Equal(120, store.GetInt("best"));
        Assert.Contains("newer version", Assert.Single(_warnings), StringComparison.Ordinal);

        // The change lives in memory only: the player's session goes on with 999 while both forms
        // of Flush leave the disk alone.
        store.SetInt("best", 999);
        store.Flush();
        store.Flush(100);
        Assert.Equal(999, store.GetInt("best"));
        Assert.Equal(content, File.ReadAllBytes(PrefsFile));
        Assert.Single(Directory.GetFiles(_dir));
    }

    [Fact]
    public void A_file_far_too_large_is_kept_aside_unread()
    {
        // SetLength gives the file its size without writing content, ten bytes over the limit. The
        // block closes the handle before the store opens the file.
        using (var big = File.Create(PrefsFile))
        {
            big.SetLength(PreferenceFileReader.MaxFileBytes + 10);
        }

        var store = Open();
        Assert.True(store.SetDamagedFileAside);
        Assert.Contains("too large", Assert.Single(_warnings), StringComparison.Ordinal);
    }

    [SkippableFact]
    public void A_fifo_in_place_of_the_file_is_never_opened()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "FIFOs are made with mkfifo");
        MakeFifo(PrefsFile);

        // Opening it for reading would wait for a writer for ever; the store must return at once.
        var store = Open();
        Assert.True(store.IsReadOnly);
        Assert.Contains("not a regular file", Assert.Single(_warnings), StringComparison.Ordinal);
        store.SetInt("best", 5);
        store.Flush();
        // Still a special file: a save that renamed a new file over the path would have made it a
        // regular one.
        Assert.Equal(FileKind.Special, NativeFiles.KindOf(PrefsFile));
    }

    /// <summary>
    /// Both shapes of temporary name are tried, the plain one and one with twelve hex digits.
    /// Writing through the link would overwrite precious.txt.
    /// </summary>
    [Theory]
    [InlineData("prefs.json.tmp")]
    [InlineData("prefs.json.0123456789ab.tmp")]
    public void A_symlink_planted_at_a_temp_name_is_never_followed(string planted)
    {
        string target = Path.Combine(_dir, "precious.txt");
        File.WriteAllText(target, "keep me");
        string link = Path.Combine(_dir, planted);
        File.CreateSymbolicLink(link, target);
        // A link whose target does not exist: opening it to create a file would create the target,
        // which the check for would-be-created.txt would catch.
        string dangling = Path.Combine(_dir, "prefs.json.ffffffffffff.tmp");
        File.CreateSymbolicLink(dangling, Path.Combine(_dir, "would-be-created.txt"));

        var store = Open();
        store.SetInt("best", 5);
        store.Flush();

        Assert.Equal("keep me", File.ReadAllText(target));
        Assert.False(File.Exists(Path.Combine(_dir, "would-be-created.txt")));
        Assert.Equal(5, Open().GetInt("best"));
        // The stale names are gone; no temporary file is left by the save either.
        Assert.Equal(["precious.txt", "prefs.json"], Directory.GetFileSystemEntries(_dir).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Temporary_files_left_by_crashed_saves_are_cleaned_at_the_next_start()
    {
        var store = Open();
        store.SetInt("best", 5);
        store.Flush();
        // D12 pads the number to twelve digits, giving 000000000000 to 000000000002. They are
        // written after the save, so only the next Open can clear them.
        for (var i = 0; i < 3; i++) File.WriteAllText(Path.Combine(_dir, $"prefs.json.{i:D12}.tmp"), "{\"version\":1,\"entr");

        Assert.Equal(5, Open().GetInt("best"));
        Assert.Equal([FilePreferenceStore.FileName], Directory.GetFiles(_dir).Select(Path.GetFileName));
        Assert.Empty(_warnings);
    }

    [Fact]
    public void A_failing_save_is_reported_once_retried_less_and_less_often_and_its_recovery_said_once()
    {
        var store = Open();
        var failedEvents = 0;
        // Subscribed before the first Flush, so the first failure is counted too.
        store.SavingFailed += () => failedEvents++;
        string blocker = Path.Combine(_dir, "prefs.json");
        Directory.CreateDirectory(blocker); // a folder where the file must go: every rename fails

        store.SetInt("best", 5);
        var attempts = new List<double>();
        // Twenty seconds at sixty frames a second. After 15.5 the next pause would be 16 seconds,
        // so a try at 31.5 falls outside the loop and six attempts are expected.
        for (var frame = 0; frame <= 60 * 20; frame++)
        {
            double now = frame / 60.0;
            // Flush does not say whether it tried, so an attempt is recognised by the failure
            // count moving.
            int before = store.FailedSaves;
            store.Flush(now);
            if (store.FailedSaves != before) attempts.Add(now);
        }

        Assert.Single(_warnings);
        Assert.Equal(1, failedEvents);
        // The unsaved change stays pending through the failures, which is what lets the later save
        // write 5.
        Assert.True(store.IsDirty);
        // 0, 0.5, 1.5, 3.5, 7.5, 15.5: each pause twice the last.
        Assert.Equal([0, 0.5, 1.5, 3.5, 7.5, 15.5], attempts.Select(t => Math.Round(t, 1)));

        Directory.Delete(blocker);
        // Time 1000 lies well past any pending pause, so this call tries at once.
        store.Flush(1000);
        Assert.False(store.IsDirty);
        Assert.Equal(2, _warnings.Count);
        Assert.Contains("works again", _warnings[1], StringComparison.Ordinal);
        Assert.Equal(5, Open().GetInt("best"));
        Assert.Equal(1, failedEvents);
    }

    [Fact]
    public void A_damaged_file_that_cannot_be_kept_aside_is_never_written_over()
    {
        byte[] content = Utf8("{\"version\":1,\"entries\":{" + Good + ",\"axes\":{\"x\":3}}}");
        File.WriteAllBytes(PrefsFile, content);
        // Folders standing at every name the damaged file could be renamed to make the rename fail.
        var now = DateTime.UtcNow;
        // The names carry a time in whole seconds, so the seconds from one before to three after
        // are blocked in case the clock ticks on before Open runs. Each second has the bare stamp
        // and the suffixes -1 up to AsideNamesPerSecond - 1.
        for (var s = -1; s <= 3; s++)
        {
            var stamp = PrefsFile + ".broken-" + now.AddSeconds(s).ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture);
            Directory.CreateDirectory(stamp);
            for (var n = 1; n < DataFile.AsideNamesPerSecond; n++) Directory.CreateDirectory($"{stamp}-{n}");
        }

        var store = Open();
        Assert.True(store.IsReadOnly);
        // Damage was found but nothing was moved, so the flag stays false and the store turns
        // read-only; the entries that read are still served.
        Assert.False(store.SetDamagedFileAside);
        Assert.Equal(120, store.GetInt("best"));
        Assert.Contains("nothing is saved", Assert.Single(_warnings), StringComparison.Ordinal);
        store.SetInt("best", 1);
        store.Flush();
        Assert.Equal(content, File.ReadAllBytes(PrefsFile));
    }

    /// <summary>
    /// Waits for mkfifo to end, so the FIFO exists on return, and fails the test if it could not be
    /// made.
    /// </summary>
    internal static void MakeFifo(string path)
    {
        using var mkfifo = Process.Start("mkfifo", [path]);
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }

    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>
    /// Splices raw bytes between two encoded texts, since encoding a string as UTF-8 cannot produce
    /// the invalid sequences the cases need.
    /// </summary>
    private static byte[] Join(string before, byte[] raw, string after) => [.. Utf8(before), .. raw, .. Utf8(after)];
}

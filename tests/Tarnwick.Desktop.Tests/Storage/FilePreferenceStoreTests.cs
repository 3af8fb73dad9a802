/*
 * Checks the preference store from the outside: typed values set in memory, written by Flush, and
 * read back by a second store on the same folder. Opening another store through Open stands for a
 * restart, since the constructor loads the file and nothing else carries over. All stores of a
 * test share _warnings, which shows how often the user would be told of trouble. The remaining
 * tests cover damaged files, interrupted and failing saves, refused arguments, the byte-for-byte
 * file layout and the choice of the default folder.
 */
using System.Text;
using System.Text.RegularExpressions;
using Tarnwick.Desktop.Storage;

namespace Tarnwick.Desktop.Tests.Storage;

public sealed class FilePreferenceStoreTests : IDisposable
{
    /// <summary>
    /// Only the path is made here, not the folder: Flush has to create it, tests that plant a file
    /// first create it themselves, and one test puts a plain file in its place.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tarnwick-prefs-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _warnings = [];

    public void Dispose()
    {
        // A test that never flushes leaves no folder, and Directory.Delete would throw on a
        // missing one.
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    private string PrefsFile => Path.Combine(_dir, FilePreferenceStore.FileName);

    private FilePreferenceStore Open() => new(_dir, _warnings.Add);

    public static TheoryData<int> Ints() => new(0, 1, -5, int.MaxValue, int.MinValue);

    /// <summary>
    /// NaN and the infinities have no JSON number form, and float.Epsilon is the smallest positive
    /// float, so these rows fail if the writer uses a plain or rounded number for them.
    /// </summary>
    public static TheoryData<float> Floats() => new(0f, -0f, 0.1f, -3.5e-7f, 1e38f, float.Epsilon, float.NaN, float.PositiveInfinity, float.NegativeInfinity);

    /// <summary>
    /// The last row looks like an integer entry of the file format itself and must still come back
    /// as text.
    /// </summary>
    public static TheoryData<string> Strings() => new("", "plain", "héllo ✓ 日本", "quote\" back\\slash", "two\nlines\ttab", "{\"i\":5}");

    [Theory]
    [MemberData(nameof(Ints))]
    public void Ints_survive_a_restart(int value)
    {
        var store = Open();
        store.SetInt("k", value);
        store.Flush();

        Assert.Equal(value, Open().GetInt("k"));
    }

    [Theory]
    [MemberData(nameof(Floats))]
    public void Floats_survive_a_restart_bit_for_bit(float value)
    {
        var store = Open();
        store.SetFloat("k", value);
        store.Flush();

        // Bits are compared because -0f == 0f is true, so an ordinary comparison would miss a lost
        // sign.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(Open().GetFloat("k")));
    }

    [Theory]
    [MemberData(nameof(Strings))]
    public void Strings_survive_a_restart(string value)
    {
        var store = Open();
        store.SetString("k", value);
        store.Flush();

        Assert.Equal(value, Open().GetString("k"));
    }

    [Fact]
    public void Each_value_keeps_its_kind_and_reads_as_missing_under_another_kind()
    {
        var store = Open();
        store.SetInt("level", 5);
        store.SetFloat("volume", 0.75f);
        store.SetString("skin", "7");
        store.Flush();

        var again = Open();
        Assert.Equal(5, again.GetInt("level"));
        // Reading under another kind neither converts nor complains: the integer 5 reads as 0f and
        // "", and the string "7" further down reads as 0 instead of being parsed.
        Assert.Equal(0f, again.GetFloat("level"));
        Assert.Equal("", again.GetString("level"));
        Assert.Equal(0.75f, again.GetFloat("volume"));
        Assert.Equal(0, again.GetInt("volume"));
        Assert.Equal("7", again.GetString("skin"));
        Assert.Equal(0, again.GetInt("skin"));
        Assert.Empty(_warnings);
    }

    [Fact]
    public void Missing_keys_read_as_zero_zero_and_empty()
    {
        var store = Open();
        Assert.Equal(0, store.GetInt("nope"));
        Assert.Equal(0f, store.GetFloat("nope"));
        Assert.Equal("", store.GetString("nope"));
        Assert.False(store.HasKey("nope"));
        // Reads alone must not create the file.
        Assert.False(File.Exists(PrefsFile));
    }

    [Fact]
    public void A_deleted_key_is_gone_after_a_restart()
    {
        var store = Open();
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        store.Flush();
        store.DeleteKey("a");
        // The deletion shows at once in memory; the Flush after it is what makes it last.
        Assert.False(store.HasKey("a"));
        store.Flush();

        var again = Open();
        Assert.False(again.HasKey("a"));
        Assert.Equal(0, again.GetInt("a"));
        Assert.Equal(2, again.GetInt("b"));
    }

    [Fact]
    public void Flush_writes_only_when_something_changed()
    {
        var store = Open();
        store.SetInt("score", 10);
        store.Flush();
        Assert.False(store.IsDirty);

        // Replace the file behind the store's back: an unneeded write would overwrite this.
        File.WriteAllText(PrefsFile, "marker");
        store.Flush();
        store.SetInt("score", 10);  // the same value again is no change
        store.DeleteKey("absent");  // nor is deleting what is not there
        store.Flush();
        // The marker survives only if none of the calls above marked the store as changed.
        Assert.Equal("marker", File.ReadAllText(PrefsFile));

        // A different value does mark it. This flush writes the whole store from memory over the
        // marker, which is not read again.
        store.SetInt("score", 11);
        Assert.True(store.IsDirty);
        store.Flush();
        Assert.Equal(11, Open().GetInt("score"));
    }

    [Fact]
    public void Entries_are_written_in_ordinal_key_order_whatever_order_they_were_set_in()
    {
        // Keys whose ordinal order differs from a culture's: capitals before small letters, '_' between them.
        string[] keys = ["b", "B", "a_used_key", "A", "_x", "a", "Z", "ä", "a1"];
        var first = Open();
        // The value depends only on the key, so the two stores differ in nothing but the order of
        // the calls.
        foreach (var key in keys) first.SetInt(key, key.Length);
        first.Flush();
        var written = File.ReadAllBytes(PrefsFile);

        var names = Regex.Matches(Encoding.UTF8.GetString(written), "^    \"(.*)\": \\{", RegexOptions.Multiline).Select(m => Regex.Unescape(m.Groups[1].Value)).ToArray();
        Assert.Equal(keys.Order(StringComparer.Ordinal), names);

        // The same contents set the other way round make the same bytes.
        Directory.Delete(_dir, recursive: true);
        // The folder was removed first so that this store starts empty instead of loading what the
        // first one wrote.
        var second = Open();
        foreach (var key in keys.Reverse()) second.SetInt(key, key.Length);
        second.Flush();
        Assert.Equal(written, File.ReadAllBytes(PrefsFile));
    }

    [Fact]
    public void Saving_leaves_no_temporary_file_behind()
    {
        var store = Open();
        store.SetString("x", "y");
        store.Flush();
        Assert.Equal([FilePreferenceStore.FileName], Directory.GetFiles(_dir).Select(Path.GetFileName));
    }

    /// <summary>
    /// Any entry in these rows is called "a", so HasKey("a") being false proves that it was
    /// dropped. The rows cover text that is not JSON, a wrong root, a missing version, numbers that
    /// do not fit, a value of the wrong type and an entry with two kinds at once.
    /// </summary>
    public static TheoryData<string> DamagedFiles() => new(
        "not json at all",
        "",
        "{\"version\":1,\"entries\":{\"a\":{\"i\":5",           // cut off mid-write, inside the only entry
        "[1,2,3]",
        "{\"entries\":{}}",
        "{\"version\":1,\"entries\":{\"a\":{\"i\":9999999999}}}", // does not fit an int
        "{\"version\":1,\"entries\":{\"a\":{\"i\":1.5}}}",
        "{\"version\":1,\"entries\":{\"a\":{\"s\":5}}}",
        "{\"version\":1,\"entries\":{\"a\":{\"i\":1,\"s\":\"x\"}}}",
        "{\"version\":1,\"entries\":{\"a\":5}}",
        "{\"version\":1,\"entries\":{\"a\":{\"f\":\"lots\"}}}");

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_kept_aside_and_the_store_starts_empty_with_one_warning(string content)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(PrefsFile, content);

        var store = Open();
        Assert.False(store.HasKey("a"));
        Assert.Single(_warnings);
        Assert.False(File.Exists(PrefsFile));
        string aside = Assert.Single(Directory.GetFiles(_dir));
        // The name must end right after the fourteen digits, so the first copy set aside gets no
        // further suffix.
        Assert.Matches(new Regex(@"prefs\.json\.broken-\d{14}$"), aside);
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Contains(Path.GetFileName(aside), _warnings[0]);

        // After the damage the store must work as usual: a new file is written at the freed name
        // and the copy beside it stays.
        store.SetInt("a", 3);
        store.Flush();
        Assert.Equal(3, Open().GetInt("a"));
        Assert.True(File.Exists(aside), "the damaged copy must never be deleted");
    }

    [Fact]
    public void Damaged_files_kept_aside_in_the_same_second_do_not_overwrite_each_other()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(PrefsFile, "first");
        // Constructing the store is enough to load the file and move it aside; no read is needed.
        // That frees the name for the second damaged file.
        _ = Open();
        File.WriteAllText(PrefsFile, "second");
        _ = Open();
        // Sorted because the order of a directory listing is not defined.
        var contents = Directory.GetFiles(_dir).Select(File.ReadAllText).Order().ToList();
        Assert.Equal(["first", "second"], contents);
    }

    /// <summary>A save that died after writing the temp file but before the rename.</summary>
    [Fact]
    public void A_crash_before_the_rename_leaves_the_old_file_in_charge()
    {
        var store = Open();
        store.SetInt("coins", 100);
        store.Flush();
        // The leftover is complete and valid with 999 coins, so only its name keeps it from being
        // loaded in place of the 100.
        File.WriteAllText(store.TempPath, "{\"version\":1,\"entries\":{\"coins\":{\"i\":999}}}");

        var after = Open();
        Assert.Equal(100, after.GetInt("coins"));
        Assert.Empty(_warnings);

        after.SetInt("coins", 101);
        after.Flush();
        // The next save must succeed with the leftover lying there and leave nothing at its
        // temporary path.
        Assert.False(File.Exists(after.TempPath));
        Assert.Equal(101, Open().GetInt("coins"));
    }

    [Fact]
    public void A_half_written_temp_file_is_ignored_too()
    {
        var store = Open();
        store.SetString("name", "Ada");
        store.Flush();
        File.WriteAllBytes(store.TempPath, Encoding.UTF8.GetBytes("{\"version\":1,\"entr"));
        Assert.Equal("Ada", Open().GetString("name"));
        // Parsing the cut-off text would have raised a warning, so silence shows that the leftover
        // is not treated as a damaged preference file.
        Assert.Empty(_warnings);
    }

    [Fact]
    public void A_save_that_cannot_be_written_warns_and_keeps_the_changes_pending()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(_dir)!);
        // A plain file at the folder's path makes it impossible to create the folder or anything
        // in it.
        File.WriteAllText(_dir, "a file where the folder should be");
        try
        {
            var store = Open();
            store.SetInt("x", 1);
            // The failure comes out as a warning and not as an exception. The store stays dirty,
            // so a later Flush can try again, and the value stays readable in memory.
            store.Flush();
            Assert.Single(_warnings);
            Assert.True(store.IsDirty);
            Assert.Equal(1, store.GetInt("x"));
        }
        finally
        {
            // Dispose looks for a directory only and would leave this file behind.
            File.Delete(_dir);
        }
    }

    [Fact]
    public void Bad_keys_and_values_are_refused()
    {
        var store = Open();
        Assert.Throws<ArgumentNullException>(() => store.SetInt(null!, 1));
        Assert.Throws<ArgumentNullException>(() => store.GetString(null!));
        Assert.Throws<ArgumentNullException>(() => store.SetString("k", null!));
        // A lone surrogate half has no UTF-8 form, so it could not be written and read back
        // unchanged; keys are held to the same rule as values.
        Assert.Throws<ArgumentException>(() => store.SetString("k", "broken \ud800 surrogate"));
        Assert.Throws<ArgumentException>(() => store.SetInt("\udc00", 1));
        Assert.Throws<ArgumentException>(() => new FilePreferenceStore("  ", _warnings.Add));
        // Each refusal comes before anything is stored, so there is nothing to save.
        Assert.False(store.IsDirty);
    }

    /// <summary>
    /// On Windows the folder sits under APPDATA, or under the home folder's AppData/Roaming when
    /// that is not set. Elsewhere XDG_DATA_HOME counts only if it is an absolute path; a relative,
    /// empty or missing one falls back to .local/share in the home folder. The last part is
    /// capitalised on Windows only.
    /// </summary>
    [Theory]
    [InlineData(true, "C:/Users/ada/AppData/Roaming", null, "/home/ada", "C:/Users/ada/AppData/Roaming/Tarnwick")]
    [InlineData(true, null, null, "/home/ada", "/home/ada/AppData/Roaming/Tarnwick")]
    [InlineData(false, null, "/data/xdg", "/home/ada", "/data/xdg/tarnwick")]
    [InlineData(false, null, "relative/xdg", "/home/ada", "/home/ada/.local/share/tarnwick")]
    [InlineData(false, null, "", "/home/ada", "/home/ada/.local/share/tarnwick")]
    [InlineData(false, null, null, "/home/ada", "/home/ada/.local/share/tarnwick")]
    public void The_default_folder_follows_each_platforms_convention(bool windows, string? appData, string? xdg, string home, string expected)
    {
        // Replaces the real environment, so variables set on the test machine cannot change the
        // result.
        string? Env(string name) => name switch
        {
            "APPDATA" => appData,
            "XDG_DATA_HOME" => xdg,
            _ => null,
        };

        string got = FilePreferenceStore.DefaultDataDirectory(windows, Env, home);
        // The platform is only a parameter here, while paths are joined with the separator of the
        // machine running the test, so both sides are brought to that separator first.
        Assert.Equal(expected.Replace('/', Path.DirectorySeparatorChar), got.Replace('/', Path.DirectorySeparatorChar));
    }
}

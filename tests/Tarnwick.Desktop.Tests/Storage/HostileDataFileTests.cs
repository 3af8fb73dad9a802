/*
 * Puts each kind of kept file through the same trouble: FIFOs, links, folders, oversized, torn and
 * newer files, values out of range, and links at temporary names. KeptFile supplies the sound and
 * newer bytes, the size cap and a way to open the real store, whose Opened result gives the loaded
 * state as text and a SaveChange call. A typical test plants something in Data, opens the kind,
 * and compares Loaded with what Empty or SoundLoaded gives in a scratch folder. It then saves and
 * checks the disk and the number of warnings in _warnings.
 */
using Tarnwick.Desktop.Storage;

namespace Tarnwick.Desktop.Tests.Storage;

/// <summary>
/// Hostile things at the name of each file the game keeps: none may hang or crash a start, be
/// followed out of the folder, be written over when it is not the game's to write, or cost the
/// original bytes of a damaged file.
/// </summary>
public sealed class HostileDataFileTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("tarnwick-hostile-").FullName;
    private readonly List<string> _warnings = [];

    /// <summary>
    /// Field initialisers run before the constructor body, so _root already exists when Data is
    /// made inside it.
    /// </summary>
    public HostileDataFileTests() => Directory.CreateDirectory(Data);

    public void Dispose()
    {
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// One level below _root, so link targets can lie outside the data folder and still be removed
    /// by Dispose.
    /// </summary>
    private string Data => Path.Combine(_root, "data");

    /// <summary>
    /// Names are passed instead of KeptFile objects because xUnit can serialise strings and so list
    /// each kind as its own case. A kind added to KeptFile.All joins these tests by itself.
    /// </summary>
    public static TheoryData<string> Kinds() => new(KeptFile.All.Select(k => k.Kind));

    /// <summary>Opens within a few seconds however the file is made: a FIFO must never block the start.</summary>
    private KeptFile.Opened Open(KeptFile kind)
    {
        // The open runs as a task so that a blocked call becomes a failed assertion after ten
        // seconds instead of a stuck test run. Wait also rethrows whatever the open threw, so a
        // crash fails the test too. The lock is there because warnings arrive on another thread.
        var opening = Task.Run(() => kind.Open(Data, w => { lock (_warnings) _warnings.Add(w); }));
        Assert.True(opening.Wait(TimeSpan.FromSeconds(10)), $"opening {kind.FileName} hangs");
        return opening.Result;
    }

    /// <summary>
    /// Gives the state a kind has when its folder holds nothing, the yardstick for "nothing was
    /// loaded". A scratch folder and a silent callback keep it from touching Data or _warnings.
    /// </summary>
    private string Empty(KeptFile kind)
    {
        var scratch = Directory.CreateTempSubdirectory("tarnwick-hostile-empty-").FullName;
        try
        {
            return kind.Open(scratch, _ => { }).Loaded;
        }
        finally
        {
            Directory.Delete(scratch, recursive: true);
        }
    }

    /// <summary>
    /// Gives the state loaded from these bytes as an ordinary file, for comparison with the same
    /// content padded, torn or marked as newer.
    /// </summary>
    private string SoundLoaded(KeptFile kind, byte[] sound)
    {
        var scratch = Directory.CreateTempSubdirectory("tarnwick-hostile-sound-").FullName;
        try
        {
            File.WriteAllBytes(Path.Combine(scratch, kind.FileName), sound);
            return kind.Open(scratch, _ => { }).Loaded;
        }
        finally
        {
            Directory.Delete(scratch, recursive: true);
        }
    }

    [SkippableTheory]
    [MemberData(nameof(Kinds))]
    public void A_fifo_is_never_opened_nor_replaced(string kindName)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "FIFOs are made with mkfifo");
        var kind = KeptFile.Named(kindName);
        var path = Path.Combine(Data, kind.FileName);
        PreferenceFileDamageTests.MakeFifo(path);

        var opened = Open(kind);
        Assert.Equal(Empty(kind), opened.Loaded);
        Assert.Contains("not a regular file", Assert.Single(_warnings), StringComparison.Ordinal);
        // A refused entry also blocks the later save, and does so without a second warning.
        opened.SaveChange();
        // Asks for the kind only, since opening a FIFO to read would wait for a writer.
        Assert.Equal(FileKind.Special, NativeFiles.EntryKindOf(path));
        Assert.Single(_warnings);
    }

    [SkippableTheory]
    [MemberData(nameof(Kinds))]
    public void A_symbolic_link_to_a_file_elsewhere_is_not_followed_and_its_target_never_written(string kindName)
    {
        Skip.IfNot(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS(), "symbolic links need no rights here");
        var kind = KeptFile.Named(kindName);
        var path = Path.Combine(Data, kind.FileName);
        var target = Path.Combine(_root, "elsewhere.json");
        // The target holds valid content, so following the link would load something other than
        // the empty state and fail the comparison.
        var sound = kind.Sound(Data);
        File.WriteAllBytes(target, sound);
        File.CreateSymbolicLink(path, target);

        var opened = Open(kind);
        Assert.Equal(Empty(kind), opened.Loaded);
        Assert.Contains("symbolic link", Assert.Single(_warnings), StringComparison.Ordinal);
        opened.SaveChange();
        Assert.Equal(sound, File.ReadAllBytes(target));
        // DataFile.WriteText alone replaces a link at the name, as DataFileTests shows. Here the
        // link must stay, because the open has already refused it.
        Assert.Equal(FileKind.Link, NativeFiles.EntryKindOf(path));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_folder_at_the_name_is_left_as_it_is(string kindName)
    {
        var kind = KeptFile.Named(kindName);
        var path = Path.Combine(Data, kind.FileName);
        Directory.CreateDirectory(path);
        // The file inside would be lost or moved if the folder were deleted, replaced or set
        // aside.
        File.WriteAllText(Path.Combine(path, "inside"), "x");

        var opened = Open(kind);
        Assert.Equal(Empty(kind), opened.Loaded);
        Assert.Contains("a folder", Assert.Single(_warnings), StringComparison.Ordinal);
        opened.SaveChange();
        Assert.Equal("x", File.ReadAllText(Path.Combine(path, "inside")));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_file_over_the_cap_is_kept_aside_unread_and_a_sound_one_replaces_it(string kindName)
    {
        var kind = KeptFile.Named(kindName);
        var path = Path.Combine(Data, kind.FileName);
        var sound = kind.Sound(Data);
        using (var big = File.Create(path))
        {
            // A sound file's start, so only its size is wrong.
            big.Write(sound);
            // One byte over the cap. The 1L makes the sum a long, so it cannot overflow an int.
            big.SetLength(kind.MaxBytes + 1L);
        }

        var opened = Open(kind);
        Assert.Equal(Empty(kind), opened.Loaded);
        Assert.Contains("too large", Assert.Single(_warnings), StringComparison.Ordinal);
        var aside = Assert.Single(Directory.GetFiles(Data, kind.FileName + ".broken-*"));
        // The full length shows that the file was moved whole and not cut to the cap.
        Assert.Equal(kind.MaxBytes + 1L, new FileInfo(aside).Length);
        opened.SaveChange();
        _warnings.Clear();
        // The freed name took a normal save, and a new open reads it back without complaint.
        Assert.NotEqual(Empty(kind), Open(kind).Loaded);
        Assert.Empty(_warnings);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_file_at_exactly_the_cap_is_read(string kindName)
    {
        var kind = KeptFile.Named(kindName);
        // The sound bytes must not be longer than the cap, since Enumerable.Repeat throws on a
        // negative count. Together with the test above, which uses one byte more, this fixes the
        // border.
        var sound = kind.Sound(Data);
        // White space after the end is still a sound file: the cap, not the content, is under test.
        var padded = sound.Concat(Enumerable.Repeat((byte)' ', kind.MaxBytes - sound.Length)).ToArray();
        File.WriteAllBytes(Path.Combine(Data, kind.FileName), padded);

        Assert.Equal(SoundLoaded(kind, sound), Open(kind).Loaded);
        Assert.Empty(_warnings);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_torn_file_is_kept_aside_byte_for_byte_and_the_next_save_is_sound(string kindName)
    {
        var kind = KeptFile.Named(kindName);
        var path = Path.Combine(Data, kind.FileName);
        var sound = kind.Sound(Data);
        // Integer division, so 101 bytes would be cut to the first 50.
        var torn = sound[..(sound.Length / 2)];
        File.WriteAllBytes(path, torn);

        var opened = Open(kind);
        // Asks only that the load differs from a full one; it does not demand the empty state.
        Assert.NotEqual(SoundLoaded(kind, sound), opened.Loaded);
        Assert.Single(_warnings);
        Assert.Equal(torn, File.ReadAllBytes(Assert.Single(Directory.GetFiles(Data, kind.FileName + ".broken-*"))));
        opened.SaveChange();
        _warnings.Clear();
        // Opened again only for its warnings: a save that was not sound would add one.
        Open(kind);
        Assert.Empty(_warnings);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_newer_formats_file_is_read_and_never_written_over(string kindName)
    {
        var kind = KeptFile.Named(kindName);
        var path = Path.Combine(Data, kind.FileName);
        var sound = kind.Sound(Data);
        var newer = kind.Newer(Data);
        File.WriteAllBytes(path, newer);

        var opened = Open(kind);
        // The values this version understands are still loaded, so the player sees them although
        // nothing can be saved.
        Assert.Equal(SoundLoaded(kind, sound), opened.Loaded);
        Assert.Contains("newer version", Assert.Single(_warnings), StringComparison.Ordinal);
        opened.SaveChange();
        // Saving twice makes sure the ban holds beyond the first attempt. The checks below also
        // rule out a copy set aside, a temporary file and a repeated warning.
        opened.SaveChange();
        Assert.Equal(newer, File.ReadAllBytes(path));
        Assert.Equal([kind.FileName], Directory.GetFileSystemEntries(Data).Select(Path.GetFileName));
        Assert.Single(_warnings);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_sound_file_loads_without_a_word(string kindName)
    {
        var kind = KeptFile.Named(kindName);
        var sound = kind.Sound(Data);
        File.WriteAllBytes(Path.Combine(Data, kind.FileName), sound);
        // This also backs the tests that expect the empty state: they prove something only if
        // sound bytes load as something else.
        Assert.NotEqual(Empty(kind), Open(kind).Loaded);
        Assert.Empty(_warnings);
    }

    /// <summary>Values the files' formats cannot hold, each next to good ones where the format has room for more.</summary>
    public static TheoryData<string, string, string> OutOfRange() => new()
    {
        { "leaderboard", "negative score", "{\"version\":1,\"scores\":[{\"score\":50,\"date\":\"2026-12-23T09:00:00\"},{\"score\":-5,\"date\":\"2026-12-23T09:01:00\"}]}" },
        { "leaderboard", "score beyond 32 bits", "{\"version\":1,\"scores\":[{\"score\":50,\"date\":\"2026-12-23T09:00:00\"},{\"score\":2147483648,\"date\":\"2026-12-23T09:01:00\"}]}" },
        { "leaderboard", "score beyond 64 bits", "{\"version\":1,\"scores\":[{\"score\":50,\"date\":\"2026-12-23T09:00:00\"},{\"score\":1e30,\"date\":\"2026-12-23T09:01:00\"}]}" },
        { "leaderboard", "fractional score", "{\"version\":1,\"scores\":[{\"score\":50,\"date\":\"2026-12-23T09:00:00\"},{\"score\":7.5,\"date\":\"2026-12-23T09:01:00\"}]}" },
        { "leaderboard", "version 0", "{\"version\":0,\"scores\":[{\"score\":50,\"date\":\"2026-12-23T09:00:00\"}]}" },
        { "window", "x beyond 32 bits", "{\"x\":4294967296,\"y\":2,\"width\":640,\"height\":900,\"fullscreen\":false}" },
        { "window", "negative height", "{\"x\":1,\"y\":2,\"width\":640,\"height\":-900,\"fullscreen\":false}" },
        { "window", "version 0", "{\"version\":0,\"x\":1,\"y\":2,\"width\":640,\"height\":900,\"fullscreen\":false}" },
        { "prefs", "integer beyond 32 bits", "{\"version\":1,\"entries\":{\"OpenSkins\":{\"s\":\"1,0\"},\"BestScore\":{\"i\":2147483648}}}" },
        { "prefs", "float beyond 32 bits", "{\"version\":1,\"entries\":{\"OpenSkins\":{\"s\":\"1,0\"},\"BestScore\":{\"f\":1e60}}}" },
    };

    /// <summary>
    /// The limits are met closely where it matters: 2147483648 is one more than int.MaxValue, and
    /// 4294967296 is 2^32, which an unchecked cast to int would turn into 0.
    /// </summary>
    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void A_value_the_format_cannot_hold_is_refused_on_load_and_the_file_kept_aside(string kindName, string what, string content)
    {
        var kind = KeptFile.Named(kindName);
        var path = Path.Combine(Data, kind.FileName);
        File.WriteAllText(path, content);

        var opened = Open(kind);
        // Written as a condition so that a failure prints which row it was.
        Assert.True(_warnings.Count == 1, what);
        // The bad number must not appear in the loaded state, while the copy set aside keeps the
        // original text with it.
        Assert.DoesNotContain("-5", opened.Loaded, StringComparison.Ordinal);
        Assert.DoesNotContain("2147483648", opened.Loaded, StringComparison.Ordinal);
        Assert.Equal(content, File.ReadAllText(Assert.Single(Directory.GetFiles(Data, kind.FileName + ".broken-*"))));
        // What was good beside the bad value is kept (the window has one value: none is kept).
        if (kind == KeptFile.Leaderboard && what != "version 0") Assert.Equal("50@2026-12-23T09:00:00", opened.Loaded);
        // OpenSkins keeps its "1,0" while the refused BestScore reads as 0, which gives "0|1,0".
        if (kind == KeptFile.Preferences) Assert.Equal("0|1,0", opened.Loaded);
        if (kind == KeptFile.Window) Assert.Equal("", opened.Loaded);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_link_planted_at_a_temporary_name_never_gets_its_target_truncated(string kindName)
    {
        var kind = KeptFile.Named(kindName);
        var precious = Path.Combine(_root, "precious.txt");
        File.WriteAllText(precious, "keep me");
        // Never created by the test, so if it exists at the end, a write went through the dangling
        // link.
        var wouldBe = Path.Combine(_root, "would-be-created.txt");
        // The fixed name older builds wrote to, a name of the current kind, and a dangling one.
        File.CreateSymbolicLink(Path.Combine(Data, kind.FileName + ".tmp"), precious);
        File.CreateSymbolicLink(Path.Combine(Data, kind.FileName + ".0123456789ab.tmp"), precious);
        File.CreateSymbolicLink(Path.Combine(Data, kind.FileName + ".ffffffffffff.tmp"), wouldBe);

        var opened = Open(kind);
        // Planted again after the start's clean-up, where only the save can meet them.
        File.CreateSymbolicLink(Path.Combine(Data, kind.FileName + ".tmp"), precious);
        // Both saves have to get through with the link in the way, and the reopened store below
        // shows that they really stored something.
        opened.SaveChange();
        opened.SaveChange();

        Assert.Equal("keep me", File.ReadAllText(precious));
        Assert.False(File.Exists(wouldBe));
        Assert.NotEqual(Empty(kind), Open(kind).Loaded);
        Assert.Empty(_warnings);
    }
}

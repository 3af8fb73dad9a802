/*
 * Exercises reading, replacing and setting aside a file through DataFile, the warnings of
 * GuardedDataFile, and the way DataFolderLock treats a link at its own name. Each test plants real
 * entries in a fresh temporary folder, calls the storage code, then looks at both the returned
 * result and what is left on disk. xUnit builds a new instance for each test case, so _dir is not
 * shared between cases, and Dispose removes it afterwards. Cases that need FIFOs or free use of
 * symbolic links skip themselves on other platforms.
 */
using Tarnwick.Desktop.Storage;

namespace Tarnwick.Desktop.Tests.Storage;

/// <summary>The one path every kept file goes through: what it opens, how much it reads, how it replaces and sets aside.</summary>
public sealed class DataFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tarnwick-datafile-").FullName;

    public void Dispose()
    {
        // An IOException during clean-up is swallowed, so a folder that cannot be removed does not
        // fail a test whose assertions passed.
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private string At(string name) => Path.Combine(_dir, name);

    /// <summary>Makes regular, folder, fifo, link-to-regular, link-to-folder, dangling and link-to-fifo.</summary>
    private void MakeEveryKind()
    {
        // The names are those used in the theory rows below. Neither "nothing" nor "nowhere" may
        // ever be created here: the first is the missing case, the second keeps "dangling" without
        // a target.
        File.WriteAllText(At("regular"), "x");
        Directory.CreateDirectory(At("folder"));
        PreferenceFileDamageTests.MakeFifo(At("fifo"));
        File.CreateSymbolicLink(At("link-to-regular"), At("regular"));
        File.CreateSymbolicLink(At("link-to-folder"), At("folder"));
        File.CreateSymbolicLink(At("dangling"), At("nowhere"));
        File.CreateSymbolicLink(At("link-to-fifo"), At("fifo"));
    }

    [SkippableTheory]
    [InlineData("regular", FileKind.Regular, DataFileStatus.Read)]
    [InlineData("nothing", FileKind.Missing, DataFileStatus.Missing)]
    [InlineData("folder", FileKind.Directory, DataFileStatus.NotRegular)]
    [InlineData("fifo", FileKind.Special, DataFileStatus.NotRegular)]
    [InlineData("link-to-regular", FileKind.Link, DataFileStatus.NotRegular)]
    [InlineData("link-to-folder", FileKind.Link, DataFileStatus.NotRegular)]
    [InlineData("link-to-fifo", FileKind.Link, DataFileStatus.NotRegular)]
    [InlineData("dangling", FileKind.Link, DataFileStatus.NotRegular)]
    public void Only_a_regular_file_at_the_name_itself_is_opened(string name, FileKind kind, DataFileStatus status)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "FIFOs are made with mkfifo");
        MakeEveryKind();
        // The kind describes the entry itself and not what it leads to, so link-to-regular must
        // give Link even though following it would reach a readable file.
        Assert.Equal(kind, NativeFiles.EntryKindOf(At(name)));
        var read = DataFile.Read(At(name), 100);
        Assert.Equal(status, read.Status);
        Assert.Equal(kind, read.Found);
        // The one-byte file is well under the cap of 100, so a refusal here comes from the kind
        // alone. A refused read must carry an empty array, not null.
        Assert.Equal(status == DataFileStatus.Read ? "x"u8.ToArray() : [], read.Bytes);
    }

    /// <summary>
    /// The cap is inclusive: 10 bytes under a cap of 10 are read, 11 are too large, and an empty
    /// file passes even a cap of 0. A file that is too large yields no bytes at all, not its first
    /// 70,000.
    /// </summary>
    [Theory]
    [InlineData(0, 0, DataFileStatus.Read)]
    [InlineData(10, 10, DataFileStatus.Read)]
    [InlineData(11, 10, DataFileStatus.TooLarge)]
    [InlineData(200_000, 70_000, DataFileStatus.TooLarge)]
    [InlineData(200_000, 200_000, DataFileStatus.Read)]
    public void The_cap_is_exact(int size, int cap, DataFileStatus status)
    {
        var bytes = new byte[size];
        // Seeding with the size gives each row the same bytes on every run, and random content
        // makes a lost or misplaced stretch show up in the comparison.
        new Random(size).NextBytes(bytes);
        File.WriteAllBytes(At("f"), bytes);
        var read = DataFile.Read(At("f"), cap);
        Assert.Equal(status, read.Status);
        Assert.Equal(status == DataFileStatus.Read ? bytes : [], read.Bytes);
    }

    [Fact]
    public void A_write_makes_the_folder_and_replaces_a_link_at_the_name_without_touching_its_target()
    {
        var target = At("target");
        File.WriteAllText(target, "keep me");
        var folder = At("a/b");
        Directory.CreateDirectory(folder);
        File.CreateSymbolicLink(Path.Combine(folder, "kept.json"), target);

        DataFile.WriteText(Path.Combine(folder, "kept.json"), "{\"v\":1}");
        DataFile.WriteText(At("c/d/new.json"), "é");

        Assert.Equal("keep me", File.ReadAllText(target));
        Assert.Equal(FileKind.Regular, NativeFiles.EntryKindOf(Path.Combine(folder, "kept.json")));
        Assert.Equal("{\"v\":1}", File.ReadAllText(Path.Combine(folder, "kept.json")));
        // C3 A9 is the UTF-8 form of é; exactly two bytes also proves that no byte order mark is
        // written.
        Assert.Equal([0xC3, 0xA9], File.ReadAllBytes(At("c/d/new.json")));
        // A single entry left in the folder shows that the replacement cleans up whatever it wrote
        // on the way.
        Assert.Equal(["kept.json"], Directory.GetFileSystemEntries(folder).Select(Path.GetFileName));
    }

    [Fact]
    public void Files_set_aside_in_the_same_second_keep_their_own_names()
    {
        var names = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            File.WriteAllText(At("f.json"), $"copy {i}");
            // SetAside moves the file and returns its new path, which frees f.json for the next
            // round. Three rounds normally fall within one second, so a time stamp in whole
            // seconds cannot keep the names apart by itself.
            names.Add(DataFile.SetAside(At("f.json")));
        }

        Assert.Equal(3, names.Distinct().Count());
        Assert.Equal(["copy 0", "copy 1", "copy 2"], names.Select(File.ReadAllText));
        Assert.False(File.Exists(At("f.json")));
    }

    [Fact]
    public void A_save_that_fails_is_said_once_and_its_recovery_once()
    {
        var warnings = new List<string>();
        var file = new GuardedDataFile(At("kept.json"), "Test", 100, warnings.Add);
        Directory.CreateDirectory(At("kept.json")); // a folder where the file must go: every rename fails
        Assert.False(file.Save("1"u8));
        Assert.False(file.Save("2"u8));
        Assert.Single(warnings);
        Directory.Delete(At("kept.json"));
        Assert.True(file.Save("3"u8));
        Assert.True(file.Save("4"u8));
        // Four saves give two warnings: the first failure and the first success after it. The
        // second failure and the second success stay silent.
        Assert.Equal(2, warnings.Count);
        Assert.Contains("works again", warnings[1], StringComparison.Ordinal);
        Assert.Equal("4", File.ReadAllText(At("kept.json")));
    }

    [SkippableFact]
    public void A_link_as_the_lock_file_is_refused_and_its_target_never_made()
    {
        Skip.IfNot(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS(), "symbolic links need no rights here");
        var elsewhere = Path.Combine(_dir, "elsewhere");
        Directory.CreateDirectory(elsewhere);
        var data = At("data");
        Directory.CreateDirectory(data);
        // The folder "elsewhere" exists but "made" does not, so an open that followed the link
        // with leave to create would succeed and leave "made" behind.
        File.CreateSymbolicLink(Path.Combine(data, DataFolderLock.FileName), Path.Combine(elsewhere, "made"));

        using var held = DataFolderLock.TryAcquire(data, out var problem);
        Assert.Null(held);
        Assert.Contains("not a regular file", problem, StringComparison.Ordinal);
        Assert.False(File.Exists(Path.Combine(elsewhere, "made")));
    }
}

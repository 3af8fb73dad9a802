/*
 * Calls the start-up checks directly, without starting the game: option paths, the display, the
 * data folder lock and the kinds of file. The path and display checks return null when all is well
 * and a message otherwise, so the tests look for null or for telling parts of the text. The
 * display is played by a function passed in, while paths and locks use real entries in a temporary
 * folder. xUnit makes a new instance for each case, so no case sees another's files.
 */
using Tarnwick.Desktop.Harness;
using Tarnwick.Desktop.Storage;
using Tarnwick.Desktop.Window;
using Tarnwick.Desktop.Tests.Storage;

namespace Tarnwick.Desktop.Tests.Window;

/// <summary>What start-up refuses before it opens a window: bad paths, no display, a data folder already in use.</summary>
public sealed class StartupCheckTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tarnwick-start-").FullName;

    /// <summary>
    /// Nothing is caught here, so a folder that cannot be deleted shows up as a failure. The tests'
    /// locks are let go when their methods end, before this runs.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Each row is a name inside the temporary folder and a part of the expected message, or null
    /// where the path must be accepted.
    /// </summary>
    public static TheoryData<string, string?> Paths() => new()
    {
        { "state.txt", null },                // a new file in a folder that exists
        { "existing.txt", null },             // a regular file, to be replaced
        { "missing/state.txt", "does not exist" },
        { "folder", "is a folder" },
        { "fifo", "not a regular file" },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void Output_and_control_paths_are_checked_before_anything_starts(string name, string? problem)
    {
        File.WriteAllText(Path.Combine(_dir, "existing.txt"), "old");
        Directory.CreateDirectory(Path.Combine(_dir, "folder"));
        // Elsewhere than on Linux the fifo case ends here and counts as passed, while the other
        // cases go on.
        if (OperatingSystem.IsLinux()) PreferenceFileDamageTests.MakeFifo(Path.Combine(_dir, "fifo"));
        else if (name == "fifo") return;

        foreach (var option in new[] { "--state-file", "--frames-report", "--frame-log", "--control-file" })
        {
            // Fresh options for each round, so only one path is set and the message must start
            // with that option's name.
            var options = new HarnessOptions();
            // Apply accepts even a bad path; it is the separate check below that looks at the
            // disk.
            Assert.Null(options.Apply(option, Path.Combine(_dir, name)));
            var got = OptionPathCheck.Problem(options);
            if (problem is null) Assert.Null(got);
            else
            {
                Assert.NotNull(got);
                Assert.StartsWith(option, got, StringComparison.Ordinal);
                Assert.Contains(problem, got, StringComparison.Ordinal);
            }
        }
    }

    [Theory]
    [InlineData(null, true, "DISPLAY is not set")]
    [InlineData("", true, "DISPLAY is not set")]
    [InlineData(":42", false, "cannot be reached")]
    [InlineData(":0", true, null)]
    public void Without_a_reachable_display_one_line_says_how_to_run_the_game(string? display, bool reachable, string? why)
    {
        // For a null or empty display the probe would answer true, so the refusal must come from
        // the missing value itself. With ":42" the probe fails on both attempts, and the zero
        // pause keeps the test from waiting.
        var problem = DisplayCheck.Problem(display, _ => reachable, attempts: 2, pauseMs: 0);
        if (why is null)
        {
            Assert.Null(problem);
            return;
        }
        Assert.NotNull(problem);
        Assert.Contains("xvfb-run -a", problem, StringComparison.Ordinal);
        Assert.Contains(why, problem, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', problem);
    }

    [Fact]
    public void A_display_that_answers_on_a_second_try_is_used()
    {
        var tries = 0;
        // The probe answers false, then true. A count of exactly 2 shows that the third attempt is
        // not spent once the display has answered.
        Assert.Null(DisplayCheck.Problem(":0", _ => ++tries == 2, attempts: 3, pauseMs: 0));
        Assert.Equal(2, tries);
    }

    [Fact]
    public void A_second_lock_on_the_data_folder_is_refused_until_the_first_is_let_go()
    {
        using (var first = DataFolderLock.TryAcquire(_dir, out var none))
        {
            Assert.NotNull(first);
            Assert.Null(none);
            // Tried while the first lock is still held, and from the same process, so the lock
            // must refuse its own process too.
            Assert.Null(DataFolderLock.TryAcquire(_dir, out var problem));
            Assert.True(problem!.Contains("already running", StringComparison.Ordinal), problem);
            Assert.Contains(_dir, problem, StringComparison.Ordinal);
        }

        // The end of the block above has disposed the first lock, so the same folder can be taken
        // again.
        using var again = DataFolderLock.TryAcquire(_dir, out _);
        Assert.NotNull(again);
    }

    [Fact]
    public void The_data_folder_is_made_when_it_does_not_exist_yet()
    {
        var fresh = Path.Combine(_dir, "a", "b");
        // Neither "a" nor "b" exists yet, so both levels have to be made.
        using var held = DataFolderLock.TryAcquire(fresh, out _);
        Assert.NotNull(held);
        Assert.True(File.Exists(Path.Combine(fresh, DataFolderLock.FileName)));
    }

    [SkippableTheory]
    [InlineData("regular", FileKind.Regular)]
    [InlineData("folder", FileKind.Directory)]
    [InlineData("nothing", FileKind.Missing)]
    [InlineData("fifo", FileKind.Special)]
    [InlineData("link-to-regular", FileKind.Regular)]
    public void File_kinds_are_told_apart_without_opening_anything(string name, FileKind expected)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "FIFOs are made with mkfifo");
        File.WriteAllText(Path.Combine(_dir, "regular"), "x");
        Directory.CreateDirectory(Path.Combine(_dir, "folder"));
        if (OperatingSystem.IsLinux()) PreferenceFileDamageTests.MakeFifo(Path.Combine(_dir, "fifo"));
        File.CreateSymbolicLink(Path.Combine(_dir, "link-to-regular"), Path.Combine(_dir, "regular"));
        // A link is judged by what it points to. Opening a FIFO for reading normally waits for a
        // writer, so a check that opened it could hang here.
        Assert.Equal(expected, NativeFiles.KindOf(Path.Combine(_dir, name)));
    }
}

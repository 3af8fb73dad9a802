/*
 * Checks what --verify says about game records, good and bad. ValidRecord and AfterEnd build
 * records against the real rules, and the theory feeds altered copies of them, or paths that are
 * no readable file, to RecordCheck.Run inside the test process. The last test starts the game
 * itself without a display and compares the score it prints with the one RecordVerifier works out.
 */
using System.Diagnostics;
using System.Text;

namespace Tarnwick.Desktop.Tests.Host;

/// <summary>--verify FILE: one line, exit 0 or 1, no window, whatever stands at FILE.</summary>
public sealed class VerifyCommandTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tarnwick-verify-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// The bad-file cases edit this record's JSON by text replacement. Changing the seed 77 or the
    /// slot 3 here leaves their Replace calls with nothing to match, and the file would stay valid.
    /// </summary>
    private static string ValidRecord()
    {
        // A short legal game: the first free place, then a step back of it and a rewarded axe.
        var record = new GameRecord { Seed = 77, Axes = 1 };
        var replay = new RecordReplay(record);
        // A cell number is row * 12 + column, so cell 14 is column 2, row 1. Column and row stop
        // at 10 because a piece also covers the next one. The replay is not stepped, so the rules
        // answer for the opening board, which must have a free place for the loop to end.
        for (var cell = 0; ; cell++)
            if (replay.Rules.CheckAvaliablePlace(cell % 12, cell / 12) && cell % 12 < 11 && cell / 12 < 11)
            {
                record.Events.Add(new RecordEvent(RecordAction.Place, 1200, 3, cell));
                break;
            }
        record.Events.Add(new RecordEvent(RecordAction.StepBack, 2500));
        record.Events.Add(new RecordEvent(RecordAction.RewardedAxe, 4000));
        return RecordJson.Write(record);
    }

    /// <summary>
    /// This name hides System.IO.File inside the class, which is why the body spells out the full
    /// name.
    /// </summary>
    private string File(string name, byte[] bytes)
    {
        var path = Path.Combine(_dir, name);
        System.IO.File.WriteAllBytes(path, bytes);
        return path;
    }

    public static TheoryData<string, string> BadFiles() => new()
    {
        { "folder", "a folder" },
        { "missing", "no such file" },
        { "fifo", "not a regular file" },
        { "huge", "too large" },
        { "latin1", "not UTF-8" },
        { "future", "newer than this build" },
        { "after end", "already over" },
        { "seed", "\"seed\"" },
        { "slot", "the slot" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void ABadFileGetsOneLineAndExit1(string kind, string reason)
    {
        var good = ValidRecord();
        // Each arm should break one thing. The padding in "huge" is MaxBytes long by itself, so
        // the record pushes the file over the limit, while trailing spaces keep the JSON well
        // formed. In Latin-1 "é" is a lone byte that cannot be followed by "v" in UTF-8. A new
        // kind needs its own arm, or it runs as the slot case.
        var path = kind switch
        {
            "folder" => _dir,
            "missing" => Path.Combine(_dir, "none.json"),
            "fifo" => MakeFifo(),
            "huge" => File("huge.json", Encoding.ASCII.GetBytes(good + new string(' ', RecordJson.MaxBytes))),
            "latin1" => File("latin1.json", Encoding.Latin1.GetBytes(good.Replace("\"events\"", "\"évents\""))),
            "future" => File("future.json", Encoding.UTF8.GetBytes(good.Replace("\"version\":1", "\"version\":3"))),
            "after end" => File("end.json", Encoding.UTF8.GetBytes(AfterEnd())),
            "seed" => File("seed.json", Encoding.UTF8.GetBytes(good.Replace("\"seed\":77", "\"seed\":-77"))),
            _ => File("slot.json", Encoding.UTF8.GetBytes(good.Replace(",\"place\",3,", ",\"place\",6,"))),
        };
        var output = new StringWriter();
        var error = new StringWriter();

        var code = Tarnwick.Desktop.Host.RecordCheck.Run(path, output, error);

        Assert.Equal(1, code);
        Assert.Equal("", output.ToString());
        var line = Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(reason, line, StringComparison.Ordinal);
    }

    private static string AfterEnd()
    {
        // A game played to its end on the rules, then one more placement.
        var record = new GameRecord { Seed = 3 };
        var replay = new RecordReplay(record);
        var time = 0L;
        // Moves are added one at a time because the next free place depends on the board after the
        // last Step. First throws when nothing is free, so Over must be true by then.
        while (!replay.Over)
        {
            var cell = Enumerable.Range(0, 144).First(c => c % 12 < 11 && c / 12 < 11 && replay.Rules.CheckAvaliablePlace(c % 12, c / 12));
            record.Events.Add(new RecordEvent(RecordAction.Place, time += 1000, 0, cell));
            Assert.True(replay.Step());
        }
        // The extra event is a Bin, 1000 later like the moves before it, so its time is in order
        // and its position after the end is what is wrong.
        record.Events.Add(new RecordEvent(RecordAction.Bin, time + 1000, 0));
        return RecordJson.Write(record);
    }

    /// <summary>
    /// Opening a named pipe for reading normally blocks until a writer comes, and none does here,
    /// so the check has to refuse it before reading.
    /// </summary>
    private string MakeFifo()
    {
        var path = Path.Combine(_dir, "fifo");
        using var p = Process.Start("mkfifo", path);
        p.WaitForExit();
        return path;
    }

    [Fact]
    public void TheGameVerifiesAFileWithoutAWindowAndPrintsTheScore()
    {
        var path = File("good.json", Encoding.UTF8.GetBytes(ValidRecord()));
        // The expected score is computed, not written down, so a change of scoring rules does not
        // break this test. The 3 actions are the placement, the step back and the rewarded axe.
        var expected = RecordVerifier.Verify(ValidRecord());
        Assert.True(expected.Valid, expected.Reason);

        // No display at all: --verify must not need one.
        var (code, output) = ProcessTests.Run(["--verify", path], env => env.Remove("DISPLAY"));

        Assert.Equal(0, code);
        var line = Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains($"score {expected.Score} (game not finished, 3 actions)", line, StringComparison.Ordinal);
    }
}

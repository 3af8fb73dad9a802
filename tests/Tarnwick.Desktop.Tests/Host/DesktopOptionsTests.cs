using Tarnwick.Desktop.Host;

namespace Tarnwick.Desktop.Tests.Host;

public class DesktopOptionsTests
{
    [Fact]
    public void No_arguments_means_all_defaults()
    {
        DesktopOptionsResult r = DesktopOptions.Parse([]);
        Assert.True(r.IsSuccess);
        Assert.Equal(new DesktopOptions(), r.Options);
    }

    public static TheoryData<string[], DesktopOptions> GoodCommandLines() => new()
    {
        { ["--data-dir", "/tmp/tw"], new DesktopOptions { DataDir = "/tmp/tw" } },
        { ["--data-dir=/tmp/with=equals"], new DesktopOptions { DataDir = "/tmp/with=equals" } },
        { ["--seed", "42"], new DesktopOptions { Seed = 42 } },
        { ["--seed", "-7"], new DesktopOptions { Seed = -7 } },
        { ["--seed=2147483647"], new DesktopOptions { Seed = int.MaxValue } },
        { ["--window", "1280x720"], new DesktopOptions { WindowWidth = 1280, WindowHeight = 720 } },
        { ["--window", "200X8192"], new DesktopOptions { WindowWidth = 200, WindowHeight = 8192 } },
        { ["--screenshot", "shot.png"], new DesktopOptions { ScreenshotPath = "shot.png" } },
        { ["--exit-after", "2.5"], new DesktopOptions { ExitAfterSeconds = 2.5 } },
        { ["--exit-after=0.001"], new DesktopOptions { ExitAfterSeconds = 0.001 } },
        { ["--frames-report", "frames.csv"], new DesktopOptions { FramesReportPath = "frames.csv" } },
        { ["--bench-board", "0"], new DesktopOptions { BenchBoardBlocks = 0 } },
        { ["--bench-board=144"], new DesktopOptions { BenchBoardBlocks = 144 } },
        {
            ["--seed", "1", "--window", "800x600", "--exit-after", "3", "--screenshot", "a.png", "--frames-report", "f.txt", "--data-dir", "d"],
            new DesktopOptions { Seed = 1, WindowWidth = 800, WindowHeight = 600, ExitAfterSeconds = 3, ScreenshotPath = "a.png", FramesReportPath = "f.txt", DataDir = "d" }
        },
    };

    [Theory]
    [MemberData(nameof(GoodCommandLines))]
    public void Good_command_lines_are_read(string[] args, DesktopOptions expected)
    {
        DesktopOptionsResult r = DesktopOptions.Parse(args);
        Assert.Null(r.Error);
        Assert.Equal(expected, r.Options);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("--seed nope --help")]
    [InlineData("--bogus --help")]
    public void Help_wins_over_everything(string commandLine)
    {
        DesktopOptionsResult r = DesktopOptions.Parse(commandLine.Split(' '));
        Assert.True(r.Options!.ShowHelp);
    }

    [Theory]
    [InlineData(new[] { "--frobnicate" }, "--frobnicate")]
    [InlineData(new[] { "--seed" }, "--seed")]
    [InlineData(new[] { "--seed", "--window", "800x600" }, "--seed")]
    [InlineData(new[] { "--seed", "4.5" }, "--seed")]
    [InlineData(new[] { "--seed", "99999999999" }, "--seed")]
    [InlineData(new[] { "--seed", "" }, "--seed")]
    [InlineData(new[] { "--window", "800" }, "--window")]
    [InlineData(new[] { "--window", "800x" }, "--window")]
    [InlineData(new[] { "--window", "x600" }, "--window")]
    [InlineData(new[] { "--window", "199x600" }, "--window")]
    [InlineData(new[] { "--window", "800x8193" }, "--window")]
    [InlineData(new[] { "--window", "-800x600" }, "--window")]
    [InlineData(new[] { "--window", "8OOx600" }, "--window")]
    [InlineData(new[] { "--exit-after", "0" }, "--exit-after")]
    [InlineData(new[] { "--exit-after", "-1" }, "--exit-after")]
    [InlineData(new[] { "--exit-after", "1,5" }, "--exit-after")]
    [InlineData(new[] { "--exit-after", "Infinity" }, "--exit-after")]
    [InlineData(new[] { "--exit-after", "NaN" }, "--exit-after")]
    [InlineData(new[] { "--exit-after" }, "--exit-after")]
    [InlineData(new[] { "--data-dir", "" }, "--data-dir")]
    [InlineData(new[] { "--data-dir=" }, "--data-dir")]
    [InlineData(new[] { "--screenshot" }, "--screenshot")]
    [InlineData(new[] { "--frames-report", " " }, "--frames-report")]
    [InlineData(new[] { "--seed", "1", "--seed", "2" }, "--seed")]
    [InlineData(new[] { "stray" }, "stray")]
    [InlineData(new[] { "--bench-board", "145" }, "--bench-board")]
    [InlineData(new[] { "--bench-board", "-1" }, "--bench-board")]
    [InlineData(new[] { "--bench-board", "many" }, "--bench-board")]
    public void Bad_command_lines_give_one_line_naming_the_problem(string[] args, string named)
    {
        DesktopOptionsResult r = DesktopOptions.Parse(args);
        Assert.False(r.IsSuccess);
        Assert.Null(r.Options);
        Assert.Contains(named, r.Error);
        Assert.DoesNotContain('\n', r.Error!);
    }

    [Fact]
    public void The_help_text_mentions_every_option()
    {
        foreach (string option in new[] { "--data-dir", "--seed", "--window", "--screenshot", "--exit-after", "--frames-report", "--bench-board", "--help" })
        {
            Assert.Contains(option, DesktopOptions.HelpText);
        }
    }
}

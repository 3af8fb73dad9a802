/*
 * Checks DesktopOptions.Parse given only the arguments, which is how a player's command line is
 * read. A result holds either Options and no error, or a one-line error and no Options, and the
 * good and bad theories each check one side of that. The two name lists near the end serve the
 * help test here and the one in HarnessOptionsTests, which expects both lists in the harness's
 * help.
 */
using Tarnwick.Desktop.Host;

namespace Tarnwick.Desktop.Tests.Host;

public class DesktopOptionsTests
{
    [Fact]
    public void No_arguments_means_all_defaults()
    {
        DesktopOptionsResult r = DesktopOptions.Parse([]);
        Assert.True(r.IsSuccess);
        // Relies on DesktopOptions comparing by value: these are two separate objects.
        Assert.Equal(new DesktopOptions(), r.Options);
    }

    /// <summary>
    /// Each row pairs arguments with the complete expected options, so settings the row does not
    /// name must keep their defaults. Only the first "=" splits an argument, which leaves
    /// "/tmp/with=equals" whole. "-7" counts as a value despite its dash, 200 and 8192 are the
    /// window limits and still allowed, and the X between them may be a capital.
    /// </summary>
    public static TheoryData<string[], DesktopOptions> GoodCommandLines() => new()
    {
        { ["--data-dir", "/tmp/tw"], new DesktopOptions { DataDir = "/tmp/tw" } },
        { ["--data-dir=/tmp/with=equals"], new DesktopOptions { DataDir = "/tmp/with=equals" } },
        { ["--seed", "42"], new DesktopOptions { Seed = 42 } },
        { ["--seed", "-7"], new DesktopOptions { Seed = -7 } },
        { ["--seed=2147483647"], new DesktopOptions { Seed = int.MaxValue } },
        { ["--window", "1280x720"], new DesktopOptions { WindowWidth = 1280, WindowHeight = 720 } },
        { ["--window", "200X8192"], new DesktopOptions { WindowWidth = 200, WindowHeight = 8192 } },
        { ["--no-blur-pause"], new DesktopOptions { NoBlurPause = true } },
        { ["--pictures-dir", "pics"], new DesktopOptions { PicturesDir = "pics" } },
        {
            ["--seed", "1", "--window", "800x600", "--no-blur-pause", "--data-dir", "d"],
            new DesktopOptions { Seed = 1, WindowWidth = 800, WindowHeight = 600, NoBlurPause = true, DataDir = "d" }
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

    /// <summary>
    /// Help is found even after a bad value or an unknown option, so the parser may not give up at
    /// the first error before it has looked for --help or -h.
    /// </summary>
    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("--seed nope --help")]
    [InlineData("--bogus --help")]
    public void Help_wins_over_everything(string commandLine)
    {
        // Splitting on spaces is enough here, as no argument in these cases contains one.
        DesktopOptionsResult r = DesktopOptions.Parse(commandLine.Split(' '));
        Assert.True(r.Options!.ShowHelp);
    }

    /// <summary>
    /// An option name is not swallowed as a value: in "--seed --window 800x600" the seed is
    /// missing. 99999999999 does not fit an int, 199 and 8193 lie one step outside the window
    /// limits, and "8OOx600" has letters where the zeros should be. A repeated option is an error;
    /// the last one does not win.
    /// </summary>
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
    [InlineData(new[] { "--data-dir", "" }, "--data-dir")]
    [InlineData(new[] { "--data-dir=" }, "--data-dir")]
    [InlineData(new[] { "--data-dir" }, "--data-dir")]
    [InlineData(new[] { "--seed", "1", "--seed", "2" }, "--seed")]
    [InlineData(new[] { "--no-blur-pause=1" }, "--no-blur-pause")]
    [InlineData(new[] { "stray" }, "stray")]
    // The automation options are the harness's: the game a player runs does not know them.
    [InlineData(new[] { "--screenshot", "a.png" }, "--screenshot")]
    [InlineData(new[] { "--exit-after", "2" }, "--exit-after")]
    [InlineData(new[] { "--state-file", "s.txt" }, "--state-file")]
    [InlineData(new[] { "--control-file", "c.txt" }, "--control-file")]
    [InlineData(new[] { "--frames-report", "f.txt" }, "--frames-report")]
    [InlineData(new[] { "--autoplay" }, "--autoplay")]
    [InlineData(new[] { "--sign-in", "fail" }, "--sign-in")]
    [InlineData(new[] { "--bench-board", "3" }, "--bench-board")]
    [InlineData(new[] { "--bare", "1,1" }, "--bare")]
    public void Bad_command_lines_give_one_line_naming_the_problem(string[] args, string named)
    {
        DesktopOptionsResult r = DesktopOptions.Parse(args);
        Assert.False(r.IsSuccess);
        Assert.Null(r.Options);
        // The message must name the option at fault. A null error would fail here too, which is
        // why the next line can use it without a check.
        Assert.Contains(named, r.Error);
        Assert.DoesNotContain('\n', r.Error!);
    }

    /// <summary>
    /// Kept by hand: a new player option is covered by the help tests only once it is added here.
    /// </summary>
    public static readonly string[] PlayerOptions = ["--data-dir", "--seed", "--window", "--no-blur-pause", "--eea", "--pictures-dir", "--verbose", "--verify", "--replay", "--help"];

    /// <summary>
    /// Used in opposite ways: these names must be absent from the player's help and present in the
    /// harness's.
    /// </summary>
    public static readonly string[] AutomationOptions =
        ["--screenshot", "--exit-after", "--frames-report", "--frame-log", "--autoplay", "--state-file", "--control-file", "--sign-in", "--bench-board"];

    [Fact]
    public void The_help_text_lists_the_players_options_and_nothing_of_the_automation()
    {
        foreach (string option in PlayerOptions) Assert.Contains(option, DesktopOptions.HelpText);
        foreach (string option in AutomationOptions) Assert.DoesNotContain(option, DesktopOptions.HelpText);
        // Matches any part of a word in any case, so help text with "latest" or "fastest" in it
        // would fail as well.
        Assert.DoesNotContain("test", DesktopOptions.HelpText, StringComparison.OrdinalIgnoreCase);
    }
}

/*
 * Checks the command line as the harness reads it, with a HarnessOptions passed to
 * DesktopOptions.Parse. One parse serves both sides: the player's values come back in the result's
 * Options, while the harness's own are set on the object passed in. DesktopOptionsTests covers the
 * same parser without a harness, where the automation options are refused, and lends its two
 * option lists to the help test here.
 */
using Tarnwick.Desktop.Harness;
using Tarnwick.Desktop.Host;
using Tarnwick.Desktop.Tests.Host;

namespace Tarnwick.Desktop.Tests.Harness;

/// <summary>The harness's command line: the player's options and its own, read by one parser.</summary>
public sealed class HarnessOptionsTests
{
    /// <summary>
    /// Makes a new HarnessOptions for each call, since Parse fills it in place and values from an
    /// earlier command line would otherwise remain. Both halves are returned so that a test can
    /// check either.
    /// </summary>
    private static (DesktopOptionsResult Result, HarnessOptions Harness) Parse(params string[] args)
    {
        var harness = new HarnessOptions();
        return (DesktopOptions.Parse(args, harness), harness);
    }

    [Fact]
    public void The_players_options_and_the_harnesss_mix_in_one_command_line()
    {
        // Mixes "--name value" with "--name=value" and puts player and harness options in turn, so
        // neither the form nor the order may matter.
        var (r, h) = Parse("--seed", "1", "--window", "800x600", "--exit-after", "3", "--screenshot", "a.png", "--frames-report=f.txt",
            "--frame-log", "l.txt", "--data-dir", "d", "--state-file", "s.txt", "--control-file", "c.txt", "--autoplay", "--sign-in", "fail", "--bench-board=144",
            "--no-blur-pause");
        Assert.Null(r.Error);
        // Compares the whole object by value, so a harness argument that changed a player setting
        // would show here too.
        Assert.Equal(new DesktopOptions { Seed = 1, WindowWidth = 800, WindowHeight = 600, DataDir = "d", NoBlurPause = true }, r.Options);
        Assert.Equal((3.0, "a.png", "f.txt", "s.txt", "c.txt"), (h.ExitAfterSeconds, h.ScreenshotPath, h.FramesReportPath, h.StateFile, h.ControlFile));
        Assert.True(h.AutoPlay);
        Assert.False(h.FirstFrameOnly);
        Assert.True(h.FailingSignIn);
        // 144 is the highest count allowed; 145 is refused below.
        Assert.Equal(144, h.BenchBoardBlocks);
        Assert.Equal("l.txt", h.FrameLogPath);
    }

    [Fact]
    public void First_frame_is_a_flag_of_its_own() => Assert.True(Parse("--first-frame").Harness.FirstFrameOnly);

    [Theory]
    [InlineData("--exit-after=0.001", 0.001)]
    [InlineData("--exit-after=2.5", 2.5)]
    public void Exit_after_takes_any_positive_number_of_seconds(string arg, double seconds) =>
        Assert.Equal(seconds, Parse(arg).Harness.ExitAfterSeconds);

    /// <summary>
    /// The cases cover values out of range, values missing or blank, a flag given a value, a flag
    /// given twice and unknown names. Infinity and NaN are refused although they can be parsed as
    /// doubles, and "1,5" because a comma is not a decimal point here. The --seed case shows that a
    /// bad player option fails the parse even beside a good harness option.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--exit-after", "0" }, "--exit-after")]
    [InlineData(new[] { "--exit-after", "-1" }, "--exit-after")]
    [InlineData(new[] { "--exit-after", "1,5" }, "--exit-after")]
    [InlineData(new[] { "--exit-after", "Infinity" }, "--exit-after")]
    [InlineData(new[] { "--exit-after", "NaN" }, "--exit-after")]
    [InlineData(new[] { "--exit-after" }, "--exit-after")]
    [InlineData(new[] { "--screenshot" }, "--screenshot")]
    [InlineData(new[] { "--frames-report", " " }, "--frames-report")]
    [InlineData(new[] { "--frame-log" }, "--frame-log")]
    [InlineData(new[] { "--state-file=" }, "--state-file")]
    [InlineData(new[] { "--autoplay=yes" }, "--autoplay")]
    [InlineData(new[] { "--autoplay", "--autoplay" }, "--autoplay")]
    [InlineData(new[] { "--first-frame=1" }, "--first-frame")]
    [InlineData(new[] { "--sign-in", "perhaps" }, "--sign-in")]
    [InlineData(new[] { "--bench-board", "145" }, "--bench-board")]
    [InlineData(new[] { "--bench-board", "-1" }, "--bench-board")]
    [InlineData(new[] { "--bench-board", "many" }, "--bench-board")]
    [InlineData(new[] { "--bare", "1,1" }, "--bare")]
    [InlineData(new[] { "--seed", "4.5", "--autoplay" }, "--seed")]
    [InlineData(new[] { "--frobnicate" }, "--frobnicate")]
    public void Bad_command_lines_give_one_line_naming_the_problem(string[] args, string named)
    {
        var (r, _) = Parse(args);
        // A failed parse yields no options at all, so a caller cannot start with half-read
        // settings.
        Assert.Null(r.Options);
        Assert.Contains(named, r.Error);
        Assert.DoesNotContain('\n', r.Error!);
    }

    [Fact]
    public void Its_help_lists_the_players_options_and_its_own()
    {
        var help = DesktopOptions.Help(new HarnessOptions());
        // The lists are shared with DesktopOptionsTests, so a name added there is looked for here
        // as well.
        foreach (var option in DesktopOptionsTests.PlayerOptions.Concat(DesktopOptionsTests.AutomationOptions)) Assert.Contains(option, help);
        Assert.Contains("settled=1", help, StringComparison.Ordinal);
    }
}

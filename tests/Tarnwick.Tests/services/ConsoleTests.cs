/*
 * Runs the debug console at three levels: through the native console service, through the overlay
 * that edits a line and submits it, and as a bare CommandConsole built over a fresh DebugLog. What
 * a command did is read back from the log's Recent lines, from counters on the scripted advert
 * service, or from a list its action fills. Each test that builds a ServicesHost steps a frame
 * before it runs a command or opens the overlay. The layout test also sets the viewport before
 * that frame, so the overlay is measured against the window under test.
 */
using Tarnwick.Platform;

namespace Tarnwick.Tests;

/// <summary>The debug console: its four advert commands, help, and the overlay that types and runs them.</summary>
public class ConsoleTests
{
    [Fact]
    public void HelpListsTheFourCommandsWithTheirDescriptions()
    {
        using var s = new ServicesHost();
        s.Host.StepFrames(1);
        // The log may already hold start-up lines. Noting its length here lets the Skip below keep
        // just what the command adds.
        var lines = s.Log.Recent.Count;

        s.Native.Console.Run("help");

        var said = s.Log.Recent.Skip(lines).ToArray();
        Assert.Equal(
        [
            "> help",
            "help - List the commands",
            "ShowBanner - Показать баннер",
            "HideBanner - Hide the banner",
            "ShowInterstitial - Показать межстраничку",
            "ShowRewarded - Показать вознаграждение",
        ], said);
        // A name could be registered and still be missing from the help text, so the command list
        // is checked as well as the printed lines.
        Assert.DoesNotContain(s.Native.Console.Commands, c => c.Name == "ShowRewardedResponse");
    }

    [Fact]
    public void TheCommandsDriveTheAdverts()
    {
        using var s = new ServicesHost();
        // Consent is granted before the first frame because banners and interstitials are held
        // back while it is unknown.
        s.Privacy.SetStatus(ConsentStatus.Granted);
        s.Host.StepFrames(1);
        // With consent given, start-up may ask for a banner by itself, so the command's request is
        // counted from this point.
        var banners = s.Ads.BannerRequests.Count;

        s.Native.Console.Run("ShowBanner");
        // The lower-case spelling shows that names are matched without regard to case.
        s.Native.Console.Run("hidebanner");
        s.Ads.InterstitialReady = true;
        s.Native.Console.Run("ShowInterstitial");
        s.Ads.RewardedReady = true;
        s.Native.Console.Run("ShowRewarded");
        s.Ads.FinishRewarded();

        Assert.Equal(banners + 1, s.Ads.BannerRequests.Count);
        Assert.Equal(1, s.Ads.BannerHides);
        Assert.Equal(1, s.Ads.InterstitialShown);
        Assert.Equal(1, s.Ads.RewardedShown);
        Assert.Contains("Rewarded result = True", s.Log.Recent);
    }

    [Theory]
    [InlineData("ShowRewardedResponse")]
    [InlineData("rm -rf /")]
    public void AnythingElseIsNotACommand(string line)
    {
        using var s = new ServicesHost();
        s.Host.StepFrames(1);
        s.Native.Console.Run(line);
        Assert.True(s.Log.Contains($"Unknown command \"{line}\""));
        // The first case names the step that would log a rewarded result, so the missing line
        // proves the typed name did not reach it.
        Assert.DoesNotContain("Rewarded result", string.Join("\n", s.Log.Recent));
    }

    [Fact]
    public void TheOverlayShowsTheLogAndRunsWhatIsTyped()
    {
        using var s = new ServicesHost();
        s.Host.StepFrames(1);
        var overlay = s.Host.Game.Services.Console;
        Assert.False(overlay.IsOpen);

        overlay.Toggle();
        overlay.Type("helpx");
        overlay.Backspace();
        // The field wraps the typed text in a prompt and a trailing underscore: "helpx" less one
        // character shows as "> help_".
        Assert.Equal("> help_", overlay._input!.Text);
        overlay.Submit();
        s.Host.StepFrames(1);

        Assert.Equal("", overlay.Typed);
        Assert.Equal("ShowRewarded - Показать вознаграждение", overlay._lines[^1].Text);
        // Help writes six lines, the echo and five descriptions, so counting from the end the echo
        // is the sixth and the last description the first.
        Assert.Equal("> help", overlay._lines[^6].Text);
        // While open it takes the touches meant for what lies below.
        var centre = s.Host.ScreenOf(overlay.Node.WorldPosition);
        // The cast gives null both when nothing is hit and when something other than a button is,
        // so the check is just that no button gets the touch.
        Assert.Null(s.Host.Scene.Input.HitTest(centre) as Button);
        overlay.Toggle();
        Assert.False(overlay.IsOpen);
    }

    /// <summary>
    /// The wide case expects 1920 * 1500 / 1080, about 2667 units. The same sum for the portrait
    /// window, 450 * 1500 / 844, gives about 799.8, within the tolerance of 1 around 800.
    /// </summary>
    [Theory]
    // A portrait window: the console is the canvas's width, and a long line is cut short.
    [InlineData(450f, 844f, 800f, false)]
    // A wide one: the console takes the whole window, and the same line shows whole.
    [InlineData(1920f, 1080f, 1920f * 1500f / 1080f, true)]
    public void TheConsoleTakesTheWindowsWidthAndItsLinesUseIt(float windowWidth, float windowHeight, float expectedWidth, bool whole)
    {
        using var s = new ServicesHost();
        s.Host.Scene.Camera.SetViewport(windowWidth, windowHeight);
        s.Host.StepFrames(1);
        // The line is 96 characters long: too wide for 800 units but not for 2667. Its distinct
        // ending makes a cut visible.
        var line = "a long line of the log, " + new string('x', 60) + " and its end";
        s.Log.Log(line);
        var overlay = s.Host.Game.Services.Console;
        overlay.Show();
        s.Host.StepFrames(1);

        Assert.Equal(expectedWidth, overlay._back!.Width, 1f);
        Assert.All(overlay._lines, l => Assert.True(l.BeyondCanvas && l.Width <= expectedWidth - 20f));
        var shown = overlay._lines[^1].Text;
        if (whole) Assert.Equal(line, shown);
        else Assert.EndsWith("...", shown, StringComparison.Ordinal);
        // The first line starts at the window's left edge, not the canvas's.
        Assert.InRange(overlay._lines[0].Node.LocalPosition.X, -expectedWidth * 0.5f, -expectedWidth * 0.5f + 20f);
    }

    [Fact]
    public void ARegisteredNameIsTakenOnceAndHelpCannotBeReplaced()
    {
        var log = new DebugLog();
        var console = new CommandConsole(log);
        var runs = new List<string>();

        // The first holder of a name keeps it whatever the case of a later one, so "boom" is
        // refused after "Boom". "Help" and a blank name are refused too, which leaves two of the
        // five.
        console.RegisterCommands(
        [
            new("Boom", "first", () => runs.Add("first")),
            new("boom", "second", () => runs.Add("second")),
            new("Help", "not help", () => runs.Add("help")),
            new(" ", "blank", () => runs.Add("blank")),
            new("Fail", "throws", () => throw new InvalidOperationException("no")),
        ]);
        console.Run("BOOM");
        console.Run("help");
        // The exception must not leave Run. It becomes a log line with the command's registered
        // name and the exception's message.
        console.Run("fail");

        Assert.Equal(["first"], runs);
        Assert.Equal(["Boom", "Fail"], console.Commands.Select(c => c.Name));
        Assert.Contains(log.Recent, l => l.Contains("a command named boom is already registered"));
        Assert.Contains(log.Recent, l => l.Contains("console: Fail failed: no"));
    }
}

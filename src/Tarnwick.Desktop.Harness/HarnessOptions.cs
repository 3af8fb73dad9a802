/*
 * Holds what the harness's command-line options ask for, for HarnessObserver and OptionPathCheck
 * to read. Its methods each deal with one option: Knows accepts the name and tells a flag from an
 * option with a value, ValueHint words the value expected, and Apply checks the value and stores
 * it. Apply reports a bad value as a returned message, not an exception, and relies on names
 * having passed Knows. An option left out stays null or false, which the observer takes as not
 * asked for.
 */
using Tarnwick.Testing;
using System.Globalization;
using Tarnwick.Desktop.Host;

namespace Tarnwick.Desktop.Harness;

/// <summary>The harness's own options, read by the game's parser beside the player's.</summary>
internal sealed class HarnessOptions : IOptionExtension
{
    /// <summary>
    /// The 0..144 is typed out here while Apply tests against BenchBoard.MaxBlocks, so a change to
    /// one needs the other.
    /// </summary>
    public string HelpLines =>
        """
        Automation (this harness only):
          --screenshot FILE      save a screenshot to FILE before exiting
          --exit-after SECONDS   quit after this many seconds of game time (e.g. 2.5)
          --first-frame          quit once the first frame is drawn (start-up benchmarks)
          --frames-report FILE   write a frame-time report to FILE on exit (runs uncapped)
          --frame-log FILE       write a line for every drawn frame to FILE on exit: its
                                 times and what it did (fonts made, collections, quads)
          --autoplay             let a seeded bot play (demonstrations, frame benchmarks)
          --state-file FILE      keep FILE up to date with the game's state; its line
                                 settled=1 says no screen is moving and the state stands
          --control-file FILE    take commands from FILE: "screenshot PATH", "console COMMAND",
                                 "quit", "frames N" (with --state-file S: S.frame tells the
                                 loop's pass count after each of the next N passes)
          --sign-in ok|fail      the local leaderboard profile signs in, or always fails
          --bench-board BLOCKS   start a game and hold a still board of 0..144 blocks
        """;

    public string? ScreenshotPath { get; private set; }
    /// <summary>
    /// Null or a finite number above zero, compared with the scene clock. It also sizes the
    /// observer's frame buffers: 2.5 gives room for 2500 frames, null counts as 60 seconds.
    /// </summary>
    public double? ExitAfterSeconds { get; private set; }
    public string? FramesReportPath { get; private set; }
    public string? FrameLogPath { get; private set; }
    public bool AutoPlay { get; private set; }
    public bool FirstFrameOnly { get; private set; }
    public string? StateFile { get; private set; }
    public string? ControlFile { get; private set; }
    public bool FailingSignIn { get; private set; }
    /// <summary>
    /// Null means no bench board; 0 still creates one, with no blocks asked for.
    /// </summary>
    public int? BenchBoardBlocks { get; private set; }

    /// <summary>
    /// A name added here needs its own case in Apply, or its value is parsed as the seconds of
    /// --exit-after.
    /// </summary>
    private static readonly HashSet<string> Values =
        new(["--screenshot", "--exit-after", "--frames-report", "--frame-log", "--state-file", "--control-file", "--sign-in", "--bench-board"],
            StringComparer.Ordinal);

    public bool Knows(string name, out bool isFlag)
    {
        isFlag = name is "--autoplay" or "--first-frame";
        return isFlag || Values.Contains(name);
    }

    public string ValueHint(string name) => name switch
    {
        "--exit-after" => "a number of seconds",
        "--sign-in" => "ok or fail",
        "--bench-board" => "a number of blocks",
        _ => "a file name",
    };

    /// <summary>
    /// Returns null once the value is stored, else the message to show, leaving the property as it
    /// was. Applying an option again overwrites its earlier value.
    /// </summary>
    public string? Apply(string name, string? value)
    {
        if (name == "--autoplay")
        {
            AutoPlay = true;
            return null;
        }
        if (name == "--first-frame")
        {
            FirstFrameOnly = true;
            return null;
        }
        // Flags have returned by now, so a null here is a caller's mistake and not bad input from
        // the player.
        ArgumentNullException.ThrowIfNull(value);
        switch (name)
        {
            case "--screenshot":
            case "--frames-report":
            case "--frame-log":
            case "--state-file":
            case "--control-file":
                if (DesktopOptions.PathProblem(name, value) is { } bad) return bad;
                if (name == "--screenshot") ScreenshotPath = value;
                else if (name == "--frames-report") FramesReportPath = value;
                else if (name == "--frame-log") FrameLogPath = value;
                else if (name == "--state-file") StateFile = value;
                else ControlFile = value;
                return null;

            case "--sign-in":
                if (value is not ("ok" or "fail")) return $"--sign-in must be ok or fail, got '{value}'";
                FailingSignIn = value == "fail";
                return null;

            case "--bench-board":
                // NumberStyles.None takes digits alone, so "-1" and "+5" fail to parse and only
                // the upper bound needs a test. A number too big for an int fails too.
                if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int blocks) || blocks > BenchBoard.MaxBlocks)
                {
                    return $"--bench-board must be a number of blocks from 0 to {BenchBoard.MaxBlocks}, got '{value}'";
                }

                BenchBoardBlocks = blocks;
                return null;

            default: // --exit-after
                // "2.5" passes in every locale, while "1e3" and "-1" are refused. "NaN" and a
                // digit string that overflows to infinity do parse, so IsFinite has to stop them.
                if (!double.TryParse(value, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double seconds)
                    || !double.IsFinite(seconds) || seconds <= 0)
                {
                    return $"--exit-after must be a positive number of seconds such as 2.5, got '{value}'";
                }

                ExitAfterSeconds = seconds;
                return null;
        }
    }
}

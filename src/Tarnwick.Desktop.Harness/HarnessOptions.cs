using Tarnwick.Testing;
using System.Globalization;
using Tarnwick.Desktop.Host;

namespace Tarnwick.Desktop.Harness;

/// <summary>The harness's own options, read by the game's parser beside the player's.</summary>
internal sealed class HarnessOptions : IOptionExtension
{
    public const int MaxBareItems = 100_000;

    public string HelpLines =>
        """
        Automation (this harness only):
          --screenshot FILE      save a screenshot to FILE before exiting
          --exit-after SECONDS   quit after this many seconds of game time (e.g. 2.5)
          --frames-report FILE   write a frame-time report to FILE on exit (runs uncapped)
          --autoplay             let a seeded bot play (demonstrations, frame benchmarks)
          --state-file FILE      keep FILE up to date with the game's state; its line
                                 settled=1 says no screen is moving and the state stands
          --control-file FILE    take commands from FILE: "screenshot PATH", "console COMMAND",
                                 "quit"
          --sign-in ok|fail      the local leaderboard profile signs in, or always fails
          --bench-board BLOCKS   start a game and hold a still board of 0..144 blocks
          --bare SPRITES,LABELS[,AREA]
                                 draw a bare loop of that many sprites and labels, the sprites
                                 covering AREA pixels in all (benchmark yardstick)
        """;

    public string? ScreenshotPath { get; private set; }
    public double? ExitAfterSeconds { get; private set; }
    public string? FramesReportPath { get; private set; }
    public bool AutoPlay { get; private set; }
    public string? StateFile { get; private set; }
    public string? ControlFile { get; private set; }
    public bool FailingSignIn { get; private set; }
    public int? BenchBoardBlocks { get; private set; }
    public int? BareSprites { get; private set; }
    public int? BareLabels { get; private set; }
    public int? BareArea { get; private set; }

    private static readonly HashSet<string> Values =
        new(["--screenshot", "--exit-after", "--frames-report", "--state-file", "--control-file", "--sign-in", "--bench-board", "--bare"],
            StringComparer.Ordinal);

    public bool Knows(string name, out bool isFlag)
    {
        isFlag = name == "--autoplay";
        return isFlag || Values.Contains(name);
    }

    public string ValueHint(string name) => name switch
    {
        "--exit-after" => "a number of seconds",
        "--bare" => "SPRITES,LABELS",
        "--sign-in" => "ok or fail",
        "--bench-board" => "a number of blocks",
        _ => "a file name",
    };

    public string? Apply(string name, string? value)
    {
        if (name == "--autoplay")
        {
            AutoPlay = true;
            return null;
        }
        ArgumentNullException.ThrowIfNull(value);
        switch (name)
        {
            case "--screenshot":
            case "--frames-report":
            case "--state-file":
            case "--control-file":
                if (DesktopOptions.PathProblem(name, value) is { } bad) return bad;
                if (name == "--screenshot") ScreenshotPath = value;
                else if (name == "--frames-report") FramesReportPath = value;
                else if (name == "--state-file") StateFile = value;
                else ControlFile = value;
                return null;

            case "--sign-in":
                if (value is not ("ok" or "fail")) return $"--sign-in must be ok or fail, got '{value}'";
                FailingSignIn = value == "fail";
                return null;

            case "--bench-board":
                if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int blocks) || blocks > BenchBoard.MaxBlocks)
                {
                    return $"--bench-board must be a number of blocks from 0 to {BenchBoard.MaxBlocks}, got '{value}'";
                }

                BenchBoardBlocks = blocks;
                return null;

            case "--bare":
                return ParseBare(value);

            default: // --exit-after
                if (!double.TryParse(value, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double seconds)
                    || !double.IsFinite(seconds) || seconds <= 0)
                {
                    return $"--exit-after must be a positive number of seconds such as 2.5, got '{value}'";
                }

                ExitAfterSeconds = seconds;
                return null;
        }
    }

    private string? ParseBare(string value)
    {
        var parts = value.Split(',');
        int area = 0;
        if (parts.Length is < 2 or > 3
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int sprites)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int labels)
            || (parts.Length == 3 && !int.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out area))
            || sprites > MaxBareItems || labels > MaxBareItems)
        {
            return $"--bare must look like SPRITES,LABELS or SPRITES,LABELS,AREA with whole numbers (up to {MaxBareItems} sprites and labels), got '{value}'";
        }

        (BareSprites, BareLabels, BareArea) = (sprites, labels, area);
        return null;
    }
}

using System.Globalization;
using Tarnwick.Desktop.Services;

namespace Tarnwick.Desktop.Host;

/// <summary>What the desktop build was asked to do on its command line.</summary>
public sealed record DesktopOptions
{
    public const int MinWindowSide = 200;
    public const int MaxWindowSide = 8192;

    public const string HelpText =
        """
        Usage: tarnwick [options]

          --data-dir PATH        keep preferences and saves in PATH
          --seed N               start the game from random seed N (a whole number)
          --window WxH           open a window W by H pixels, each 200..8192 (e.g. 1280x720)
          --screenshot FILE      save a screenshot to FILE before exiting
          --exit-after SECONDS   quit after this many seconds (e.g. 2.5)
          --frames-report FILE   write a frame-time report to FILE on exit
          --autoplay             let a seeded bot play (demonstrations, frame benchmarks)
          --state-file FILE      keep FILE up to date with the game's state (automated tests)
          --control-file FILE    take commands from FILE: "screenshot PATH", "console COMMAND",
                                 "quit" (automated tests)
          --no-blur-pause        losing focus does not send the game to the background
          --eea in|out|unknown|silent
                                 answer the privacy region question so instead of the time zone
          --sign-in ok|fail      the local leaderboard profile signs in, or always fails (tests)
          --pictures-dir PATH    save shared pictures in PATH instead of the pictures folder
          --bench-board BLOCKS   start a game and hold a still board of 0..144 blocks (benchmarks)
          --help                 show this help and exit

        Options take their value as the next argument or after '=', e.g. --seed=42.
        """;

    public string? DataDir { get; init; }

    public int? Seed { get; init; }

    public int? WindowWidth { get; init; }

    public int? WindowHeight { get; init; }

    public string? ScreenshotPath { get; init; }

    public double? ExitAfterSeconds { get; init; }

    public string? FramesReportPath { get; init; }

    public bool ShowHelp { get; init; }

    public bool AutoPlay { get; init; }

    public string? StateFile { get; init; }

    public string? ControlFile { get; init; }

    public bool NoBlurPause { get; init; }

    public RegionChoice? Region { get; init; }

    public bool FailingSignIn { get; init; }

    public string? PicturesDir { get; init; }

    public int? BenchBoardBlocks { get; init; }

    /// <summary>
    /// Reads the arguments. "--help" anywhere wins over everything else. Any other problem gives
    /// a one-line message naming the option, for Program to print before exiting with code 2.
    /// </summary>
    public static DesktopOptionsResult Parse(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        if (Array.IndexOf(args, null) >= 0)
        {
            throw new ArgumentException("Arguments must not be null.", nameof(args));
        }

        if (args.Any(a => a is "--help" or "-h"))
        {
            return DesktopOptionsResult.Ok(new DesktopOptions { ShowHelp = true });
        }

        var options = new DesktopOptions();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Length; i++)
        {
            string arg = args[i];
            if (!arg.StartsWith("--", StringComparison.Ordinal))
            {
                return DesktopOptionsResult.Fail($"unexpected argument '{arg}' (options start with --; see --help)");
            }

            string name = arg;
            string? value = null;
            int eq = arg.IndexOf('=', StringComparison.Ordinal);
            if (eq >= 0)
            {
                name = arg[..eq];
                value = arg[(eq + 1)..];
            }

            if (!KnownOptions.Contains(name))
            {
                return DesktopOptionsResult.Fail($"unknown option '{name}' (see --help)");
            }

            if (!seen.Add(name))
            {
                return DesktopOptionsResult.Fail($"{name} given more than once");
            }

            if (Flags.Contains(name))
            {
                if (value is not null) return DesktopOptionsResult.Fail($"{name} takes no value");
                options = name == "--autoplay" ? options with { AutoPlay = true } : options with { NoBlurPause = true };
                continue;
            }

            if (value is null)
            {
                // The next argument is the value, unless it is another option.
                if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    return DesktopOptionsResult.Fail($"{name} needs a value ({ValueHint(name)})");
                }

                value = args[++i];
            }

            string? error = Apply(name, value, ref options);
            if (error is not null)
            {
                return DesktopOptionsResult.Fail(error);
            }
        }

        return DesktopOptionsResult.Ok(options);
    }

    private static readonly HashSet<string> KnownOptions =
        new(["--data-dir", "--seed", "--window", "--screenshot", "--exit-after", "--frames-report",
            "--autoplay", "--state-file", "--control-file", "--no-blur-pause", "--bench-board",
            "--eea", "--sign-in", "--pictures-dir"], StringComparer.Ordinal);

    private static readonly HashSet<string> Flags = new(["--autoplay", "--no-blur-pause"], StringComparer.Ordinal);

    private static string ValueHint(string name) => name switch
    {
        "--seed" => "a whole number",
        "--window" => "WIDTHxHEIGHT",
        "--exit-after" => "a number of seconds",
        "--data-dir" => "a folder",
        "--eea" => "in, out, unknown or silent",
        "--sign-in" => "ok or fail",
        "--pictures-dir" => "a folder",
        "--bench-board" => "a number of blocks",
        _ => "a file name",
    };

    private static string? Apply(string name, string value, ref DesktopOptions options)
    {
        switch (name)
        {
            case "--data-dir":
            case "--screenshot":
            case "--frames-report":
            case "--state-file":
            case "--control-file":
            case "--pictures-dir":
                if (string.IsNullOrWhiteSpace(value))
                {
                    return $"{name} needs a non-empty path";
                }

                if (value.IndexOfAny(Path.GetInvalidPathChars()) >= 0)
                {
                    return $"{name} path '{value}' contains characters not allowed in a path";
                }

                options = name switch
                {
                    "--data-dir" => options with { DataDir = value },
                    "--screenshot" => options with { ScreenshotPath = value },
                    "--state-file" => options with { StateFile = value },
                    "--control-file" => options with { ControlFile = value },
                    "--pictures-dir" => options with { PicturesDir = value },
                    _ => options with { FramesReportPath = value },
                };
                return null;

            case "--eea":
                if (!RegionChoice.TryParse(value, out var region)) return $"--eea must be in, out, unknown or silent, got '{value}'";
                options = options with { Region = region };
                return null;

            case "--sign-in":
                if (value is not ("ok" or "fail")) return $"--sign-in must be ok or fail, got '{value}'";
                options = options with { FailingSignIn = value == "fail" };
                return null;

            case "--bench-board":
                if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int blocks) || blocks > BenchBoard.MaxBlocks)
                {
                    return $"--bench-board must be a number of blocks from 0 to {BenchBoard.MaxBlocks}, got '{value}'";
                }

                options = options with { BenchBoardBlocks = blocks };
                return null;

            case "--seed":
                if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
                {
                    return $"--seed must be a whole number from {int.MinValue} to {int.MaxValue}, got '{value}'";
                }

                options = options with { Seed = seed };
                return null;

            case "--window":
                return ParseWindow(value, ref options);

            default: // --exit-after
                if (!double.TryParse(value, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double seconds)
                    || !double.IsFinite(seconds) || seconds <= 0)
                {
                    return $"--exit-after must be a positive number of seconds such as 2.5, got '{value}'";
                }

                options = options with { ExitAfterSeconds = seconds };
                return null;
        }
    }

    private static string? ParseWindow(string value, ref DesktopOptions options)
    {
        int x = value.IndexOfAny(['x', 'X']);
        if (x <= 0 || x == value.Length - 1
            || !int.TryParse(value.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            || !int.TryParse(value.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int h))
        {
            return $"--window must look like WIDTHxHEIGHT, e.g. 1280x720, got '{value}'";
        }

        if (w < MinWindowSide || w > MaxWindowSide || h < MinWindowSide || h > MaxWindowSide)
        {
            return $"--window sides must each be {MinWindowSide}..{MaxWindowSide} pixels, got '{value}'";
        }

        options = options with { WindowWidth = w, WindowHeight = h };
        return null;
    }
}

using System.Globalization;
using Tarnwick.Desktop.Services;

namespace Tarnwick.Desktop.Host;

/// <summary>What the desktop build was asked to do on its command line.</summary>
public sealed record DesktopOptions
{
    public const int MinWindowSide = 200;
    public const int MaxWindowSide = 8192;

    private const string UsageLine = "Usage: tarnwick [options]";

    /// <summary>The player's options, one or two lines each.</summary>
    private const string PlayerLines =
        """
          --data-dir PATH        keep preferences and saves in PATH
          --seed N               start the game from random seed N (a whole number)
          --window WxH           open a window W by H pixels, each 200..8192 (e.g. 1280x720)
          --no-blur-pause        losing focus does not send the game to the background
          --verbose              print every log line, not only warnings and errors (the debug
                                 console shows them all either way)
          --eea in|out|unknown|silent
                                 answer the privacy region question so instead of the time zone
          --pictures-dir PATH    save shared pictures in PATH instead of the pictures folder
          --verify FILE          replay the game record FILE without a window: print its verified
                                 score, or why it fails; exit 0 (valid) or 1
          --replay FILE          play the game record FILE back on the board
          --server URL           play against the leaderboard server at URL (http or https);
                                 TARNWICK_SERVER says the same when this is not given
          --help                 show this help and exit
        """;

    private const string ValueLine = "Options take their value as the next argument or after '=', e.g. --seed=42.";

    public const string HelpText = UsageLine + "\n\n" + PlayerLines + "\n\n" + ValueLine;

    /// <summary>The help of a host that adds its own options: the player's first, then its own.</summary>
    internal static string Help(IOptionExtension? extension) =>
        extension is null ? HelpText : UsageLine + "\n\n" + PlayerLines + "\n\n" + extension.HelpLines + "\n\n" + ValueLine;

    public string? DataDir { get; init; }

    public int? Seed { get; init; }

    public int? WindowWidth { get; init; }

    public int? WindowHeight { get; init; }

    public bool ShowHelp { get; init; }

    public bool NoBlurPause { get; init; }

    /// <summary>Every log line goes to the terminal, not only the warnings and errors.</summary>
    public bool Verbose { get; init; }

    public RegionChoice? Region { get; init; }

    public string? PicturesDir { get; init; }


    /// <summary>A record to verify, without a window.</summary>
    public string? VerifyPath { get; init; }

    /// <summary>A record to play back on the board.</summary>
    public string? ReplayPath { get; init; }

    /// <summary>The leaderboard server to play against; none is the local game alone.</summary>
    public Uri? Server { get; init; }

    /// <summary>The environment variable that names the server when the command line does not.</summary>
    public const string ServerVariable = "TARNWICK_SERVER";

    /// <summary>
    /// A server address as the game accepts it: absolute http or https, with a host, and nothing in it that
    /// would be sent or logged as a secret (no user or password) or that changes what the game asks for
    /// (no query or fragment). Null with the reason when it is not one.
    /// </summary>
    public static Uri? ServerAddress(string value, out string problem)
    {
        problem = "";
        if (!Uri.TryCreate(value.Trim(), UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https") || uri.Host.Length == 0)
            problem = $"'{value}' is not an http or https address";
        else if (uri.UserInfo.Length > 0) problem = "a server address carries no user name or password";
        else if (uri.Query.Length > 0 || uri.Fragment.Length > 0) problem = "a server address has no query or fragment";
        else if (uri.AbsolutePath != "/") problem = "a server address has no path: the server's API lives at its root";
        return problem.Length == 0 ? uri : null;
    }

    /// <summary>
    /// The server the game plays against: the command line's, else the environment's. A bad address in the
    /// environment is told in <paramref name="problem"/> and the game stays local.
    /// </summary>
    public Uri? ResolveServer(Func<string, string?> environment, out string problem)
    {
        problem = "";
        if (Server is not null) return Server;
        var value = environment(ServerVariable);
        if (string.IsNullOrWhiteSpace(value)) return null;
        var uri = ServerAddress(value, out var why);
        if (uri is null) problem = $"{ServerVariable}: {why}; the game plays without a server";
        return uri;
    }

    /// <summary>
    /// Reads the arguments: the player's options, and those of <paramref name="extension"/> when a host
    /// adds its own. "--help" anywhere wins over everything else. Any other problem gives a one-line
    /// message naming the option, for Program to print before exiting with code 2.
    /// </summary>
    internal static DesktopOptionsResult Parse(string[] args, IOptionExtension? extension)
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

            bool isFlag;
            bool own = KnownOptions.Contains(name);
            if (own) isFlag = name is "--no-blur-pause" or "--verbose";
            else if (extension is null || !extension.Knows(name, out isFlag))
            {
                return DesktopOptionsResult.Fail($"unknown option '{name}' (see --help)");
            }

            if (!seen.Add(name))
            {
                return DesktopOptionsResult.Fail($"{name} given more than once");
            }

            if (isFlag)
            {
                if (value is not null) return DesktopOptionsResult.Fail($"{name} takes no value");
                if (own) options = name == "--verbose" ? options with { Verbose = true } : options with { NoBlurPause = true };
                else if (extension!.Apply(name, null) is { } flagError) return DesktopOptionsResult.Fail(flagError);
                continue;
            }

            if (value is null)
            {
                // The next argument is the value, unless it is another option.
                if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    return DesktopOptionsResult.Fail($"{name} needs a value ({(own ? ValueHint(name) : extension!.ValueHint(name))})");
                }

                value = args[++i];
            }

            string? error = own ? Apply(name, value, ref options) : extension!.Apply(name, value);
            if (error is not null)
            {
                return DesktopOptionsResult.Fail(error);
            }
        }

        return DesktopOptionsResult.Ok(options);
    }

    /// <summary>The player's command line alone.</summary>
    public static DesktopOptionsResult Parse(string[] args) => Parse(args, null);

    private static readonly HashSet<string> KnownOptions =
        new(["--data-dir", "--seed", "--window", "--no-blur-pause", "--eea", "--pictures-dir", "--verbose", "--verify", "--replay", "--server"], StringComparer.Ordinal);

    private static string ValueHint(string name) => name switch
    {
        "--seed" => "a whole number",
        "--window" => "WIDTHxHEIGHT",
        "--eea" => "in, out, unknown or silent",
        "--server" => "an http or https address",
        _ => "a folder",
    };

    /// <summary>The message for a path value that cannot name a file or folder, or null when it can.</summary>
    internal static string? PathProblem(string name, string value)
    {
        if (string.IsNullOrWhiteSpace(value))
        {
            return $"{name} needs a non-empty path";
        }

        if (value.IndexOfAny(Path.GetInvalidPathChars()) >= 0)
        {
            return $"{name} path '{value}' contains characters not allowed in a path";
        }

        return null;
    }

    private static string? Apply(string name, string value, ref DesktopOptions options)
    {
        switch (name)
        {
            case "--data-dir":
            case "--pictures-dir":
                if (PathProblem(name, value) is { } bad) return bad;
                options = name == "--data-dir" ? options with { DataDir = value } : options with { PicturesDir = value };
                return null;

            case "--verify":
            case "--replay":
                if (PathProblem(name, value) is { } badRecord) return badRecord;
                options = name == "--verify" ? options with { VerifyPath = value } : options with { ReplayPath = value };
                return null;

            case "--server":
                if (ServerAddress(value, out var why) is not { } server) return "--server: " + why;
                options = options with { Server = server };
                return null;

            case "--eea":
                if (!RegionChoice.TryParse(value, out var region)) return $"--eea must be in, out, unknown or silent, got '{value}'";
                options = options with { Region = region };
                return null;

            case "--seed":
                if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
                {
                    return $"--seed must be a whole number from {int.MinValue} to {int.MaxValue}, got '{value}'";
                }

                options = options with { Seed = seed };
                return null;

            default: // --window
                return ParseWindow(value, ref options);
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

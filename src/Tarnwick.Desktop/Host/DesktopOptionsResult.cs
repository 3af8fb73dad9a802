namespace Tarnwick.Desktop.Host;

/// <summary>Either the parsed options or a one-line message saying what was wrong with the command line.</summary>
public sealed record DesktopOptionsResult
{
    private DesktopOptionsResult(DesktopOptions? options, string? error)
    {
        Options = options;
        Error = error;
    }

    public DesktopOptions? Options { get; }

    public string? Error { get; }

    public bool IsSuccess => Options is not null;

    /// <summary>The exit code Program uses for a bad command line.</summary>
    public const int UsageExitCode = 2;

    internal static DesktopOptionsResult Ok(DesktopOptions options) => new(options, null);

    internal static DesktopOptionsResult Fail(string error) => new(null, error);
}

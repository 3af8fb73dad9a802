namespace Tarnwick.Desktop.Tests.Support;

/// <summary>Whether the window tests can run here: a display and xdotool. In CI a missing display is a failure.</summary>
internal static class Display
{
    public static void Require()
    {
        var why = WhyUnavailable();
        if (why is null) return;
        if (string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase))
            throw new Xunit.Sdk.XunitException("window tests cannot run in CI: " + why);
        Skip.If(true, why);
    }

    private static string? WhyUnavailable()
    {
        if (!OperatingSystem.IsLinux()) return "the window tests drive X11 and run on Linux only";
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return "no DISPLAY (run under xvfb-run)";
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
            if (File.Exists(Path.Combine(dir, "xdotool"))) return null;
        return "xdotool is not installed";
    }
}

using Tarnwick.Desktop.Host;

namespace Tarnwick.Desktop.Harness;

/// <summary>
/// The game for automated runs: the player's command line and the harness's own options, then the
/// same start as the shipped game with the harness attached.
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        var harness = new HarnessOptions();
        var parsed = DesktopOptions.Parse(args, harness);
        if (parsed.Error is { } error) return GameLauncher.Usage(error);
        var options = parsed.Options!;
        if (options.ShowHelp)
        {
            Console.WriteLine(DesktopOptions.Help(harness));
            return 0;
        }
        if (OptionPathCheck.Problem(harness) is { } badPath) return GameLauncher.Usage(badPath);
        return GameLauncher.Launch(options, new HarnessObserver(harness));
    }
}

using Tarnwick.Desktop.Host;
using Tarnwick.Desktop.Window;

namespace Tarnwick.Desktop.Harness;

/// <summary>
/// The game for automated runs: the player's command line and the harness's own options, then the
/// same start as the shipped game with the harness attached (or the bare yardstick loop instead).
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
        if (harness.BareSprites is { } sprites)
        {
            // Held while the bare loop opens its window, as the game does (DisplayConnection says why).
            using var display = DisplayCheck.Hold(out var none);
            if (display is null) return GameLauncher.Refuse(none!);
            return GlxCheck.Problem(display) is { } noGlx
                ? GameLauncher.Refuse(noGlx)
                : BareLoop.Run(options, harness, sprites, harness.BareLabels ?? 0, harness.BareArea ?? 0);
        }
        return GameLauncher.Launch(options, new HarnessObserver(harness));
    }
}

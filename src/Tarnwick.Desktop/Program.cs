/*
 * Parses the arguments, then takes the exit code from a usage error, help, the bare loop or the
 * game.
 */
namespace Tarnwick.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        var parsed = DesktopOptions.Parse(args);
        if (parsed.Error is { } error)
        {
            Console.Error.WriteLine("tarnwick: " + error);
            Console.Error.WriteLine("Try --help.");
            return 2;
        }
        var options = parsed.Options!;
        if (options.ShowHelp)
        {
            Console.WriteLine(DesktopOptions.HelpText);
            return 0;
        }
        // Only null falls through to the game, so BareSprites of 0 still runs the bare loop.
        if (options.BareSprites is { } sprites) return BareLoop.Run(options, sprites, options.BareLabels ?? 0, options.BareArea ?? 0);
        return new DesktopGame(options).Run();
    }
}

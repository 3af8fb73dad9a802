namespace Tarnwick.Desktop.Host;

internal static class Program
{
    private static int Main(string[] args)
    {
        var parsed = DesktopOptions.Parse(args);
        if (parsed.Error is { } error) return GameLauncher.Usage(error);
        var options = parsed.Options!;
        if (options.ShowHelp)
        {
            Console.WriteLine(DesktopOptions.HelpText);
            return 0;
        }
        return GameLauncher.Launch(options);
    }
}

using System.Runtime.CompilerServices;
using Tarnwick.Desktop.Tests.Support;

namespace Tarnwick.Desktop.Tests;

/// <summary>
/// Gives this test assembly an X server of its own before any test runs: its games, the xdotool that
/// drives them and its own window reads all follow DISPLAY as this process keeps it. The pointer and
/// the keyboard of one display are one, so window tests that run beside each other must not share one.
/// </summary>
internal static class OwnDisplay
{
    private static PrivateXServer? _server;

    // A module initializer is the one hook that runs before xunit starts the first test of an assembly;
    // this assembly is a test runner's, never a library anyone calls.
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Start()
    {
        // Without a display at all the window tests report that themselves, as in the other assembly.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !OperatingSystem.IsLinux()) return;
        try
        {
            // The screen the suite's xvfb-run gives the other assembly: full screen is that size in both.
            // Kept up between tests (no reset).
            _server = PrivateXServer.StartSized("1280x1024", "-noreset");
        }
        catch (Exception e)
        {
            // No Xvfb to start: the tests run on the display they were given, as they always could.
            Console.Error.WriteLine("window tests: no X server of their own (" + e.Message + "); using DISPLAY as given");
            return;
        }
        Environment.SetEnvironmentVariable("DISPLAY", _server.Display);
        AppDomain.CurrentDomain.ProcessExit += (_, _) => _server.Dispose();
    }
}

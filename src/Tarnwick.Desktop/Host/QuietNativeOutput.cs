using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tarnwick.Desktop.Host;

/// <summary>
/// Runs a native call with the process's error output shut. Opening the audio device on a machine
/// without one makes the audio libraries (and the sound server clients under them) print dozens of
/// lines straight to the error stream; the game says it in its own one line instead.
/// </summary>
internal static partial class QuietNativeOutput
{
    private const int StandardError = 2;

    public static T Run<T>(Func<T> call)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        int saved = -1;
        if (!OperatingSystem.IsWindows())
        {
            Console.Error.Flush();
            saved = Dup(StandardError);
            int devNull = Open("/dev/null", 1);
            if (saved >= 0 && devNull >= 0) _ = Dup2(devNull, StandardError);
            if (devNull >= 0) _ = Close(devNull);
        }

        try
        {
            return call();
        }
        finally
        {
            if (saved >= 0)
            {
                _ = Dup2(saved, StandardError);
                _ = Close(saved);
            }

            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
    }

    [LibraryImport("libc", EntryPoint = "dup")]
    private static partial int Dup(int fd);

    [LibraryImport("libc", EntryPoint = "dup2")]
    private static partial int Dup2(int from, int to);

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}

using System.Runtime.InteropServices;

namespace Tarnwick.Desktop;

/// <summary>
/// Whether a window can be opened at all. Without a display the window library crashes the process
/// outright, so the game asks first and says in one line what to do instead.
/// </summary>
internal static class DisplayCheck
{
    public const string Advice = "no display to open the game's window on; start it in a desktop session, or under a virtual display with: xvfb-run -a tarnwick";

    /// <summary>Null when a window can be opened (or the platform gives no way to tell), else the message.</summary>
    public static string? Problem() =>
        OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD() ? Problem(Environment.GetEnvironmentVariable("DISPLAY"), CanConnect) : null;

    internal static string? Problem(string? display, Func<string, bool> canConnect, int attempts = 3, int pauseMs = 300)
    {
        if (string.IsNullOrEmpty(display)) return Advice + " (DISPLAY is not set)";
        // A busy server can turn a connection away now and then; a missing one does so every time.
        for (var attempt = 1; attempt <= attempts; attempt++)
        {
            if (canConnect(display)) return null;
            if (attempt < attempts) Thread.Sleep(pauseMs);
        }
        return Advice + $" (the display '{display}' cannot be reached)";
    }

    /// <summary>Opens and closes one connection to the X server, as the window library is about to.</summary>
    private static unsafe bool CanConnect(string display)
    {
        // Without libX11 the window library cannot run either: say so rather than crash in it.
        if (!NativeLibrary.TryLoad("libX11.so.6", out IntPtr x11)) return false;
        try
        {
            var open = (delegate* unmanaged<byte*, IntPtr>)NativeLibrary.GetExport(x11, "XOpenDisplay");
            var close = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
            IntPtr connection;
            fixed (byte* name = System.Text.Encoding.UTF8.GetBytes(display + "\0")) connection = open(name);
            if (connection == IntPtr.Zero) return false;
            close(connection);
            return true;
        }
        finally
        {
            NativeLibrary.Free(x11);
        }
    }
}

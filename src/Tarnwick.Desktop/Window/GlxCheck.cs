using System.Runtime.InteropServices;

namespace Tarnwick.Desktop.Window;

/// <summary>
/// Whether the display has GLX, which the window's OpenGL context is made through. On an X server
/// without it the window library fails to make the window and then, instead of stopping, reads the
/// position of the window it did not make: the process dies of a segfault with nothing on the error
/// stream. So the game asks the server first and says in one line why it cannot run. (Asking is one
/// round trip on the connection the display check holds; a trial context would cost every start
/// some 60 ms on software GL.)
/// </summary>
internal static unsafe class GlxCheck
{
    public const string Advice = "the game's window needs OpenGL through the X server's GLX extension";

    /// <summary>Null when the display has GLX (or there is no X connection to ask on), else the message.</summary>
    public static string? Problem(DisplayConnection display) =>
        display.Handle != IntPtr.Zero && Lack(display.Handle) is { } missing
            ? $"{Advice}, and the display '{Environment.GetEnvironmentVariable("DISPLAY")}' has {missing}; check the graphics driver, or run under a virtual display with: xvfb-run -a tarnwick"
            : null;

    /// <summary>Null when the server and the GL library have GLX, else what is missing.</summary>
    private static string? Lack(IntPtr connection)
    {
        // GL stays loaded: the window library loads it again straight after, and unloading a driver
        // that may have started threads of its own would pull the code from under them.
        if (!NativeLibrary.TryLoad("libGLX.so.0", out var gl) && !NativeLibrary.TryLoad("libGL.so.1", out gl)) return "no GL library (libGL) to use it with";
        if (!NativeLibrary.TryGetExport(gl, "glXQueryExtension", out var query)) return "a GL library without GLX";
        int errorBase, eventBase;
        return ((delegate* unmanaged<IntPtr, int*, int*, int>)query)(connection, &errorBase, &eventBase) == 0 ? "no GLX extension" : null;
    }
}

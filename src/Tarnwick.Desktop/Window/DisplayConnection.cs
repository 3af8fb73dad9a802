using System.Runtime.InteropServices;

namespace Tarnwick.Desktop.Window;

/// <summary>
/// A connection of the game's own to the X server, kept open while the window library connects. An X
/// server resets itself whenever its last client leaves, and for that moment it turns new connections
/// away; under xvfb-run the game is often the only client, so closing the connection that checked the
/// display let the window library's own connection land in the reset. The window library does not
/// stop when it cannot connect: it goes on to make GL calls through null pointers, and the process
/// died of a segfault with nothing on the error stream.
/// </summary>
internal sealed unsafe class DisplayConnection : IDisposable
{
    private readonly IntPtr _library;

    private DisplayConnection(IntPtr library, IntPtr handle)
    {
        _library = library;
        Handle = handle;
    }

    /// <summary>Nothing held: the platform has no X server to ask.</summary>
    public static DisplayConnection None { get; } = new(IntPtr.Zero, IntPtr.Zero);

    /// <summary>The Xlib Display; zero for <see cref="None"/>.</summary>
    public IntPtr Handle { get; private set; }

    /// <summary>Connects to <paramref name="display"/>; null when it cannot be reached (or there is no libX11 to reach it with).</summary>
    public static DisplayConnection? Open(string display)
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return null;
        var open = (delegate* unmanaged<byte*, IntPtr>)NativeLibrary.GetExport(x11, "XOpenDisplay");
        IntPtr connection;
        fixed (byte* name = System.Text.Encoding.UTF8.GetBytes(display + "\0")) connection = open(name);
        if (connection != IntPtr.Zero) return new DisplayConnection(x11, connection);
        NativeLibrary.Free(x11);
        return null;
    }

    public void Dispose()
    {
        if (Handle == IntPtr.Zero) return;
        ((delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(_library, "XCloseDisplay"))(Handle);
        Handle = IntPtr.Zero;
        NativeLibrary.Free(_library);
    }
}

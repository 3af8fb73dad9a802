using System.Runtime.InteropServices;

namespace Tarnwick.Desktop.Tests.Support;

/// <summary>
/// Sends a window the WM_DELETE_WINDOW message that a window manager's close button sends (the
/// virtual display runs no window manager, and xdotool of this Debian has no command for it), and
/// reads what a window shows from the X server, as any screen capture does, without the game's help.
/// </summary>
internal static class X11
{
    private const int ClientMessage = 33;
    private const long NoEventMask = 0;

    [StructLayout(LayoutKind.Sequential)]
    private struct XClientMessageEvent
    {
        public int type;
        public nuint serial;
        public int send_event;
        public IntPtr display;
        public nuint window;
        public nuint message_type;
        public int format;
        public nint l0, l1, l2, l3, l4;
    }

    [StructLayout(LayoutKind.Explicit, Size = 192)]
    private struct XEvent
    {
        [FieldOffset(0)] public XClientMessageEvent ClientMessage;
    }

    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(string? name);

    // The display named in this process's environment as .NET keeps it: a test assembly that runs its
    // windows on an X server of its own sets DISPLAY there, which libX11's own lookup would not see.
    private static IntPtr OpenDisplay() => XOpenDisplay(Environment.GetEnvironmentVariable("DISPLAY"));
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] private static extern nuint XInternAtom(IntPtr display, string name, bool onlyIfExists);
    [DllImport("libX11.so.6")] private static extern int XSendEvent(IntPtr display, nuint window, bool propagate, long mask, ref XEvent e);
    [DllImport("libX11.so.6")] private static extern int XFlush(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XChangeProperty(IntPtr display, nuint window, nuint property, nuint type, int format, int mode, nint[] data, int elements);

    [DllImport("libX11.so.6")]
    private static extern int XGetWindowProperty(IntPtr display, nuint window, nuint property, nint offset, nint length, bool delete, nuint type,
        out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out IntPtr data);

    [DllImport("libX11.so.6")] private static extern int XFree(IntPtr data);

    private const int PropModeReplace = 0;
    private const nuint XaCardinal = 6;

    /// <summary>The window's icon as the window manager reads it (_NET_WM_ICON): its size and its pixels as ARGB; null if none.</summary>
    public static (int Width, int Height, uint[] Argb)? ReadIcon(ulong window)
    {
        var display = OpenDisplay();
        if (display == IntPtr.Zero) throw new InvalidOperationException("no X display to talk to");
        try
        {
            var atom = XInternAtom(display, "_NET_WM_ICON", false);
            if (XGetWindowProperty(display, (nuint)window, atom, 0, 1 << 20, false, XaCardinal, out _, out var format, out var items, out _, out var data) != 0
                || data == IntPtr.Zero)
                return null;
            try
            {
                // Format 32 items arrive as C longs: width, height, then one ARGB pixel each.
                if (format != 32 || items < 2) return null;
                var values = new long[(int)items];
                Marshal.Copy(data, values, 0, values.Length);
                int w = (int)values[0], h = (int)values[1];
                if (values.Length < 2 + w * h) return null;
                return (w, h, values.Skip(2).Take(w * h).Select(v => (uint)v).ToArray());
            }
            finally
            {
                XFree(data);
            }
        }
        finally
        {
            XCloseDisplay(display);
        }
    }
    private const int NormalState = 1;
    private const int IconicState = 3;

    /// <summary>
    /// Marks the window minimised (iconic) or back to normal the way a window manager does, through its
    /// WM_STATE property, which the window's toolkit watches. With no window manager on the virtual
    /// display, nothing else would minimise it.
    /// </summary>
    public static void SetMinimised(ulong window, bool minimised)
    {
        var display = OpenDisplay();
        if (display == IntPtr.Zero) throw new InvalidOperationException("no X display to talk to");
        try
        {
            var wmState = XInternAtom(display, "WM_STATE", false);
            // WM_STATE is { state, icon window }; format 32 items are longs on the client side.
            XChangeProperty(display, (nuint)window, wmState, wmState, 32, PropModeReplace, [minimised ? IconicState : NormalState, 0], 2);
            XFlush(display);
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    public static void SendDeleteWindow(ulong window)
    {
        var display = OpenDisplay();
        if (display == IntPtr.Zero) throw new InvalidOperationException("no X display to talk to");
        try
        {
            var e = new XEvent();
            e.ClientMessage.type = ClientMessage;
            e.ClientMessage.display = display;
            e.ClientMessage.window = (nuint)window;
            e.ClientMessage.message_type = XInternAtom(display, "WM_PROTOCOLS", false);
            e.ClientMessage.format = 32;
            e.ClientMessage.l0 = (nint)XInternAtom(display, "WM_DELETE_WINDOW", false);
            XSendEvent(display, (nuint)window, false, NoEventMask, ref e);
            XFlush(display);
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    [DllImport("libX11.so.6")]
    private static extern int XGetGeometry(IntPtr display, nuint drawable, out nuint root, out int x, out int y, out uint width, out uint height,
        out uint border, out uint depth);

    [DllImport("libX11.so.6")] private static extern IntPtr XGetImage(IntPtr display, nuint drawable, int x, int y, uint width, uint height, nuint planes, int format);
    [DllImport("libX11.so.6")] private static extern int XDestroyImage(IntPtr image);

    private const int ZPixmap = 2;

    // A window that is mapped but not yet viewable (or is being resized) answers XGetImage with
    // BadMatch, and Xlib's own handler for that ends the whole test process. While reading pixels the
    // error is only noted: the read returns null and the caller looks again.
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int ErrorHandler(IntPtr display, IntPtr errorEvent);

    [DllImport("libX11.so.6", EntryPoint = "XSetErrorHandler")] private static extern IntPtr SetErrorHandler(ErrorHandler handler);
    [DllImport("libX11.so.6", EntryPoint = "XSetErrorHandler")] private static extern IntPtr RestoreErrorHandler(IntPtr handler);

    private static readonly ErrorHandler NoteError = (_, _) => 0;

    /// <summary>The window's pixels as the X server holds them now, as RGBA; null while it cannot be read (not mapped yet).</summary>
    public static RgbaImage? Capture(ulong window)
    {
        var display = OpenDisplay();
        if (display == IntPtr.Zero) throw new InvalidOperationException("no X display to talk to");
        try
        {
            if (XGetGeometry(display, (nuint)window, out _, out _, out _, out var width, out var height, out _, out _) == 0 || width == 0 || height == 0)
                return null;
            var previous = SetErrorHandler(NoteError);
            IntPtr image;
            try { image = XGetImage(display, (nuint)window, 0, 0, width, height, nuint.MaxValue, ZPixmap); }
            finally { RestoreErrorHandler(previous); }
            if (image == IntPtr.Zero) return null;
            try
            {
                // struct XImage on 64-bit Linux: data at 16, bytes_per_line at 44, bits_per_pixel at 48.
                var data = Marshal.ReadIntPtr(image, 16);
                var stride = Marshal.ReadInt32(image, 44);
                var bits = Marshal.ReadInt32(image, 48);
                if (bits != 32) throw new InvalidOperationException($"a {bits}-bit window image; the tests read 24-bit displays in 32-bit pixels");
                var row = new byte[stride];
                var rgba = new byte[width * height * 4];
                for (var y = 0; y < height; y++)
                {
                    Marshal.Copy(data + y * stride, row, 0, stride);
                    for (var x = 0; x < width; x++)
                    {
                        // Little-endian 0x00RRGGBB pixels: blue, green, red, unused.
                        var o = (y * (int)width + x) * 4;
                        rgba[o] = row[x * 4 + 2];
                        rgba[o + 1] = row[x * 4 + 1];
                        rgba[o + 2] = row[x * 4];
                        rgba[o + 3] = 255;
                    }
                }
                return RgbaImage.FromRaw(rgba, (int)width, (int)height);
            }
            finally
            {
                XDestroyImage(image);
            }
        }
        finally
        {
            XCloseDisplay(display);
        }
    }
}

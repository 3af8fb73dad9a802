namespace Tarnwick.Desktop.Window;

/// <summary>
/// Whether a window can be opened at all. Without a display the window library crashes the process
/// outright, so the game asks first and says in one line what to do instead.
/// </summary>
internal static class DisplayCheck
{
    public const string Advice = "no display to open the game's window on; start it in a desktop session, or under a virtual display with: xvfb-run -a tarnwick";

    /// <summary>
    /// Connects to the display and keeps the connection open until disposed: held while the window
    /// opens, it keeps the server from resetting under the window library (see <see cref="DisplayConnection"/>).
    /// Null, with the message, when the display cannot be reached; <see cref="DisplayConnection.None"/>
    /// where the platform gives no way to tell.
    /// </summary>
    public static DisplayConnection? Hold(out string? problem)
    {
        problem = null;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return DisplayConnection.None;
        DisplayConnection? held = null;
        problem = Problem(Environment.GetEnvironmentVariable("DISPLAY"), name => (held = DisplayConnection.Open(name)) is not null);
        return held;
    }

    internal static string? Problem(string? display, Func<string, bool> canConnect, int attempts = 3, int pauseMs = 300)
    {
        if (string.IsNullOrEmpty(display)) return Advice + " (DISPLAY is not set)";
        // A server turns connections away for the moment it resets (its last client just left) or when
        // it is very busy; a missing one does so every time.
        for (var attempt = 1; attempt <= attempts; attempt++)
        {
            if (canConnect(display)) return null;
            if (attempt < attempts) Thread.Sleep(pauseMs);
        }
        return Advice + $" (the display '{display}' cannot be reached)";
    }
}

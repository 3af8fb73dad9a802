using System.Diagnostics;
using Raylib_cs;
using Tarnwick.Platform;
using Tarnwick.Desktop.Host;

namespace Tarnwick.Desktop.Window;

/// <summary>
/// The window's size, place and full-screen switch: F11 or Alt+Enter toggles full screen, and the
/// placement of the last session comes back at the next launch (a size given on the command line wins).
/// On the first launch, with no placement kept and no size asked for, the window is fitted to the
/// monitor it opened on (<see cref="FirstWindow"/>). Full screen is the borderless kind, covering the monitor at its own resolution, so switching is
/// quick and never changes the monitor's mode.
/// </summary>
internal sealed class WindowMode
{
    /// <summary>
    /// The smallest window: the game's smallest text (26 canvas units, a version line or a caption)
    /// still stands about 10 pixels high in it, the least that reads comfortably.
    /// </summary>
    public const int MinWidth = 310;
    public const int MinHeight = 580;

    /// <summary>Portrait, fitting a 1080p screen with room for a title bar and a task bar.</summary>
    public const int DefaultWidth = 520;
    public const int DefaultHeight = 975;

    private readonly WindowPlacementFile _file;
    private readonly WindowPlacement? _restored;
    private readonly bool _sizeGiven;
    private readonly bool _anySizeGiven;
    private WindowPlacement _windowed;
    private readonly PlacementWatch _watch = new();
    private static readonly long Started = Stopwatch.GetTimestamp();

    public WindowMode(string dataDirectory, DesktopOptions options, DebugLog log)
    {
        _file = new WindowPlacementFile(dataDirectory, warning => log.Warning(warning));
        _restored = _file.Load();
        _sizeGiven = options.WindowWidth is not null && options.WindowHeight is not null;
        _anySizeGiven = options.WindowWidth is not null || options.WindowHeight is not null;
        var width = options.WindowWidth ?? _restored?.Width ?? DefaultWidth;
        var height = options.WindowHeight ?? _restored?.Height ?? DefaultHeight;
        _windowed = new WindowPlacement(_restored?.X ?? 0, _restored?.Y ?? 0, width, height, false);
    }

    /// <summary>The size to open the window at.</summary>
    public (int Width, int Height) InitialSize => (_windowed.Width, _windowed.Height);

    public bool IsFullscreen { get; private set; }

    /// <summary>Toggles made since launch, for the automated runs' state report.</summary>
    public int Toggles { get; private set; }

    /// <summary>The windowed place and size as last read (saved at quit after one more read), for the automated runs' state report.</summary>
    public WindowPlacement Windowed => _windowed;

    /// <summary>Right after the window opened: the smallest size, and the last session's place and
    /// full-screen state, fitted to the monitors there are now.</summary>
    public void Opened()
    {
        Raylib.SetWindowMinSize(MinWidth, MinHeight);
        if (_restored is { } last && !_sizeGiven)
        {
            var fitted = last.FitTo(Monitors(), MinWidth, MinHeight);
            Raylib.SetWindowSize(fitted.Width, fitted.Height);
            Raylib.SetWindowPosition(fitted.X, fitted.Y);
            _windowed = fitted with { Fullscreen = false };
            if (last.Fullscreen) Toggle();
        }
        else
        {
            if (_restored is null && !_anySizeGiven && CurrentMonitor() is { } monitor)
            {
                var first = FirstWindow.On(monitor, MinWidth, MinHeight);
                Raylib.SetWindowSize(first.Width, first.Height);
                Raylib.SetWindowPosition(first.X, first.Y);
            }
            Remember();
        }
    }

    private static MonitorArea? CurrentMonitor()
    {
        var monitors = Monitors();
        if (monitors.Count == 0) return null;
        var current = Raylib.GetCurrentMonitor();
        return monitors[current >= 0 && current < monitors.Count ? current : 0];
    }

    /// <summary>Every frame: the toggle keys, and the windowed placement kept up to date (its place read
    /// only when the window can have moved: <see cref="PlacementWatch"/>).</summary>
    public void Poll()
    {
        var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter))))
            Toggle();
        else if (!IsFullscreen && _watch.ShouldRead(Stopwatch.GetElapsedTime(Started).TotalSeconds, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(),
                     Raylib.IsWindowFocused(), Raylib.IsWindowMinimized()))
            Remember();
    }

    /// <summary>Alt is held: Enter then belongs to the window, not to the dialog on show.</summary>
    public static bool AltHeld => Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);

    public void Toggle()
    {
        if (!IsFullscreen) Remember();
        Raylib.ToggleBorderlessWindowed();
        IsFullscreen = !IsFullscreen;
        Toggles++;
        if (!IsFullscreen)
        {
            // Back to the window the player had, not to whatever size the switch left behind.
            Raylib.SetWindowSize(_windowed.Width, _windowed.Height);
            Raylib.SetWindowPosition(_windowed.X, _windowed.Y);
        }
    }

    /// <summary>At quit: the windowed placement and whether the game was full screen.</summary>
    public void Save()
    {
        if (!IsFullscreen) Remember();
        _file.Save(_windowed with { Fullscreen = IsFullscreen });
    }

    private void Remember()
    {
        // A new record only when something moved, so a read of a still window allocates nothing.
        var position = Raylib.GetWindowPosition();
        int x = (int)position.X, y = (int)position.Y, w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (x == _windowed.X && y == _windowed.Y && w == _windowed.Width && h == _windowed.Height) return;
        _windowed = new WindowPlacement(x, y, w, h, false);
    }

    private static List<MonitorArea> Monitors()
    {
        var list = new List<MonitorArea>();
        for (var i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var p = Raylib.GetMonitorPosition(i);
            list.Add(new MonitorArea((int)p.X, (int)p.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }
        return list;
    }
}

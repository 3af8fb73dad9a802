using System.Globalization;
using System.Text.Json;
using Tarnwick.Desktop.Host;

namespace Tarnwick.Desktop.Window;

/// <summary>
/// Where the window stood and how large it was when the game last closed, and whether it was full
/// screen. The size and place are the windowed ones, also when the game closed full screen, so
/// leaving full screen on the next launch gives back the window the player had.
/// </summary>
public sealed record WindowPlacement(int X, int Y, int Width, int Height, bool Fullscreen)
{
    public const string FileName = "window.json";

    /// <summary>The version of the file's own format. Files of the first builds carry none and read as this one.</summary>
    public const int FormatVersion = 1;

    /// <summary>
    /// Desktop coordinates a window can have: X11 keeps them in 16 bits, and no other desktop reaches
    /// further. A place beyond them is on no monitor whatever is plugged in.
    /// </summary>
    public const int MaxCoordinate = short.MaxValue;

    /// <summary>Reads the file's text; null when it is not a placement this game wrote (then the
    /// game opens its default window, as on a first launch).</summary>
    public static WindowPlacement? Parse(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return null;
            if (!TryInt(root, "x", out var x) || !TryInt(root, "y", out var y)
                || !TryInt(root, "width", out var w) || !TryInt(root, "height", out var h)
                || !root.TryGetProperty("fullscreen", out var fs) || fs.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                return null;
            if (w < 1 || h < 1 || w > DesktopOptions.MaxWindowSide || h > DesktopOptions.MaxWindowSide) return null;
            if (root.TryGetProperty("version", out var v) && (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var version) || version < 1)) return null;
            return new WindowPlacement(x, y, w, h, fs.GetBoolean());
        }
        catch (JsonException)
        {
            return null;
        }
    }

    public string ToJson() => string.Create(CultureInfo.InvariantCulture,
        $"{{\"version\":{FormatVersion},\"x\":{X},\"y\":{Y},\"width\":{Width},\"height\":{Height},\"fullscreen\":{(Fullscreen ? "true" : "false")}}}\n");

    /// <summary>
    /// The placement made to fit the screens there are now: a monitor may have gone since the last
    /// launch, or the resolution dropped. The size is kept between the smallest readable window and
    /// the largest monitor; a window whose top strip lies on no monitor (where it could not be
    /// grabbed back) is centred on the first one.
    /// </summary>
    /// <remarks>
    /// Edges are added up in 64 bits: a place near the 32-bit limit must not wrap round onto a monitor.
    /// With no monitors known, a place beyond any desktop's coordinates goes to the top left corner.
    /// </remarks>
    public WindowPlacement FitTo(IReadOnlyList<MonitorArea> monitors, int minWidth, int minHeight)
    {
        if (monitors.Count == 0)
        {
            var onSomeDesktop = Math.Abs((long)X) <= MaxCoordinate && Math.Abs((long)Y) <= MaxCoordinate;
            return this with
            {
                X = onSomeDesktop ? X : 0,
                Y = onSomeDesktop ? Y : 0,
                Width = Math.Max(Width, minWidth),
                Height = Math.Max(Height, minHeight),
            };
        }

        var maxW = monitors.Max(m => m.Width);
        var maxH = monitors.Max(m => m.Height);
        var w = Math.Clamp(Width, Math.Min(minWidth, maxW), Math.Max(maxW, minWidth));
        var h = Math.Clamp(Height, Math.Min(minHeight, maxH), Math.Max(maxH, minHeight));
        // The strip a player grabs: the top 40 pixels of the window, at least 80 of them across.
        var reachable = monitors.Any(m =>
            Overlap(X, (long)X + w, m.X, (long)m.X + m.Width) >= Math.Min(80, w) && Y >= m.Y && (long)Y + 40 <= (long)m.Y + m.Height);
        if (reachable) return this with { Width = w, Height = h };
        var first = monitors[0];
        return this with
        {
            X = first.X + Math.Max(0, (first.Width - w) / 2),
            Y = first.Y + Math.Max(0, (first.Height - h) / 2),
            Width = w,
            Height = h,
        };
    }

    private static long Overlap(long a0, long a1, long b0, long b1) => Math.Min(a1, b1) - Math.Max(a0, b0);

    private static bool TryInt(JsonElement root, string name, out int value)
    {
        value = 0;
        return root.TryGetProperty(name, out var e) && e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out value);
    }
}

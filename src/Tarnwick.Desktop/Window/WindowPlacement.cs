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
            return new WindowPlacement(x, y, w, h, fs.GetBoolean());
        }
        catch (JsonException)
        {
            return null;
        }
    }

    public string ToJson() => string.Create(CultureInfo.InvariantCulture,
        $"{{\"x\":{X},\"y\":{Y},\"width\":{Width},\"height\":{Height},\"fullscreen\":{(Fullscreen ? "true" : "false")}}}\n");

    /// <summary>
    /// The placement made to fit the screens there are now: a monitor may have gone since the last
    /// launch, or the resolution dropped. The size is kept between the smallest readable window and
    /// the largest monitor; a window whose top strip lies on no monitor (where it could not be
    /// grabbed back) is centred on the first one.
    /// </summary>
    public WindowPlacement FitTo(IReadOnlyList<MonitorArea> monitors, int minWidth, int minHeight)
    {
        if (monitors.Count == 0) return this with { Width = Math.Max(Width, minWidth), Height = Math.Max(Height, minHeight) };
        var maxW = monitors.Max(m => m.Width);
        var maxH = monitors.Max(m => m.Height);
        var w = Math.Clamp(Width, Math.Min(minWidth, maxW), Math.Max(maxW, minWidth));
        var h = Math.Clamp(Height, Math.Min(minHeight, maxH), Math.Max(maxH, minHeight));
        // The strip a player grabs: the top 40 pixels of the window, at least 80 of them across.
        var reachable = monitors.Any(m =>
            Overlap(X, X + w, m.X, m.X + m.Width) >= Math.Min(80, w) && Y >= m.Y && Y + 40 <= m.Y + m.Height);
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

    private static int Overlap(int a0, int a1, int b0, int b1) => Math.Min(a1, b1) - Math.Max(a0, b0);

    private static bool TryInt(JsonElement root, string name, out int value)
    {
        value = 0;
        return root.TryGetProperty(name, out var e) && e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out value);
    }
}

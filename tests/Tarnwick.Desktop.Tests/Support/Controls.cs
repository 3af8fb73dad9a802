using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Desktop.Tests.Support;

/// <summary>Where each control stands once its screen is on show, in canvas units, measured on a headless game.</summary>
internal static class Controls
{
    private static readonly Dictionary<string, Vector3> Places = Measure(Arrangement.Portrait);
    private static readonly Lazy<Dictionary<string, Vector3>> WidePlaces = new(() => Measure(Arrangement.Landscape));

    public static Vector3 Shown(string path) => Places[path];

    /// <summary>The same in the wide arrangement (the places there do not depend on the canvas width).</summary>
    public static Vector3 Shown(string path, Arrangement arrangement) =>
        arrangement == Arrangement.Landscape ? WidePlaces.Value[path] : Places[path];

    private static Dictionary<string, Vector3> Measure(Arrangement arrangement)
    {
        using var host = new HeadlessHost(arrangement: arrangement);
        var root = host.Scene.Root;
        var places = new Dictionary<string, Vector3>(StringComparer.Ordinal);
        foreach (var (path, control) in host.Game.Controls)
        {
            var screen = control.Node;
            while (screen.Parent is not null && screen.Parent != root) screen = screen.Parent;
            // A screen that slides in comes to rest where its slide ends, and the panels rest below the
            // title rather than at the canvas centre; a screen that only appears stands where it is.
            var shown = screen.GetComponent<TweenPosition>() is { } slide ? slide.To : screen.LocalPosition;
            places[path] = control.Node.WorldPosition - screen.WorldPosition + shown;
        }
        return places;
    }
}

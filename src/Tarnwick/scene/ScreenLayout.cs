using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// The one table of places that differ between the tall and the wide arrangement. The builders lay
/// every screen out once, in the tall column, and name here where a node stands instead in a wide
/// window; when the window's shape crosses over, the camera gets the other canvas and every entry is
/// moved at once, inside the same frame, before any pointer is mapped with the new canvas.
/// Nothing of the board's own frame changes: blocks, a held piece and the drop zones live in the
/// drag layer, and only that layer's corner moves.
/// </summary>
public sealed class ScreenLayout
{
    public const float PortraitWidth = 800f;
    public const float CanvasHeight = 1500f;

    /// <summary>A window wider than this many times its height is laid out wide.</summary>
    public const float LandscapeAspect = 1.2f;

    /// <summary>The wide canvas follows the window's shape between these widths, so a 16:10, 16:9 or
    /// wider screen is filled edge to edge; beyond them the canvas is letterboxed as the tall one is.</summary>
    public const float LandscapeMinWidth = CanvasHeight * LandscapeAspect;
    public const float LandscapeMaxWidth = CanvasHeight * 2.4f;

    private readonly List<(SceneNode Node, Vector3 Portrait, Func<float, Vector3> Landscape)> _places = new();
    private readonly List<(Action<float> Set, float Extra)> _spans = new();
    private readonly List<Action<Arrangement, float>> _moves = new();
    private Camera? _camera;

    public Arrangement Arrangement { get; private set; } = Arrangement.Portrait;

    public float CanvasWidth { get; private set; } = PortraitWidth;

    public static Arrangement ArrangementFor(float windowWidth, float windowHeight) =>
        windowWidth > windowHeight * LandscapeAspect ? Arrangement.Landscape : Arrangement.Portrait;

    /// <summary>The canvas a window of this size gets: the tall column, or a wide canvas of the window's shape.</summary>
    public static Vector2 CanvasFor(float windowWidth, float windowHeight)
    {
        if (ArrangementFor(windowWidth, windowHeight) == Arrangement.Portrait) return new Vector2(PortraitWidth, CanvasHeight);
        // Whole units, so a picture taken at canvas size maps back onto the same canvas.
        var width = MathF.Round(Math.Clamp(CanvasHeight * windowWidth / Math.Max(windowHeight, 1f), LandscapeMinWidth, LandscapeMaxWidth));
        return new Vector2(width, CanvasHeight);
    }

    /// <summary>A node that stands elsewhere in the wide arrangement; its place now is its tall one.</summary>
    public void Place(SceneNode node, Vector2 landscape) => Place(node, _ => landscape);

    /// <summary>A node whose wide place depends on the canvas width (something kept to an edge).</summary>
    public void Place(SceneNode node, Func<float, Vector2> landscape) =>
        _places.Add((node, node.LocalPosition, w => new Vector3(landscape(w), node.LocalPosition.Z)));

    /// <summary>A width that spans the whole canvas (a backdrop, a cover), <paramref name="extra"/> units over it.</summary>
    public void Span(Sprite sprite, float extra = 0f) => _spans.Add((w => sprite.Width = w, extra));

    public void Span(BoxCollider collider, float extra = 0f) => _spans.Add((w => collider.Width = w, extra));

    /// <summary>Anything else that has to follow the arrangement: resting places, slides, scripted places.</summary>
    public void OnArrange(Action<Arrangement, float> move) => _moves.Add(move);

    /// <summary>Follows the camera's window from now on, starting with its present size.</summary>
    public void Attach(Camera camera)
    {
        _camera = camera;
        camera.ViewportChanged += Follow;
        Follow();
    }

    private void Follow()
    {
        if (_camera is null) return;
        var canvas = CanvasFor(_camera.ViewportWidth, _camera.ViewportHeight);
        var arrangement = ArrangementFor(_camera.ViewportWidth, _camera.ViewportHeight);
        if (arrangement == Arrangement && MathF.Abs(canvas.X - CanvasWidth) < 0.5f && _camera.CanvasWidth == canvas.X) return;
        _camera.SetCanvas(canvas.X, canvas.Y);
        Apply(arrangement, canvas.X);
    }

    /// <summary>Moves every entry to its place in <paramref name="arrangement"/> on a canvas this wide.</summary>
    public void Apply(Arrangement arrangement, float canvasWidth)
    {
        Arrangement = arrangement;
        CanvasWidth = canvasWidth;
        var wide = arrangement == Arrangement.Landscape;
        foreach (var (node, portrait, landscape) in _places) node.LocalPosition = wide ? landscape(canvasWidth) : portrait;
        foreach (var (set, extra) in _spans) set(canvasWidth + extra);
        foreach (var move in _moves) move(arrangement, canvasWidth);
    }
}

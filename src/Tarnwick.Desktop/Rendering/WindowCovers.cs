using Tarnwick.Platform;

namespace Tarnwick.Desktop.Rendering;

/// <summary>
/// The full-canvas covers (the dim behind dialogs, the advert cards' own cover) whose darkness the bars
/// beside the canvas take on, so in a window wider or taller than the canvas a card stands out of the
/// whole window, not out of a phone-shaped column. Covers stacked on one another darken together.
/// </summary>
internal sealed class WindowCovers
{
    private readonly List<(SceneNode Node, float Tint)> _covers = new();

    public WindowCovers(IReadOnlyDictionary<string, SceneNode> screens, params string[] names)
    {
        foreach (var name in names)
            if (screens.TryGetValue(name, out var node) && node.GetComponent<Sprite>() is { } sprite)
                _covers.Add((node, sprite.Tint.A));
    }

    public int Count => _covers.Count;

    /// <summary>How dark the bars are now, 0 to 1: the covers on show, each with its fade.</summary>
    public float Shade()
    {
        var clear = 1f;
        foreach (var (node, tint) in _covers)
            if (node.ActiveInHierarchy) clear *= 1f - Math.Clamp(node.Alpha * tint, 0f, 1f);
        return 1f - clear;
    }
}

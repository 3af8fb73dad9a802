using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// A screen that stands over the game's own screens whatever the game state: the leaderboard, the
/// privacy question, the advert cards, the debug console. While one is up it owns the player: only
/// its own controls take presses and clicks, only its own keys answer, and the back key does what
/// <see cref="Back"/> says and nothing else. A new one is made known with <see cref="ScreenGate.Register"/>.
/// </summary>
public sealed class Overlay
{
    public Overlay(string name, SceneNode node, int layer)
    {
        Name = name;
        Node = node;
        Layer = layer;
    }

    /// <summary>The name it is known by in the scene's screens.</summary>
    public string Name { get; }

    /// <summary>The root of everything it shows.</summary>
    public SceneNode Node { get; }

    /// <summary>Its place among the overlays: a higher layer stands over a lower one (its drawing depth).</summary>
    public int Layer { get; }

    /// <summary>Whether it is up. Unset, it is up while its root is on and not faded out, or sliding.</summary>
    public Func<bool>? IsUp { get; init; }

    /// <summary>What the back key does while it is the top-most overlay; unset, the back key does nothing there.</summary>
    public Action? Back { get; init; }

    /// <summary>The keys it answers while it is the top-most overlay, each with the path of the control it presses.</summary>
    public IReadOnlyList<(char Key, string Path)> Keys { get; init; } = [];
}

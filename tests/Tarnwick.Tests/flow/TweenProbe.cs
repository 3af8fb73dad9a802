using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Tests;

/// <summary>A node with a position tween from x 0 to x 100, left at x -7 where an earlier animation stopped it.</summary>
internal sealed class TweenProbe
{
    public TweenProbe(HeadlessHost host, string name = "Probe")
    {
        Node = host.Scene.CreateNode(name);
        Tween = Node.AddComponent<TweenPosition>();
        Tween.From = Vector3.Zero;
        Tween.To = new Vector3(100f, 0f, 0f);
        Node.LocalPosition = new Vector3(-7f, 0f, 0f);
    }

    public SceneNode Node { get; }
    public TweenPosition Tween { get; }
    public float X => Node.LocalPosition.X;
}

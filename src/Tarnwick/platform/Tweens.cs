using System.Numerics;

namespace Tarnwick.Platform;

/// <summary>Moves its node's local position.</summary>
public sealed class TweenPosition : Tween
{
    public Vector3 From { get; set; }
    public Vector3 To { get; set; }

    protected override void Apply(float eased, bool isFinished) => Node.LocalPosition = Vector3.Lerp(From, To, eased);
}

/// <summary>Scales its node.</summary>
public sealed class TweenScale : Tween
{
    public Vector3 From { get; set; } = Vector3.One;
    public Vector3 To { get; set; } = Vector3.One;

    protected override void Apply(float eased, bool isFinished) => Node.LocalScale = Vector3.Lerp(From, To, eased);
}

/// <summary>
/// Fades its node: the sprite or label on the node if there is one, otherwise the node's own alpha,
/// which carries down to everything below it (a whole panel fades).
/// </summary>
public sealed class TweenAlpha : Tween
{
    public float From { get; set; } = 1f;
    public float To { get; set; } = 1f;

    /// <summary>When set, the node's alpha is faded even if a widget sits on it.</summary>
    public bool FadeWholeNode { get; set; }

    public float Value
    {
        get
        {
            if (!FadeWholeNode && Node.GetComponent<Widget>() is { } w) return w.Alpha;
            return Node.Alpha;
        }
    }

    protected override void Apply(float eased, bool isFinished)
    {
        var a = From + (To - From) * eased;
        if (!FadeWholeNode && Node.GetComponent<Widget>() is { } w) w.Alpha = a;
        else Node.Alpha = a;
    }
}

/// <summary>Tints the sprite or colours the label on its node; a sprite with a material has its material's colour moved.</summary>
public sealed class TweenColor : Tween
{
    public Rgba From { get; set; } = Rgba.White;
    public Rgba To { get; set; } = Rgba.White;

    public Rgba Value
    {
        get
        {
            if (Node.GetComponent<Sprite>() is { } s) return s.Material?.Color ?? s.Tint;
            if (Node.GetComponent<Label>() is { } l) return l.Color;
            return Rgba.White;
        }
    }

    protected override void Apply(float eased, bool isFinished)
    {
        var c = Rgba.Lerp(From, To, eased);
        if (Node.GetComponent<Sprite>() is { } s)
        {
            if (s.Material is { } m) m.Color = c;
            else s.Tint = c;
        }
        else if (Node.GetComponent<Label>() is { } l) l.Color = c;
    }
}

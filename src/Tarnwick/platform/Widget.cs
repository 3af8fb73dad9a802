namespace Tarnwick.Platform;

/// <summary>Something drawn: a depth that orders it among the others, an own alpha and a tint.</summary>
public abstract class Widget : Component
{
    public int Depth { get; set; }

    public float Alpha { get; set; } = 1f;

    /// <summary>Size in canvas units, centred on the node.</summary>
    public float Width { get; set; } = 60f;

    public float Height { get; set; } = 60f;

    /// <summary>Drawn over the whole window, past the canvas's edges too, after everything else (the
    /// debug console, which takes all the room a wide window gives).</summary>
    public bool BeyondCanvas { get; set; }

    /// <summary>Tells the widget its place in the tree changed. Drawing reads the tree every frame, so
    /// there is nothing to re-read; the call is kept because the game makes it where a toolkit needs it.</summary>
    public void ParentChanged() { }

    /// <summary>Alpha as drawn: own alpha times the node's alpha down the tree.</summary>
    public float DrawAlpha => Alpha * Node.WorldAlpha;
}

/// <summary>A picture from the atlas, by sprite name.</summary>
public sealed class Sprite : Widget
{
    public string SpriteName { get; set; } = "";

    public Rgba Tint { get; set; } = Rgba.White;

    /// <summary>Optional: a window into the picture (frame sheets) and a colour over the tint.</summary>
    public Material? Material { get; set; }

    /// <summary>Border in canvas units kept unstretched when the picture is drawn larger (0: plain stretch).</summary>
    public float SliceBorder { get; set; }
}

public enum TextAlignment { Left, Center, Right }

/// <summary>A line of text.</summary>
public sealed class Label : Widget
{
    public string Text { get; set; } = "";

    public float FontSize { get; set; } = 40f;

    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    public Rgba Color { get; set; } = Rgba.White;

    /// <summary>Drawn with a soft dark shadow so it stays readable on any backdrop.</summary>
    public bool Shadow { get; set; } = true;

    /// <summary>Thickness of a ring drawn around every letter, in canvas units (0: none): keeps text that
    /// floats over coloured blocks readable, and gives headings their display look.</summary>
    public float OutlineWidth { get; set; }

    public Rgba OutlineColor { get; set; } = new(0.1f, 0.06f, 0.14f, 1f);

    /// <summary>How many lines a text too wide for the label's <see cref="Widget.Width"/> may be broken
    /// onto, within its <see cref="Widget.Height"/> (1: never broken). A text that still does not fit
    /// is drawn smaller: no text runs past its box.</summary>
    public int MaxLines { get; set; } = 1;
}

/// <summary>An axis-aligned hit area centred on the node (plus an offset), in canvas units.</summary>
public sealed class BoxCollider : Component
{
    public float Width { get; set; } = 100f;
    public float Height { get; set; } = 100f;
    public float OffsetX { get; set; }
    public float OffsetY { get; set; }

    public bool Contains(System.Numerics.Vector3 world)
    {
        var p = Node.WorldPosition;
        var s = Node.WorldScale;
        var halfW = Width * 0.5f * Math.Abs(s.X);
        var halfH = Height * 0.5f * Math.Abs(s.Y);
        var cx = p.X + OffsetX * s.X;
        var cy = p.Y + OffsetY * s.Y;
        return world.X >= cx - halfW && world.X <= cx + halfW && world.Y >= cy - halfH && world.Y <= cy + halfH;
    }
}

/// <summary>Which control's event is being handled, for handlers bound to several controls.</summary>
public static class UiEvents
{
    public static SceneNode? CurrentControl { get; internal set; }

    public static Toggle? CurrentToggle { get; internal set; }
}

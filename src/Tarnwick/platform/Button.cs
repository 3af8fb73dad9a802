namespace Tarnwick.Platform;

/// <summary>
/// A pressable control. It fires <see cref="Pressed"/> when a finger goes down on it and
/// <see cref="Clicked"/> when the finger comes up on it again; the sprite on the same node shows
/// the normal, hover or pressed picture. Needs a <see cref="BoxCollider"/> on its node.
/// </summary>
public sealed class Button : Component
{
    public string NormalSprite { get; set; } = "";
    public string HoverSprite { get; set; } = "";
    public string PressedSprite { get; set; } = "";

    /// <summary>Shrinks a little while held down, so a press is felt; off for drag handles, which move instead.</summary>
    public bool Animate { get; set; } = true;

    private const float PressedScale = 0.94f;

    public event Action? Pressed;
    public event Action? Clicked;

    public bool IsPressed { get; private set; }
    public bool IsHovered { get; private set; }

    /// <summary>Sets all three pictures at once.</summary>
    public void SetSprites(string name)
    {
        NormalSprite = name;
        HoverSprite = name;
        PressedSprite = name;
        Refresh();
    }

    protected override void OnCloned()
    {
        Pressed = null;
        Clicked = null;
    }

    protected internal override void Awake() => Refresh();

    internal void SetHover(bool hover)
    {
        if (IsHovered == hover) return;
        IsHovered = hover;
        Refresh();
    }

    internal void FirePress()
    {
        IsPressed = true;
        if (Animate) Node.LocalScale *= PressedScale;
        Refresh();
        Raise(Pressed);
    }

    internal void Release(bool click)
    {
        if (!IsPressed) return;
        IsPressed = false;
        if (Animate) Node.LocalScale /= PressedScale;
        Refresh();
        if (click) Raise(Clicked);
    }

    private void Raise(Action? handler)
    {
        if (handler is null) return;
        var previous = UiEvents.CurrentControl;
        UiEvents.CurrentControl = Node;
        try { handler(); }
        finally { UiEvents.CurrentControl = previous; }
    }

    private void Refresh()
    {
        var sprite = Node.GetComponent<Sprite>();
        if (sprite is null) return;
        var name = IsPressed ? PressedSprite : IsHovered ? HoverSprite : NormalSprite;
        if (name.Length > 0) sprite.SpriteName = name;
    }
}

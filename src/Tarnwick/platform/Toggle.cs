/*
 * Holds an on/off state that button clicks, wired up in Awake, and direct callers both change
 * through Set, which stores and redraws it before raising Changed.
 */
namespace Tarnwick.Platform;

/// <summary>An on/off control. A click flips it and fires <see cref="Changed"/>; <see cref="Set"/> can change it silently.</summary>
public sealed class Toggle : Component
{
    public bool Value { get; private set; }

    public string OnSprite { get; set; } = "";
    public string OffSprite { get; set; } = "";

    public event Action? Changed;

    protected override void OnCloned() => Changed = null;

    protected internal override void Awake()
    {
        var button = Node.GetComponent<Button>();
        if (button is not null) button.Clicked += () => Set(!Value, notify: true);
        Refresh();
    }

    public void Set(bool value, bool notify)
    {
        // With notify true, setting the value it already has still raises Changed.
        if (Value == value && !notify) { Refresh(); return; }
        Value = value;
        Refresh();
        if (!notify || Changed is null) return;
        // Changed passes no argument, so listeners can read the sender from CurrentToggle;
        // restoring the previous one keeps nested Set calls right, even when a listener throws.
        var previous = UiEvents.CurrentToggle;
        UiEvents.CurrentToggle = this;
        try { Changed(); }
        finally { UiEvents.CurrentToggle = previous; }
    }

    private void Refresh()
    {
        var name = Value ? OnSprite : OffSprite;
        if (name.Length == 0) return;
        var button = Node.GetComponent<Button>();
        if (button is not null) button.SetSprites(name);
        else if (Node.GetComponent<Sprite>() is { } sprite) sprite.SpriteName = name;
    }
}

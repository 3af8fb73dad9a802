namespace Tarnwick.Platform;

/// <summary>Plays a sequence of sprite names on the sprite of its node while enabled.</summary>
public sealed class SpriteAnimation : Component
{
    private float _elapsed;

    public string[] Frames { get; set; } = [];

    public float FramesPerSecond { get; set; } = 12f;

    public bool Loop { get; set; } = true;

    public int Frame { get; private set; }

    /// <summary>Back to the first frame, shown at once.</summary>
    public void ResetToBeginning()
    {
        _elapsed = 0f;
        Frame = 0;
        Show();
    }

    protected internal override void Update()
    {
        if (Frames.Length == 0 || FramesPerSecond <= 0f) return;
        _elapsed += Clock.DeltaTime;
        var frame = (int)(_elapsed * FramesPerSecond);
        if (Loop) frame %= Frames.Length;
        else if (frame >= Frames.Length) frame = Frames.Length - 1;
        if (frame == Frame) return;
        Frame = frame;
        Show();
    }

    private void Show()
    {
        if (Frames.Length == 0) return;
        if (Node.GetComponent<Sprite>() is { } sprite) sprite.SpriteName = Frames[Frame];
    }
}

using System.Numerics;

namespace Tarnwick.Platform;

/// <summary>
/// Maps window pixels (origin top-left, y down) to world units (origin at the canvas centre, y up)
/// and back. The fixed canvas is letterboxed into the window, so the game sees its own units at any
/// window size.
/// </summary>
public sealed class Camera
{
    public float CanvasWidth { get; private set; } = 800f;
    public float CanvasHeight { get; private set; } = 1500f;
    public float ViewportWidth { get; private set; } = 800f;
    public float ViewportHeight { get; private set; } = 1500f;

    /// <summary>Window pixels per canvas unit.</summary>
    public float Scale { get; private set; } = 1f;
    public float OffsetX { get; private set; }
    public float OffsetY { get; private set; }

    public void SetCanvas(float width, float height)
    {
        CanvasWidth = width;
        CanvasHeight = height;
        Recompute();
    }

    public void SetViewport(float width, float height)
    {
        width = Math.Max(width, 1f);
        height = Math.Max(height, 1f);
        var changed = width != ViewportWidth || height != ViewportHeight;
        ViewportWidth = width;
        ViewportHeight = height;
        Recompute();
        // Raised before anyone maps a pointer with the new size, so a listener that picks another
        // canvas for the window's shape does so within the same call.
        if (changed) ViewportChanged?.Invoke();
    }

    /// <summary>The window's size changed; the listener may set another canvas.</summary>
    public event Action? ViewportChanged;

    public Vector3 ScreenToWorld(Vector3 screen) =>
        new((screen.X - OffsetX) / Scale - CanvasWidth * 0.5f, CanvasHeight * 0.5f - (screen.Y - OffsetY) / Scale, screen.Z);

    public Vector2 WorldToScreen(Vector3 world) =>
        new(OffsetX + (world.X + CanvasWidth * 0.5f) * Scale, OffsetY + (CanvasHeight * 0.5f - world.Y) * Scale);

    private void Recompute()
    {
        Scale = Math.Min(ViewportWidth / CanvasWidth, ViewportHeight / CanvasHeight);
        OffsetX = (ViewportWidth - CanvasWidth * Scale) * 0.5f;
        OffsetY = (ViewportHeight - CanvasHeight * Scale) * 0.5f;
    }
}

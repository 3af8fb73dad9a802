using System.Numerics;
using Raylib_cs;
using Tarnwick.Platform;
using Tarnwick.Desktop.Rendering;

namespace Tarnwick.Desktop.Services;

/// <summary>
/// Pictures of the board for sharing. A request is served between two frames: the scene is drawn once
/// more into an off-screen texture with the screens over the board left out, and the part of the
/// canvas from the top edge down to below the board (the score and the board) is read back.
/// </summary>
internal sealed unsafe class FrameCapture(ServiceQueue queue, ServiceViews views, DebugLog log) : IScreenCapture
{
    /// <summary>Canvas height, from the top edge, that the picture keeps: the HUD with the score and the board.</summary>
    private const float KeepFromTop = 960f;

    private readonly List<Action<Picture>> _pending = new();

    public bool HasPending => _pending.Count > 0;

    public void CaptureBoard(Action<Picture> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        _pending.Add(done);
    }

    public void Serve(SceneRenderer renderer, Scene scene)
    {
        if (_pending.Count == 0) return;
        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        var target = Raylib.LoadRenderTexture(width, height);
        var hidden = new List<(SceneNode Node, float Alpha)>();
        foreach (var node in views.OverBoard)
        {
            hidden.Add((node, node.Alpha));
            node.Alpha = 0f;
        }
        try
        {
            Raylib.BeginTextureMode(target);
            renderer.Draw(scene);
            Raylib.EndTextureMode();
        }
        finally
        {
            foreach (var (node, alpha) in hidden) node.Alpha = alpha;
        }

        var image = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.UnloadRenderTexture(target);
        Raylib.ImageFlipVertical(&image);
        var camera = scene.Camera;
        var topLeft = camera.WorldToScreen(new Vector3(-GameSceneBuilder.CanvasWidth * 0.5f, GameSceneBuilder.CanvasHeight * 0.5f, 0f));
        var bottomRight = camera.WorldToScreen(new Vector3(GameSceneBuilder.CanvasWidth * 0.5f, GameSceneBuilder.CanvasHeight * 0.5f - KeepFromTop, 0f));
        var x = (int)Math.Clamp(MathF.Round(topLeft.X), 0, width - 1);
        var y = (int)Math.Clamp(MathF.Round(topLeft.Y), 0, height - 1);
        var w = (int)Math.Clamp(MathF.Round(bottomRight.X) - x, 1, width - x);
        var h = (int)Math.Clamp(MathF.Round(bottomRight.Y) - y, 1, height - y);
        Raylib.ImageCrop(&image, new Rectangle(x, y, w, h));
        Raylib.ImageFormat(&image, PixelFormat.UncompressedR8G8B8A8);
        var bytes = new byte[image.Width * image.Height * 4];
        new ReadOnlySpan<byte>(image.Data, bytes.Length).CopyTo(bytes);
        // What the window shows is opaque; blending leaves partial alpha in the texture that a viewer would show through.
        for (var i = 3; i < bytes.Length; i += 4) bytes[i] = 255;
        var picture = new Picture(image.Width, image.Height, bytes);
        Raylib.UnloadImage(image);
        log.Log($"captured the board: {picture.Width}x{picture.Height} pixels");

        var callbacks = _pending.ToArray();
        _pending.Clear();
        foreach (var done in callbacks) Deliver(done, picture);
    }

    // Apart from Serve: a closure there would be made on every call, also on the frames that take no picture.
    private void Deliver(Action<Picture> done, Picture picture) => queue.Post(() => done(picture));
}

using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Tarnwick.Platform;
using Tarnwick.Desktop.Rendering;

namespace Tarnwick.Desktop.Services;

/// <summary>
/// The picture a shared score goes out with: the share card of the scene (logo, score, date, store
/// link) with the board as it stands laid into it. A request is served between two frames: the scene
/// is drawn off screen at one pixel per canvas unit, whatever the window's size, once with the
/// screens over the board left out to take the board, and once with the card alone.
/// </summary>
internal sealed unsafe class FrameCapture(ServiceQueue queue, GameScene game, DebugLog log, Func<DateTime> now) : IScreenCapture
{
    /// <summary>Around the board's cells the picture keeps its frame too.</summary>
    private const float BoardMargin = 14f;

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
        var picture = Compose(renderer, scene);
        log.Log($"composed the share card: {picture.Width}x{picture.Height} pixels");
        var callbacks = _pending.ToArray();
        _pending.Clear();
        foreach (var done in callbacks) Deliver(done, picture);
    }

    private Picture Compose(SceneRenderer renderer, Scene scene)
    {
        var camera = scene.Camera;
        var (viewWidth, viewHeight) = (camera.ViewportWidth, camera.ViewportHeight);
        var width = (int)camera.CanvasWidth;
        var height = (int)camera.CanvasHeight;
        var card = game.Services.ShareCard;
        Image board, composed;
        camera.SetViewport(width, height);
        var target = Raylib.LoadRenderTexture(width, height);
        try
        {
            board = DrawWith(renderer, scene, target, game.Services.OverBoard.Append(card.Node), null);
            FillCard(card);
            composed = DrawWith(renderer, scene, target, scene.Root.Children.Where(n => n != card.Node), card.Node);
        }
        finally
        {
            Raylib.UnloadRenderTexture(target);
            camera.SetViewport(viewWidth, viewHeight);
        }

        // Pixels of the off-screen pictures, one per canvas unit: the window's own camera is back on the window.
        camera = new Camera();
        camera.SetCanvas(width, height);
        camera.SetViewport(width, height);
        // The board with its frame, from where it stands in the game to its place on the card.
        var corner = game.DragLayer.WorldPosition;
        var side = ShareCard.BoardSide;
        var from = Screen(camera, width, height, corner.X - BoardMargin, corner.Y + side + BoardMargin, corner.X + side + BoardMargin, corner.Y - BoardMargin);
        var to = Screen(camera, width, height, -side * 0.5f - BoardMargin, ShareCard.BoardCentreY + side * 0.5f + BoardMargin,
            side * 0.5f + BoardMargin, ShareCard.BoardCentreY - side * 0.5f - BoardMargin);
        Raylib.ImageDraw(&composed, board, from, to, Color.White);
        Raylib.UnloadImage(board);
        Raylib.ImageCrop(&composed, Screen(camera, width, height, -ShareCard.Width * 0.5f, ShareCard.Height * 0.5f, ShareCard.Width * 0.5f, -ShareCard.Height * 0.5f));
        Raylib.ImageFormat(&composed, PixelFormat.UncompressedR8G8B8A8);
        var bytes = new byte[composed.Width * composed.Height * 4];
        new ReadOnlySpan<byte>(composed.Data, bytes.Length).CopyTo(bytes);
        // A picture is opaque; blending leaves partial alpha in the texture that a viewer would show through.
        for (var i = 3; i < bytes.Length; i += 4) bytes[i] = 255;
        var picture = new Picture(composed.Width, composed.Height, bytes);
        Raylib.UnloadImage(composed);
        return picture;
    }

    private void FillCard(ShareCard card)
    {
        var score = GUIController.Instance?.Score ?? 0;
        card.Score.Text = string.Create(CultureInfo.InvariantCulture, $"SCORE {score}");
        card.Date.Text = now().ToString("d MMMM yyyy", CultureInfo.InvariantCulture);
        var link = CommonData.Instance?.GOOGLE_PLAY;
        card.Link.Text = WebLink.TryParse(link, out var checkedLink) ? checkedLink.AbsoluteUri : "";
    }

    /// <summary>One off-screen drawing of the scene with <paramref name="leaveOut"/> faded out and
    /// <paramref name="only"/> (hidden in the game) switched on for it; everything is put back after.</summary>
    private static Image DrawWith(SceneRenderer renderer, Scene scene, RenderTexture2D target, IEnumerable<SceneNode> leaveOut, SceneNode? only)
    {
        var faded = new List<(SceneNode Node, float Alpha)>();
        foreach (var node in leaveOut)
        {
            faded.Add((node, node.Alpha));
            node.Alpha = 0f;
        }
        only?.SetActive(true);
        try
        {
            Raylib.BeginTextureMode(target);
            renderer.Draw(scene);
            Raylib.EndTextureMode();
        }
        finally
        {
            only?.SetActive(false);
            foreach (var (node, alpha) in faded) node.Alpha = alpha;
        }
        var image = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.ImageFlipVertical(&image);
        return image;
    }

    /// <summary>A rectangle of canvas units (left, top, right, bottom) as pixels of the off-screen picture.</summary>
    private static Rectangle Screen(Camera camera, int width, int height, float left, float top, float right, float bottom)
    {
        var a = camera.WorldToScreen(new Vector3(left, top, 0f));
        var b = camera.WorldToScreen(new Vector3(right, bottom, 0f));
        var x = Math.Clamp(MathF.Round(a.X), 0f, width - 1f);
        var y = Math.Clamp(MathF.Round(a.Y), 0f, height - 1f);
        return new Rectangle(x, y, Math.Clamp(MathF.Round(b.X) - x, 1f, width - x), Math.Clamp(MathF.Round(b.Y) - y, 1f, height - y));
    }

    // Apart from Serve: a closure there would be made on every call, also on the frames that take no picture.
    private void Deliver(Action<Picture> done, Picture picture) => queue.Post(() => done(picture));
}

using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// Runs the game scene without a window: in-memory preferences, a seeded random source, audio that
/// records instead of sounding and a fixed 1/60 s frame. Tests and benchmarks drive it the way a
/// player does, with touches and presses. Its native services are the scripted stand-ins unless the
/// caller installs another set (a desktop test installs the desktop's real ones).
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float FrameStep = 1f / 60f;

    /// <summary>The headless "window" of the wide arrangement: a 16:9 screen at one pixel per canvas unit.</summary>
    public static readonly Vector2 LandscapeViewport = new(2667f, 1500f);

    /// <summary>The arrangement a host starts in when its caller names none; a test run may set it to
    /// play its whole suite on the wide screen.</summary>
    public static Arrangement DefaultArrangement { get; set; } = Arrangement.Portrait;

    /// <param name="services">Installs every native service once the scene is built and before it wakes;
    /// without it the host installs the scripted stand-ins.</param>
    /// <param name="arrangement">The window's shape to start with; without it <see cref="DefaultArrangement"/>.</param>
    public HeadlessHost(int seed = 1, IPreferenceStore? prefs = null, GameSettings? settings = null, bool load = true,
        Action<HeadlessHost>? services = null, Arrangement? arrangement = null)
    {
        Prefs = prefs ?? new MemoryPreferenceStore();
        Audio = new RecordingAudioBackend();
        Log = new DebugLog();
        Services = new PlatformServices(Prefs, new GameRandom(seed), Log, new Localization(), new App((settings ?? GameSettings.Default).Version), Audio);
        Game = GameSceneBuilder.Build(Services, settings ?? GameSettings.Default);
        if ((arrangement ?? DefaultArrangement) == Arrangement.Landscape) Resize(LandscapeViewport.X, LandscapeViewport.Y);
        Audio.Attach(() => Scene.Clock.Time);
        if (services is null) ScriptedServices.Install(Services);
        else services(this);
        if (load) Scene.Load();
    }

    public IPreferenceStore Prefs { get; }
    public RecordingAudioBackend Audio { get; }
    public DebugLog Log { get; }
    public PlatformServices Services { get; }
    public GameScene Game { get; }
    public Scene Scene => Game.Scene;
    public double Time => Scene.Clock.Time;
    public EGameState State => Game.GameController.GameState;

    public void StepFrames(int frames)
    {
        for (var i = 0; i < frames; i++) Scene.Tick(FrameStep);
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of game time have passed.</summary>
    public void Step(float seconds) => StepFrames(Math.Max(1, (int)Math.Ceiling(seconds / FrameStep - 1e-4)));

    /// <summary>Runs frames until the condition holds; false if it did not within the limit.</summary>
    public bool StepUntil(Func<bool> condition, float maxSeconds = 30f)
    {
        var frames = (int)Math.Ceiling(maxSeconds / FrameStep);
        for (var i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Scene.Tick(FrameStep);
        }
        return condition();
    }

    /// <summary>The window takes another size, as a player's resize or full screen does.</summary>
    public void Resize(float width, float height) => Scene.Camera.SetViewport(width, height);

    public Arrangement Arrangement => Game.Layout.Arrangement;

    // ---- touches, in screen pixels (the headless viewport is the canvas itself) ----

    public Vector2 ScreenOf(Vector3 world) => Scene.Camera.WorldToScreen(world);

    /// <summary>The screen point of a place in the drag layer (the board's frame).</summary>
    public Vector2 ScreenOfDrag(Vector2 drag) => ScreenOf(Game.DragLayer.WorldPosition + new Vector3(drag, 0f));

    public void FingerDown(Vector2 screen, int finger = 0) => Scene.Input.SetFinger(finger, true, screen);

    public void FingerUp(Vector2 screen, int finger = 0) => Scene.Input.SetFinger(finger, false, screen);

    /// <summary>A tap on a control by its path: down for one frame, up the next.</summary>
    public void Tap(string control)
    {
        var at = ScreenOf(Game.Control(control).Node.WorldPosition);
        FingerDown(at);
        StepFrames(1);
        FingerUp(at);
        StepFrames(1);
    }

    /// <summary>Drags reserve slot <paramref name="slot"/> to a place of the drag layer and lets go,
    /// holding the finger still long enough for the piece to glide onto its snapped place.</summary>
    public void DragSlot(int slot, Vector2 dragTarget, int holdFrames = 12) =>
        DragFrom(Game.Control("Game/Slot" + slot).Node.WorldPosition, dragTarget, holdFrames);

    /// <summary>Drags the axe to a place of the drag layer and lets go.</summary>
    public void DragAxe(Vector2 dragTarget, int holdFrames = 12) =>
        DragFrom(Game.Control("Game/Axe").Node.WorldPosition, dragTarget, holdFrames);

    private void DragFrom(Vector3 startWorld, Vector2 dragTarget, int holdFrames)
    {
        var start = ScreenOf(startWorld);
        var end = ScreenOfDrag(dragTarget);
        FingerDown(start);
        StepFrames(1);
        const int moveFrames = 6;
        for (var i = 1; i <= moveFrames; i++)
        {
            FingerDown(Vector2.Lerp(start, end, i / (float)moveFrames));
            StepFrames(1);
        }
        StepFrames(holdFrames);
        FingerUp(end);
        StepFrames(1);
    }

    /// <summary>The centre of the 2 x 2 place whose lower-left cell is (row, column), in the drag layer.</summary>
    public static Vector2 PlaceCentre(int row, int column) => new(60f * column + 60f, 60f * row + 60f);

    public void PressBack()
    {
        Scene.Input.PressBack();
        StepFrames(1);
    }

    public void Dispose() => Engine.Release(Scene);
}

using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tarnwick.Platform;
using Tarnwick.Desktop.Audio;
using Tarnwick.Desktop.Harness;
using Tarnwick.Desktop.Input;
using Tarnwick.Desktop.Loading;
using Tarnwick.Desktop.Rendering;
using Tarnwick.Desktop.Services;
using Tarnwick.Desktop.Storage;
using Tarnwick.Desktop.Window;

namespace Tarnwick.Desktop.Host;

/// <summary>
/// The desktop host: opens the window, loads the art and the sounds the build made, builds the same game scene as the
/// headless host with the desktop's services, and runs the frame loop at 60 fps until the window is
/// closed or the game quits. Closing the window during a game saves it first, as going to the
/// background does, so the next launch offers to continue it.
/// </summary>
internal sealed class DesktopGame
{
    private readonly DesktopOptions _options;
    private readonly DebugLog _log = new();
    private volatile bool _terminate;

    private readonly Func<string, int> _refuse;

    /// <param name="refuse">Says why the game cannot start and gives the exit code.</param>
    public DesktopGame(DesktopOptions options, Func<string, int> refuse)
    {
        _options = options;
        _refuse = refuse;
    }

    public int Run()
    {
        _log.Sink = line => Console.Error.WriteLine("[tarnwick] " + line);
        using var sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; _terminate = true; });
        using var sigint = PosixSignalRegistration.Create(PosixSignal.SIGINT, c => { c.Cancel = true; _terminate = true; });

        GameAssets assets;
        try
        {
            assets = GameAssets.Open(GameAssets.DefaultFolder);
        }
        catch (Exception e) when (e is IOException or InvalidDataException)
        {
            _log.Error("the game's art and sound could not be found: " + e.Message);
            return 1;
        }
        if (_terminate) return 0; // asked to stop before there was anything to show or keep
        // Checked after the game's own files (a broken install says so even without a display) and before
        // the window library is touched: without a display, or without GLX, it takes the process down.
        // The checking connection stays open until the window library has its own.
        var display = DisplayCheck.Hold(out var noDisplay);
        if (display is null) return _refuse(noDisplay!);

        var window = new WindowMode(Path.GetFullPath(_options.DataDir ?? FilePreferenceStore.DefaultDataDirectory()), _options, _log);
        using (display)
        {
            if (GlxCheck.Problem(display) is { } noGlx) return _refuse(noGlx);
            var (width, height) = window.InitialSize;
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            // No multisampling: the game draws unrotated quads whose edges are smoothed in the art itself,
            // and on software GL a multisampled frame costs several times a plain one. Left to itself raylib
            // stops the whole loop while the window is minimised; the game keeps its clock and its music
            // stream going instead, and skips only the drawing (HiddenWindow).
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow);
            Raylib.InitWindow(width, height, "Tarnwick");
        }
        window.Opened();
        Raylib.SetExitKey(KeyboardKey.Null);
        // Measuring frames runs uncapped, so a frame's time is its work and not the wait for the next one.
        Raylib.SetTargetFPS(_options.FramesReportPath is null ? 60 : 0);

        AtlasTexture atlas;
        AudioOutput audio;
        try
        {
            (atlas, audio) = assets.Load(_log);
        }
        catch (InvalidDataException e)
        {
            _log.Error("the game's art could not be loaded: " + e.Message);
            Raylib.CloseWindow();
            return 1;
        }

        var fonts = GameFonts.Open(_log);

        var prefs = new FilePreferenceStore(_options.DataDir, warning => _log.Warning(warning));
        SlowSaves.Apply(prefs, _log);
        var settings = DesktopSettings.Load(_log);
        var services = new PlatformServices(prefs, new GameRandom(_options.Seed ?? Environment.TickCount), _log,
            new Localization(), new App(settings.Version), audio.Backend);
        var game = GameSceneBuilder.Build(services, settings, audio.Lengths);
        var scene = game.Scene;
        scene.Input.HoverEnabled = true;
        var desktopServices = DesktopServices.Install(game, services, _options, settings, prefs.DataDirectory, _log);
        scene.Load();
        PreferenceNotices.Attach(prefs, game, services.Localization);

        var composites = Environment.GetEnvironmentVariable(PlainCellsVariable) == "1"
            ? null
            : CellComposites.Create(atlas, GameSceneBuilder.CellSprite, BlockSprites());
        var renderer = new SceneRenderer(atlas, fonts, composites) { LargeMarks = () => PlayerOptions.Instance is { LargeMarks: true } };
        var dim = game.Screens["Dim"];
        var dimTint = dim.GetComponent<Sprite>()?.Tint.A ?? 0f;
        using var input = new DesktopInput(game, blurIsBackground: !_options.NoBlurPause);
        var dialogKeys = new DialogKeys(game);
        var frames = _options.FramesReportPath is null ? null : new FrameTimes();
        var control = _options.ControlFile is null ? null : new AutomationControl(_options.ControlFile, _log, services.Native.Console);
        var report = _options.StateFile is null ? null : new StateReport(_options.StateFile, game, control, _log, desktopServices) { Window = window };
        if (_options.AutoPlay) scene.CreateNode("AutoPlayer").AddComponent<AutoPlayer>().Attach(game, _options.Seed ?? 1);
        var bench = _options.BenchBoardBlocks is { } blocks ? AttachBenchBoard(game, blocks) : null;
        var firstFrameMs = -1.0;
        var tick = new Stopwatch();
        var frameClock = Stopwatch.StartNew();

        while (true)
        {
            control?.Poll();
            if (_terminate || Raylib.WindowShouldClose() || services.App.QuitRequested || control?.QuitRequested == true) break;
            var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            tick.Restart();
            window.Poll();
            scene.Camera.SetViewport(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            input.Poll();
            // While the debug console is open the keys type into it instead.
            if (!WindowMode.AltHeld && !game.Services.Console.IsOpen) DialogKeyInput.Poll(dialogKeys, input.PressedKey);
            // Real time between frames, drawn or not (raylib only measures frames it draws). A long stall
            // (a dragged window, a debugger) must not turn into a jump of the game clock.
            var elapsed = frameClock.Elapsed.TotalSeconds;
            frameClock.Restart();
            scene.Tick((float)Math.Clamp(elapsed, 0.0, 0.1));
            audio.Backend.Update(scene.Clock.Time);
            var update = tick.Elapsed.TotalMilliseconds;

            var lastFrame = _options.ExitAfterSeconds is { } limit && scene.Clock.Time >= limit;

            if (!lastFrame && HiddenWindow.IsHidden())
            {
                // Nobody can see the window: draw nothing, but keep the clock, the input (to notice the
                // window coming back) and the music stream going at the usual pace.
                HiddenWindow.Idle();
                prefs.Flush();
                report?.Write(scene, 0, hidden: true);
                continue;
            }

            tick.Restart();
            renderer.BarShade = dim.ActiveInHierarchy ? dim.Alpha * dimTint : 0f;
            // A picture of the board for sharing is drawn off screen, before the frame itself.
            renderer.Prepare();
            desktopServices.Capture.Serve(renderer, scene);
            Raylib.BeginDrawing();
            renderer.Draw(scene);
            // Read back before the buffers swap: afterwards the back buffer holds nothing defined.
            if (lastFrame && _options.ScreenshotPath is { } shot) Screenshot.Capture(shot, _log);
            if (control?.PendingScreenshot is { } requested)
            {
                Screenshot.Capture(requested, _log);
                control.ScreenshotDone();
            }
            Raylib.EndDrawing();
            var draw = tick.Elapsed.TotalMilliseconds;

            frames?.Add(update, draw, GC.GetAllocatedBytesForCurrentThread() - allocatedBefore);
            if (bench is { Settled: true })
            {
                // The benchmark measures the still board alone, not the way there.
                frames?.Restart();
                _log.Log("the bench board stands: frames are measured from here");
                bench = null;
            }
            if (firstFrameMs < 0)
            {
                firstFrameMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
                _log.Log($"first frame drawn {firstFrameMs:F0} ms after the process started");
            }
            prefs.Flush(scene.Clock.Time);
            report?.Write(scene, renderer.LastDrawCount);
            if (lastFrame) break;
        }

        frames?.Stop();
        // Closing during a game saves it, exactly as going to the background does.
        // Before the first frame no component has started: there is no game yet that could be kept.
        if (scene.Clock.FrameCount > 0) game.Gui.OnApplicationQuit();
        prefs.Flush();
        window.Save();
        report?.Write(scene, renderer.LastDrawCount, force: true);
        frames?.Write(_options.FramesReportPath!, firstFrameMs, renderer.LastSprites, renderer.LastLabels, renderer.LastSpriteArea,
            renderer.LastQuads, renderer.LastQuadArea);
        _log.Log($"peak working set {Process.GetCurrentProcess().PeakWorkingSet64 / (1024 * 1024)} MB");
        Engine.Release(scene);
        audio.Close();
        // GPU resources go while the window, and so the GL context, is still open.
        composites?.Dispose();
        fonts.Dispose();
        atlas.Dispose();
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>
    /// For comparing pictures and frame costs only: set to 1, every block is drawn over its own cell
    /// instead of as one picture with it.
    /// </summary>
    internal const string PlainCellsVariable = "TARNWICK_PLAIN_CELLS";

    /// <summary>Every block picture of every skin: what can stand on a board cell.</summary>
    private static IEnumerable<string> BlockSprites()
    {
        for (var skin = 0; skin < SkinsScreenBuilder.SkinCount; skin++)
            for (var colour = 1; colour <= 6; colour++)
                for (var direction = 1; direction <= 4; direction++)
                    yield return Block.SpriteName(skin, colour, direction);
    }

    private static BenchBoard AttachBenchBoard(GameScene game, int blocks)
    {
        var bench = game.Scene.CreateNode("BenchBoard").AddComponent<BenchBoard>();
        bench.Attach(game, blocks);
        return bench;
    }
}

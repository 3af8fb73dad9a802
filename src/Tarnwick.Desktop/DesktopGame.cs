using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tarnwick.Platform;

namespace Tarnwick.Desktop;

/// <summary>
/// The desktop host: opens the window, makes the art and the sounds, builds the same game scene as the
/// headless host with the desktop's services, and runs the frame loop at 60 fps until the window is
/// closed or the game quits. Closing the window during a game saves it first, as going to the
/// background does, so the next launch offers to continue it.
/// </summary>
internal sealed class DesktopGame
{
    private readonly DesktopOptions _options;
    private readonly DebugLog _log = new();
    private volatile bool _terminate;

    public DesktopGame(DesktopOptions options) => _options = options;

    public int Run()
    {
        _log.Sink = line => Console.Error.WriteLine("[tarnwick] " + line);
        using var sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; _terminate = true; });
        using var sigint = PosixSignalRegistration.Create(PosixSignal.SIGINT, c => { c.Cancel = true; _terminate = true; });

        // Art and sound are plain computation, made on all cores before the window opens. Their scratch
        // memory is handed back before the GL context (itself the larger share of the footprint) comes up.
        var art = Task.Run(ArtGenerator.BuildAtlas);
        var clips = Task.Run(SoundSynth.GenerateAll);
        Task.WaitAll(art, clips);
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        if (_terminate) return 0; // asked to stop before there was anything to show or keep

        var (width, height) = WindowSize();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(width, height, "Tarnwick");
        Raylib.SetWindowMinSize(240, 320);
        Raylib.SetExitKey(KeyboardKey.Null);
        // Measuring frames runs uncapped, so a frame's time is its work and not the wait for the next one.
        Raylib.SetTargetFPS(_options.FramesReportPath is null ? 60 : 0);

        var (font, fontSize) = FontLoader.Load(_log);
        var atlas = new AtlasTexture(art.Result);
        art = null;
        var audio = OpenAudio(clips.Result);
        clips = null;
        // The pixels and samples now live on the GPU and in the audio device.
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);

        var prefs = new FilePreferenceStore(_options.DataDir, warning => _log.Warning(warning));
        SlowSaves.Apply(prefs, _log);
        var settings = DesktopSettings.Load(_log);
        var services = new PlatformServices(prefs, new GameRandom(_options.Seed ?? Environment.TickCount), _log,
            new Localization(), new App(settings.Version), audio.Backend);
        var game = GameSceneBuilder.Build(services, settings, audio.Lengths);
        var scene = game.Scene;
        scene.Input.HoverEnabled = true;
        scene.Load();
        PreferenceNotices.Attach(prefs, game, services.Localization);

        var renderer = new SceneRenderer(atlas, font, fontSize);
        using var input = new DesktopInput(game, blurIsBackground: !_options.NoBlurPause);
        var frames = _options.FramesReportPath is null ? null : new FrameTimes();
        var control = _options.ControlFile is null ? null : new AutomationControl(_options.ControlFile, _log);
        var report = _options.StateFile is null ? null : new StateReport(_options.StateFile, game, control, _log);
        if (_options.AutoPlay) scene.CreateNode("AutoPlayer").AddComponent<AutoPlayer>().Attach(game, _options.Seed ?? 1);
        var firstFrameMs = -1.0;
        var tick = new Stopwatch();

        while (true)
        {
            control?.Poll();
            if (_terminate || Raylib.WindowShouldClose() || services.App.QuitRequested || control?.QuitRequested == true) break;
            var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            tick.Restart();
            scene.Camera.SetViewport(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            input.Poll();
            // A long stall (a dragged window, a debugger) must not turn into a jump of the game clock.
            scene.Tick(Math.Clamp(Raylib.GetFrameTime(), 0f, 0.1f));
            audio.Backend.Update(scene.Clock.Time);
            var update = tick.Elapsed.TotalMilliseconds;

            var lastFrame = _options.ExitAfterSeconds is { } limit && scene.Clock.Time >= limit;

            tick.Restart();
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
            if (firstFrameMs < 0)
            {
                firstFrameMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
                _log.Log($"first frame drawn {firstFrameMs:F0} ms after the process started");
            }
            prefs.Flush(scene.Clock.Time);
            report?.Write(scene, renderer.LastDrawCount);
            if (lastFrame) break;
        }

        // Closing during a game saves it, exactly as going to the background does.
        // Before the first frame no component has started: there is no game yet that could be kept.
        if (scene.Clock.FrameCount > 0) game.Gui.OnApplicationQuit();
        prefs.Flush();
        report?.Write(scene, renderer.LastDrawCount, force: true);
        frames?.Write(_options.FramesReportPath!, firstFrameMs, renderer.LastSprites, renderer.LastLabels, renderer.LastSpriteArea);
        _log.Log($"peak working set {Process.GetCurrentProcess().PeakWorkingSet64 / (1024 * 1024)} MB");
        Engine.Release(scene);
        audio.Close();
        Raylib.CloseWindow();
        return 0;
    }

    private (int Width, int Height) WindowSize()
    {
        if (_options.WindowWidth is { } w && _options.WindowHeight is { } h) return (w, h);
        // Portrait, fitting a 1080p screen with room for a title bar and a task bar.
        return (520, 975);
    }

    private AudioOutput OpenAudio(IReadOnlyDictionary<string, short[]> clips)
    {
        var ready = QuietNativeOutput.Run(() =>
        {
            Raylib.InitAudioDevice();
            return Raylib.IsAudioDeviceReady();
        });
        if (!ready) _log.Warning("no audio device could be opened: the game runs silent");
        return AudioOutput.Create(clips, ready);
    }
}

using System.Diagnostics;
using System.Runtime.ExceptionServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tarnwick.Platform;
using Tarnwick.Desktop.Audio;
using Tarnwick.Desktop.Input;
using Tarnwick.Desktop.Loading;
using Tarnwick.Desktop.Online;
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
    private readonly GameObserver? _observer;
    private static readonly Lock LogLines = new();

    /// <param name="refuse">Says why the game cannot start and gives the exit code.</param>
    /// <param name="observer">What a host around the game attaches to the run; none for the player's game.</param>
    public DesktopGame(DesktopOptions options, Func<string, int> refuse, GameObserver? observer = null)
    {
        _options = options;
        _refuse = refuse;
        _observer = observer;
    }

    /// <summary>The record of --replay, or why it cannot be played (shown on the replay's bar, and logged).</summary>
    private (GameRecord? Record, string Problem) ReadReplay(string path)
    {
        if (RecordFileReader.TryRead(path, out var bytes, out var why) && RecordJson.TryRead(bytes, out var record, out why))
            return (record, "");
        _log.Warning($"the record '{path}' cannot be played: {why}");
        return (null, why);
    }

    public int Run()
    {
        // The terminal is for what needs a look; the debug console (and --verbose) has every line. The
        // prefix goes apart from the line: a log line written while the game idles (a banner request)
        // then costs no allocation.
        var verbose = _options.Verbose;
        _log.Sink = line =>
        {
            if (!verbose && !DebugLog.IsWarningOrError(line)) return;
            lock (LogLines)
            {
                Console.Error.Write("[tarnwick] ");
                Console.Error.WriteLine(line);
            }
        };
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
        using var assetsInUse = assets;
        if (_terminate) return 0; // asked to stop before there was anything to show or keep
        // The atlas decodes while the display is checked and the window opens.
        assets.StartDecodingAtlas();
        // Checked after the game's own files (a broken install says so even without a display) and before
        // the window library is touched: without a display, or without GLX, it takes the process down.
        // The checking connection stays open until the window library has its own.
        var display = DisplayCheck.Hold(out var noDisplay);
        if (display is null) return _refuse(noDisplay!);

        var window = new WindowMode(Path.GetFullPath(_options.DataDir ?? FilePreferenceStore.DefaultDataDirectory()), _options, _log);
        // The scene needs no window: it is built on a thread of its own while the main thread waits on the
        // window library, the longest step of a launch. The main thread logs nothing until it has joined
        // that thread, since the log is not made to be written from two at once.
        var audio = assets.PrepareAudio();
        StartedGame? started = null;
        ExceptionDispatchInfo? buildFailed = null;
        var builder = new Thread(() =>
        {
            try { started = BuildGame(audio); }
            catch (Exception e) { buildFailed = ExceptionDispatchInfo.Capture(e); }
        }) { Name = "scene build", IsBackground = true };
        builder.Start();
        using (display)
        {
            if (GlxCheck.Problem(display) is { } noGlx)
            {
                // Without a window there is no game to build for: its outcome no longer matters.
                builder.Join();
                return _refuse(noGlx);
            }
            var (width, height) = window.InitialSize;
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            // No multisampling: the game draws unrotated quads whose edges are smoothed in the art itself,
            // and on software GL a multisampled frame costs several times a plain one. Left to itself raylib
            // stops the whole loop while the window is minimised; the game keeps its clock and its music
            // stream going instead, and skips only the drawing (HiddenWindow).
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow);
            Raylib.InitWindow(width, height, "Tarnwick");
        }
        builder.Join();
        buildFailed?.Throw();
        var (fonts, prefs, settings, services, game, records) = started!;
        window.Opened();
        Raylib.SetExitKey(KeyboardKey.Null);
        // The loop keeps its own pace: raylib's frame cap spins out the end of every wait, and knows
        // nothing of the frames the loop does not draw.
        Raylib.SetTargetFPS(0);
        var frameRate = _observer?.FrameRate ?? 60;
        var drawnPace = frameRate > 0 ? 1.0 / frameRate : 0.0;
        // Measuring uncapped, the frames not drawn still keep the game's usual pace.
        var skippedPace = frameRate > 0 ? drawnPace : RedrawPolicy.FrameSeconds;
        var pace = new FramePace();

        AtlasTexture atlas;
        try
        {
            atlas = assets.LoadAtlas();
        }
        catch (InvalidDataException e)
        {
            _log.Error("the game's art could not be loaded: " + e.Message);
            Raylib.CloseWindow();
            return 1;
        }

        // The glyphs go into the art's texture, so a frame's text and sprites are one run of quads.
        if (_observer is not { SharedGlyphs: false }) fonts.ShareTexture(atlas);

        var scene = game.Scene;
        scene.Input.HoverEnabled = true;
        var desktopServices = DesktopServices.Install(game, services, _options, settings, prefs.DataDirectory, _log);
        using var online = StartOnline(game, records, prefs.DataDirectory);
        var run = new RunningGame
        {
            Options = _options, Game = game, Services = services, Desktop = desktopServices, Window = window, Prefs = prefs, Log = _log,
            Online = online, Fonts = fonts,
        };
        _observer?.ServicesInstalled(run);
        scene.Load();
        PreferenceNotices.Attach(prefs, game, services.Localization);

        var composites = _observer is { ComposedCells: false }
            ? null
            : CellComposites.Create(atlas, GameSceneBuilder.CellSprite, BlockSprites());
        var still = _observer is { StillLayers: false } ? null : new StillLayers(blit: _observer?.BlitFramePicture != false);
        var renderer = new SceneRenderer(atlas, fonts, composites, still: still) { LargeMarks = () => PlayerOptions.Instance is { LargeMarks: true } };
        var covers = new WindowCovers(game.Screens, "Dim", "AdInterstitial", "AdRewarded");
        using var input = new DesktopInput(game, blurIsBackground: !_options.NoBlurPause) { NameField = online?.Prompt };
        var dialogKeys = new DialogKeys(game);
        run.Renderer = renderer;
        run.Composites = composites;
        _observer?.Started(run);
        (GameRecord? Record, string Problem)? replay = _options.ReplayPath is { } replayPath ? ReadReplay(replayPath) : null;
        var frameClock = Stopwatch.StartNew();
        var redraw = new RedrawPolicy(_observer?.DrawEveryFrame == true);
        // Where every frame is drawn to measure it, none is copied.
        var picture = _observer is { FramePicture: false } or { DrawEveryFrame: true } ? null : new FramePicture(blit: _observer?.BlitFramePicture != false);
        run.Picture = picture;
        var spares = new SparePictures();

        while (true)
        {
            _observer?.FrameStarting();
            if (_terminate || Raylib.WindowShouldClose() || services.App.QuitRequested || _observer?.StopRequested == true) break;
            // The window icon and the audio device wait until the first pass has shown the game: they
            // add nothing to the first frame, and opening the device costs about a frame of its own. What
            // the sources asked to play meanwhile starts then.
            if (!audio.Backend.Attached && scene.Clock.FrameCount > 0) assets.LoadAfterFirstFrame(audio, _log);
            // Real time between frames, drawn or not (raylib only measures frames it draws). A long stall
            // (a dragged window, a debugger) must not turn into a jump of the game clock.
            var elapsed = frameClock.Elapsed.TotalSeconds;
            frameClock.Restart();
            var step = (float)Math.Clamp(elapsed, 0.0, 0.1);
            window.Poll();
            scene.Camera.SetViewport(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            input.Poll(step);
            // While the debug console is open the keys type into it instead.
            if (!WindowMode.AltHeld && !game.Services.Console.IsOpen) DialogKeyInput.Poll(dialogKeys, input.PressedKey);
            scene.Tick(step);
            online?.Update();
            // A record asked for on the command line is played once the menu is live.
            if (replay is { } asked && !game.GameController.StartingUp)
            {
                game.Gui.OpenReplay(asked.Record, asked.Problem);
                replay = null;
            }
            audio.Backend.Update(scene.Clock.Time);
            _observer?.Updated();

            var lastFrame = _observer?.IsLastFrame(scene) == true;

            if (!lastFrame && HiddenWindow.IsHidden())
            {
                // Nobody can see the window: draw nothing, but keep the clock, the input (to notice the
                // window coming back) and the music stream going at the usual pace.
                HiddenWindow.Idle();
                redraw.Hidden();
                prefs.Flush();
                _observer?.FrameEnded(hidden: true);
                continue;
            }

            renderer.BarShade = covers.Shade();
            // A picture of the board for sharing is drawn off screen, before the frame itself.
            renderer.Prepare();
            desktopServices.Capture.Serve(renderer, scene);
            var changed = renderer.Gather(scene);
            var mustShow = lastFrame || _observer?.MustDraw == true;
            var resized = Raylib.IsWindowResized();
            if (!redraw.ShouldDraw(changed || mustShow, resized, Raylib.IsWindowFocused(), elapsed))
            {
                // The window already shows this very frame: take the window's events and keep the pace,
                // but leave the picture as it is.
                Raylib.PollInputEvents();
                spares.Idle(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                pace.Wait(skippedPace);
                prefs.Flush(scene.Clock.Time);
                _observer?.FrameSkipped();
                continue;
            }
            Raylib.BeginDrawing();
            // Nothing new: a redraw for the window's sake, copied from the frame's picture where it can be.
            if (changed || mustShow || resized || picture is null || !picture.Show(renderer, scene))
            {
                picture?.Forget();
                renderer.DrawGathered(scene);
            }
            _observer?.Drawn(lastFrame);
            if (drawnPace > 0 && !lastFrame)
            {
                // Shown on the beat: the frame is finished first and then waits for its time, so frames
                // come a whole frame apart however long each one's drawing took. Waiting after showing
                // instead put a light frame after a heavy one by as much as the heavy one took longer.
                GlFinish.Now();
                pace.Wait(drawnPace);
            }
            Raylib.EndDrawing();
            _observer?.FrameEnded(hidden: false);

            if (run.FirstFrameMs < 0)
            {
                run.FirstFrameMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
                _log.Log($"first frame drawn {run.FirstFrameMs:F0} ms after the process started");
                // Once the game shows, not before: the first frame does not wait for it (nor a run that ends with it).
                if (!lastFrame)
                {
                    spares.Idle(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                    still?.Prepare(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
                }
            }
            prefs.Flush(scene.Clock.Time);
            if (lastFrame) break;
        }

        _observer?.Stopping();
        // Closing during a game saves it, exactly as going to the background does.
        // Before the first frame no component has started: there is no game yet that could be kept.
        if (scene.Clock.FrameCount > 0) game.Gui.OnApplicationQuit();
        online?.Leaving();
        prefs.Flush();
        // A game on its way to the server gets a second at most; the queue file keeps it otherwise.
        online?.Stop();
        window.Save();
        _observer?.Stopped();
        // Only --verbose shows this line, and nothing reads the log any more: reading the process's
        // figures costs a few milliseconds of every quit, so it is read only when it is shown.
        if (verbose) _log.Log($"peak working set {Process.GetCurrentProcess().PeakWorkingSet64 / (1024 * 1024)} MB");
        Engine.Release(scene);
        audio.Close();
        // GPU resources go while the window, and so the GL context, is still open.
        composites?.Dispose();
        still?.Dispose();
        picture?.Dispose();
        ColourTarget.FreeSpare();
        fonts.Dispose();
        atlas.Dispose();
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>The fonts, the preferences, the services and the scene: everything of the game that needs no window.</summary>
    private StartedGame BuildGame(AudioOutput audio)
    {
        var fonts = GameFonts.Open(_log);
        var prefs = new FilePreferenceStore(_options.DataDir, warning => _log.Warning(warning));
        _observer?.PreferencesOpened(prefs, _log);
        var settings = DesktopSettings.Load(_log);
        var services = new PlatformServices(prefs, new GameRandom(_options.Seed ?? Environment.TickCount), _log,
            new Localization(), new App(settings.Version), audio.Backend);
        var game = GameSceneBuilder.Build(services, settings, audio.Lengths);
        var records = new FileRecordStore(prefs.DataDirectory, warning => _log.Warning(warning));
        game.Board.Recorder = new GameRecorder(records);
        return new StartedGame(fonts, prefs, settings, services, game, records);
    }

    /// <summary>The game against the leaderboard server named on the command line or in the environment; none plays the local game alone.</summary>
    private OnlineGame? StartOnline(GameScene game, FileRecordStore records, string dataDirectory)
    {
        var server = _options.ResolveServer(Environment.GetEnvironmentVariable, out var problem);
        if (problem.Length > 0) _log.Warning(problem);
        if (server is null) return null;
        try
        {
            return OnlineGame.Install(server, game, records, records.Folder, records.LoadTop, dataDirectory, _log, TimeProvider.System);
        }
        catch (IOException e)
        {
            _log.Warning("Online: " + e.Message + "; the game plays without the server");
            return null;
        }
    }

    /// <summary>Every block picture of every skin: what can stand on a board cell.</summary>
    private static IEnumerable<string> BlockSprites()
    {
        for (var skin = 0; skin < SkinsScreenBuilder.SkinCount; skin++)
            for (var colour = 1; colour <= 6; colour++)
                for (var direction = 1; direction <= 4; direction++)
                    yield return Block.SpriteName(skin, colour, direction);
    }
}

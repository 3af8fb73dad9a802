using Tarnwick.Testing;
using System.Diagnostics;
using Tarnwick.Platform;
using Tarnwick.Desktop.Host;
using Tarnwick.Desktop.Storage;

namespace Tarnwick.Desktop.Harness;

/// <summary>
/// Everything the harness adds to a run of the game: the state report and the control file, the
/// screenshots, the frame report, the bot, the bench board, a failing sign-in, slowed saves and
/// cells drawn apart from their blocks, each only when its option or switch asks for it.
/// </summary>
internal sealed class HarnessObserver(HarnessOptions options) : GameObserver
{
    /// <summary>Set to 1, every block is drawn over its own cell instead of as one picture with it
    /// (for comparing pictures and frame costs).</summary>
    public const string PlainCellsVariable = "TARNWICK_PLAIN_CELLS";

    /// <summary>Set to 1, everything is blended every frame instead of what stands still being copied from
    /// its picture (for comparing pictures and frame costs).</summary>
    public const string PlainStillVariable = "TARNWICK_PLAIN_STILL";

    /// <summary>Set to 1, every font keeps a texture of its own instead of sharing the art's (for comparing
    /// pictures and frame costs).</summary>
    public const string OwnFontTexturesVariable = "TARNWICK_OWN_FONT_TEXTURES";

    /// <summary>Set to 1, a still window's redraws draw the whole frame instead of copying its picture
    /// (for comparing pictures and idle costs).</summary>
    public const string PlainRefreshVariable = "TARNWICK_PLAIN_REFRESH";

    /// <summary>Set to 1, a still window's picture, and the picture of what stands still in a frame, are
    /// copied as a drawn quad instead of blitted (for comparing pictures and costs; the quad is what a GL
    /// that cannot blit them gets).</summary>
    public const string QuadRefreshVariable = "TARNWICK_QUAD_REFRESH";

    /// <summary>A file name: the first redraw copied from the frame's picture is saved there (for comparing
    /// it with the frame drawn in full).</summary>
    public const string CopiedRedrawShotVariable = "TARNWICK_COPIED_REDRAW_SHOT";

    private string? _copiedRedrawShot = Environment.GetEnvironmentVariable(CopiedRedrawShotVariable);

    /// <summary>A file name: with --screenshot, the last frame is drawn again in full, every item blended in
    /// order, and saved there (for comparing it with the frame the window shows).</summary>
    public const string DrawnInFullShotVariable = "TARNWICK_DRAWN_IN_FULL_SHOT";

    private readonly string? _drawnInFullShot = Environment.GetEnvironmentVariable(DrawnInFullShotVariable);

    /// <summary>Set to 1, every frame is drawn, also one that shows nothing new (for measuring what a frame costs).</summary>
    public const string DrawEveryFrameVariable = "TARNWICK_DRAW_EVERY_FRAME";

    private readonly Stopwatch _tick = new();
    private FrameTimes? _frames;
    private FrameLog? _frameLog;
    // Stopwatch timestamps of the frame's steps, for the frame log.
    private long _startedAt, _updatedAt, _drawnAt, _lastEndedAt;
    private int _fontsBefore, _compositesBefore, _collectionsBefore;
    private long _compiledBefore;
    private double _fontMsBefore, _compileMsBefore;
    private AutomationControl? _control;
    private StateReport? _report;
    private FrameCounter? _counter;
    private BenchBoard? _bench;
    private RunningGame? _run;
    private long _allocatedBefore;
    private double _update;

    /// <summary>Frames a second to hold while measuring frames (a whole number, 1 to 1000); unset, measuring runs uncapped.</summary>
    public const string FrameCapVariable = "TARNWICK_FRAME_CAP";

    // Measuring frames runs uncapped, so a frame's time is its work and not the wait for the next one;
    // a cap asked for measures how evenly the frames come at the rate players get.
    public override int FrameRate => options.FramesReportPath is null ? 60 : MeasuringCap(Environment.GetEnvironmentVariable(FrameCapVariable));

    /// <summary>The cap asked for while measuring; anything but a whole number from 1 to 1000 leaves it uncapped (0).</summary>
    internal static int MeasuringCap(string? text) =>
        int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var fps) && fps is >= 1 and <= 1000 ? fps : 0;

    public override bool ComposedCells => Environment.GetEnvironmentVariable(PlainCellsVariable) != "1";

    public override bool StillLayers => Environment.GetEnvironmentVariable(PlainStillVariable) != "1";

    public override bool SharedGlyphs => Environment.GetEnvironmentVariable(OwnFontTexturesVariable) != "1";

    public override bool FramePicture => Environment.GetEnvironmentVariable(PlainRefreshVariable) != "1";

    public override bool BlitFramePicture => Environment.GetEnvironmentVariable(QuadRefreshVariable) != "1";

    public override bool DrawEveryFrame => Environment.GetEnvironmentVariable(DrawEveryFrameVariable) == "1";

    public override bool MustDraw => _control?.PendingScreenshot is not null;

    public override void PreferencesOpened(FilePreferenceStore prefs, DebugLog log) => SlowSaves.Apply(prefs, log);

    public override void ServicesInstalled(RunningGame run)
    {
        if (!options.FailingSignIn) return;
        var native = run.Services.Native;
        native.GameService = new RefusedSignIn(run.Desktop.Games, native.Queue);
    }

    public override void Started(RunningGame run)
    {
        _run = run;
        var game = run.Game;
        // Room for a run of the length asked at up to 1,000 frames a second (uncapped, a frame or more a millisecond is rare).
        if (options.FramesReportPath is not null) _frames = new FrameTimes((int)Math.Min(4e6, (options.ExitAfterSeconds ?? 60) * 1000));
        if (options.FrameLogPath is not null) _frameLog = new FrameLog((int)Math.Min(4e6, (options.ExitAfterSeconds ?? 60) * 1000));
        if (options.ControlFile is { } control) _control = new AutomationControl(control, run.Log, run.Services.Native.Console);
        if (options.StateFile is { } state)
        {
            _report = new StateReport(state, game, _control, run.Log, run.Desktop, run.Services.Native) { Window = run.Window, Online = run.Online };
            if (_control is not null) _counter = new FrameCounter(FrameCounter.PathFor(state), run.Log);
        }
        if (options.AutoPlay) game.Scene.CreateNode("AutoPlayer").AddComponent<AutoPlayer>().Attach(game, run.Options.Seed ?? 1);
        if (options.BenchBoardBlocks is { } blocks)
        {
            _bench = game.Scene.CreateNode("BenchBoard").AddComponent<BenchBoard>();
            _bench.Attach(game, blocks);
        }
    }

    public override void FrameStarting()
    {
        _control?.Poll();
        if (_control?.TakeFramesAsked() is > 0 and var passes)
        {
            // The count is that of the state report: without one there is nothing to count with.
            if (_counter is null) _run!.Log.Warning("frames were asked for without a state file; they are not counted");
            else _counter.Ask(_report!.Frames, passes);
        }
        _allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        if (_frameLog is not null)
        {
            _startedAt = Stopwatch.GetTimestamp();
            _fontsBefore = _run!.Fonts.RasterisedCount;
            _fontMsBefore = _run.Fonts.RasterisedMs;
            _compositesBefore = _run.Composites?.MadeCount ?? 0;
            _collectionsBefore = GC.CollectionCount(0);
            _compiledBefore = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
            _compileMsBefore = System.Runtime.JitInfo.GetCompilationTime(currentThread: true).TotalMilliseconds;
        }
        _tick.Restart();
    }

    public override bool StopRequested => _control?.QuitRequested == true;

    // The first frame's tick is the time since the loop began, a fraction of a millisecond: a short
    // --exit-after still draws a second frame, which --first-frame does not.
    public override bool IsLastFrame(Scene scene) =>
        options.FirstFrameOnly || (options.ExitAfterSeconds is { } limit && scene.Clock.Time >= limit);

    public override void Updated()
    {
        _frames?.Sample(_run!.Game.Scene.Clock.Time);
        _update = _tick.Elapsed.TotalMilliseconds;
        if (_frameLog is not null) _updatedAt = Stopwatch.GetTimestamp();
        _tick.Restart();
    }

    public override void Drawn(bool lastFrame)
    {
        if (_frameLog is not null) _drawnAt = Stopwatch.GetTimestamp();
        var log = _run!.Log;
        if (lastFrame && options.ScreenshotPath is { } shot)
        {
            Screenshot.Capture(shot, log);
            if (_drawnInFullShot is { Length: > 0 } full) Screenshot.CaptureDrawnInFull(full, _run.Renderer, _run.Game.Scene, log);
        }
        if (_copiedRedrawShot is { Length: > 0 } copied && _run.Picture is { LastCopied: true })
        {
            Screenshot.Capture(copied, log);
            _copiedRedrawShot = null;
        }
        if (_control?.PendingScreenshot is { } requested)
        {
            Screenshot.Capture(requested, log);
            _control.ScreenshotDone();
        }
    }

    public override void FrameEnded(bool hidden)
    {
        var scene = _run!.Game.Scene;
        if (hidden)
        {
            _report?.Write(scene, 0, hidden: true);
            CountPass();
            return;
        }
        _frames?.Add(_update, _tick.Elapsed.TotalMilliseconds, GC.GetAllocatedBytesForCurrentThread() - _allocatedBefore);
        if (_frameLog is not null) LogFrame();
        if (_bench is { Settled: true })
        {
            // The benchmark measures the still board alone, not the way there.
            _frames?.Restart();
            _run.Log.Log("the bench board stands: frames are measured from here");
            _bench = null;
        }
        _report?.Write(scene, _run.Renderer.LastDrawCount);
        CountPass();
    }

    /// <summary>After the report of every pass, drawn or not: a driver waiting on the game's frames sees this one end.</summary>
    private void CountPass() => _counter?.Passed(_report!.Frames);

    private void LogFrame()
    {
        var run = _run!;
        var ended = Stopwatch.GetTimestamp();
        var renderer = run.Renderer;
        double Ms(long from, long to) => from == 0 ? 0.0 : Stopwatch.GetElapsedTime(from, to).TotalMilliseconds;
        var times = new FrameLog.Times(run.Game.Scene.Clock.Time, Ms(_lastEndedAt, _startedAt), Ms(_startedAt, _updatedAt),
            Ms(_updatedAt, _drawnAt), Ms(_drawnAt, ended), Ms(_lastEndedAt, ended));
        var work = new FrameLog.Work(renderer.LastQuads, renderer.LastQuadArea, renderer.LastTextureChanges,
            run.Fonts.RasterisedCount - _fontsBefore, run.Fonts.RasterisedMs - _fontMsBefore, GC.CollectionCount(0) - _collectionsBefore,
            (run.Composites?.MadeCount ?? 0) - _compositesBefore,
            (int)(System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - _compiledBefore),
            System.Runtime.JitInfo.GetCompilationTime(currentThread: true).TotalMilliseconds - _compileMsBefore, (int)run.Game.GameController.GameState);
        _frameLog!.Add(times, work);
        _lastEndedAt = ended;
    }

    public override void FrameSkipped()
    {
        _report?.Write(_run!.Game.Scene, _run.Renderer.LastDrawCount);
        CountPass();
    }

    public override void Stopping() => _frames?.Stop();

    public override void Stopped()
    {
        if (_run is not { } run) return;
        var renderer = run.Renderer;
        _report?.Write(run.Game.Scene, renderer.LastDrawCount, force: true);
        _frameLog?.Write(options.FrameLogPath!, state => ((EGameState)state).ToString());
        _frames?.Write(options.FramesReportPath!, run.FirstFrameMs, renderer.LastSprites, renderer.LastLabels, renderer.LastSpriteArea,
            renderer.LastQuads, renderer.LastQuadArea, renderer.LastTextureChanges, renderer.AtlasSize);
    }
}

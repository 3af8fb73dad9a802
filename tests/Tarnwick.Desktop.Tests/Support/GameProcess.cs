using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Desktop.Tests.Support;

/// <summary>
/// The real game in its own process and window, run through the harness, driven by real pointer events
/// (xdotool) and watched through its state file and its own screenshots. Waits are on what the game
/// reports (a state, its settled word, its clock, the passes of its loop), each bounded by a generous
/// timeout that fails the test. A key or the pointer is held for a number of the game's own frames, never
/// for a time: on a loaded machine a time is fewer frames than meant, on a quiet one it is time lost.
/// </summary>
internal sealed class GameProcess : IDisposable
{
    private static readonly TimeSpan DefaultWait = TimeSpan.FromSeconds(40);

    private readonly Process _process;
    private readonly List<string> _log = new();
    private readonly string _stateFile;
    private readonly string _controlFile;
    private readonly string _frameFile;
    private readonly string _work;
    private string? _windowId;
    private readonly string? _display;

    public GameProcess(string dataDir, int seed, int width, int height, params string[] extra)
        : this(dataDir, seed, width, height, extra, display: null)
    {
    }

    /// <summary>The game on an X display of the test's own (<see cref="PrivateXServer"/>), driven there too.</summary>
    public static GameProcess OnDisplay(string display, string dataDir, int seed, int width, int height, params string[] extra) =>
        new(dataDir, seed, width, height, extra, display);

    private GameProcess(string dataDir, int seed, int width, int height, string[] extra, string? display)
    {
        _display = display;
        _work = Directory.CreateTempSubdirectory("tarnwick-run-").FullName;
        _stateFile = Path.Combine(_work, "state.txt");
        _controlFile = Path.Combine(_work, "control.txt");
        _frameFile = _stateFile + ".frame";
        var start = new ProcessStartInfo(InterruptIgnored ? "env" : "dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        // A shell without job control starts what it puts in the background with SIGINT ignored, and a
        // program keeps ignoring a signal it was started ignoring (what nohup relies on): tests run from
        // such a shell start the game with the signal's default, so that an interrupt sent to it is heard.
        if (InterruptIgnored)
        {
            start.ArgumentList.Add("--default-signal=INT");
            start.ArgumentList.Add("dotnet");
        }
        start.ArgumentList.Add(HarnessDll());
        foreach (var a in new[] { "--data-dir", dataDir, "--seed", seed.ToString(CultureInfo.InvariantCulture),
                     "--state-file", _stateFile, "--control-file", _controlFile, "--no-blur-pause", "--verbose" })
            start.ArgumentList.Add(a);
        // A size of 0 leaves the window to the game: the last session's, or its default.
        if (width > 0 && height > 0)
        {
            start.ArgumentList.Add("--window");
            start.ArgumentList.Add($"{width}x{height}");
        }
        foreach (var a in extra) start.ArgumentList.Add(a);
        if (display is not null) start.Environment["DISPLAY"] = display;
        _process = Process.Start(start) ?? throw new InvalidOperationException("the game did not start");
        _process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (_log) _log.Add(e.Data); };
        _process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (_log) _log.Add(e.Data); };
        _process.BeginErrorReadLine();
        _process.BeginOutputReadLine();
    }

    /// <summary>Whether this process was started with SIGINT ignored (its bit in the kernel's SigIgn mask).</summary>
    internal static readonly bool InterruptIgnored = SignalIgnored(File.Exists("/proc/self/status") ? File.ReadAllLines("/proc/self/status") : [], 2);

    /// <summary>Whether the "SigIgn:" line of a /proc status says signal <paramref name="signal"/> is ignored.</summary>
    internal static bool SignalIgnored(IEnumerable<string> status, int signal)
    {
        foreach (var line in status)
            if (line.StartsWith("SigIgn:", StringComparison.Ordinal))
                return ulong.TryParse(line["SigIgn:".Length..].Trim(), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var mask)
                    && (mask & (1UL << (signal - 1))) != 0;
        return false;
    }

    public string Log
    {
        get { lock (_log) return string.Join("\n", _log); }
    }

    public bool HasExited => _process.HasExited;

    public int Pid => _process.Id;

    public int ExitCode => _process.ExitCode;

    /// <summary>The game's own report of itself; empty until it has written one.</summary>
    public IReadOnlyDictionary<string, string> State()
    {
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        try
        {
            foreach (var line in File.ReadAllLines(_stateFile))
            {
                var eq = line.IndexOf('=');
                if (eq > 0) result[line[..eq]] = line[(eq + 1)..];
            }
        }
        catch (IOException) { }
        return result;
    }

    public IReadOnlyDictionary<string, string> WaitFor(Func<IReadOnlyDictionary<string, string>, bool> condition, string what, TimeSpan? timeout = null)
    {
        var until = DateTime.UtcNow + (timeout ?? DefaultWait);
        while (DateTime.UtcNow < until)
        {
            var state = State();
            if (state.Count > 0 && condition(state)) return state;
            if (_process.HasExited) throw new Xunit.Sdk.XunitException($"the game exited ({_process.ExitCode}) while waiting for {what}\n{Log}");
            Thread.Sleep(50);
        }
        throw new Xunit.Sdk.XunitException($"timed out waiting for {what}; last state:\n{string.Join("\n", State().Select(kv => kv.Key + "=" + kv.Value))}\n{Log}");
    }

    /// <summary>
    /// Taps a key until the game's report says it took it: for a key the game only takes once a bar or
    /// panel has come in, whose arrival the report does not name. Bounded, and fails with the last state.
    /// </summary>
    public IReadOnlyDictionary<string, string> TapKeyUntil(string key, Func<IReadOnlyDictionary<string, string>, bool> taken, string what)
    {
        for (var tries = 0; tries < 20; tries++)
        {
            TapKey(key);
            var until = DateTime.UtcNow + TimeSpan.FromSeconds(0.5);
            while (DateTime.UtcNow < until)
            {
                var state = State();
                if (state.Count > 0 && taken(state)) return state;
                Thread.Sleep(50);
            }
        }
        return WaitFor(taken, what);
    }

    public IReadOnlyDictionary<string, string> WaitForState(string state, TimeSpan? timeout = null) =>
        WaitFor(s => s.GetValueOrDefault("state") == state, "state " + state, timeout);

    /// <summary>
    /// Waits until the game says it has settled (no screen moving, no interface routine, nothing that
    /// plays once still playing, the state standing) with the state also meeting <paramref name="condition"/>:
    /// the moment a player would judge the screen or press the next button.
    /// </summary>
    public IReadOnlyDictionary<string, string> WaitForSettled(Func<IReadOnlyDictionary<string, string>, bool> condition, string what, TimeSpan? timeout = null) =>
        WaitFor(s => s.GetValueOrDefault("settled") == "1" && condition(s), what + ", settled", timeout);

    /// <summary>
    /// Waits for a report written after this call that says settled, whatever the state: for a still
    /// moment in the middle of a gesture, where the report before it may also have said settled. The
    /// report is written at least once a second (it tells the game's clock), so a fresh one comes.
    /// </summary>
    public IReadOnlyDictionary<string, string> WaitForRest(string what, Func<IReadOnlyDictionary<string, string>, bool>? condition = null)
    {
        var from = ReportFrame(State());
        return WaitFor(s => ReportFrame(s) > from && s.GetValueOrDefault("settled") == "1" && (condition?.Invoke(s) ?? true), what + ", settled");
    }

    private static long ReportFrame(IReadOnlyDictionary<string, string> state) =>
        long.TryParse(state.GetValueOrDefault("frame"), NumberStyles.None, CultureInfo.InvariantCulture, out var frame) ? frame : -1;

    /// <summary>Waits until the game has settled in <paramref name="state"/>.</summary>
    public IReadOnlyDictionary<string, string> WaitForSettled(string state, TimeSpan? timeout = null) =>
        WaitForSettled(s => s.GetValueOrDefault("state") == state, "state " + state, timeout);

    /// <summary>
    /// Lets at least <paramref name="seconds"/> of the game's own clock pass, as the game counts them (its
    /// report tells whole seconds): for what must not happen within a time, judged on the game's time.
    /// </summary>
    public IReadOnlyDictionary<string, string> WaitGameSeconds(int seconds)
    {
        var from = GameSeconds(WaitFor(s => s.ContainsKey("seconds"), "the game's clock"));
        return WaitFor(s => GameSeconds(s) >= from + seconds + 1, $"{seconds} s of game time", DefaultWait + TimeSpan.FromSeconds(2 * seconds));
    }

    private static long GameSeconds(IReadOnlyDictionary<string, string> state) => long.Parse(state["seconds"], CultureInfo.InvariantCulture);

    /// <summary>
    /// Passes of the game's loop a press, a release or a pointer come to rest is held for. Counted from
    /// the last pass told when the wait begins, after the event was sent, the K passes that follow take in
    /// at least K - 1 of the game's looks at its input made after the event (each pass looks once, just
    /// before its count is told), so the game sees it in two frames at least: a press and release inside
    /// one frame is no press.
    /// </summary>
    public const int HeldFrames = 3;

    /// <summary>Passes between two steps of a drag: each place on the way is seen in one frame at least.</summary>
    public const int StepFrames = 2;

    // The game counts its passes in stretches asked for in its control file, and is asked again well
    // before a stretch runs out: a command is taken within five passes.
    private const int CountedPasses = 600;
    private const int CountingAhead = 240;
    // The end of the stretch the last asking meant to extend; while the counter still ends there, it is under way.
    private long _askedPast = long.MinValue;

    /// <summary>
    /// Waits until the game has ended <paramref name="frames"/> passes of its loop after this call, as it
    /// counts them itself (drawn or not, the window shown or not): a game that does not run its loop
    /// (stopped, hung) never gets there, however long the wait. The pass count reached.
    /// </summary>
    public long WaitFrames(int frames, TimeSpan? timeout = null)
    {
        var until = DateTime.UtcNow + (timeout ?? DefaultWait);
        long? from = null;
        (long Frame, long Until)? counter = null;
        while (DateTime.UtcNow < until)
        {
            counter = FrameCounter();
            // A count still being written is the last pass ended, so every one after it ends after
            // the call; the last count of a stretch that ran out may be from any time before.
            if (from is null && counter is { } live && live.Frame < live.Until) from = live.Frame;
            if (from is { } first && counter is { } now && now.Frame >= first + frames) return now.Frame;
            KeepCounting(counter);
            if (_process.HasExited) throw new Xunit.Sdk.XunitException($"the game exited ({_process.ExitCode}) while waiting for {frames} frames\n{Log}");
            Thread.Sleep(2);
        }
        throw new Xunit.Sdk.XunitException($"timed out waiting for {frames} frames of the game from frame {from?.ToString(CultureInfo.InvariantCulture) ?? "(none counted)"}; "
            + $"the counter says {counter?.ToString() ?? "nothing"}; last state:\n{string.Join("\n", State().Select(kv => kv.Key + "=" + kv.Value))}\n{Log}");
    }

    private void HoldFrames(int frames = HeldFrames) => WaitFrames(frames);

    /// <summary>The game's count of its passes and the last pass it counts for now, when it counts.</summary>
    private (long Frame, long Until)? FrameCounter()
    {
        try
        {
            long? frame = null, end = null;
            foreach (var line in File.ReadAllLines(_frameFile))
            {
                if (line.StartsWith("frame=", StringComparison.Ordinal)) frame = long.Parse(line["frame=".Length..], CultureInfo.InvariantCulture);
                else if (line.StartsWith("until=", StringComparison.Ordinal)) end = long.Parse(line["until=".Length..], CultureInfo.InvariantCulture);
            }
            return frame is { } f && end is { } u ? (f, u) : null;
        }
        catch (IOException) { return null; }
    }

    /// <summary>Asks the game to count on when its stretch ends soon (or it counts nothing yet), once for each stretch.</summary>
    private void KeepCounting((long Frame, long Until)? counter)
    {
        var end = counter?.Until ?? -1;
        if (counter is { } c && c.Until - c.Frame >= CountingAhead) return;
        if (_askedPast == end) return;
        _askedPast = end;
        Command("frames " + CountedPasses.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The camera as the game has it now, for mapping canvas units to window pixels.</summary>
    public Camera Camera()
    {
        var state = State();
        var size = state["viewport"].Split('x');
        var (width, height) = (float.Parse(size[0], CultureInfo.InvariantCulture), float.Parse(size[1], CultureInfo.InvariantCulture));
        // The window's shape picks the canvas, as in the game.
        var canvas = ScreenLayout.CanvasFor(width, height);
        var camera = new Camera();
        camera.SetCanvas(canvas.X, canvas.Y);
        camera.SetViewport(width, height);
        return camera;
    }

    public Vector2 ToWindow(Vector3 world) => Camera().WorldToScreen(world);

    /// <summary>The arrangement the game shows now, by its own report.</summary>
    public Arrangement Arrangement() =>
        State().GetValueOrDefault("arrangement") == "landscape" ? Tarnwick.Arrangement.Landscape : Tarnwick.Arrangement.Portrait;

    public string WindowId => _windowId ??= FindWindow();

    public void Click(Vector3 world)
    {
        var p = ToWindow(world);
        Xdotool("mousemove", "--window", WindowId, Px(p.X), Px(p.Y));
        HoldFrames();
        Xdotool("mousedown", "1");
        HoldFrames();
        Xdotool("mouseup", "1");
    }

    /// <summary>A click whose press and release reach the game together, as a touchpad tap does.</summary>
    public void QuickClick(Vector3 world)
    {
        var p = ToWindow(world);
        Xdotool("mousemove", "--window", WindowId, Px(p.X), Px(p.Y));
        HoldFrames();
        Xdotool("click", "1");
    }

    /// <summary>A key tapped at once, press and release together.</summary>
    public void TapKey(string key) => Xdotool("key", "--window", WindowId, key);

    /// <summary>
    /// Presses at one point, moves the pointer in steps to another, holds it there until the piece rests
    /// (and the game's report meets <paramref name="holdUntil"/>, when given) and lets go.
    /// </summary>
    public void Drag(Vector3 fromWorld, Vector3 toWorld, int steps = 12, Func<IReadOnlyDictionary<string, string>, bool>? holdUntil = null)
    {
        var from = ToWindow(fromWorld);
        var to = ToWindow(toWorld);
        Xdotool("mousemove", "--window", WindowId, Px(from.X), Px(from.Y));
        HoldFrames();
        Xdotool("mousedown", "1");
        HoldFrames();
        for (var i = 1; i <= steps; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)steps);
            Xdotool("mousemove", "--window", WindowId, Px(p.X), Px(p.Y));
            HoldFrames(StepFrames);
        }
        // Hold still until the piece has glided onto its snapped place, then drop it.
        WaitForRest("the held piece to glide onto its place", holdUntil);
        Xdotool("mouseup", "1");
    }

    /// <summary>Presses at a point and keeps the button down; <see cref="MoveTo"/> and <see cref="Release"/> go on from there.</summary>
    public void Press(Vector3 world)
    {
        var p = ToWindow(world);
        Xdotool("mousemove", "--window", WindowId, Px(p.X), Px(p.Y));
        HoldFrames();
        Xdotool("mousedown", "1");
        HoldFrames();
        _held = p;
    }

    /// <summary>Moves the held pointer in steps to a point and holds it there until the piece has glided onto it.</summary>
    public void MoveTo(Vector3 world, int steps = 12)
    {
        var to = ToWindow(world);
        for (var i = 1; i <= steps; i++)
        {
            var p = Vector2.Lerp(_held, to, i / (float)steps);
            Xdotool("mousemove", "--window", WindowId, Px(p.X), Px(p.Y));
            HoldFrames(StepFrames);
        }
        _held = to;
        WaitForRest("the held piece to glide onto its place");
    }

    public void Release()
    {
        Xdotool("mouseup", "1");
        HoldFrames();
    }

    private Vector2 _held;

    /// <summary>A key or chord as xdotool names it ("F11", "alt+Return"), sent to the game's window.</summary>
    public void Key(string keys)
    {
        // Held across frames, as a finger does: a press and release inside one frame is no press.
        Xdotool("keydown", "--window", WindowId, keys);
        HoldFrames();
        Xdotool("keyup", "--window", WindowId, keys);
    }

    /// <summary>Writes what the window shows now as a PNG into the tests' output folder, for a person to look at.</summary>
    public string SaveScreenshot(string name)
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, name + ".png");
        var before = int.Parse(State().GetValueOrDefault("screenshots", "0"), CultureInfo.InvariantCulture);
        Command("screenshot " + path);
        WaitFor(st => int.Parse(st.GetValueOrDefault("screenshots", "0"), CultureInfo.InvariantCulture) > before, "a screenshot");
        return path;
    }

    /// <summary>A real key press (XTEST) with the pointer resting over the window, which so has the keyboard.</summary>
    public void Key(Vector3 pointerAtWorld, string key)
    {
        var p = ToWindow(pointerAtWorld);
        Xdotool("mousemove", "--window", WindowId, Px(p.X), Px(p.Y));
        HoldFrames();
        Xdotool("key", key);
    }

    /// <summary>Types text with real key events, the pointer resting over the window.</summary>
    public void Type(Vector3 pointerAtWorld, string text)
    {
        var p = ToWindow(pointerAtWorld);
        Xdotool("mousemove", "--window", WindowId, Px(p.X), Px(p.Y));
        HoldFrames();
        Xdotool("type", "--delay", "40", text);
    }

    /// <summary>
    /// Writes a command for the game's control file, as the automation expects it, once the game has taken
    /// the one before: written over, a command not yet read would be lost.
    /// </summary>
    public void Command(string line)
    {
        var until = DateTime.UtcNow + DefaultWait;
        while (File.Exists(_controlFile) && !_process.HasExited)
        {
            if (DateTime.UtcNow >= until) throw new Xunit.Sdk.XunitException($"the game never took its last command, so '{line}' cannot follow\n{Log}");
            Thread.Sleep(5);
        }
        File.WriteAllText(_controlFile + ".tmp", line + "\n");
        File.Move(_controlFile + ".tmp", _controlFile, overwrite: true);
    }

    /// <summary>Moves the window's top left corner to (x, y) on the display.</summary>
    public void Move(int x, int y) => Xdotool("windowmove", "--sync", WindowId, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));

    public void Resize(int width, int height) => Xdotool("windowsize", WindowId, width.ToString(CultureInfo.InvariantCulture), height.ToString(CultureInfo.InvariantCulture));

    /// <summary>What the window shows now, as the game drew it.</summary>
    public RgbaImage Screenshot()
    {
        var before = int.Parse(State().GetValueOrDefault("screenshots", "0"), CultureInfo.InvariantCulture);
        var path = Path.Combine(_work, $"shot{before}.raw");
        Command("screenshot " + path);
        var state = WaitFor(s => int.Parse(s.GetValueOrDefault("screenshots", "0"), CultureInfo.InvariantCulture) > before, "a screenshot");
        var size = state["viewport"].Split('x');
        return RgbaImage.FromRaw(File.ReadAllBytes(path), int.Parse(size[0], CultureInfo.InvariantCulture), int.Parse(size[1], CultureInfo.InvariantCulture));
    }

    /// <summary>Asks for a screenshot without waiting for it; the game takes it with the next frame it draws.</summary>
    public string RequestScreenshot()
    {
        var path = Path.Combine(_work, $"requested{Guid.NewGuid():N}.raw");
        Command("screenshot " + path);
        return path;
    }

    public void Minimise(bool minimised) => X11.SetMinimised(ulong.Parse(WindowId, CultureInfo.InvariantCulture), minimised);

    /// <summary>Closes the window the way a window manager's close button does.</summary>
    public void CloseWindow() => X11.SendDeleteWindow(ulong.Parse(WindowId, CultureInfo.InvariantCulture));

    public bool WaitForExit(TimeSpan timeout) => _process.WaitForExit(timeout);

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            try { _process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            _process.WaitForExit(5000);
        }
        _process.Dispose();
        try { Directory.Delete(_work, recursive: true); } catch (IOException) { }
    }

    private string FindWindow()
    {
        var until = DateTime.UtcNow + DefaultWait;
        while (DateTime.UtcNow < until)
        {
            var found = Run("xdotool", ["search", "--pid", _process.Id.ToString(CultureInfo.InvariantCulture), "--name", "Tarnwick"], allowFailure: true, _display).Trim();
            if (found.Length > 0) return found.Split('\n')[0].Trim();
            Thread.Sleep(100);
        }
        throw new Xunit.Sdk.XunitException("the game's window did not appear\n" + Log);
    }

    private static string Px(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);

    private void Xdotool(params string[] args) => Run("xdotool", args, allowFailure: false, _display);

    internal static string Run(string file, string[] args, bool allowFailure, string? display = null)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (display is not null) start.Environment["DISPLAY"] = display;
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start) ?? throw new InvalidOperationException(file + " did not start");
        var output = p.StandardOutput.ReadToEnd();
        var error = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0 && !allowFailure) throw new Xunit.Sdk.XunitException($"{file} {string.Join(' ', args)} failed: {error}");
        return output;
    }

    /// <summary>Runs a build of the game to its end (a minute at most): its exit code and everything it printed.</summary>
    internal static (int Code, string Output) RunToExit(string dll, string[] args, Action<IDictionary<string, string?>>? environment = null)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        start.ArgumentList.Add(dll);
        foreach (var a in args) start.ArgumentList.Add(a);
        environment?.Invoke(start.Environment);
        using var p = Process.Start(start)!;
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            p.Kill(entireProcessTree: true);
            throw new Xunit.Sdk.XunitException("the game hung instead of exiting");
        }
        return (p.ExitCode, stderr.Result + stdout.Result);
    }

    /// <summary>The harness: the game with its automation, as every window test runs it.</summary>
    internal static string HarnessDll() => BuiltDll("Tarnwick.Desktop.Harness");

    /// <summary>The game as players get it, with no automation in it.</summary>
    internal static string ShippedDll() => BuiltDll("Tarnwick.Desktop");

    /// <summary>The leaderboard server, as the solution builds it.</summary>
    internal static string ServerDll() => BuiltDll("Tarnwick.Server");

    private static string BuiltDll(string project)
    {
        // The project's own build output, in the configuration these tests were built in: it runs from
        // there with the art and sound beside it.
        var here = AppContext.BaseDirectory;
        var configuration = typeof(GameProcess).Assembly
            .GetCustomAttributes(typeof(System.Reflection.AssemblyConfigurationAttribute), false)
            .OfType<System.Reflection.AssemblyConfigurationAttribute>().FirstOrDefault()?.Configuration ?? "Debug";
        var dir = new DirectoryInfo(here);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Tarnwick.sln"))) dir = dir.Parent;
        if (dir is null) throw new InvalidOperationException("the repository root was not found above " + here);
        var dll = Path.Combine(dir.FullName, "src", project, "bin", configuration, "net10.0", project + ".dll");
        if (!File.Exists(dll)) throw new InvalidOperationException("the game is not built: " + dll);
        return dll;
    }
}

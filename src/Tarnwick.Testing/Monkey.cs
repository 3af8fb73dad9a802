using System.Globalization;
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Testing;

/// <summary>
/// A seeded monkey on the headless host: random taps on every control (often twice, often with two
/// fingers), touches on and off the canvas, drags of the pieces and the axe, the back key, random
/// waits, going to the background and back, and relaunches on the same preference store, some after a
/// clean close and some as if the app was killed. After every frame it checks that nothing was logged
/// at error level, that the game rules hold (<see cref="GameInvariants"/>), that a continue question
/// only ever stands over a record that loads, and that the board never stays busy for ever. With a
/// service set that has them it also presses the host's keys, and checks that whatever stands on top
/// (the leaderboard panel, an advert card, the consent question, the console for keys) takes the input:
/// a touch or a key while it is up never changes the screens beneath it, and never quits the game.
/// </summary>
public sealed class Monkey : IDisposable
{
    /// <summary>Longer than any chain the board can run; a board busy for longer is stuck.</summary>
    public const float MaxResolveSeconds = 120f;

    private const int Fingers = 3;

    /// <summary>The frames a lesson piece is held on its marker: it follows the finger smoothly and must come to rest there.</summary>
    private const int LessonHoldFrames = 40;

    /// <summary>One relaunch in this many asks for the lesson again.</summary>
    private const int LessonRelaunchOdds = 4;

    private readonly int _seed;
    private readonly Random _random;
    private readonly IPreferenceStore _prefs;
    private readonly MonkeyServices _services;
    private HeadlessHost _host;
    private int _launch;
    private bool _touched;
    private bool _keyed;
    private int _keysPressed;
    private readonly Dictionary<string, int> _overlaysMet = new(StringComparer.Ordinal);
    private string? _failure;
    private string _action = "";
    private int _event;
    private long _frames;
    private int _relaunches;
    private int _gamesOver;
    private int _questions;
    private int _placements;
    private int _lessonsFinished;
    private double _busySince = -1;
    private bool _wasOver;
    private bool _wasAsking;
    private bool _wasInLesson;

    /// <param name="services">The services and keys of each launch; the headless host's scripted set without it.</param>
    public Monkey(int seed, IPreferenceStore? prefs = null, MonkeyServices? services = null)
    {
        _seed = seed;
        _random = new Random(seed);
        _prefs = prefs ?? new MemoryPreferenceStore();
        _services = services ?? MonkeyServices.Scripted;
        _host = Launch(relaunch: false);
    }

    /// <summary>The host of the current launch.</summary>
    public HeadlessHost Host => _host;

    /// <summary>Runs up to <paramref name="events"/> actions, stopping at the first broken rule.</summary>
    public MonkeyResult Run(int events)
    {
        var done = 0;
        for (; done < events && _failure is null; done++)
        {
            _event++;
            try { ActWatched(); }
            catch (Exception e) { Fail("threw " + e); }
        }
        return new MonkeyResult(_seed, done, _frames, _relaunches, _gamesOver, _questions, _placements, _lessonsFinished, _failure)
        {
            KeysPressed = _keysPressed,
            OverlaysMet = new Dictionary<string, int>(_overlaysMet, StringComparer.Ordinal),
        };
    }

    public void Dispose() => _host.Dispose();

    // ------------------------------------------------------------------ actions

    /// <summary>One action, and what it did to the screens beneath an overlay that was on top when it began.</summary>
    private void ActWatched()
    {
        _touched = false;
        _keyed = false;
        var launch = _launch;
        var top = GameInvariants.TopOverlay(_host.Game);
        if (top is not null) _overlaysMet[top] = _overlaysMet.GetValueOrDefault(top) + 1;
        // Only from a still picture: a screen already on its way, or the start-up's own screen change, is no doing of this input.
        // Nor while the board still resolves a move: its own routine may end the game in the frames this input takes.
        if (!GameInvariants.IsSettled(_host.Game) || _host.Game.GameController.StartingUp
            || _host.State is EGameState.GameWait or EGameState.TutorialWait) top = null;
        var beneath = top is null ? null : GameInvariants.ScreensBeneathOverlays(_host.Game);
        var before = $"{_host.State}/{GameInvariants.TopOverlay(_host.Game) ?? "-"}";
        Act();
        Remember(before);
        if (top is null || _failure is not null || launch != _launch) return;
        // The console takes the keys only; touches still reach the game around it.
        if (top == "Console" ? !_keyed : !(_touched || _keyed)) return;
        if (GameInvariants.TopOverlay(_host.Game) != top || _host.Game.GameController.StartingUp) return;
        var now = GameInvariants.ScreensBeneathOverlays(_host.Game);
        if (now != beneath) Fail($"{top} was on top, yet the input changed the screens beneath it from {beneath} to {now}");
        else if (GameInvariants.ScreensBeneathMoving(_host.Game, top) is { } moving) Fail($"{top} was on top, yet the input set {moving} moving beneath it");
    }

    private void Act()
    {
        // Games must get somewhere for the late screens (game over, continue) to be reached often.
        if (_host.State == EGameState.GamePlay && _random.Next(10) < 7) { DragSlot(); return; }
        // The lesson ends only when its last step is done; a player follows its arrows most of the time.
        if (_host.State == EGameState.Tutorial && _random.Next(10) < 7) { LessonMove(); return; }
        if (_services.Keys.Count > 0 && _random.Next(100) < 12) { PressKey(); return; }
        var roll = _random.Next(100);
        if (roll < 26) DragSlot();
        else if (roll < 44) TapControl(live: _random.Next(3) > 0);
        else if (roll < 50) DoubleTap();
        else if (roll < 56) TwoFingers();
        else if (roll < 66) RandomTouch();
        else if (roll < 70) DragAxe();
        else if (roll < 76) Back();
        else if (roll < 88) Wait(1 + _random.Next(90));
        else if (roll < 92) Background();
        else if (roll < 97) Quiet();
        else if (roll < 99) StepBackTap();
        else if (_random.Next(2) == 0) Relaunch(clean: _random.Next(2) == 0);
        else Wait(1);
    }

    private void TapControl(bool live)
    {
        var control = PickControl(live);
        _action = "tap " + control;
        var at = ControlPoint(control);
        Down(0, at);
        Frames(1 + _random.Next(3));
        Up(0, at);
        Frames(1);
    }

    private void DoubleTap()
    {
        var control = PickControl(live: true);
        _action = "double tap " + control;
        var at = ControlPoint(control);
        for (var i = 0; i < 2; i++)
        {
            Down(0, at);
            Frames(1);
            Up(0, at);
            Frames(1 + _random.Next(2));
        }
    }

    private void TwoFingers()
    {
        var first = PickControl(live: true);
        var second = PickControl(live: _random.Next(2) == 0);
        _action = "two fingers " + first + " and " + second;
        var a = ControlPoint(first);
        var b = ControlPoint(second);
        Down(0, a);
        Down(1, b);
        Frames(1 + _random.Next(2));
        Up(0, a);
        if (_random.Next(2) == 0) Frames(1);
        Up(1, b);
        Frames(1);
    }

    private void StepBackTap()
    {
        // Right after a placement, and while screens slide: the step back must never land off the game.
        _action = "step back";
        var at = ControlPoint("Game/StepBack");
        Down(0, at);
        Frames(1);
        Up(0, at);
        Frames(1 + _random.Next(20));
    }

    private void RandomTouch()
    {
        var finger = _random.Next(Fingers);
        _action = "touch finger " + finger.ToString(CultureInfo.InvariantCulture);
        // On the canvas and off it, into the margins around it.
        var at = RandomScreenPoint();
        Down(finger, at);
        Frames(1);
        var moves = _random.Next(9);
        for (var i = 0; i < moves; i++)
        {
            at = RandomScreenPoint();
            Down(finger, at);
            Frames(1);
        }
        Up(finger, at);
        Frames(1);
    }

    private void DragSlot()
    {
        var slot = _random.Next(_host.Game.Slots.Length);
        _action = "drag slot " + slot.ToString(CultureInfo.InvariantCulture);
        var target = DragTarget(forAxe: false);
        var before = _host.Game.Board.BlockCount;
        var dropped = Drag(_host.Game.Control("Game/Slot" + slot.ToString(CultureInfo.InvariantCulture)).Node.WorldPosition, target);
        if (dropped && _host.Game.Board.BlockCount == before + 4) _placements++;
    }

    /// <summary>What the lesson's step waits for: a tap, or the piece or the axe held on its marker until it fits.</summary>
    private void LessonMove()
    {
        var lesson = _host.Game.Tutorial;
        var step = lesson.Step;
        var next = lesson.CurrentStep + 1;
        var marker = next < lesson._tutorialSteps.Length && lesson._tutorialSteps[next]._additionalObjects.Length > 0
            ? lesson._tutorialSteps[next]._additionalObjects[0]._obj1Position
            : (Vector2?)null;
        var hold = LessonHoldFrames + _random.Next(20);
        switch (step?._userAction)
        {
            case UserAction.DragBlock when marker is { } target:
                var slot = step._numberBlock.ToString(CultureInfo.InvariantCulture);
                _action = "lesson drag slot " + slot;
                Drag(_host.Game.Control("Game/Slot" + slot).Node.WorldPosition, target, hold);
                break;
            case UserAction.DragAxe when marker is { } target:
                _action = "lesson drag axe";
                Drag(_host.Game.Control("Game/Axe").Node.WorldPosition, target, hold);
                break;
            default:
                // A tap anywhere on the canvas goes on from a message.
                _action = "lesson tap";
                var at = new Vector2(_random.Next(40, (int)ViewWidth - 40), _random.Next(40, (int)ViewHeight - 40));
                Down(0, at);
                Frames(1 + _random.Next(3));
                Up(0, at);
                Frames(1 + _random.Next(30));
                break;
        }
    }

    private void DragAxe()
    {
        _action = "drag axe";
        Drag(_host.Game.Control("Game/Axe").Node.WorldPosition, DragTarget(forAxe: true));
    }

    private bool Drag(Vector3 startWorld, Vector2 target, int? hold = null)
    {
        var start = _host.ScreenOf(startWorld);
        var end = _host.ScreenOfDrag(target);
        Down(0, start);
        Frames(1);
        const int moves = 6;
        for (var i = 1; i <= moves && _failure is null; i++)
        {
            Down(0, Vector2.Lerp(start, end, i / (float)moves));
            Frames(1);
        }
        Frames(hold ?? _random.Next(15));
        Up(0, end);
        Frames(1);
        return _failure is null;
    }

    private void Back()
    {
        if (_services.BackKey is { } key) { PressKey(key); return; }
        _action = "back";
        _touched = true;
        _host.Scene.Input.PressBack();
        Frames(1);
    }

    private void PressKey(string? key = null)
    {
        key ??= _services.Keys[_random.Next(_services.Keys.Count)];
        _action = "key " + key;
        _keysPressed++;
        var console = _host.Game.Services.Console;
        // A key the console takes counts as input to the console, not to what lies beneath it.
        _keyed = !console.IsOpen || _services.ReachesConsole(key);
        _services.Press!(_host, key);
        Frames(1 + _random.Next(3));
    }

    private void Wait(int frames)
    {
        _action = "wait " + frames.ToString(CultureInfo.InvariantCulture) + " frames";
        Frames(frames);
    }

    private void Background()
    {
        _action = "background";
        _host.Services.App.RaisePause(true);
        Frames(1 + _random.Next(30));
        _action = "foreground";
        _host.Services.App.RaisePause(false);
        Frames(1);
    }

    /// <summary>No input for a while: every block that left the board is back in its pool by then.</summary>
    private void Quiet()
    {
        _action = "quiet";
        Frames(90);
        if (_failure is not null || _host.State == EGameState.GameWait) return;
        var pool = PoolCollection.GetPool("Blocks");
        if (pool is null) return;
        var lent = 0;
        foreach (var e in pool.PoolElements) if (e.IsBusy) lent++;
        if (lent != _host.Game.Board.BlockCount)
            Fail($"{lent} blocks are lent but {_host.Game.Board.BlockCount} lie on the board");
    }

    private void Relaunch(bool clean)
    {
        _action = clean ? "close and relaunch" : "kill and relaunch";
        // A clean close runs the game's quit handler, as the window does; before the first frame the
        // game is not set up yet and closing then is the window's own affair, so that launch is killed.
        if (clean && _host.Scene.Clock.FrameCount > 0) _host.Game.Gui.OnApplicationQuit();
        _host.Dispose();
        _host = Launch(relaunch: true);
        _relaunches++;
        Check();
    }

    // ------------------------------------------------------------------ frames and checks

    private HeadlessHost Launch(bool relaunch)
    {
        _launch++;
        var host = new HeadlessHost(_random.Next(), _prefs, services: _services.Install);
        // The player has had the lesson, so Play goes to the games where most rules live. Now and then a
        // relaunch finds the lesson asked for again, as a store whose lesson flag fails its check reads,
        // so the first Play of that launch runs the lesson, over a saved game too.
        var lessonAgain = relaunch && _random.Next(LessonRelaunchOdds) == 0;
        SavingData.SetData(SavingData.TUTORIAL, lessonAgain ? 1 : 0);
        _busySince = -1;
        _wasOver = false;
        _wasAsking = false;
        _wasInLesson = false;
        return host;
    }

    private void Down(int finger, Vector2 at)
    {
        _touched = true;
        _host.Scene.Input.SetFinger(finger, true, at);
    }

    private void Up(int finger, Vector2 at) => _host.Scene.Input.SetFinger(finger, false, at);

    private void Frames(int count)
    {
        for (var i = 0; i < count && _failure is null; i++)
        {
            _host.StepFrames(1);
            _frames++;
            Check();
            if (_host.Services.App.QuitRequested && _failure is null)
            {
                // Quitting is the menu's answer to back; nothing laid over the menu may let it through.
                if (GameInvariants.TopOverlay(_host.Game) is { } over and not "Console") Fail($"the game quit with {over} on top");
                else Relaunch(clean: true);
            }
        }
    }

    private void Check()
    {
        if (_failure is not null) return;
        var log = _host.Log;
        if (log.ErrorCount > 0)
        {
            var last = "";
            foreach (var line in log.Recent) if (line.StartsWith("error: ", StringComparison.Ordinal)) last = line;
            Fail("logged at error level: " + last);
            return;
        }
        var broken = GameInvariants.Check(_host.Game);
        if (broken is not null) { Fail(broken); return; }

        var state = _host.State;
        var asking = state == EGameState.WhileContinue;
        if (asking && !_wasAsking)
        {
            _questions++;
            if (!_host.Game.SaveGame.IsStoredRecordUsable(out var why)) { Fail("the continue question stands over a record that cannot be used: " + why); return; }
        }
        _wasAsking = asking;

        // A lesson cut short by a relaunch does not count: only one that handed the screen back.
        var inLesson = _host.Game.Tutorial.IsRunning;
        if (_wasInLesson && !inLesson) _lessonsFinished++;
        _wasInLesson = inLesson;

        var over = _host.Game.Gui.GameOverScreenShown;
        if (over && !_wasOver) _gamesOver++;
        _wasOver = over;

        if (state == EGameState.GameWait)
        {
            if (_busySince < 0) _busySince = _host.Time;
            else if (_host.Time - _busySince > MaxResolveSeconds) Fail($"the board has been resolving for {MaxResolveSeconds} s");
        }
        else _busySince = -1;
    }

    private void Fail(string what)
    {
        _failure ??= string.Format(CultureInfo.InvariantCulture, "seed {0}, event {1} ({2}), time {3:F2} s, state {4}, screens {5}: {6}; before it: {7}",
            _seed, _event, _action, _host.Time, _host.State, GameInvariants.ShownScreens(_host.Game), what, string.Join(" | ", _recent));
    }

    // The last few actions with the state each began in, so a failure can be read without a rerun.
    private readonly Queue<string> _recent = new();

    private void Remember(string state)
    {
        if (_recent.Count == 8) _recent.Dequeue();
        _recent.Enqueue(state + ": " + _action);
    }

    // ------------------------------------------------------------------ picking

    private string PickControl(bool live)
    {
        var controls = _host.Game.Controls;
        if (live)
        {
            // What a player sees and can reach: the control is the topmost thing under its centre,
            // also while its screen is still sliding.
            var open = new List<string>();
            foreach (var (path, button) in controls)
                if (_host.Scene.Input.HitTest(_host.ScreenOf(button.Node.WorldPosition)) == button) open.Add(path);
            // Quitting relaunches the game; picked as often as the rest it would cut most games short.
            if (open.Count > 1 && _random.Next(4) > 0) open.Remove("Menu/Quit");
            if (open.Count > 0) return open[_random.Next(open.Count)];
        }
        var index = _random.Next(controls.Count);
        foreach (var path in controls.Keys)
            if (index-- == 0) return path;
        return "Menu/Play";
    }

    private Vector2 ControlPoint(string control)
    {
        var at = _host.ScreenOf(_host.Game.Control(control).Node.WorldPosition);
        // Anywhere on the control, not only its centre.
        return at + new Vector2(_random.Next(-20, 21), _random.Next(-20, 21));
    }

    private Vector2 RandomScreenPoint() =>
        new(_random.Next(-120, (int)ViewWidth + 120), _random.Next(-120, (int)ViewHeight + 120));

    // Touches are in window pixels: the whole window, whichever arrangement it shows.
    private float ViewWidth => _host.Scene.Camera.ViewportWidth;

    private float ViewHeight => _host.Scene.Camera.ViewportHeight;

    private Vector2 DragTarget(bool forAxe)
    {
        var roll = _random.Next(10);
        var board = _host.Game.Board;
        // The grid stands once the board had its first frame.
        if (roll < 6 && board._boardBlocks.Length > 0)
        {
            // A place that takes the drag: a free square for a piece, a square with a block for the axe.
            var places = new List<(int Row, int Column)>();
            for (var r = 0; r < board.HeightBoard - 1; r++)
                for (var c = 0; c < board.WidthBoard - 1; c++)
                {
                    var blocks = (board.BlockAt(r, c) is null ? 0 : 1) + (board.BlockAt(r + 1, c) is null ? 0 : 1)
                        + (board.BlockAt(r, c + 1) is null ? 0 : 1) + (board.BlockAt(r + 1, c + 1) is null ? 0 : 1);
                    if (forAxe ? blocks > 0 : blocks == 0) places.Add((r, c));
                }
            if (places.Count > 0)
            {
                var (row, column) = places[_random.Next(places.Count)];
                return HeadlessHost.PlaceCentre(row, column);
            }
        }
        if (roll < 8) return HeadlessHost.PlaceCentre(_random.Next(-1, 12), _random.Next(-1, 12));
        if (roll < 9) return WorldComtroller.BinTarget;
        return new Vector2(_random.Next(-300, 1000), _random.Next(-700, 900));
    }
}

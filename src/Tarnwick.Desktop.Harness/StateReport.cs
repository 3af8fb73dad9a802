using System.Numerics;
using System.Globalization;
using System.Text;
using Tarnwick.Desktop.Services;
using Tarnwick.Desktop.Storage;
using Tarnwick.Desktop.Window;

namespace Tarnwick.Desktop.Harness;

/// <summary>
/// For automated runs: a small text file, rewritten atomically when the game changes, telling the
/// state, score, which board cells hold a block (row by row from the bottom row up) and how the
/// canvas sits in the window, and whether the game has settled ("settled=1"). Tests wait on it,
/// never on the clock, and then judge the pixels.
/// </summary>
internal sealed class StateReport(string path, GameScene game, AutomationControl? control, Tarnwick.Platform.DebugLog log,
    DesktopServices? services = null, Platform.NativeServices? native = null)
{
    private bool _quietBefore;
    private EGameState _stateBefore;
    // Where the pieces and the axe stood at the last frame, and the last frame one of them moved:
    // a held piece glides after the pointer for a few frames once the pointer stops.
    private System.Numerics.Vector3[] _piecesBefore = [];
    private long _lastPieceMotion = -1;

    private readonly StringBuilder _text = new(512);
    private string _last = "";
    private long _frames;
    private long _hiddenFrames;
    private bool _failing;
    private bool _cleaned;

    /// <summary>Passes of the game's loop so far, as "frame=" tells them.</summary>
    public long Frames => _frames;

    /// <summary>The window's mode, when the report should tell it.</summary>
    public WindowMode? Window { get; init; }
    private bool? _rewarded;

    /// <summary>The skin in use, which skins are open, whether the skins screen is up and whether a rewarded
    /// advertising provider exists (without one the unlock button can only log).</summary>
    private void AppendSkins(Platform.Scene scene)
    {
        _rewarded ??= scene.FindAll<IRewardedAds>().Any();
        var shop = game.Skins;
        _text.Append("skin=").Append(GameController._numberCurrentSkin.ToString(CultureInfo.InvariantCulture)).Append('\n');
        _text.Append("skinsShown=").Append(game.IsShown("Skins") ? '1' : '0').Append('\n');
        _text.Append("skinsOpen=");
        for (var i = 0; i < shop._totalSkins; i++) _text.Append(shop.IsOpen(i) ? '1' : '0');
        _text.Append('\n');
        _text.Append("skinsMoving=").Append(shop._centerOnChild is { IsMoving: true } ? '1' : '0').Append('\n');
        _text.Append("rewarded=").Append(_rewarded.Value ? '1' : '0').Append('\n');
    }

    /// <summary>After a frame; <paramref name="hidden"/> for one not drawn because nobody can see the window.</summary>
    public void Write(Platform.Scene scene, int drawn, bool force = false, bool hidden = false)
    {
        _frames++;
        if (hidden) _hiddenFrames++;
        // Before the first frame the board is not built yet: there is nothing to report.
        if (scene.Clock.FrameCount == 0) return;
        WatchPieces();
        if (!force && _frames % 6 != 0) return;
        var camera = scene.Camera;
        var board = game.Board;
        _text.Clear();
        var state = game.GameController.GameState;
        _text.Append("state=").Append(state).Append('\n');
        // Settled once it has been quiet in the same state over two looks, a tenth of a second apart:
        // one quiet frame between two slides that follow each other is not yet the screen to judge.
        var busy = Busy(scene);
        var quiet = busy is null;
        _text.Append("settled=").Append(quiet && _quietBefore && state == _stateBefore ? '1' : '0').Append('\n');
        // What keeps it from settling, for the message of a test that waited in vain.
        _text.Append("busy=").Append(busy).Append('\n');
        (_quietBefore, _stateBefore) = (quiet, state);
        _text.Append("score=").Append(game.Gui.Score.ToString(CultureInfo.InvariantCulture)).Append('\n');
        _text.Append("axes=").Append(game.Axe.Count.ToString(CultureInfo.InvariantCulture)).Append('\n');
        _text.Append("screenshots=").Append((control?.ScreenshotsTaken ?? 0).ToString(CultureInfo.InvariantCulture)).Append('\n');
        _text.Append("continue=").Append(game.IsShown("Continue") ? '1' : '0').Append('\n');
        // Every screen on show, in the scene's order: a tour of the screens waits on these.
        _text.Append("shown=").AppendJoin(',', game.Screens.Keys.Where(game.IsShown)).Append('\n');
        if (services is not null) ServiceLines(services);
        _text.Append("cells=");
        for (var r = 0; r < board.HeightBoard; r++)
            for (var c = 0; c < board.WidthBoard; c++)
                _text.Append(board.BlockAt(r, c) is { } b ? (char)('0' + b.ColorNumber) : '.');
        _text.Append('\n');
        _text.Append("dirs=");
        for (var r = 0; r < board.HeightBoard; r++)
            for (var c = 0; c < board.WidthBoard; c++)
                _text.Append(board.BlockAt(r, c) is { } b ? (char)('0' + b.Direction) : '.');
        _text.Append('\n');
        AppendSkins(scene);
        _text.Append("slot0=");
        var slot = game.Slots[0];
        for (var b = 0; b < 4; b++) _text.Append((char)('0' + slot._colorNumber[b]));
        _text.Append('\n');
        AppendLesson();
        _text.Append(CultureInfo.InvariantCulture, $"viewport={camera.ViewportWidth:F0}x{camera.ViewportHeight:F0}\n");
        _text.Append(CultureInfo.InvariantCulture, $"scale={camera.Scale:R}\noffset={camera.OffsetX:R},{camera.OffsetY:R}\n");
        _text.Append(CultureInfo.InvariantCulture, $"arrangement={game.Layout.Arrangement.ToString().ToLowerInvariant()}\ncanvas={camera.CanvasWidth:F0}x{camera.CanvasHeight:F0}\n");
        // What rewards and warns the player, so a test can catch the moment to look at it.
        var chain = ChainBanner.Instance;
        _text.Append("chain=").Append(chain is not null && chain.Node.WorldAlpha > 0.5f ? chain.Factor.ToString(CultureInfo.InvariantCulture) : "0").Append('\n');
        var flash = game.Screens["Game"].Find("NewBest");
        _text.Append("newbest=").Append(flash is not null && flash.WorldAlpha > 0.5f ? '1' : '0').Append('\n');
        var replay = ReplayPlayer.Instance;
        _text.Append("replay=").Append(replay?.Status ?? "off").Append('\n');
        _text.Append("replay_played=").Append((replay?.Played ?? 0).ToString(CultureInfo.InvariantCulture)).Append('\n');
        _text.Append("replay_speed=").Append((replay?.Speed ?? 1).ToString(CultureInfo.InvariantCulture)).Append('\n');
        _text.Append("gameover=").Append(game.Gui.GameOverScreenShown && game.IsShown("GameOver") ? '1' : '0').Append('\n');
        _text.Append("badge=").Append(game.Screens["GameOver"].Find("NewBest")?.ActiveSelf == true ? '1' : '0').Append('\n');
        var refused = false;
        foreach (var s in game.Slots) refused |= s.IsRefused;
        _text.Append("refused=").Append(refused ? '1' : '0').Append('\n');
        // What the player holds, and whether every piece rests in its slot (a lost release leaves one hanging).
        var input = game.Input;
        _text.Append("held=").Append(input._dragBlock ? "piece" : input._dragAxe ? "axe" : "none").Append('\n');
        var home = true;
        foreach (var s in game.Slots) home &= Vector3.DistanceSquared(s.Node.LocalPosition, s.RestingPlace) < 0.01f;
        _text.Append("slots_home=").Append(home ? '1' : '0').Append('\n');
        _text.Append("axe_refused=").Append(game.Axe.IsRefused ? '1' : '0').Append('\n');
        // The keys' target place (row, column) and the input the game believes the player uses.
        _text.Append(CultureInfo.InvariantCulture, $"cursor={game.Cursor.Row},{game.Cursor.Column}\ninput={game.LastInput.Kind}\n");
        if (PlayerOptions.Instance is { } options)
            _text.Append(CultureInfo.InvariantCulture, $"music_level={options.MusicLevel * 100f:F0}\neffects_level={options.EffectsLevel * 100f:F0}\n");
        if (Window is { } window)
            _text.Append("fullscreen=").Append(window.IsFullscreen ? '1' : '0').Append('\n')
                .Append("toggles=").Append(window.Toggles.ToString(CultureInfo.InvariantCulture)).Append('\n')
                .Append(CultureInfo.InvariantCulture, $"placement={window.Windowed.X},{window.Windowed.Y},{window.Windowed.Width}x{window.Windowed.Height}\n");
        // Whole seconds of the game's clock, so a test can let game time pass without its own clock.
        _text.Append("seconds=").Append(((long)scene.Clock.Time).ToString(CultureInfo.InvariantCulture)).Append('\n');
        _text.Append("hidden_frames=").Append(_hiddenFrames.ToString(CultureInfo.InvariantCulture)).Append('\n');
        var text = _text.ToString();
        if (!force && text == _last) return;
        _last = text;
        if (!_cleaned)
        {
            // What a killed run left half-written is of no use to anyone.
            AtomicFile.RemoveStaleTemps(path);
            _cleaned = true;
        }
        try
        {
            AtomicFile.Write(path, Encoding.UTF8.GetBytes(text + "frame=" + _frames.ToString(CultureInfo.InvariantCulture) + "\n"), durable: true);
            _failing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_failing) log.Warning($"the state file '{path}' cannot be written: {e.Message}");
            _failing = true;
        }
    }

    /// <summary>
    /// Nothing of the screen flow is under way: the start-up delay is over, the state is not one that
    /// passes by itself (the board sliding and matching, the lesson waiting), no screen slides or fades
    /// or is about to, the interface runs no routine (the score counting up, a delayed change), no piece
    /// or axe has moved in the last frames (a held piece gliding after the pointer), the skins strip
    /// neither glides nor would be flung by a release, and no
    /// tween that plays once moves, fades or scales anything shown (a score pop-up, a banner fading).
    /// Tweens that loop for ever (a sweeping shimmer) and colour cycles (the title breathing, one colour
    /// tween after another for as long as the menu stands) are part of the still picture.
    /// </summary>
    private string? Busy(Platform.Scene scene)
    {
        var controller = game.GameController;
        if (controller.StartingUp) return "starting";
        if (controller.GameState is EGameState.GameWait or EGameState.TutorialWait) return "state";
        var gate = game.Gate;
        foreach (var screen in gate._screens)
            if (gate.IsMoving(screen)) return "screen " + screen.Name;
        var scheduler = scene.Scheduler;
        if (scheduler.CountFor(game.Gui) > 0 || scheduler.HasInvokes(game.Gui)) return "interface routine";
        if (GUIAnimator.Instance is { } animator && scheduler.CountFor(animator) > 0) return "interface tweens";
        if (_frames - _lastPieceMotion < 3) return "piece moving";
        // The skins strip gliding to a card, or held and still carrying the speed a release would fling it with.
        if (game.Skins._centerOnChild is { } strip && (strip.IsMoving || strip.View is { IsDragging: true } view && Math.Abs(view.Velocity) > 1f))
            return "skins strip moving";
        foreach (var tween in scene.FindAll<Platform.Tween>())
            if (tween.Enabled && tween.Style == Platform.TweenStyle.Once && tween is not Platform.TweenColor && tween.Node.ActiveInHierarchy)
                return "tween " + tween.Node.Name;
        return null;
    }

    /// <summary>Notes the frame when a piece or the axe moved (held, gliding or sliding back), looked at every frame.</summary>
    private void WatchPieces()
    {
        var slots = game.Slots;
        if (_piecesBefore.Length != slots.Length + 1) _piecesBefore = new System.Numerics.Vector3[slots.Length + 1];
        for (var i = 0; i <= slots.Length; i++)
        {
            var at = i < slots.Length ? slots[i].Node.LocalPosition : game.Axe.Node.LocalPosition;
            // Any change at all: the lesson takes a drop only once the piece stands exactly on its mark.
            if (at != _piecesBefore[i]) _lastPieceMotion = _frames;
            _piecesBefore[i] = at;
        }
    }

    private void ServiceLines(DesktopServices services)
    {
        var views = game.Services;
        _text.Append("card=").Append(services.Adverts.Showing.ToString().ToLowerInvariant()).Append('\n');
        _text.Append("rewarded_ready=").Append(services.Adverts.IsRewardedAdReady() ? '1' : '0').Append('\n');
        _text.Append("banner=").Append(services.Adverts.BannerShown ? '1' : '0').Append('\n');
        _text.Append("banner_seen=").Append(services.Adverts.BannerOnView ? '1' : '0').Append('\n');
        _text.Append("consent=").Append(game.IsShown("Consent") ? '1' : '0').Append('\n');
        _text.Append("consent_status=").Append(services.Privacy.GlobalDataPrivacyConsent).Append('\n');
        _text.Append("countdown=").Append(views.RewardedCountdown.Text).Append('\n');
        // One line per key: a message's own line break is written as a space.
        _text.Append("message=").Append(game.Informer.IsBusy ? game.Informer.Node.GetComponentInChildren<Platform.Label>()?.Text.Replace('\n', ' ') : "").Append('\n');
        _text.Append("signed_in=").Append((native?.GameService ?? services.Games).IsInitialized ? '1' : '0').Append('\n');
        _text.Append("leaderboard=").Append(views.Leaderboard.IsOpen && game.IsShown("Leaderboard") ? '1' : '0').Append('\n');
        _text.Append("leaderboard_rows=").Append(string.Join(";", views.Leaderboard.RowTexts())).Append('\n');
        _text.Append("leaderboard_newest=").Append(views.Leaderboard.HighlightedRow.ToString(CultureInfo.InvariantCulture)).Append('\n');
        _text.Append("console=").Append(views.Console.IsOpen ? '1' : '0').Append('\n');
        if (Online is { } online) OnlineLines(online);
    }

    /// <summary>The game against a leaderboard server, when it plays against one.</summary>
    public Desktop.Online.OnlineGame? Online { get; init; }

    private void OnlineLines(Desktop.Online.OnlineGame online)
    {
        var board = game.Services.Leaderboard;
        _text.Append("online_name=").Append(online.Service.Name ?? "").Append('\n');
        _text.Append("online_offline=").Append(online.Service.Offline ? '1' : '0').Append('\n');
        _text.Append("online_queue=").Append(online.Service.Queue.Games.Count.ToString(CultureInfo.InvariantCulture)).Append('\n');
        _text.Append("online_seeds=").Append(online.Service.Seeds.Count.ToString(CultureInfo.InvariantCulture)).Append('\n');
        _text.Append("online_submitted=").Append(online.Submitted.ToString(CultureInfo.InvariantCulture)).Append('\n');
        _text.Append("online_outcome=").Append(online.LastOutcome).Append('\n');
        _text.Append("name_prompt=").Append(online.Prompt.IsOpen ? '1' : '0').Append('\n');
        _text.Append("name_typed=").Append(online.Prompt.Typed).Append('\n');
        _text.Append("name_message=").Append(online.Prompt.Message).Append('\n');
        _text.Append("daily=").Append(online.Daily is { } daily ? daily.Day + (daily.Played == true ? " played" : " open") : "").Append('\n');
        _text.Append("daily_on_board=").Append(online.DailyOnBoard ? '1' : '0').Append('\n');
        _text.Append("daily_line=").Append(game.Screens["Menu"].Find("DailyLine")?.GetComponent<Platform.Label>()?.Text ?? "").Append('\n');
        _text.Append("leaderboard_tab=").Append(board.HasTabs ? board.Tab.ToString() : "").Append('\n');
        _text.Append("leaderboard_status=").Append(board.Status).Append('\n');
    }

    /// <summary>
    /// The lesson's step, what it waits for, and in canvas units where to press ("from") and where to
    /// let go ("to"): a tap step is pressed on its message window.
    /// </summary>
    private void AppendLesson()
    {
        var lesson = game.Tutorial;
        var step = lesson.Step;
        _text.Append("lesson=").Append((step is null ? -1 : lesson.CurrentStep).ToString(CultureInfo.InvariantCulture)).Append('\n');
        // "You're ready!" standing over the screen the lesson handed back to.
        _text.Append("ready=").Append(lesson._readyMoment is { Enabled: true } ready && ready.Node.Alpha > 0.1f ? '1' : '0').Append('\n');
        if (step is null) return;
        _text.Append("action=").Append(step._userAction).Append('\n');
        // The window's words on one line, as the player reads them now.
        _text.Append("lesson_text=").Append(lesson._windowLabel?.Text.Replace('\n', ' ') ?? "").Append('\n');
        // A drop step's marked place on the board (row, column), for the keys to steer to.
        if (step._userAction is UserAction.DropBlock or UserAction.DropAxe && step._additionalObjects is { Length: > 0 } own)
        {
            var place = own[0]._obj1Position / WorldComtroller.CellSize - System.Numerics.Vector2.One;
            if (place.X >= 0f && place.Y >= 0f && place.X <= KeyboardCursor.LastPlace && place.Y <= KeyboardCursor.LastPlace)
                _text.Append(CultureInfo.InvariantCulture, $"place={MathF.Round(place.Y)},{MathF.Round(place.X)}\n");
        }
        var from = step._userAction switch
        {
            UserAction.DragBlock => game.Control("Game/Slot" + step._numberBlock.ToString(CultureInfo.InvariantCulture)).Node.WorldPosition,
            UserAction.DragAxe => game.Control("Game/Axe").Node.WorldPosition,
            _ => lesson._windowTransform.WorldPosition,
        };
        var to = from;
        var next = lesson.CurrentStep + 1;
        if (step._userAction is UserAction.DragBlock or UserAction.DragAxe && next < lesson._tutorialSteps.Length
            && lesson._tutorialSteps[next]._additionalObjects is { Length: > 0 } marks)
            to = game.DragLayer.WorldPosition + new System.Numerics.Vector3(marks[0]._obj1Position, 0f);
        _text.Append(CultureInfo.InvariantCulture, $"from={from.X:R},{from.Y:R}\nto={to.X:R},{to.Y:R}\n");
    }
}

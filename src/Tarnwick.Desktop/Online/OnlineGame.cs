using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using Tarnwick.Platform;
using static Tarnwick.GameSceneBuilder;

namespace Tarnwick.Desktop.Online;

/// <summary>
/// The game against a leaderboard server: new free games take their seeds from the stock the server
/// issued, finished games go to the queue and on to the server, the leaderboard screen gets its global
/// tabs, and the player chooses (and changes) the name the boards show. Every request runs off the frame
/// thread; <see cref="Update"/>, once a frame, picks up what has been answered, so the screens only ever
/// change on the game's own thread.
/// </summary>
internal sealed class OnlineGame : IDisposable
{
    public const string OfflineText = "offline: the server does not answer";

    private static readonly Rgba Gold = Rgba.FromBytes(255, 214, 102);
    private static readonly Rgba Soft = Rgba.FromBytes(214, 226, 255);

    private readonly GameScene _game;
    private readonly DebugLog _log;
    private readonly TimeProvider _time;
    private readonly Func<IReadOnlyList<(long Score, DateTime Finished, Func<GameRecord?> Load)>> _bestGames;
    private Task<(OnlineReply<OnlineBoardPage> Top, OnlineReply<OnlineBoardPage> Around)>? _boardFetch;
    private string _fetchedBoard = "";
    private Task<OnlineReply<string>>? _recordFetch;
    private Label? _nameLine;
    private Label? _dailyLine;
    private DailySlot _slot = null!;
    private Task<OnlineReply<OnlineDaily>>? _dailyFetch;
    private DateTimeOffset _nextDailyFetch = DateTimeOffset.MinValue;
    private bool _firstUpdate = true;
    private bool _dailyThisRun;
    private bool _dailyLeftMenu;
    private bool _askName;
    private bool _dailyUnanswered;

    private OnlineGame(OnlineService service, GameScene game, DebugLog log, TimeProvider time,
        Func<IReadOnlyList<(long, DateTime, Func<GameRecord?>)>> bestGames)
    {
        Service = service;
        _game = game;
        _log = log;
        _time = time;
        _bestGames = bestGames;
    }

    public OnlineService Service { get; }

    public NamePrompt Prompt { get; private set; } = null!;

    /// <summary>Games finished in this run and handed to the queue.</summary>
    public int Submitted { get; private set; }

    /// <summary>Today's seed as the server published it, and whether this player has played it; null until it answers.</summary>
    public OnlineDaily? Daily { get; private set; }

    /// <summary>Whether the game on the board (or the one about to start) is the daily game.</summary>
    public bool DailyOnBoard => _slot.OnBoard;

    /// <summary>The last answer the server gave a game: "ranked", "kept", "practice" or "refused", or empty.</summary>
    public string LastOutcome { get; private set; } = "";

    private LeaderboardScreen Board => _game.Services.Leaderboard;

    /// <summary>Today's board as the server names it: one board per UTC day.</summary>
    public string Today
    {
        get
        {
            var date = _time.GetUtcNow().UtcDateTime.Date;
            if (date != _todayDate || _today.Length == 0)
            {
                _todayDate = date;
                _today = date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
            }
            return _today;
        }
    }

    private DateTime _todayDate;
    private string _today = "";

    /// <summary>
    /// Before the scene wakes: the board's records are passed on to the server as games end, new games take
    /// issued seeds, and the screens get their online parts.
    /// </summary>
    public static OnlineGame Install(Uri server, GameScene game, IRecordStore files, string recordsFolder,
        Func<IReadOnlyList<(long, DateTime, Func<GameRecord?>)>> bestGames, string dataDirectory, DebugLog log, TimeProvider time)
    {
        var service = new OnlineService(server, dataDirectory, time, log.Log, log.Warning);
        var online = new OnlineGame(service, game, log, time, bestGames) { _slot = new DailySlot(recordsFolder) };
        game.Board.Recorder = new GameRecorder(new SubmittingRecordStore(files, online.Finished));
        game.Board.SeedSource = online.NextSeed;
        service.Sync.Answered += online.Answered;
        game.Services.GameService.ScoreSubmitted += online.BestSubmitted;
        service.NameAnswered += online.NameAnswered;
        online.Build(new UiFactory(game.Scene));
        log.Log($"Online: playing against {server.GetLeftPart(UriPartial.Authority)}; {service.Queue.Games.Count} games wait, {service.Seeds.Count} seeds in stock"
            + (service.Name is null ? "; no name chosen yet" : ""));
        return online;
    }

    public void Update()
    {
        if (_firstUpdate)
        {
            _firstUpdate = false;
            // A run that ended with the daily game on the board (killed, crashed) left the free game in the stash.
            if (_slot.OnBoard)
            {
                _log.Warning("Online: the last run ended with the daily game on the board; both saved games go back to their places");
                _slot.PutBack();
            }
        }
        Service.Update();
        DailyUpdate();
        if (_askName && _game.GameController.GameState == EGameState.Menu && !Prompt.IsOpen && !Service.Naming && Daily is not null && !Service.Offline)
        {
            _askName = false;
            if (Service.Name is null) OpenPrompt(first: true);
        }
        if (_boardFetch is { IsCompleted: true } fetch)
        {
            _boardFetch = null;
            if (Board.IsOpen && BoardOf(Board.Tab) == _fetchedBoard) ShowGlobal(fetch.Result.Top, fetch.Result.Around);
        }
        if (_recordFetch is { IsCompleted: true } record)
        {
            _recordFetch = null;
            RecordArrived(record.Result);
        }
        // Written only when it changes: an idle frame makes no new strings.
        if (_nameLine is not null && !ReferenceEquals(_nameShown, Service.Name ?? ""))
        {
            _nameShown = Service.Name ?? "";
            _nameLine.Text = _nameShown.Length > 0 ? "On the global boards you are " + _nameShown : "No name chosen for the global boards";
        }
    }

    private string? _nameShown;
    private (OnlineDaily?, string, bool)? _dailyShown;

    /// <summary>At quit, once the game on the board is saved: a daily game goes back to its own slot.</summary>
    public void Leaving() => _slot.PutBack();

    /// <summary>At quit: at most a second for the game in flight; whatever waits stays in the queue file.</summary>
    public void Stop() => Service.Stop();

    public void Dispose() => Service.Dispose();

    // ------------------------------------------------------------------ games

    private void Finished(GameRecord record)
    {
        if (record.Final is not { Over: true } final) return;
        Queue(RecordJson.Write(record), final.Score);
        Submitted++;
        _log.Log($"Online: the game that scored {final.Score} waits to be sent ({Service.Queue.Games.Count} in the queue)");
    }

    /// <summary>A record, finished or not, into the queue on the board of the game on show.</summary>
    private void Queue(string text, long claimedScore)
    {
        // The same record is the same submission: a retry of it is never counted twice.
        var id = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)).AsSpan(0, 16));
        // A daily game belongs to the day its seed is of, whenever it ends; the server puts it on the all-time board too.
        var day = _slot.OnBoard ? _slot.Day : null;
        Service.Submit(id, day is null ? "all" : "daily", day, claimedScore, text);
        // A game sent is the first use of the boards for a player who never opened them: ask for a name
        // once back in the menu, or the games wait unsent.
        if (Service.Name is null) _askName = true;
    }

    /// <summary>
    /// The screen flow hands a new best over at game over and when a paused game is left for the menu or
    /// restarted. A game that is over goes from its finished record (above). A game still going is sent as
    /// it stands, so a best reached in a game that is never finished still reaches the boards; when it is
    /// finished, its longer record takes the earlier one's place, in the queue and on the server.
    /// </summary>
    private void BestSubmitted(int score)
    {
        if (_game.Board.Recorder.Current is not { } current || current.Finished || current.Events.Count == 0) return;
        // The server ranks what the record replays to; a claim of the score on show could be a chain ahead of it.
        var verdict = RecordVerifier.Verify(current);
        if (!verdict.Valid) return;
        Queue(RecordJson.Write(current), verdict.Score);
        _log.Log($"Online: the unfinished game at {verdict.Score} (a best of {score}) waits to be sent ({Service.Queue.Games.Count} in the queue)");
    }

    private void Answered(QueuedGame game, OnlineOutcome outcome)
    {
        LastOutcome = outcome.Status;
        if (game.Board == "daily") _nextDailyFetch = DateTimeOffset.MinValue;
        var text = outcome.Status switch
        {
            "ranked" => outcome.Rank is { } rank ? $"Your game is number {rank} on the global board!" : "Your game is on the global board!",
            "practice" => "A practice game: today's first game is the one that counts.",
            "refused" => "The server did not take the game: " + (outcome.Reason ?? "no reason given"),
            _ => null,
        };
        if (text is not null) Informer.Instance?.Show(text);
    }

    /// <summary>A new game's seed: today's on the daily board, else one the server issued, while the stock lasts.</summary>
    private int? NextSeed()
    {
        if (_slot.OnBoard && Daily is { } daily)
        {
            _slot.Started(daily.Day);
            if (daily.Played == true) Informer.Instance?.Show("Today's game is played: this one is practice.");
            return (int)daily.Seed;
        }
        // A seed the server did not issue could never be ranked: the stock's, while it lasts.
        return Service.Seeds.Take() is { } seed && seed <= int.MaxValue ? (int)seed : null;
    }

    // ------------------------------------------------------------------ the daily game

    private void DailyUpdate()
    {
        var now = _time.GetUtcNow();
        if (_dailyFetch is { IsCompleted: true } fetch)
        {
            _dailyFetch = null;
            var answered = fetch.Result is { Kind: ReplyKind.Ok, Value: { } daily } && daily.Seed is >= 0 and <= int.MaxValue;
            if (answered) Daily = fetch.Result.Value;
            _dailyUnanswered = !answered;
            // Asked again now and then, and soon after midnight (UTC), when the next day's seed is out.
            var midnight = new DateTimeOffset(now.UtcDateTime.Date.AddDays(1), TimeSpan.Zero) + TimeSpan.FromSeconds(5);
            _nextDailyFetch = answered ? (now + TimeSpan.FromMinutes(5) < midnight ? now + TimeSpan.FromMinutes(5) : midnight) : now + OnlineSync.FirstBackOff * 8;
        }
        if (_dailyFetch is null && now >= _nextDailyFetch)
        {
            var api = Service.Api;
            _dailyFetch = Task.Run(() => api.DailyAsync());
        }
        if (_dailyLine is not null && _dailyShown != (Daily, Today, _dailyUnanswered))
        {
            _dailyShown = (Daily, Today, _dailyUnanswered);
            _dailyLine.Text = Daily is { } d && d.Day == Today
                ? d.Day + (d.Played == true ? ": played" : ": not played yet")
                : Today + (_dailyUnanswered ? ": offline" : "");
        }

        // The daily game leaves the board once the game is back in the menu: saved, over or given up.
        if (!_dailyThisRun) return;
        var state = _game.GameController.GameState;
        if (state != EGameState.Menu) _dailyLeftMenu = true;
        else if (_dailyLeftMenu)
        {
            _slot.PutBack();
            _dailyThisRun = false;
            _dailyLeftMenu = false;
        }
    }

    private void PlayDaily()
    {
        if (_game.GameController.GameState != EGameState.Menu || _slot.OnBoard) return;
        if (SavingData.GetData(SavingData.TUTORIAL, 1) == 1)
        {
            Informer.Instance?.Show("Play the lesson first: press PLAY.");
            return;
        }
        if (Daily is not { } daily || daily.Day != Today)
        {
            Informer.Instance?.Show("Offline: the daily game needs today's seed from the server.");
            _nextDailyFetch = DateTimeOffset.MinValue;
            return;
        }
        _slot.Bring();
        _dailyThisRun = true;
        _dailyLeftMenu = false;
        _log.Log($"Online: the daily game of {daily.Day}" + (_slot.HasSavedGame ? " (a saved one waits)" : ""));
        _game.Gui.OnMenuPlayGame();
    }

    // ------------------------------------------------------------------ the leaderboard's tabs

    private static string BoardOf(LeaderboardTab tab, string today) => tab == LeaderboardTab.AllTime ? "all" : "daily/" + today;

    private string BoardOf(LeaderboardTab tab) => tab == LeaderboardTab.Local ? "" : BoardOf(tab, Today);

    private void TabChosen(LeaderboardTab tab)
    {
        if (tab == LeaderboardTab.Local)
        {
            ShowLocal();
            return;
        }
        var board = BoardOf(tab);
        Board.Show([], (tab == LeaderboardTab.AllTime ? "All time" : "Today, " + Today) + ": asking the server...", "");
        _fetchedBoard = board;
        var api = Service.Api;
        _boardFetch = Task.Run(async () =>
        {
            var top = api.TopAsync(board);
            var around = api.AroundMeAsync(board);
            return (await top, await around);
        });
    }

    /// <summary>The player's own best finished games, from the records on this computer, each to watch.</summary>
    private void ShowLocal()
    {
        var rows = new List<LeaderboardRow>();
        foreach (var (score, finished, load) in _bestGames())
        {
            rows.Add(new LeaderboardRow((rows.Count + 1).ToString(CultureInfo.InvariantCulture) + ".", score, "",
                finished.ToLocalTime().ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture), false, () =>
                {
                    if (load() is { } record) Board.WatchRecord(record);
                    else Board.Show([], "That game's record cannot be read any more.", "");
                }));
            if (rows.Count == LeaderboardScreen.Rows) break;
        }
        Board.Show(rows, "Your best games on this computer", LeaderboardScreen.EmptyText);
    }

    private void ShowGlobal(OnlineReply<OnlineBoardPage> top, OnlineReply<OnlineBoardPage> around)
    {
        var tab = Board.Tab;
        var title = tab == LeaderboardTab.AllTime ? "All time" : "Today, " + Today;
        if (top.Kind != ReplyKind.Ok || top.Value is null)
        {
            Board.Show([], top.Kind == ReplyKind.Offline ? OfflineText : $"{title}: {top.Reason}", top.Kind == ReplyKind.Offline ? OfflineText : "");
            return;
        }
        // The board answered: the moment to ask a nameless player for the name it would show (never while offline).
        if (Service.Name is null && !Prompt.IsOpen && !Service.Naming) OpenPrompt(first: true);
        var me = Service.Api.Player;
        var board = _fetchedBoard;
        var rows = new List<LeaderboardRow>();
        var seen = new HashSet<long>();
        // The top, then the rows around the player that the top does not already hold.
        var aroundRows = around is { Kind: ReplyKind.Ok, Value: { } page } ? page.Rows : [];
        foreach (var row in top.Value.Rows.Concat(aroundRows))
        {
            if (!seen.Add(row.Rank) || rows.Count >= LeaderboardScreen.MostRows) continue;
            var player = row.Player;
            rows.Add(new LeaderboardRow(row.Rank.ToString(CultureInfo.InvariantCulture) + ".", row.Score, row.Name, row.Date, player == me,
                row.HasRecord ? () => FetchRecord(board, player) : null));
        }
        var myRank = around.Value?.MyRank ?? top.Value.MyRank;
        var where = myRank is { } rank
            ? $"you are number {rank} of {top.Value.Players}"
            : Service.Name is null ? "choose a name to join the board" : $"{top.Value.Players} players; you are not on it yet";
        if (tab == LeaderboardTab.Today) where += ". Daily games: the first of the day counts";
        Board.Show(rows, $"{title}: {where}", "Nobody is on this board yet.");
    }

    private void FetchRecord(string board, string player)
    {
        if (_recordFetch is not null) return;
        var api = Service.Api;
        _recordFetch = Task.Run(() => api.RecordAsync(board, player));
    }

    private void RecordArrived(OnlineReply<string> reply)
    {
        if (!Board.IsOpen) return;
        var why = "";
        if (reply is { Kind: ReplyKind.Ok, Value: { } text })
        {
            if (RecordJson.TryRead(text, out var record, out why))
            {
                Board.WatchRecord(record);
                return;
            }
        }
        why = reply.Kind == ReplyKind.Offline ? OfflineText : reply.Kind == ReplyKind.Ok ? "its record does not read (" + why + ")" : reply.Reason;
        _log.Warning("Online: a game of the board cannot be watched: " + why);
        Informer.Instance?.Show("That game cannot be watched: " + why);
    }

    // ------------------------------------------------------------------ the name

    public void OpenPrompt(bool first) =>
        Prompt.Open(first ? "CHOOSE YOUR NAME" : "CHANGE YOUR NAME", Service.Name,
            first ? "The global boards show it beside your scores." : "Everyone sees the new name on the boards.");

    private void NameChosen(string name)
    {
        if (name == Service.Name)
        {
            Prompt.Close();
            return;
        }
        Prompt.Waiting = true;
        Prompt.Tell("Asking the server...");
        // A prompt closed and opened again while the server is asked waits for that answer, not a second one.
        if (!Service.Naming) Service.ChooseName(name);
    }

    private void NameAnswered(OnlineReply<OnlineError> reply)
    {
        Prompt.Waiting = false;
        switch (reply.Kind)
        {
            case ReplyKind.Ok:
                Prompt.Close();
                _log.Log("Online: the server took the name");
                Informer.Instance?.Show($"You are {Service.Name} on the global boards.");
                if (Board.IsOpen) Board.ChooseTab(Board.Tab);
                break;
            case ReplyKind.Offline:
                Prompt.Tell("Offline: the server does not answer. Try again later.");
                break;
            default:
                // The server's own reason: "that name is taken", or what a name may hold.
                var reason = reply.Value?.Error ?? reply.Reason;
                Prompt.Tell(reason.Length == 0 ? "The server refused that name." : char.ToUpperInvariant(reason[0]) + reason[1..] + ".");
                break;
        }
    }

    // ------------------------------------------------------------------ screens

    private void Build(UiFactory ui)
    {
        Board._tabChosen = TabChosen;

        var node = ui.Node("OnlineName", _game.Scene.Root);
        const int depth = DepthConsent + 5;
        ui.Sprite(node, "white", CanvasWidth + 4f, CanvasHeight + 4f, depth, new Rgba(0.02f, 0.03f, 0.08f, 0.85f));
        ui.Blocker(node, CanvasWidth + 4f, CanvasHeight + 4f);
        ui.SpriteNode("Panel", node, 0f, 0f, "panel", 660f, 560f, depth + 1, null, 36f);
        var prompt = node.AddComponent<NamePrompt>();
        prompt._title = ScreenBuilder.Heading(ui.Label("Title", node, 0f, 210f, "CHOOSE YOUR NAME", 44f, depth + 2, Gold));
        ui.Label("Rule", node, 0f, 140f, "3 to 16 letters, digits, spaces, _ or -", 26f, depth + 2, Soft);
        ui.SpriteNode("Field", node, 0f, 55f, "panel", 520f, 90f, depth + 2, Rgba.FromBytes(20, 26, 52), 20f);
        prompt._typedLabel = ui.Label("Typed", node, 0f, 55f, "_", 44f, depth + 3, Rgba.White, TextAlignment.Center, 500f);
        prompt._message = ui.Label("Message", node, 0f, -40f, "", 26f, depth + 2, Soft, TextAlignment.Center, 600f);
        _game._controls["OnlineName/Ok"] = ui.TextButton("Ok", node, -140f, -170f, "OK", prompt.Confirm, depth + 3, 240f, 90f);
        _game._controls["OnlineName/Cancel"] = ui.TextButton("Cancel", node, 140f, -170f, "LATER", prompt.Close, depth + 3, 240f, 90f);
        prompt.Chosen = NameChosen;
        node.SetActive(false);
        Prompt = prompt;
        _game._screens["OnlineName"] = node;
        _game.Gate.Register(new Overlay("OnlineName", node, depth)
        {
            IsUp = () => prompt.IsOpen,
            Back = prompt.Close,
            Keys = [(DialogKeys.Confirm, "OnlineName/Ok")],
        });

        // The daily game: the same board and pieces for everyone today, below the menu's buttons.
        var menu = _game._screens["Menu"];
        _game._controls["Menu/Daily"] = ui.TextButton("Daily", menu, 0f, -395f, "DAILY", PlayDaily, DepthMenu, 330f, 90f, null, Rgba.FromBytes(255, 196, 92));
        _dailyLine = ui.Label("DailyLine", menu, 0f, -468f, "", 28f, DepthMenu, Soft, TextAlignment.Center, 600f);

        // The name can be changed in the settings, where the player also learns what the name hangs on.
        if (_game._screens["Settings"].Find("Privacy") is { } page)
        {
            _nameLine = ui.Label("OnlineNameLine", page, 0f, -235f, "", 26f, DepthPanel + 2, Gold, TextAlignment.Center, 600f);
            _game._controls["Settings/OnlineName"] = ui.TextButton("OnlineName", page, 0f, -310f, "CHANGE NAME", () => OpenPrompt(Service.Name is null), DepthPanel + 2, 330f, 80f);
            ui.Label("OnlineKeyNote", page, 0f, -385f, "Your player is this computer's game folder:", 26f, DepthPanel + 2, Soft, TextAlignment.Center, 620f);
            ui.Label("OnlineKeyNote2", page, 0f, -420f, "a lost folder is a new player.", 26f, DepthPanel + 2, Soft, TextAlignment.Center, 620f);
        }
    }
}

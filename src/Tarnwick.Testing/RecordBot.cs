using System.Globalization;
using Tarnwick.Platform;

namespace Tarnwick.Testing;

/// <summary>
/// A seeded bot that plays whole games through the real scene on the headless host, with real touches
/// for pieces, the bin and the axe, and presses for step back (also while a chain is still shown),
/// pauses, saves with continues (in the same launch and after a relaunch) and rewarded axes. After
/// every action, once the board is still, it asks <see cref="Check"/> whether the scene and a replay
/// of the record so far agree. For tests and benchmarks only.
/// </summary>
public sealed class RecordBot : IDisposable
{
    private readonly Random _random;
    private readonly MemoryPreferenceStore _prefs = new();
    private readonly IRecordStore _store = new MemoryRecordStore();
    private HeadlessHost _host = null!;

    public RecordBot(int seed)
    {
        _random = new Random(seed);
        Launch(seed);
    }

    public HeadlessHost Host => _host;

    public IRecordStore Store => _store;

    public MemoryPreferenceStore Prefs => _prefs;

    public List<GameRecord> Finished { get; } = new();

    public int Actions { get; private set; }

    public int Continues { get; private set; }

    public int Relaunches { get; private set; }

    public int StepBacksInChain { get; private set; }

    private WorldComtroller Board => _host.Game.Board;

    private EGameState State => _host.State;

    private void Launch(int seed)
    {
        _host = new HeadlessHost(seed, _prefs);
        _host.Game.Board.Recorder = new GameRecorder(_store);
        _host.Step(1.35f);
        SavingData.SetData(SavingData.TUTORIAL, 0);
    }

    /// <summary>Plays until <paramref name="games"/> games are over or <paramref name="maxActions"/> actions were taken;
    /// the first disagreement between scene and replay, or null.</summary>
    public string? Play(int games, int maxActions = 5000)
    {
        while (Finished.Count < games && Actions < maxActions)
        {
            if (!Settle()) return $"action {Actions}: the board never came to rest (state {State})";
            var record = State == EGameState.GameOver ? Board.Recorder.LastFinished : Board.Recorder.Current;
            if (State is EGameState.GamePlay or EGameState.GameOver && record is not null)
            {
                var why = Check(_host, record);
                if (why is not null) return $"action {Actions} ({Describe(record)}): {why}";
            }
            switch (State)
            {
                case EGameState.Menu:
                    _host.Game.Gui.OnMenuPlayGame();
                    if (State == EGameState.WhileContinue) { _host.Game.Gui.OnContinueGame(); Continues++; }
                    break;
                case EGameState.WhileContinue:
                    _host.Game.Gui.OnContinueGame();
                    Continues++;
                    break;
                case EGameState.GameOver:
                    if (record is null) return $"action {Actions}: a game ended without a record";
                    Finished.Add(record);
                    // The last game stays on its game-over screen.
                    if (Finished.Count >= games) return null;
                    _host.Game.Gui.OnGameOverRestart();
                    break;
                case EGameState.GamePlay:
                    Act();
                    Actions++;
                    break;
                default:
                    return $"action {Actions}: the bot is stuck in {State}";
            }
        }
        return null;
    }

    private bool Settle() => _host.StepUntil(() =>
        Board.Settled && (State is EGameState.GamePlay or EGameState.Menu or EGameState.WhileContinue
            || (State == EGameState.GameOver && _host.Game.Gui.GameOverScreenShown)), 60f);

    private void Act()
    {
        var roll = _random.Next(100);
        var rules = Board.Rules;
        if (roll < 8 && _host.Game.Trash.Copacity > 0) { _host.DragSlot(_random.Next(6), WorldComtroller.BinTarget); return; }
        if (roll < 16 && _host.Game.Axe.Count > 0 && Pick(square => rules.CanStrike(square.Column, square.Row)) is { } strike)
        {
            _host.DragAxe(HeadlessHost.PlaceCentre(strike.Row, strike.Column));
            return;
        }
        if (roll < 23 && Board.StepBack) { _host.Tap("Game/StepBack"); return; }
        if (roll < 26) { _host.Game.Axe.RewardedAdResponse(true); return; }
        if (roll < 30)
        {
            _host.Tap("Game/Pause");
            _host.Step(0.5f);
            _host.Game.Gui.OnPauseCloseGame();
            return;
        }
        if (roll < 34)
        {
            // Saved and left for the menu; the menu's play button then offers to continue.
            _host.Game.Gui.OnPauseOpen();
            _host.Game.Gui.OnPauseCloseMenu();
            return;
        }
        if (roll < 37) { Relaunch(); return; }
        var place = Pick(square => rules.CheckAvaliablePlace(square.Column, square.Row));
        if (place is null) return;
        _host.DragSlot(_random.Next(6), HeadlessHost.PlaceCentre(place.Value.Row, place.Value.Column));
        if (roll < 45 && Board.ChainRunning)
        {
            // Undone while its chain is still being shown, a few frames in.
            _host.StepFrames(_random.Next(1, 30));
            if (Board.ChainRunning && Board.StepBack) StepBacksInChain++;
            _host.Tap("Game/StepBack");
        }
        else if (roll < 50 && Board.ChainRunning)
        {
            // Sent to the background mid-chain: saved as the chain will end, then relaunched.
            _host.StepFrames(_random.Next(1, 30));
            Relaunch();
        }
    }

    private void Relaunch()
    {
        _host.Game.Gui.OnApplicationQuit();
        _host.Dispose();
        Relaunches++;
        Launch(_random.Next());
    }

    private (int Row, int Column)? Pick(Func<(int Row, int Column), bool> accept)
    {
        var places = new List<(int, int)>();
        for (var r = 0; r < 11; r++)
            for (var c = 0; c < 11; c++)
                if (accept((r, c))) places.Add((r, c));
        return places.Count == 0 ? null : places[_random.Next(places.Count)];
    }

    private static string Describe(GameRecord record) =>
        record.Events.Count == 0 ? "start" : "after " + RecordJson.Name(record.Events[^1].Action) + " #" + record.Events.Count.ToString(CultureInfo.InvariantCulture);

    /// <summary>Board, pieces, score, bin and axes of the scene against a replay of the record; null when they agree.</summary>
    public static string? Check(HeadlessHost host, GameRecord record)
    {
        var replay = new RecordReplay(record.Clone());
        replay.Run();
        if (replay.Failed) return "the replay refuses the record: " + replay.Failure;
        var rules = replay.Rules;
        var board = host.Game.Board;
        for (var r = 0; r < 12; r++)
            for (var c = 0; c < 12; c++)
            {
                var block = board.BlockAt(r, c);
                var color = block?.ColorNumber ?? 0;
                var direction = block?.Direction ?? 0;
                if (color != rules.ColorAt(r, c) || direction != rules.DirectionAt(r, c))
                    return $"cell ({r}, {c}) shows {color}:{direction}, the replay has {rules.ColorAt(r, c)}:{rules.DirectionAt(r, c)}";
            }
        for (var k = 0; k < 6; k++)
            for (var b = 0; b < 4; b++)
                if (host.Game.Slots[k]._colorNumber[b] != rules.SlotColor(k, b) || host.Game.Slots[k]._direction[b] != rules.SlotDirection(k, b))
                    return $"slot {k} block {b} differs from the replay";
        if (host.Game.Gui.Score != rules.Score) return $"score {host.Game.Gui.Score}, the replay scores {rules.Score}";
        if (host.Game.Trash.Copacity != rules.Throws) return $"bin {host.Game.Trash.Copacity}, the replay {rules.Throws}";
        if (host.Game.Axe.Count != rules.Axes) return $"axes {host.Game.Axe.Count}, the replay {rules.Axes}";
        if (board.Rules.Multiplier != rules.Multiplier) return $"multiplier {board.Rules.Multiplier}, the replay {rules.Multiplier}";
        var over = host.State == EGameState.GameOver;
        if (over != replay.Over) return over ? "the scene's game is over, the replay's is not" : "the replay's game is over, the scene's is not";
        return null;
    }

    public void Dispose() => _host.Dispose();
}

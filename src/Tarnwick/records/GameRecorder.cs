using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// Keeps the record of the game on the board: every action the player takes, with its game-clock
/// time, from the seed to the game over. The record of a game in progress is stored when the game is
/// saved, and taken up with it when it is continued; a finished game goes to the store's best and
/// last games. A replay records nothing.
/// </summary>
public sealed class GameRecorder
{
    private double _sittingStart;
    private long _timeOffset;

    public GameRecorder(IRecordStore store) => Store = store;

    public IRecordStore Store { get; }

    /// <summary>The record of the game being played, or null when it has none (no game, or a game
    /// continued without a usable record).</summary>
    public GameRecord? Current { get; private set; }

    /// <summary>The last game that ended in this launch, for "Watch".</summary>
    public GameRecord? LastFinished { get; private set; }

    private static long Milliseconds(double seconds) => (long)Math.Round(seconds * 1000.0);

    private long Now => _timeOffset + Math.Max(0, Milliseconds(Engine.Clock.Time - _sittingStart));

    public void OnNewGame(WorldComtroller board, long seed)
    {
        if (board.IsReplaying) return;
        Current = new GameRecord
        {
            Seed = seed,
            BlocksOnStart = board._amountBlocksOnStart,
            Throws = board.Rules.Throws,
            Axes = board.Rules.Axes,
        };
        _sittingStart = Engine.Clock.Time;
        _timeOffset = 0;
    }

    public void OnPlaced(WorldComtroller board, int slot, int cell) => Add(board, new RecordEvent(RecordAction.Place, 0, slot, cell));

    public void OnBinned(WorldComtroller board, int slot) => Add(board, new RecordEvent(RecordAction.Bin, 0, slot));

    public void OnAxe(WorldComtroller board, int cell) => Add(board, new RecordEvent(RecordAction.Axe, 0, -1, cell));

    public void OnSteppedBack(WorldComtroller board) => Add(board, new RecordEvent(RecordAction.StepBack, 0));

    public void OnRewardedAxe(WorldComtroller board) => Add(board, new RecordEvent(RecordAction.RewardedAxe, 0));

    private void Add(WorldComtroller board, RecordEvent e)
    {
        if (Current is null || board.IsReplaying) return;
        // A record past its limit could not be read back; the game goes on unrecorded from here.
        if (Current.Events.Count >= RecordJson.MaxEvents)
        {
            Engine.Log.Warning("[GameRecorder] the record reached its largest size: the rest of this game is not recorded");
            Current = null;
            return;
        }
        Current.Events.Add(e with { Time = Now });
    }

    /// <summary>The game was saved: its record is stored beside it.</summary>
    public void OnSaved()
    {
        if (Current is not null) Store.SaveCurrent(Current);
    }

    /// <summary>
    /// The saved game is back on the board. Its record is taken up only when replaying it gives exactly
    /// the game that was loaded; the generator then goes on where the game left it. Otherwise the game
    /// goes on unrecorded with a fresh stream, and one line says so.
    /// </summary>
    public void OnContinued(WorldComtroller board)
    {
        Current = null;
        var record = Store.LoadCurrent();
        var why = record is null ? "no record was kept with it" : Matches(record, board.Rules);
        if (why is not null)
        {
            Engine.Log.Warning("[GameRecorder] the continued game cannot be recorded (" + why + "): it goes on unrecorded");
            if (record is not null) Store.ClearCurrent();
            board.Rules.Generator.Reseed(Engine.Random.Range(0, int.MaxValue));
            return;
        }
        var replay = new RecordReplay(record!);
        replay.Run();
        board.Rules.Generator.CopyFrom(replay.Rules.Generator);
        _timeOffset = record!.Events.Count > 0 ? record.Events[^1].Time : 0;
        _sittingStart = Engine.Clock.Time;
        record.Events.Add(new RecordEvent(RecordAction.Continue, Now));
        Current = record;
    }

    private static string? Matches(GameRecord record, BoardRules loaded)
    {
        var verdict = RecordVerifier.Verify(record);
        if (!verdict.Valid) return verdict.Reason;
        if (verdict.Over) return "its game is over";
        var rules = verdict.Board!;
        if (!rules.SameBoardAndPieces(loaded) || rules.Score != loaded.Score || rules.Throws != loaded.Throws)
            return "it does not lead to the saved game";
        return null;
    }

    /// <summary>The game is over: the record gets its end and joins the finished games.</summary>
    public void OnGameOver(WorldComtroller board)
    {
        if (Current is null || board.IsReplaying) return;
        Current.Final = new RecordFinal(board.Rules.Score, true, SaveGameProcess.PackBoard(board.Rules));
        Store.SaveFinished(Current);
        Store.ClearCurrent();
        LastFinished = Current;
        Current = null;
    }
}

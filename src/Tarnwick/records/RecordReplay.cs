namespace Tarnwick;

/// <summary>
/// Plays a record's actions on the rules, one at a time, with no scene, tween or clock: the game's
/// start (seeded board slid and matched), then each action exactly as the board applies it in play.
/// The first action the rules refuse ends the replay with its number and reason. One instance can be
/// reset onto another record and allocates nothing per action.
/// </summary>
public sealed class RecordReplay
{
    private GameRecord _record = new();

    public RecordReplay() { }

    public RecordReplay(GameRecord record) => Reset(record);

    public BoardRules Rules { get; } = new();

    public GameRecord Record => _record;

    /// <summary>No free 2 x 2 place is left: the game is over unless its last placement is stepped back.</summary>
    public bool Over { get; private set; }

    /// <summary>Actions applied so far.</summary>
    public int Applied { get; private set; }

    /// <summary>Index of the refused action, or -1.</summary>
    public int FailedAt { get; private set; } = -1;

    public string Failure { get; private set; } = "";

    public bool Failed => FailedAt >= 0;

    public bool AtEnd => Failed || Applied >= _record.Events.Count;

    public void Reset(GameRecord record)
    {
        _record = record;
        Applied = 0;
        FailedAt = -1;
        Failure = "";
        Rules.NewGame(record.Seed, record.BlocksOnStart, record.Throws, record.Axes);
        Rules.Resolve();
        Over = !Rules.HasFreePlace();
    }

    /// <summary>Applies the next action; false when there is none left or it was refused.</summary>
    public bool Step()
    {
        if (AtEnd) return false;
        var e = _record.Events[Applied];
        var why = Apply(e);
        if (why is not null)
        {
            FailedAt = Applied;
            Failure = $"action {Applied + 1} ({RecordJson.Name(e.Action)} at {e.Time} ms): {why}";
            return false;
        }
        Applied++;
        return true;
    }

    /// <summary>Runs to the end or to the first refused action.</summary>
    public void Run()
    {
        while (Step()) { }
    }

    // Null when the action was applied, else why it is refused. The order of the calls is the board's
    // in play: WorldComtroller.PlayPiece, ThrowPiece, StrikeAxe, OnStepBack and the continue in StartGame.
    private string? Apply(RecordEvent e)
    {
        if (Over && !(e.Action == RecordAction.StepBack && Rules.StepBackAvailable)) return "the game was already over";
        switch (e.Action)
        {
            case RecordAction.Place:
                if (!ValidSlot(e.Slot) || !ValidSquare(e.Cell)) return "the slot or the place is off the board";
                if (!Rules.CheckAvaliablePlace(e.Column, e.Row)) return $"the place at row {e.Row}, column {e.Column} is occupied";
                Rules.PlaceBlocksOnBoard(e.Slot, e.Column, e.Row);
                Rules.ShiftReserveBlock(e.Slot);
                Settle();
                return null;
            case RecordAction.Bin:
                if (!ValidSlot(e.Slot)) return "the slot is not one of the six";
                if (Rules.Throws <= 0) return "the bin has no throws left";
                Rules.DropInTrash(e.Slot);
                return null;
            case RecordAction.Axe:
                if (!ValidSquare(e.Cell)) return "the square is off the board";
                if (Rules.Axes <= 0) return "no axe is in stock";
                if (!Rules.CanStrike(e.Column, e.Row)) return $"the board refuses the axe: the square at row {e.Row}, column {e.Column} holds no block";
                Rules.UseAxe(e.Column, e.Row);
                Settle();
                return null;
            case RecordAction.StepBack:
                if (!Rules.StepBackAvailable) return "no step back is available";
                Rules.RestoreStep();
                Over = false;
                return null;
            case RecordAction.Continue:
                Rules.Continue();
                return null;
            case RecordAction.RewardedAxe:
                Rules.Axes = Saturating.Add(Rules.Axes, 1);
                return null;
            default:
                return "unknown action";
        }
    }

    private void Settle()
    {
        Rules.Resolve();
        Over = !Rules.HasFreePlace();
    }

    private static bool ValidSlot(int slot) => slot is >= 0 and < BoardRules.Slots;

    private static bool ValidSquare(int cell) =>
        cell >= 0 && cell < BoardRules.Cells && cell / BoardRules.Width <= BoardRules.Height - 2 && cell % BoardRules.Width <= BoardRules.Width - 2;
}

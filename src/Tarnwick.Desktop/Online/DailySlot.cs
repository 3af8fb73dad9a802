using System.Globalization;
using Tarnwick.Platform;

namespace Tarnwick.Desktop.Online;

/// <summary>
/// The daily game's own save, apart from the free game's single saved game. The game knows one saved
/// game (its preference keys and the record beside it); while the daily game is on the board that one
/// holds the daily game and the free game's waits in a stash, and when the daily game leaves the board
/// the two change places back. A flag says which way round they stand, so a run that ended without
/// changing them back (a crash, a kill) is put right at the next start and neither game is lost.
/// </summary>
internal sealed class DailySlot(string recordsFolder)
{
    public const string GameKey = "OnlineDailyGame";
    public const string AvailableKey = "OnlineDailyAvailable";
    public const string DayKey = "OnlineDailyDay";
    public const string OnBoardKey = "OnlineDailyOnBoard";
    public const string FreeGameKey = "OnlineFreeGame";
    public const string FreeAvailableKey = "OnlineFreeAvailable";

    private const string CurrentRecord = "current.json";
    private const string DailyRecord = "daily-current.json";
    private const string FreeRecord = "free-current.json";

    /// <summary>Whether the game's saved game is the daily one now.</summary>
    public bool OnBoard => SavingData.GetData(OnBoardKey, 0) == 1;

    /// <summary>The day the daily game in the slot (or on the board) started on: its seed is that day's.</summary>
    public string? Day => SavingData.GetStringData(DayKey, "") is { Length: 10 } day
        && DateTime.TryParseExact(day, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out _) ? day : null;

    public bool HasSavedGame => SavingData.GetData(AvailableKey, 0) == 1;

    /// <summary>A new daily game on the board: it belongs to this day, whenever it ends.</summary>
    public void Started(string day) => SavingData.SetData(DayKey, day);

    /// <summary>The daily game's save becomes the game's saved game; the free game's waits in the stash.</summary>
    public void Bring()
    {
        if (OnBoard) return;
        Copy(SavingData.SAVE_LAST_GAME, SavingData.SAVE_IS_AVAILABLE, FreeGameKey, FreeAvailableKey);
        Copy(GameKey, AvailableKey, SavingData.SAVE_LAST_GAME, SavingData.SAVE_IS_AVAILABLE);
        MoveRecord(CurrentRecord, FreeRecord);
        MoveRecord(DailyRecord, CurrentRecord);
        SavingData.SetData(OnBoardKey, 1);
    }

    /// <summary>The daily game (saved or over) goes back to its slot, and the free game's save comes back.</summary>
    public void PutBack()
    {
        if (!OnBoard) return;
        Copy(SavingData.SAVE_LAST_GAME, SavingData.SAVE_IS_AVAILABLE, GameKey, AvailableKey);
        Copy(FreeGameKey, FreeAvailableKey, SavingData.SAVE_LAST_GAME, SavingData.SAVE_IS_AVAILABLE);
        MoveRecord(CurrentRecord, DailyRecord);
        MoveRecord(FreeRecord, CurrentRecord);
        SavingData.SetData(OnBoardKey, 0);
    }

    private static void Copy(string fromGame, string fromAvailable, string toGame, string toAvailable)
    {
        SavingData.SetData(toGame, SavingData.GetStringData(fromGame, ""));
        SavingData.SetData(toAvailable, SavingData.GetData(fromAvailable, 0));
    }

    private void MoveRecord(string from, string to)
    {
        var source = Path.Combine(recordsFolder, from);
        var target = Path.Combine(recordsFolder, to);
        try
        {
            if (File.Exists(source)) File.Move(source, target, overwrite: true);
            else if (File.Exists(target)) File.Delete(target);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The save itself is in the preferences; a record that did not follow is only a game that
            // goes on unrecorded when it is continued (the recorder checks it against the board).
            Engine.Log.Warning($"Online: the record {from} could not become {to}: {e.Message}");
        }
    }
}

namespace Tarnwick.Desktop.Online;

/// <summary>
/// The record files, with one step more when a game is over: its record is handed on to be sent to the
/// leaderboard server. Everything else is the files' own.
/// </summary>
internal sealed class SubmittingRecordStore(IRecordStore files, Action<GameRecord> finished) : IRecordStore
{
    public IRecordStore Files => files;

    public void SaveCurrent(GameRecord record) => files.SaveCurrent(record);

    public GameRecord? LoadCurrent() => files.LoadCurrent();

    public void ClearCurrent() => files.ClearCurrent();

    public void SaveFinished(GameRecord record)
    {
        files.SaveFinished(record);
        finished(record);
    }

    public GameRecord? LoadBest() => files.LoadBest();

    public IReadOnlyList<GameRecord> LoadRecent() => files.LoadRecent();
}

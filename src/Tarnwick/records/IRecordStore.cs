namespace Tarnwick;

/// <summary>
/// Where records are kept, supplied by the host: the current game's record (kept beside the saved game
/// it belongs to), the best game and the last finished games. A record that cannot be read is set
/// aside with one logged line and read as none; it is never half read.
/// </summary>
public interface IRecordStore
{
    /// <summary>How many finished games are kept.</summary>
    const int RecentCount = 20;

    void SaveCurrent(GameRecord record);

    GameRecord? LoadCurrent();

    void ClearCurrent();

    /// <summary>A finished game: among the last <see cref="RecentCount"/>, and the best if it beats it.</summary>
    void SaveFinished(GameRecord record);

    GameRecord? LoadBest();

    /// <summary>The last finished games, newest first.</summary>
    IReadOnlyList<GameRecord> LoadRecent();
}

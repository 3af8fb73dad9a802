using Tarnwick.Desktop.Online;

namespace Tarnwick.Desktop.Tests.Online;

/// <summary>The daily game's save and the free game's change places and back, and neither is lost when a run ends between.</summary>
public sealed class DailySlotTests : IDisposable
{
    private readonly string _records = Directory.CreateTempSubdirectory("tarnwick-daily-slot-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_records, recursive: true); } catch (IOException) { }
    }

    private string Record(string name) => File.Exists(Path.Combine(_records, name)) ? File.ReadAllText(Path.Combine(_records, name)) : "";

    private static (string Game, int Available) Saved() =>
        (SavingData.GetStringData(SavingData.SAVE_LAST_GAME, ""), SavingData.GetData(SavingData.SAVE_IS_AVAILABLE, 0));

    [Fact]
    public void The_daily_game_is_saved_apart_and_a_run_that_ended_with_it_on_the_board_is_put_right_at_the_next_start()
    {
        using var host = new HeadlessHost();
        SavingData.SetData(SavingData.SAVE_LAST_GAME, "free board");
        SavingData.SetData(SavingData.SAVE_IS_AVAILABLE, 1);
        File.WriteAllText(Path.Combine(_records, "current.json"), "free record");

        var slot = new DailySlot(_records);
        slot.Bring();
        // No daily game yet: the board is empty for it, and the free game waits.
        Assert.True(slot.OnBoard);
        Assert.Equal(("", 0), Saved());
        Assert.Equal("", Record("current.json"));
        // The daily game is played and saved as any game is, and then the run is killed.
        slot.Started("2026-12-25");
        SavingData.SetData(SavingData.SAVE_LAST_GAME, "daily board");
        SavingData.SetData(SavingData.SAVE_IS_AVAILABLE, 1);
        File.WriteAllText(Path.Combine(_records, "current.json"), "daily record");

        // The next start finds the flag and puts both back.
        var next = new DailySlot(_records);
        Assert.True(next.OnBoard);
        next.PutBack();
        Assert.False(next.OnBoard);
        Assert.Equal(("free board", 1), Saved());
        Assert.Equal("free record", Record("current.json"));
        Assert.True(next.HasSavedGame);
        Assert.Equal("2026-12-25", next.Day);

        // Again the daily game: its own save and record come back, the free game's wait.
        next.Bring();
        Assert.Equal(("daily board", 1), Saved());
        Assert.Equal("daily record", Record("current.json"));
        next.PutBack();
        next.PutBack();
        Assert.Equal(("free board", 1), Saved());
        Assert.Equal("free record", Record("current.json"));
    }
}

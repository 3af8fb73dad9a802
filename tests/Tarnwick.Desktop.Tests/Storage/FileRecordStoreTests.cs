/*
 * Checks the store of game records: a bounded list of recent finished games, the best game, and
 * one current record that can be saved, loaded and cleared. A new store from Store() on the same
 * folder plays the part of the next launch, so what it returns must have come from disk. Damaged
 * text is written straight into current.json to see that it is reported once and kept.
 */
using Tarnwick.Desktop.Storage;

namespace Tarnwick.Desktop.Tests.Storage;

public sealed class FileRecordStoreTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("tarnwick-records-").FullName;
    private readonly List<string> _warnings = new();

    public void Dispose()
    {
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
    }

    private FileRecordStore Store() => new(_data, _warnings.Add);

    private static GameRecord Finished(int seed, int score)
    {
        var record = new GameRecord { Seed = seed };
        record.Events.Add(new RecordEvent(RecordAction.RewardedAxe, seed));
        record.Final = new RecordFinal(score, true);
        return record;
    }

    [Fact]
    public void TheLastTwentyGamesAndTheBestAreKeptAcrossLaunches()
    {
        var store = Store();
        // Seeds run from 0 to 24 and game 7 scores 1000 against at most 24 for the others. It
        // drops out of the twenty newest, so it can be the best only if it is kept apart from
        // them.
        for (var i = 0; i < 25; i++) store.SaveFinished(Finished(i, i == 7 ? 1000 : i));

        var again = Store();
        var recent = again.LoadRecent();
        Assert.Equal(20, recent.Count);
        // Newest first: seeds 24 down to 5.
        Assert.Equal(Enumerable.Range(5, 20).Reverse().Select(i => (long)i), recent.Select(r => r.Seed));
        Assert.Equal(7, again.LoadBest()!.Seed);
        Assert.Empty(_warnings);
    }

    [Fact]
    public void TheCurrentRecordComesBackWholeAndIsGoneWhenCleared()
    {
        var store = Store();
        var record = Finished(3, 0);
        // Without a final result the record is that of a game still being played.
        record.Final = null;
        store.SaveCurrent(record);
        // Comparing the written JSON covers everything the format stores in one step.
        Assert.Equal(RecordJson.Write(record), RecordJson.Write(Store().LoadCurrent()!));
        store.ClearCurrent();
        Assert.Null(Store().LoadCurrent());
    }

    /// <summary>
    /// The rows are a record cut off inside an event, an empty file, and one with version 9 and no
    /// game data.
    /// </summary>
    [Theory]
    [InlineData("{\"format\":\"tarnwick-record\",\"version\":1,\"rules\":1,\"seed\":1,\"blocks\":40,\"throws\":3,\"axes\":0,\"events\":[[0,\"pl")]
    [InlineData("")]
    [InlineData("{\"format\":\"tarnwick-record\",\"version\":9}")]
    public void ADamagedRecordIsSetAsideWithOneLineAndReadsAsNone(string text)
    {
        var store = Store();
        // Saving first makes the folder and the file, which is then overwritten in place.
        store.SaveCurrent(Finished(1, 1));
        var path = Path.Combine(store.Folder, "current.json");
        File.WriteAllText(path, text);

        Assert.Null(store.LoadCurrent());

        var warning = Assert.Single(_warnings);
        Assert.Contains("current.json cannot be read", warning, StringComparison.Ordinal);
        Assert.False(File.Exists(path));
        // Set aside the way every kept file is: renamed beside it, never deleted.
        Assert.Equal(text, File.ReadAllText(Assert.Single(Directory.GetFiles(store.Folder, "current.json.broken-*"))));
        // Once set aside it is gone: no second warning.
        Assert.Null(store.LoadCurrent());
        Assert.Single(_warnings);
    }
}

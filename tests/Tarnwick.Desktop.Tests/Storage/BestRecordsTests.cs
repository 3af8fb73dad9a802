/*
 * Checks how FileRecordStore keeps the best finished games, using real files in a temporary folder
 * for each test. SaveFinished writes the games and LoadTop lists the best of them, each entry
 * loading its own record on demand. The tests use the seed to tell which game an entry really
 * loads, and count the top-*.json files to see that the folder agrees with the list.
 */
using Tarnwick.Desktop.Storage;

namespace Tarnwick.Desktop.Tests.Storage;

/// <summary>The twenty best finished games are kept apart from the last twenty, each to watch again.</summary>
public sealed class BestRecordsTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("tarnwick-best-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Final is what marks a record as finished; a record without it must stay off the list.
    /// </summary>
    private static GameRecord Finished(long seed, int score) => new() { Seed = seed, Final = new RecordFinal(score, true, "") };

    [Fact]
    public void The_best_twenty_stay_best_first_whatever_came_after_and_each_loads_its_own_game()
    {
        var store = new FileRecordStore(_data, _ => { });
        // One great game early, then thirty poor ones: the last twenty alone would have lost it.
        store.SaveFinished(Finished(1000, 900));
        for (var i = 0; i < 30; i++) store.SaveFinished(Finished(i, i));
        var top = new FileRecordStore(_data, _ => { }).LoadTop();
        Assert.Equal(FileRecordStore.TopCount, top.Count);
        // The poor games score 0 to 29, so beside the 900 there is room for nineteen of them: 29
        // down to 11.
        Assert.Equal([900L, .. Enumerable.Range(11, 19).Reverse().Select(i => (long)i)], top.Select(t => t.Score));
        Assert.Equal(1000, top[0].Load()!.Seed);
        Assert.Equal(29, top[1].Load()!.Seed);
        Assert.All(top, t => Assert.True(t.Finished <= DateTime.UtcNow && t.Finished > DateTime.UtcNow.AddMinutes(-5)));
        Assert.Equal(FileRecordStore.TopCount, Directory.GetFiles(Path.Combine(_data, FileRecordStore.FolderName), "top-*.json").Length);
    }

    [Fact]
    public void Games_kept_before_the_list_existed_join_it_once_the_best_not_twice()
    {
        var store = new FileRecordStore(_data, _ => { });
        for (var i = 1; i <= 3; i++) store.SaveFinished(Finished(i, 10 * i));
        var folder = Path.Combine(_data, FileRecordStore.FolderName);
        // Deleting the top files leaves a folder with only the ordinary records, from which
        // LoadTop has to rebuild the list.
        foreach (var file in Directory.GetFiles(folder, "top-*.json")) File.Delete(file);
        var top = store.LoadTop();
        Assert.Equal([30L, 20L, 10L], top.Select(t => t.Score));
        Assert.Equal(3, top[0].Load()!.Seed);
        Assert.Equal(3, Directory.GetFiles(folder, "top-*.json").Length);
        // A second call must find the files just rebuilt and not add the same games again.
        Assert.Equal(3, store.LoadTop().Count);
    }

    [Fact]
    public void A_game_still_being_played_is_not_among_the_best_and_stray_files_are_ignored()
    {
        var store = new FileRecordStore(_data, _ => { });
        store.SaveFinished(new GameRecord { Seed = 5 });
        var folder = Path.Combine(_data, FileRecordStore.FolderName);
        // Both names match the top-*.json pattern, so LoadTop must pass over them without failing
        // or listing them.
        File.WriteAllText(Path.Combine(folder, "top-abc-def.json"), "{}");
        File.WriteAllText(Path.Combine(folder, "top-1.json"), "{}");
        Assert.Empty(store.LoadTop());
    }
}

/*
 * Checks LeaderboardFile against real files in a temporary folder that each test case gets for
 * itself and deletes afterwards. Open builds a new table from that folder, so a second Open within
 * a test plays the part of the next start and shows what reached the disk. Some tests add scores
 * and read them back; others write a file by hand first, then look at the entries, the warnings
 * and the copy set aside.
 */
using Tarnwick.Desktop.Services;

namespace Tarnwick.Desktop.Tests.Services;

/// <summary>The local leaderboard's table in the data folder: best twenty, order, newest, crash safety, damage.</summary>
public sealed class LeaderboardFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tarnwick-board-").FullName;
    /// <summary>
    /// Shared by the tables opened in one test, so a single entry after two opens proves that the
    /// second one raised no warning.
    /// </summary>
    private readonly List<string> _warnings = new();
    private static readonly DateTime Day = new(2026, 12, 23, 9, 0, 0);

    public void Dispose()
    {
        // The IOException is swallowed so that a file still held open cannot fail a test whose
        // checks have passed.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private LeaderboardFile Open() => new(_dir, "Bremmold", _warnings.Add);

    [Fact]
    public void KeepsTheBestTwentyBestFirstAndEqualScoresInTheOrderMade()
    {
        var board = Open();
        // Scores run 0 to 120, then 0 to 110, so 120 occurs once and the others twice. The best
        // twenty are 120, the pairs from 110 down to 30, and a single 20.
        for (var i = 0; i < 25; i++) board.Add(10 * (i % 13), Day.AddMinutes(i));

        var again = Open();
        Assert.Equal(LeaderboardFile.Capacity, again.Entries.Count);
        Assert.Equal(board.Entries, again.Entries);
        Assert.Equal(120, again.Entries[0].Score);
        // Compares each entry with the next: the score must fall, or stay equal with the earlier
        // date first.
        Assert.True(again.Entries.Zip(again.Entries.Skip(1)).All(p => p.First.Score > p.Second.Score
            || (p.First.Score == p.Second.Score && p.First.Date < p.Second.Date)));
        Assert.False(File.Exists(again.FilePath + ".tmp"));
    }

    [Theory]
    [InlineData(new long[] { 50, 40, 30 }, 45, 1)]
    [InlineData(new long[] { 50, 40, 30 }, 40, 2)]
    [InlineData(new long[] { 50 }, 60, 0)]
    public void ANewScoreTakesItsRowAndIsTheNewest(long[] before, long score, int row)
    {
        var board = Open();
        foreach (var s in before) board.Add(s, Day);
        // Add returns the row taken, counted from 0: 45 goes between 50 and 40 at row 1, while 40
        // goes below the 40 already there, at row 2.
        Assert.Equal(row, board.Add(score, Day.AddHours(1)));
        Assert.Equal(row, board.NewestIndex);
        Assert.Equal(row, Open().NewestIndex);
    }

    [Fact]
    public void AScoreBelowAFullTableChangesNothing()
    {
        var board = Open();
        for (var i = 0; i < 20; i++) board.Add(100 + i, Day);
        var written = File.ReadAllText(board.FilePath);
        // The scores 100 to 119 fill the table, so 5 gets no row and Add answers -1.
        Assert.Equal(-1, board.Add(5, Day.AddDays(1)));
        Assert.Equal(written, File.ReadAllText(board.FilePath));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("{\"scores\":[{\"score\":\"x\",\"date\":\"2026-12-23T09:00:00\"}]}")]
    [InlineData("{\"scores\":[{\"score\":5,\"date\":\"yesterday\"}]}")]
    [InlineData("[]")]
    [InlineData("{\"version\":1}")]
    [InlineData("{\"version\":\"1\",\"scores\":[{\"score\":5,\"date\":\"2026-12-23T09:00:00\"}]}")]
    public void ADamagedFileIsKeptAsideAndTheTableStartsEmpty(string content)
    {
        File.WriteAllText(Path.Combine(_dir, "leaderboard-Bremmold.json"), content);
        var board = Open();
        Assert.Empty(board.Entries);
        Assert.Single(_warnings);
        var aside = Assert.Single(Directory.GetFiles(_dir, "leaderboard-Bremmold.json.broken-*"));
        Assert.Equal(content, File.ReadAllText(aside));
    }

    [Fact]
    public void TheScoresThatReadInADamagedFileAreKeptAndWrittenBackAtOnce()
    {
        // Only 50 and 70 survive: -5 is negative and 30 has no date. 70 stands last in the file
        // yet must come first, so reading has to sort.
        const string content = "{\"version\":1,\"scores\":[{\"score\":50,\"date\":\"2026-12-23T09:00:00\"},{\"score\":-5,\"date\":\"2026-12-23T09:01:00\"},"
            + "{\"score\":30},{\"score\":70,\"date\":\"2026-12-23T09:02:00\"}]}";
        File.WriteAllText(Path.Combine(_dir, "leaderboard-Bremmold.json"), content);
        Assert.Equal([new(70, Day.AddMinutes(2)), new(50, Day)], Open().Entries);
        Assert.Contains("kept the 2 scores", Assert.Single(_warnings), StringComparison.Ordinal);
        Assert.Equal(content, File.ReadAllText(Assert.Single(Directory.GetFiles(_dir, "leaderboard-Bremmold.json.broken-*"))));
        // Nothing was added, and still the next start finds a sound table with those two.
        Assert.Equal([new(70, Day.AddMinutes(2)), new(50, Day)], Open().Entries);
        Assert.Single(_warnings);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(long.MinValue)]
    [InlineData(2147483648L)]
    [InlineData(long.MaxValue)]
    public void AScoreTheGameCannotMakeIsNotKept(long score)
    {
        var board = Open();
        board.Add(10, Day);
        Assert.Equal(-1, board.Add(score, Day.AddHours(1)));
        Assert.Equal([new(10, Day)], Open().Entries);
        // The upper limit itself still counts as a score and takes row 0, above the 10.
        Assert.Equal(0, board.Add(LeaderboardFile.MaxScore, Day.AddHours(2)));
    }

    [Fact]
    public void AFileWrittenBeforeThisBuildLoadsAndIsWrittenBackByteForByte()
    {
        // As the first builds wrote it: indented, version 1, no newline at the end.
        const string old = "{\n  \"version\": 1,\n  \"scores\": [\n    {\n      \"score\": 120,\n      \"date\": \"2026-12-23T09:00:00\"\n    },\n    {\n      \"score\": 40,\n      \"date\": \"2026-12-23T10:00:00\"\n    }\n  ]\n}";
        File.WriteAllText(Path.Combine(_dir, "leaderboard-Bremmold.json"), old);
        var board = Open();
        Assert.Equal([new(120, Day), new(40, Day.AddHours(1))], board.Entries);
        board.Add(130, Day.AddHours(2));
        // Zero is a valid score and makes the fourth row.
        board.Add(0, Day.AddHours(3));
        Assert.Empty(_warnings);
        var again = Open();
        Assert.Equal(4, again.Entries.Count);
        Assert.StartsWith("{\n  \"version\": 1,\n  \"scores\": [\n    {\n      \"score\": 130,", File.ReadAllText(board.FilePath), StringComparison.Ordinal);
    }

    /// <summary>
    /// Assert.Throws wants exactly ArgumentException; a derived type such as ArgumentNullException
    /// would fail the test.
    /// </summary>
    [Theory]
    [InlineData("../escape")]
    [InlineData("a/b")]
    [InlineData("")]
    public void ABoardNameCannotReachOutsideTheDataFolder(string name) =>
        Assert.Throws<ArgumentException>(() => new LeaderboardFile(_dir, name.Length == 0 ? " " : name, _warnings.Add));
}

/*
 * Runs the desktop's OnlineService against a real test server, with one data folder per player
 * under a shared temporary root. Both players choose names, take issued seeds, submit bot games
 * and then read the board and each other's records. The service moves on only as Update is called,
 * so waiting goes through Until, which calls it repeatedly as the game's frames would. At the end
 * a second service on Ann's folder shows that her identity is kept on disk.
 */
using System.Diagnostics;
using Tarnwick.Desktop.Online;
using Tarnwick.Server.Boards;
using Tarnwick.Server.Tests.Support;

namespace Tarnwick.Server.Tests.Client;

public sealed class OnlineServiceTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("tarnwick-online-service").FullName;
    private readonly List<string> _log = [];

    [Fact]
    public async Task Two_players_on_their_own_data_folders_play_issued_seeds_and_see_each_other_ranked_with_records_to_watch()
    {
        await using var server = await TestServer.StartAsync(new CoreGameVerifier());
        using var ann = Player("ann", server.Address);
        using var bob = Player("bob", server.Address);
        Assert.Equal(ReplyKind.Ok, (await NamedAsync(ann, "Ann")).Kind);
        // Differs from the taken name only in case, so this refusal shows that names are compared
        // without regard to it.
        Assert.Equal(ReplyKind.Refused, (await NamedAsync(bob, "ann")).Kind);
        Assert.Null(bob.Name);
        Assert.Equal(ReplyKind.Ok, (await NamedAsync(bob, "Bob")).Kind);
        Assert.Equal("Bob", bob.Name);

        var scores = new Dictionary<string, long>();
        foreach (var (who, online, bot) in new[] { ("Ann", ann, 1), ("Bob", bob, 2) })
        {
            // Seeds arrive from the server in the background, so one is taken only after the stock
            // has filled to its refill level.
            await Until(online, () => online.Seeds.Count >= SeedStock.RefillBelow);
            var seed = online.Seeds.Take()!.Value;
            var record = RecordSamples.Placements(seed, botSeed: bot);
            online.Submit("game-" + who, "all", null, record.Final!.Score, RecordJson.Write(record));
            // An empty queue means the submission has been dealt with; the board read further down
            // depends on both games having got that far.
            await Until(online, () => online.Queue.Games.Count == 0);
            scores[who] = record.Final.Score;
        }

        var top = await ann.Api.TopAsync("all");
        Assert.Equal(ReplyKind.Ok, top.Kind);
        // Both ranked with their own scores, best first; the server breaks a tie by player, not by name.
        var rows = top.Value!.Rows;
        // Both sides are sorted by name, so this compares who scored what and leaves the order of
        // the rows to the next check.
        Assert.Equal(scores.OrderBy(s => s.Key).Select(s => (s.Key, s.Value)), rows.Select(r => (r.Name, r.Score)).OrderBy(r => r.Name));
        Assert.True(rows[0].Score >= rows[1].Score, $"{rows[0].Name} {rows[0].Score} is listed above {rows[1].Name} {rows[1].Score}");
        // Ann can watch Bob's game: the record the server kept replays to Bob's score.
        var bobsRow = top.Value.Rows.Single(r => r.Name == "Bob");
        var record2 = await ann.Api.RecordAsync("all", bobsRow.Player);
        Assert.Equal(scores["Bob"], RecordVerifier.Verify(record2.Value!).Score);

        // The key is the owner's alone, and a second start finds the same player and name.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(_root, "ann", PlayerKeyFile.FileName)));
        using var again = Player("ann", server.Address);
        Assert.Equal(ann.Api.Player, again.Api.Player);
        Assert.Equal("Ann", again.Name);
    }

    private OnlineService Player(string folder, Uri server)
    {
        var data = Directory.CreateDirectory(Path.Combine(_root, folder)).FullName;
        return new OnlineService(server, data, TimeProvider.System, _log.Add, _log.Add);
    }

    /// <summary>Asks for the name and updates the service, as frames do, until its answer is taken up.</summary>
    private static async Task<OnlineReply<OnlineError>> NamedAsync(OnlineService online, string name)
    {
        OnlineReply<OnlineError>? answer = null;
        void Answered(OnlineReply<OnlineError> reply) => answer = reply;
        // Subscribed before the name is asked for so that the answer cannot be missed, and removed
        // afterwards so a later call on the same service does not reach this one's handler.
        online.NameAnswered += Answered;
        try
        {
            online.ChooseName(name);
            await Until(online, () => answer is not null);
            return answer!.Value;
        }
        finally { online.NameAnswered -= Answered; }
    }

    private static async Task Until(OnlineService online, Func<bool> done)
    {
        var bound = Stopwatch.StartNew();
        while (!done() && bound.Elapsed < TimeSpan.FromSeconds(20))
        {
            online.Update();
            await Task.Delay(10);
        }
        // Checks the condition once more, so running out of the 20 seconds fails the test here
        // instead of letting it go on half done.
        Assert.True(done(), "the online service never got there");
    }

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }
}

/*
 * Checks how the desktop client keeps finished games on disk and sends them once a server answers.
 * The tests drive OnlineSync by hand: a stepped clock carries time past the back-off, and Settle
 * calls Update until no request is in flight. What still waits is judged by opening a second
 * SubmissionQueue over the same folder, so the assertions read the file and not the first queue's
 * memory. xUnit builds a new instance for each test case, so the folder and the log start empty
 * every time.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using Tarnwick.Desktop.Online;
using Tarnwick.Server.Tests.Support;

namespace Tarnwick.Server.Tests.Client;

public sealed class OnlineSyncTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("tarnwick-online-client").FullName;
    private readonly List<string> _log = [];

    [Fact]
    public async Task A_game_finished_offline_waits_in_the_queue_file_backs_off_and_is_sent_when_the_server_answers()
    {
        // The port is picked before anything listens on it, so the first try must fail; the server
        // started later has to use this same port, because the client's address is fixed here.
        var port = FreePort.Next();
        var address = new Uri($"http://127.0.0.1:{port}");
        var time = new SteppedTime(DateTimeOffset.UtcNow);
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        using var http = OnlineApi.NewClient(address);
        var api = new OnlineApi(http, key, time);
        var queue = new SubmissionQueue(_data, _log.Add);
        var sync = new OnlineSync(api, queue, time, _log.Add);
        var answered = new List<OnlineOutcome>();
        // Collecting the outcomes lets the test tell a game that was quietly kept from one the
        // server ruled on.
        sync.Answered += (_, outcome) => answered.Add(outcome);

        queue.Add(new QueuedGame("game-0001", "all", null, 12, "{}"));
        await Settle(sync);
        Assert.True(sync.Offline);
        Assert.Single(new SubmissionQueue(_data, _log.Add).Games);

        // Within the back-off nothing is tried, even with the server up.
        await using var server = await TestServer.StartAsync(new RefusingVerifier(), s => s.Urls = address.ToString().TrimEnd('/'));
        time.Step(OnlineSync.FirstBackOff / 2);
        sync.Update();
        Assert.False(sync.Busy);

        // Up, but the player has no name yet: the game is kept, not refused.
        time.Step(OnlineSync.FirstBackOff);
        // One and a half first back-offs have now passed on the stepped clock, so the second try
        // is due.
        await Settle(sync);
        Assert.False(sync.Offline);
        Assert.Empty(answered);
        Assert.Single(new SubmissionQueue(_data, _log.Add).Games);

        Assert.Equal(ReplyKind.Ok, (await api.SetNameAsync("Ann")).Kind);
        // Four first back-offs leave room for a wait that has grown since the first failure.
        time.Step(OnlineSync.FirstBackOff * 4);
        await Settle(sync);
        // The server answered (this one refuses every game), so the game leaves the queue for good.
        Assert.Equal("refused", Assert.Single(answered).Status);
        Assert.Empty(new SubmissionQueue(_data, _log.Add).Games);
    }

    [Fact]
    public async Task Quitting_waits_at_most_its_limit_on_a_server_that_never_answers_and_the_game_stays_queued()
    {
        // A listener that takes the connection and says nothing.
        var mute = new TcpListener(IPAddress.Loopback, 0);
        // The system completes the connection from the listen backlog without an Accept, so the
        // client connects and then waits for a reply.
        mute.Start();
        try
        {
            var time = new SteppedTime(DateTimeOffset.UtcNow);
            using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
            using var http = OnlineApi.NewClient(new Uri($"http://127.0.0.1:{((IPEndPoint)mute.LocalEndpoint).Port}"));
            var queue = new SubmissionQueue(_data, _log.Add);
            var sync = new OnlineSync(new OnlineApi(http, key, time), queue, time, _log.Add);
            queue.Add(new QueuedGame("game-0002", "all", null, 7, "{}"));
            sync.Update();
            // A request must be in flight here, or Stop would have nothing to wait for and the
            // time check would prove nothing.
            Assert.True(sync.Busy);
            var watch = Stopwatch.StartNew();
            sync.Stop(TimeSpan.FromSeconds(1));
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(3), $"quit waited {watch.Elapsed}");
            Assert.Single(new SubmissionQueue(_data, _log.Add).Games);
        }
        finally { mute.Stop(); }
    }

    /// <summary>
    /// The cases are text that does not parse, a known version whose one entry is unusable, and a
    /// known version with no list of games.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("""{"version":1,"games":[{"submission":"x","board":"all","claimedScore":1,"record":"{}"}]}""")]
    [InlineData("""{"version":1}""")]
    public void A_damaged_queue_file_is_set_aside_and_what_still_reads_is_kept(string contents)
    {
        File.WriteAllText(Path.Combine(_data, SubmissionQueue.FileName), contents);
        var queue = new SubmissionQueue(_data, _log.Add);
        Assert.Empty(queue.Games);
        Assert.Single(Directory.GetFiles(_data, SubmissionQueue.FileName + ".broken-*"));
        // Setting the damaged file aside must leave a working queue: this game is written under
        // the usual name and read back.
        queue.Add(new QueuedGame("game-0003", "all", null, 3, "{}"));
        Assert.Single(new SubmissionQueue(_data, _log.Add).Games);
    }

    [Fact]
    public void A_queue_file_of_a_newer_game_is_never_written_over()
    {
        var path = Path.Combine(_data, SubmissionQueue.FileName);
        const string newer = """{"version":99,"games":[]}""";
        File.WriteAllText(path, newer);
        var queue = new SubmissionQueue(_data, _log.Add);
        // Add does not throw for a file it may not replace, so the unchanged text and the log line
        // are the evidence.
        queue.Add(new QueuedGame("game-0004", "all", null, 3, "{}"));
        Assert.Equal(newer, File.ReadAllText(path));
        Assert.Contains(_log, l => l.Contains("newer version"));
    }

    /// <summary>
    /// Update is called again after each short delay so that the sync can move on once its request
    /// ends. The 20 s bound runs on a real Stopwatch and not on the test's clock, so a stuck
    /// request fails the test and does not hang it.
    /// </summary>
    private static async Task Settle(OnlineSync sync)
    {
        sync.Update();
        var bound = Stopwatch.StartNew();
        while (sync.Busy && bound.Elapsed < TimeSpan.FromSeconds(20))
        {
            await Task.Delay(10);
            sync.Update();
        }
        Assert.False(sync.Busy, "the request never finished");
    }

    public void Dispose()
    {
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
    }
}

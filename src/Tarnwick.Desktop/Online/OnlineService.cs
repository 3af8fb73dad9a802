using System.Security.Cryptography;
using System.Text.Json;
using Tarnwick.Desktop.Storage;

namespace Tarnwick.Desktop.Online;

/// <summary>
/// Everything the game does with the leaderboard server, from the frame loop: the player's key and name,
/// the stock of issued seeds, the queue of finished games, and the boards to show. Nothing here blocks a
/// frame; requests run on the thread pool and their answers are picked up by <see cref="Update"/>.
/// </summary>
internal sealed class OnlineService : IDisposable
{
    public const string ProfileFileName = "online-profile.json";
    private const int MaxProfileBytes = 64 * 1024;

    private readonly HttpClient _http;
    private readonly ECDsa _key;
    private readonly TimeProvider _time;
    private readonly GuardedDataFile _profile;
    private Task<OnlineReply<OnlineSeeds>>? _refill;
    private DateTimeOffset _nextRefill = DateTimeOffset.MinValue;

    public OnlineService(Uri server, string dataDirectory, TimeProvider time, Action<string> log, Action<string> warn)
    {
        _time = time;
        _http = OnlineApi.NewClient(server);
        _key = PlayerKeyFile.LoadOrCreate(dataDirectory, warn);
        Api = new OnlineApi(_http, _key, time);
        Queue = new SubmissionQueue(dataDirectory, warn);
        Seeds = new SeedStock(dataDirectory, warn);
        Sync = new OnlineSync(Api, Queue, time, log);
        _profile = new GuardedDataFile(Path.Combine(dataDirectory, ProfileFileName), "Online profile", MaxProfileBytes, warn);
        Name = LoadName();
    }

    public OnlineApi Api { get; }

    public SubmissionQueue Queue { get; }

    public SeedStock Seeds { get; }

    public OnlineSync Sync { get; }

    /// <summary>The name the server took for this player; null until one is chosen.</summary>
    public string? Name { get; private set; }

    public bool Offline => Sync.Offline;

    /// <summary>Told in <see cref="Update"/>, on the frame thread, when the server has answered a name (taken: the name is already kept).</summary>
    public event Action<OnlineReply<OnlineError>>? NameAnswered;

    /// <summary>Whether a name is being asked for and its answer not yet taken up.</summary>
    public bool Naming => _naming is not null;

    /// <summary>The request for a name while it runs: finished is not taken up, that waits for <see cref="Update"/>.</summary>
    internal Task<OnlineReply<OnlineError>>? NameRequest => _naming?.Request;

    /// <summary>
    /// Asks the server for the name, off the frame thread. Its answer is taken up by <see cref="Update"/>, on
    /// the frame thread like every other answer: only then does the name change and the profile get written,
    /// so the screens and the profile file never change under the frame that reads them.
    /// </summary>
    public void ChooseName(string name)
    {
        if (_naming is not null) throw new InvalidOperationException("a name is already being asked for");
        var api = Api;
        _naming = (name, Task.Run(() => api.SetNameAsync(name)));
    }

    private (string Name, Task<OnlineReply<OnlineError>> Request)? _naming;

    private void TakeUpName()
    {
        if (_naming is not { Request.IsCompleted: true } naming) return;
        _naming = null;
        var reply = naming.Request.Result;
        if (reply.Kind == ReplyKind.Ok)
        {
            Name = naming.Name;
            _profile.Save(JsonSerializer.SerializeToUtf8Bytes(new ProfileFileContents(1, naming.Name), OnlineJson.Default.ProfileFileContents));
        }
        NameAnswered?.Invoke(reply);
    }

    /// <summary>A finished (or paused) game, queued to be sent; the same id for a longer record of the same game.</summary>
    public void Submit(string submission, string board, string? day, long claimedScore, string record) =>
        Queue.Add(new QueuedGame(submission, board, day, claimedScore, record));

    public void Update()
    {
        // The name first: a name taken this frame lets the stock of seeds be asked for in the same frame.
        TakeUpName();
        Sync.Update();
        if (_refill is { IsCompleted: true } done)
        {
            _refill = null;
            if (done.Result is { Kind: ReplyKind.Ok, Value: { } batch }) Seeds.Add(batch.Seeds);
            else _nextRefill = _time.GetUtcNow() + OnlineSync.LongestBackOff;
        }
        if (Name is not null && _refill is null && Seeds.NeedsMore && _time.GetUtcNow() >= _nextRefill)
            _refill = Api.SeedsAsync(SeedStock.Batch);
    }

    /// <summary>At quit: at most a second for the game in flight; whatever is not answered waits in the queue file.</summary>
    public void Stop() => Sync.Stop(TimeSpan.FromSeconds(1));

    private string? LoadName()
    {
        if (_profile.Load() is not { } bytes) return null;
        try
        {
            var contents = JsonSerializer.Deserialize(bytes, OnlineJson.Default.ProfileFileContents);
            if (contents is { Version: > 1 }) { _profile.RefuseNewer(contents.Version, 1); return contents.Name; }
            if (contents is not null) return contents.Name;
        }
        catch (JsonException) { }
        _profile.SetAside("is not an online profile", "asks for a name again");
        return null;
    }

    public void Dispose()
    {
        _http.Dispose();
        _key.Dispose();
    }
}

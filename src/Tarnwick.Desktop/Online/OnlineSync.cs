namespace Tarnwick.Desktop.Online;

/// <summary>
/// Sends the queue's games one at a time, from the game's frame loop: a frame only starts a request or
/// looks whether the one in flight has finished, so nothing ever waits on the network. While the server does
/// not answer, the next try backs off (2 s doubling up to 5 minutes) on the injected clock, so tests step it.
/// </summary>
internal sealed class OnlineSync(OnlineApi api, SubmissionQueue queue, TimeProvider time, Action<string> log)
{
    public static readonly TimeSpan FirstBackOff = TimeSpan.FromSeconds(2);
    public static readonly TimeSpan LongestBackOff = TimeSpan.FromMinutes(5);

    private Task<OnlineReply<OnlineOutcome>>? _inFlight;
    private QueuedGame? _sending;
    private DateTimeOffset _nextTry = DateTimeOffset.MinValue;
    private TimeSpan _backOff = FirstBackOff;

    /// <summary>True while the last try found no server: the screens say "offline".</summary>
    public bool Offline { get; private set; }

    /// <summary>Told on the main thread when the server has answered a game.</summary>
    public event Action<QueuedGame, OnlineOutcome>? Answered;

    public bool Busy => _inFlight is not null;

    public void Update()
    {
        if (_inFlight is { } request)
        {
            if (!request.IsCompleted) return;
            _inFlight = null;
            Finish(_sending!, request.Result);
        }
        if (queue.Games.Count == 0 || time.GetUtcNow() < _nextTry) return;
        _sending = queue.Games[0];
        _inFlight = api.SubmitAsync(_sending);
    }

    /// <summary>At quit: gives the request in flight at most <paramref name="limit"/>; the queue keeps whatever is not answered.</summary>
    public void Stop(TimeSpan limit)
    {
        if (_inFlight is not { } request) return;
        if (request.Wait(limit)) Finish(_sending!, request.Result);
        _inFlight = null;
    }

    private void Finish(QueuedGame game, OnlineReply<OnlineOutcome> reply)
    {
        if (reply.Kind is ReplyKind.Offline or ReplyKind.NotSignedIn)
        {
            // Nothing is lost while the server cannot take the game: it stays queued for the next try.
            var offline = reply.Kind == ReplyKind.Offline;
            if (offline && !Offline) log($"Online: the server does not answer ({reply.Reason}); {queue.Games.Count} games wait.");
            if (!offline) log($"Online: the server does not know this player yet ({reply.Reason}); {queue.Games.Count} games wait.");
            Offline = offline;
            _nextTry = time.GetUtcNow() + _backOff;
            _backOff = TimeSpan.FromTicks(Math.Min(_backOff.Ticks * 2, LongestBackOff.Ticks));
            return;
        }
        if (Offline) log("Online: the server answers again.");
        Offline = false;
        _backOff = FirstBackOff;
        _nextTry = DateTimeOffset.MinValue;
        queue.Remove(game.Submission);
        var outcome = reply.Value ?? new OnlineOutcome("refused", reply.Reason, 0, null);
        log($"Online: game scored {game.ClaimedScore} on {game.Board}: {outcome.Status}{(outcome.Reason is { } why ? " (" + why + ")" : "")}.");
        Answered?.Invoke(game, outcome);
    }
}

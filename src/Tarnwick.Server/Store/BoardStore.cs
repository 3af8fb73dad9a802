using System.Text.Json;
using StackExchange.Redis;
using Tarnwick.Server.Hosting;
using Tarnwick.Server.Boards;
using Tarnwick.Server.Players;

namespace Tarnwick.Server.Store;

/// <summary>
/// The boards, players and submissions in a Redis-protocol store: embedded Garnet on one machine, a Redis or
/// Garnet cluster at scale, through the same commands. A board's keys share one hash tag, so each board
/// update is one transaction on one shard; the submission's outcome is written last, on the player's shard.
/// </summary>
internal sealed class BoardStore
{
    /// <summary>
    /// Rows read at a time when a board is read whole. Garnet walks to a page's start, so fewer, larger pages
    /// cost it less in all; each still answers well inside the store's timeout.
    /// </summary>
    private const int LoadPage = 200_000;

    private readonly StoreConnections _connections;
    private readonly BoardRanks _ranks;

    /// <param name="reloadRanks">How often a board's rank order is read again from the store, for the games
    /// other servers rank there; never, when this server is the store's only writer.</param>
    public BoardStore(StoreConnections connections, TimeProvider time, TimeSpan reloadRanks)
    {
        _connections = connections;
        _ranks = new BoardRanks(LoadScoresAsync, time, reloadRanks);
    }

    /// <summary>
    /// Reads of the boards go to a replica where the store has one: one day's board lives on one shard, and
    /// its replicas are how its reads grow past what one node serves. Writes and the checks before them read the master.
    /// </summary>
    private const CommandFlags Reads = CommandFlags.PreferReplica;

    private IDatabase Db => _connections.Database();

    public async Task<bool> IsUpAsync()
    {
        try { await Db.PingAsync(); return true; }
        catch (Exception e) when (e is RedisException or TimeoutException) { return false; }
    }

    public async Task<(byte[] Key, string Name)?> PlayerAsync(string player)
    {
        var values = await Db.HashGetAsync(BoardKeys.Player(player), ["key", "name"]);
        if (values[0].IsNull) return null;
        return ((byte[])values[0]!, (string)values[1]!);
    }

    /// <summary>Registers a key with a name, or renames it. Returns why it was refused, or null.</summary>
    public async Task<string?> SetNameAsync(string player, byte[] key, string name)
    {
        var folded = PlayerName.Folded(name);
        var holder = await Db.HashGetAsync(BoardKeys.Names, folded);
        if (holder.HasValue && holder != player) return "that name is taken";
        if (!holder.HasValue && !await Db.HashSetAsync(BoardKeys.Names, folded, player, When.NotExists))
            return "that name is taken";
        var old = await PlayerAsync(player);
        if (old is { } known && !known.Key.AsSpan().SequenceEqual(key)) return "this player has another key";
        await Db.HashSetAsync(BoardKeys.Player(player), [new("key", key), new("name", name)]);
        if (old is { } before && PlayerName.Folded(before.Name) != folded)
            await Db.HashDeleteAsync(BoardKeys.Names, PlayerName.Folded(before.Name));
        return null;
    }

    public async Task AddIssuedSeedsAsync(string player, IReadOnlyList<long> seeds) =>
        await Db.SetAddAsync(BoardKeys.IssuedSeeds(player), seeds.Select(s => (RedisValue)s).ToArray());

    public Task<bool> WasIssuedAsync(string player, long seed) => Db.SetContainsAsync(BoardKeys.IssuedSeeds(player), seed);

    public async Task<SubmissionOutcome?> OutcomeAsync(string player, string submission)
    {
        var stored = await Db.StringGetAsync(BoardKeys.Submission(player, submission));
        return stored.IsNull ? null : JsonSerializer.Deserialize(stored.ToString(), ServerJson.Default.SubmissionOutcome);
    }

    public Task SaveOutcomeAsync(string player, string submission, SubmissionOutcome outcome) =>
        Db.StringSetAsync(BoardKeys.Submission(player, submission), JsonSerializer.Serialize(outcome, ServerJson.Default.SubmissionOutcome));

    /// <summary>
    /// Puts a verified game on a board. All time keeps each player's best; a day's board keeps the player's
    /// first finished game (a game not yet finished holds the row until a longer record of it, or another
    /// game, finishes). Idempotent: the same game offered twice leaves the board as once.
    /// </summary>
    /// <remarks>
    /// No MULTI/EXEC: Garnet 2.2.8's append-only file lost whole transactions on recovery after a SIGKILL
    /// (the server storm in the bench showed it), while single commands came back every time. So each write
    /// is one command that can be repeated, in an order that leaves a readable board at every step: the
    /// game's owner is claimed first (HSETNX), then the record, the row, the rank, the day's lock. A retry
    /// after a crash at any step redoes the rest. One player's submissions are taken one at a time here;
    /// across several servers the game's queue sends a player's games one after another.
    /// </remarks>
    public async Task<SubmissionOutcome> RankAsync(string board, string player, string name, VerifiedGame game, string record, string date, bool daily)
    {
        var gate = PlayerGate(player);
        await gate.WaitAsync();
        try { return await RankOneAtATimeAsync(board, player, name, game, record, date, daily); }
        finally { gate.Release(); }
    }

    private async Task<SubmissionOutcome> RankOneAtATimeAsync(string board, string player, string name, VerifiedGame game, string record, string date, bool daily)
    {
        var scores = BoardKeys.Scores(board);
        var owner = await Db.HashGetAsync(BoardKeys.Games(board), game.Digest);
        if (owner.HasValue && owner != player) return SubmissionOutcome.Refuse("another player's game");
        var current = await Db.SortedSetScoreAsync(scores, player);
        var stored = await RowAsync(board, player);
        // This very game is already the row (a retry whose first answer was lost): the same answer again.
        if (current is not null && stored is not null && stored.Digest == game.Digest)
            return new SubmissionOutcome("ranked", null, game.Score, await RankOfAsync(board, player));
        if (daily && await Db.SetContainsAsync(BoardKeys.DailyPlayed(board), player))
            return new SubmissionOutcome("practice", "the day's first finished game already counts", game.Score, await RankOfAsync(board, player));
        // A longer record of the game already on the board supersedes it (a game sent at a pause and
        // finished later); an earlier part of it never replaces it; otherwise all time keeps the better game.
        var sameGame = stored is not null && stored.Seed == game.Seed;
        if (sameGame && game.Actions < stored!.Actions)
            return new SubmissionOutcome("kept", "a longer record of this game is on the board", game.Score, await RankOfAsync(board, player));
        var better = current is null || daily || game.Score > current.Value || (sameGame && game.Score >= current.Value);
        if (!better) return new SubmissionOutcome("kept", "the board keeps a better game", game.Score, await RankOfAsync(board, player));

        if (!owner.HasValue && !await Db.HashSetAsync(BoardKeys.Games(board), game.Digest, player, When.NotExists)
            && await Db.HashGetAsync(BoardKeys.Games(board), game.Digest) != player)
            return SubmissionOutcome.Refuse("another player's game");
        var row = JsonSerializer.Serialize(new StoredRow(name, date, game.Seed, game.Finished, game.Actions, game.Digest), ServerJson.Default.StoredRow);
        // The record before the row and the rank: a ranked row never points at a record that is not there.
        await Db.StringSetAsync(BoardKeys.Record(board, player), record);
        await Db.HashSetAsync(BoardKeys.Rows(board), player, row);
        await Db.SortedSetAddAsync(scores, player, game.Score);
        _ranks.Ranked(board, player, game.Score);
        if (daily && game.Finished) await Db.SetAddAsync(BoardKeys.DailyPlayed(board), player);
        return new SubmissionOutcome("ranked", null, game.Score, await RankOfAsync(board, player));
    }

    private readonly SemaphoreSlim[] _gates = [.. Enumerable.Range(0, 256).Select(_ => new SemaphoreSlim(1, 1))];

    private SemaphoreSlim PlayerGate(string player) => _gates[(uint)player.GetHashCode() % (uint)_gates.Length];

    private async Task<StoredRow?> RowAsync(string board, string player)
    {
        var row = await Db.HashGetAsync(BoardKeys.Rows(board), player);
        return row.IsNull ? null : JsonSerializer.Deserialize(row.ToString(), ServerJson.Default.StoredRow);
    }

    /// <summary>
    /// The player's 1-based rank: their score from the store (one cheap lookup), their place from the rank
    /// order in memory, since the store would walk the board to count it.
    /// </summary>
    public async Task<long?> RankOfAsync(string board, string player)
    {
        var score = await Db.SortedSetScoreAsync(BoardKeys.Scores(board), player, Reads);
        return await _ranks.RankOfAsync(board, player, score is { } s ? (long)s : null);
    }

    public async Task<bool> HasPlayedDailyAsync(string board, string player) =>
        await Db.SetContainsAsync(BoardKeys.DailyPlayed(board), player);

    /// <summary>
    /// Reads a board's rank order now, so the first player to ask does not wait for it. A store that does
    /// not answer leaves it to the first read (which then answers 503).
    /// </summary>
    public async Task WarmAsync(string board)
    {
        try { await _ranks.AroundAsync(board, "", 0, 0); }
        catch (Exception e) when (e is RedisException or TimeoutException) { }
    }

    /// <summary>Forgets a board's rank order and reads it again: for tools that wrote the board past the server.</summary>
    internal async Task ReadAgainAsync(string board)
    {
        _ranks.Forget(board);
        await WarmAsync(board);
    }

    /// <summary>The top of a board, from the store itself (it starts there at no cost).</summary>
    public async Task<IReadOnlyList<BoardRow>> TopAsync(string board, int count)
    {
        var db = Db;
        var entries = await db.SortedSetRangeByRankWithScoresAsync(BoardKeys.Scores(board), 0, count - 1, Order.Descending, Reads);
        IReadOnlyList<(string Player, long Score)> top = [.. entries.Select(e => ((string)e.Element!, (long)e.Score))];
        return Rows(0, top, await RowsOfAsync(db, board, top));
    }

    /// <summary>
    /// The board's size, the player's 1-based rank and the rows around them (up to <paramref name="before"/>
    /// above). Which players stand there comes from the rank order in memory; the store is asked, all at once,
    /// for the size, the player's score (to check the order in memory against) and the rows' details.
    /// </summary>
    public async Task<(long Players, long? Rank, IReadOnlyList<BoardRow> Rows)> AroundAsync(string board, string player, int before, int count)
    {
        var db = Db;
        var players = db.SortedSetLengthAsync(BoardKeys.Scores(board), flags: Reads);
        var stored = db.SortedSetScoreAsync(BoardKeys.Scores(board), player, Reads);
        var seen = await _ranks.AroundAsync(board, player, before, count);
        var details = seen.Score is null ? null : RowsOfAsync(db, board, seen.Rows);
        if (await stored is not { } score)
        {
            if (details is not null) await details;
            return (await players, null, []);
        }
        if ((long)score != seen.Score)
        {
            // Ranked by another server since this copy was read: taken in, and the rows asked for again.
            if (details is not null) await details;
            _ranks.Mend(board, player, (long)score);
            seen = await _ranks.AroundAsync(board, player, before, count);
            details = RowsOfAsync(db, board, seen.Rows);
        }
        var rows = Rows(seen.From, seen.Rows, await details!);
        return (await players, rows.First(r => r.Player == player).Rank, rows);
    }

    private static Task<RedisValue[]> RowsOfAsync(IDatabase db, string board, IReadOnlyList<(string Player, long Score)> entries) =>
        entries.Count == 0 ? Task.FromResult(Array.Empty<RedisValue>())
            : db.HashGetAsync(BoardKeys.Rows(board), [.. entries.Select(e => (RedisValue)e.Player)], Reads);

    private static List<BoardRow> Rows(long from, IReadOnlyList<(string Player, long Score)> entries, RedisValue[] details)
    {
        var result = new List<BoardRow>(entries.Count);
        for (var i = 0; i < entries.Count; i++)
        {
            var (name, date) = details[i].IsNull ? default : StoredRow.Shown(((ReadOnlyMemory<byte>)details[i]).Span);
            result.Add(new BoardRow(from + i + 1, entries[i].Player, name ?? "?", entries[i].Score, date ?? "", !details[i].IsNull));
        }
        return result;
    }

    /// <summary>A whole board's players and scores, best first, a page at a time.</summary>
    private async IAsyncEnumerable<(string Player, long Score)> LoadScoresAsync(string board)
    {
        for (long from = 0; ; from += LoadPage)
        {
            var page = await Db.SortedSetRangeByRankWithScoresAsync(BoardKeys.Scores(board), from, from + LoadPage - 1, Order.Descending, Reads);
            foreach (var e in page) yield return ((string)e.Element!, (long)e.Score);
            if (page.Length < LoadPage) yield break;
        }
    }

    /// <summary>A rename shows on the boards the player stands on (all time and the days given).</summary>
    public async Task RenameOnBoardsAsync(string player, string name, IEnumerable<string> boards)
    {
        foreach (var board in boards)
            if (await RowAsync(board, player) is { } row)
                await Db.HashSetAsync(BoardKeys.Rows(board), player, JsonSerializer.Serialize(row with { Name = name }, ServerJson.Default.StoredRow));
    }

    public async Task<string?> RecordAsync(string board, string player)
    {
        var stored = await Db.StringGetAsync(BoardKeys.Record(board, player), Reads);
        return stored.IsNull ? null : stored.ToString();
    }

    public Task<long> CountAsync(string board) => Db.SortedSetLengthAsync(BoardKeys.Scores(board), flags: Reads);
}

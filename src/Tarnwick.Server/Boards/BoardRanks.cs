using System.Collections.Concurrent;
using System.Globalization;

namespace Tarnwick.Server.Boards;

/// <summary>
/// Each board's rank order, kept in the server's memory beside the store. Garnet walks a sorted set to answer
/// a rank or a range in its middle (about 100 ms on a board of a million, one reader at a time), so
/// the ranks and the neighbours come from here in O(log n) and the store serves only what is cheap for it:
/// scores, the top, and rows by player.
/// </summary>
/// <remarks>
/// A board is read whole from the store on first use and again every <c>refresh</c> (other servers of the
/// same store rank games too). This server's own rankings are applied at once, also to a board being read
/// again, so a player never sees an older rank after their own game. Before a rank is given, the player's
/// score is checked against the store and mended here if it differs, so the asking player always stands
/// with the score the store has; games other servers ranked around them count up to <c>refresh</c> late.
/// Boards no one asked about for ten minutes (yesterday's) are dropped.
/// </remarks>
internal sealed class BoardRanks(Func<string, IAsyncEnumerable<(string Player, long Score)>> loadBoard, TimeProvider time, TimeSpan refresh)
{
    private static readonly TimeSpan Unused = TimeSpan.FromMinutes(10);

    private readonly ConcurrentDictionary<string, Board> _boards = new();
    private DateTimeOffset _lastSweep;

    /// <summary>A ranking this server just wrote to the store.</summary>
    public void Ranked(string board, string player, long score)
    {
        if (_boards.TryGetValue(board, out var entry) && TryId(player, out var id))
            lock (entry) Apply(entry, id, score);
    }

    /// <summary>A score to the copy in use, and to the copy being read if there is one. Callers hold the board's lock.</summary>
    private static void Apply(Board entry, UInt128 id, long score)
    {
        entry.Tree?.Set(id, score);
        entry.Pending?.Add((id, score));
    }

    /// <summary>The player's 1-based rank, given the score the store holds for them (null: not on the board).</summary>
    public async Task<long?> RankOfAsync(string board, string player, long? storedScore)
    {
        if (storedScore is not { } score || !TryId(player, out var id)) return null;
        var entry = await ReadyAsync(board);
        lock (entry)
        {
            if (entry.Tree!.ScoreOf(id) != score) Apply(entry, id, score);
            return entry.Tree.RankOf(id) + 1;
        }
    }

    /// <summary>
    /// The player as this copy has them: their score (null when it has none), the 0-based rank of the first
    /// of the rows around them (up to <paramref name="before"/> above), and those rows.
    /// </summary>
    public async Task<(long? Score, long From, IReadOnlyList<(string Player, long Score)> Rows)> AroundAsync(string board, string player, int before, int count)
    {
        var entry = await ReadyAsync(board);
        if (!TryId(player, out var id)) return (null, 0, []);
        List<(UInt128 Player, long Score)> found;
        long from;
        long? score;
        lock (entry)
        {
            score = entry.Tree!.ScoreOf(id);
            if (score is null) return (null, 0, []);
            from = Math.Max(0, entry.Tree.RankOf(id)!.Value - before);
            found = entry.Tree.Range(from, count);
        }
        return (score, from, [.. found.Select(f => (f.Player.ToString("x32", CultureInfo.InvariantCulture), f.Score))]);
    }

    /// <summary>Takes the store's score for a player this copy has wrong (a game ranked by another server).</summary>
    public void Mend(string board, string player, long score) => Ranked(board, player, score);

    public void Forget(string board) => _boards.TryRemove(board, out _);

    private async Task<Board> ReadyAsync(string board)
    {
        var now = time.GetUtcNow();
        Sweep(now);
        var entry = _boards.GetOrAdd(board, _ => new Board());
        entry.LastUsed = now;
        Task? loading;
        lock (entry)
        {
            if (entry.Loading is null && (entry.Tree is null || now - entry.LoadedAt >= refresh))
            {
                entry.Pending = [];
                entry.Loading = LoadAsync(board, entry, now);
            }
            loading = entry.Loading;
        }
        // The first read of a board waits for it; later reads are served from the last copy while it is read again.
        if (entry.Tree is null && loading is not null) await loading;
        return entry;
    }

    private async Task LoadAsync(string board, Board entry, DateTimeOffset started)
    {
        try
        {
            var tree = new RankTree();
            await foreach (var (player, score) in loadBoard(board))
                if (TryId(player, out var id)) tree.Set(id, score);
            lock (entry)
            {
                // What this server ranked while the board was being read may be missing from what was read.
                foreach (var (id, score) in entry.Pending!) tree.Set(id, score);
                entry.Tree = tree;
                entry.LoadedAt = started;
            }
        }
        finally
        {
            lock (entry)
            {
                entry.Pending = null;
                entry.Loading = null;
            }
        }
    }

    private void Sweep(DateTimeOffset now)
    {
        if (now - _lastSweep < TimeSpan.FromMinutes(1)) return;
        _lastSweep = now;
        foreach (var (board, entry) in _boards)
            if (now - entry.LastUsed > Unused) _boards.TryRemove(board, out _);
    }

    private static bool TryId(string player, out UInt128 id) =>
        UInt128.TryParse(player, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out id) && player.Length == 32;

    private sealed class Board
    {
        public RankTree? Tree;
        public DateTimeOffset LoadedAt;
        public DateTimeOffset LastUsed;
        public Task? Loading;
        public List<(UInt128 Player, long Score)>? Pending;
    }
}

namespace Tarnwick.Server.Boards;

/// <summary>
/// One board's players in rank order, with the rank of any player and the player at any rank in O(log n):
/// a treap whose nodes know the size of their subtree. The order is the store's own for a descending read:
/// higher score first, and among equal scores the greater player id first, so a rank found here is the
/// rank the store's ZREVRANK gives. Nodes live in arrays (a player id is 16 bytes), so a board of a million
/// players is a few tens of megabytes and little work for the collector. Not thread-safe: callers lock.
/// </summary>
internal sealed class RankTree
{
    private const int None = -1;

    private readonly Dictionary<UInt128, int> _nodeOf = [];
    private UInt128[] _player = new UInt128[16];
    private long[] _score = new long[16];
    private int[] _left = new int[16];
    private int[] _right = new int[16];
    private int[] _size = new int[16];
    private uint[] _priority = new uint[16];
    private readonly Stack<int> _free = new();
    private int _used;
    private int _root = None;
    private uint _nextPriority = 2463534242;

    public int Count => _nodeOf.Count;

    public long? ScoreOf(UInt128 player) => _nodeOf.TryGetValue(player, out var node) ? _score[node] : null;

    /// <summary>Puts the player at this score, moving them if they were elsewhere.</summary>
    public void Set(UInt128 player, long score)
    {
        if (_nodeOf.TryGetValue(player, out var old))
        {
            if (_score[old] == score) return;
            _root = Remove(_root, player, _score[old]);
            _free.Push(old);
            _nodeOf.Remove(player);
        }
        var node = NewNode(player, score);
        _nodeOf[player] = node;
        Split(_root, player, score, out var before, out var after);
        _root = Merge(Merge(before, node), after);
    }

    /// <summary>How many players stand before this one (0 for the first), or null when they are not here.</summary>
    public long? RankOf(UInt128 player)
    {
        if (!_nodeOf.TryGetValue(player, out var target)) return null;
        var score = _score[target];
        long rank = 0;
        var node = _root;
        while (node != target)
        {
            if (Before(player, score, node)) node = _left[node];
            else
            {
                rank += SizeOf(_left[node]) + 1;
                node = _right[node];
            }
        }
        return rank + SizeOf(_left[node]);
    }

    /// <summary>The players at ranks <paramref name="from"/> (0-based) onwards, at most <paramref name="count"/>.</summary>
    public List<(UInt128 Player, long Score)> Range(long from, int count)
    {
        var result = new List<(UInt128, long)>(Math.Max(0, Math.Min(count, Count - (int)Math.Min(from, Count))));
        for (var rank = from; rank < from + count && rank < Count; rank++)
        {
            var node = At(rank);
            result.Add((_player[node], _score[node]));
        }
        return result;
    }

    private int At(long rank)
    {
        var node = _root;
        while (true)
        {
            var left = SizeOf(_left[node]);
            if (rank < left) node = _left[node];
            else if (rank == left) return node;
            else
            {
                rank -= left + 1;
                node = _right[node];
            }
        }
    }

    /// <summary>Whether (player, score) comes before the node's player in rank order.</summary>
    private bool Before(UInt128 player, long score, int node) =>
        score > _score[node] || (score == _score[node] && player > _player[node]);

    private int SizeOf(int node) => node == None ? 0 : _size[node];

    private void Update(int node) => _size[node] = SizeOf(_left[node]) + SizeOf(_right[node]) + 1;

    /// <summary>Splits a subtree into the nodes before (player, score) and the rest.</summary>
    private void Split(int node, UInt128 player, long score, out int before, out int after)
    {
        if (node == None) { before = after = None; return; }
        if (Before(player, score, node))
        {
            Split(_left[node], player, score, out before, out var rest);
            _left[node] = rest;
            after = node;
        }
        else
        {
            Split(_right[node], player, score, out var rest, out after);
            _right[node] = rest;
            before = node;
        }
        Update(node);
    }

    private int Merge(int a, int b)
    {
        if (a == None) return b;
        if (b == None) return a;
        if (_priority[a] > _priority[b])
        {
            _right[a] = Merge(_right[a], b);
            Update(a);
            return a;
        }
        _left[b] = Merge(a, _left[b]);
        Update(b);
        return b;
    }

    private int Remove(int node, UInt128 player, long score)
    {
        if (_player[node] == player) return Merge(_left[node], _right[node]);
        if (Before(player, score, node)) _left[node] = Remove(_left[node], player, score);
        else _right[node] = Remove(_right[node], player, score);
        Update(node);
        return node;
    }

    private int NewNode(UInt128 player, long score)
    {
        if (!_free.TryPop(out var node))
        {
            if (_used == _player.Length) Grow();
            node = _used++;
        }
        _player[node] = player;
        _score[node] = score;
        _left[node] = _right[node] = None;
        _size[node] = 1;
        // xorshift: random enough to keep the treap balanced, and the same tree for the same inserts.
        _nextPriority ^= _nextPriority << 13;
        _nextPriority ^= _nextPriority >> 17;
        _nextPriority ^= _nextPriority << 5;
        _priority[node] = _nextPriority;
        return node;
    }

    private void Grow()
    {
        var size = _player.Length * 2;
        Array.Resize(ref _player, size);
        Array.Resize(ref _score, size);
        Array.Resize(ref _left, size);
        Array.Resize(ref _right, size);
        Array.Resize(ref _size, size);
        Array.Resize(ref _priority, size);
    }
}

namespace Platform.Backend.Local;

/// One statistic's board in rank order (higher values first; among equal values whoever got
/// there first, then by player id), kept in memory beside the database. It is a treap whose nodes
/// count their subtrees, so a post, a removal and a place are logarithmic in the board and a slice
/// is that plus its length. The nodes live in arrays: a million players are a few arrays, not a
/// million objects for the collector to walk.
internal sealed class RankBoard
{
    private const int None = -1;

    private readonly Dictionary<string, int> _byPlayer = new(StringComparer.Ordinal);
    private Standing[] _keys;
    private int[] _left;
    private int[] _right;
    private int[] _size;
    private uint[] _priority;
    private int _root = None;
    private int _free = None;
    private int _used;
    private uint _random = 0x9E3779B9;

    public RankBoard(IEnumerable<Standing> standings)
    {
        var latest = new Dictionary<string, Standing>(StringComparer.Ordinal);
        foreach (var s in standings) latest[s.PlayerId] = s;
        var sorted = latest.Values.ToArray();
        // Rows read in the board's own order come sorted already; sorting them again costs little.
        Array.Sort(sorted, Standing.RankOrder);
        var capacity = Math.Max(16, sorted.Length);
        _keys = new Standing[capacity];
        _left = new int[capacity];
        _right = new int[capacity];
        _size = new int[capacity];
        _priority = new uint[capacity];
        Build(sorted);
    }

    public int Count => _root == None ? 0 : _size[_root];

    public bool TryGet(string playerId, out Standing standing)
    {
        if (_byPlayer.TryGetValue(playerId, out var node))
        {
            standing = _keys[node];
            return true;
        }
        standing = default;
        return false;
    }

    /// The 0-based place a standing has (or would have) on the board: how many are ahead of it.
    public int PlaceOf(Standing standing)
    {
        var ahead = 0;
        for (var t = _root; t != None;)
        {
            if (Standing.Compare(standing, _keys[t]) <= 0) t = _left[t];
            else
            {
                ahead += Size(_left[t]) + 1;
                t = _right[t];
            }
        }
        return ahead;
    }

    /// The standings at places start to start + count - 1 (fewer at the end).
    public List<Standing> Slice(int start, int count)
    {
        if (start < 0 || start >= Count || count <= 0) return [];
        var slice = new List<Standing>(Math.Min(count, Count - start));
        // The path to the place start: the nodes still to visit after it, in order.
        var path = new Stack<int>();
        for (int t = _root, k = start; t != None;)
        {
            var left = Size(_left[t]);
            if (k < left)
            {
                path.Push(t);
                t = _left[t];
            }
            else if (k == left)
            {
                path.Push(t);
                break;
            }
            else
            {
                k -= left + 1;
                t = _right[t];
            }
        }
        while (slice.Count < count && path.Count > 0)
        {
            var t = path.Pop();
            slice.Add(_keys[t]);
            for (var next = _right[t]; next != None; next = _left[next]) path.Push(next);
        }
        return slice;
    }

    public void Set(Standing standing)
    {
        if (_byPlayer.TryGetValue(standing.PlayerId, out var node))
        {
            // A change replayed after a load is often the standing the board already holds.
            if (_keys[node] == standing) return;
            _root = Unlink(_root, _keys[node]);
        }
        else
        {
            node = NewNode();
            _byPlayer[standing.PlayerId] = node;
        }
        _keys[node] = standing;
        _left[node] = _right[node] = None;
        _size[node] = 1;
        _priority[node] = NextPriority();
        _root = Insert(_root, node);
    }

    public void Remove(string playerId)
    {
        if (!_byPlayer.Remove(playerId, out var node)) return;
        _root = Unlink(_root, _keys[node]);
        _keys[node] = default;
        _left[node] = _free;
        _free = node;
    }

    // The treap of sorted standings in one pass: each node's parent is the nearest one on either
    // side with a higher priority.
    private void Build(Standing[] sorted)
    {
        var spine = new Stack<int>();
        foreach (var standing in sorted)
        {
            var node = NewNode();
            _keys[node] = standing;
            _priority[node] = NextPriority();
            _right[node] = None;
            _byPlayer[standing.PlayerId] = node;
            var last = None;
            while (spine.Count > 0 && _priority[spine.Peek()] < _priority[node]) last = spine.Pop();
            _left[node] = last;
            if (spine.Count > 0) _right[spine.Peek()] = node;
            spine.Push(node);
        }
        while (spine.Count > 0) _root = spine.Pop();
        if (_root != None) CountSubtrees(_root);
    }

    private void CountSubtrees(int root)
    {
        // After every child is counted, its parent: a post-order walk without recursion.
        var pending = new Stack<(int Node, bool ChildrenDone)>();
        pending.Push((root, false));
        while (pending.Count > 0)
        {
            var (t, done) = pending.Pop();
            if (done)
            {
                _size[t] = Size(_left[t]) + Size(_right[t]) + 1;
                continue;
            }
            pending.Push((t, true));
            if (_left[t] != None) pending.Push((_left[t], false));
            if (_right[t] != None) pending.Push((_right[t], false));
        }
    }

    private int Insert(int t, int node)
    {
        if (t == None) return node;
        if (_priority[node] > _priority[t])
        {
            Split(t, _keys[node], out _left[node], out _right[node]);
            _size[node] = Size(_left[node]) + Size(_right[node]) + 1;
            return node;
        }
        if (Standing.Compare(_keys[node], _keys[t]) < 0) _left[t] = Insert(_left[t], node);
        else _right[t] = Insert(_right[t], node);
        _size[t]++;
        return t;
    }

    /// Takes the node holding key out of the tree rooted at t; answers the new root.
    private int Unlink(int t, Standing key)
    {
        var order = Standing.Compare(key, _keys[t]);
        if (order == 0) return Merge(_left[t], _right[t]);
        if (order < 0) _left[t] = Unlink(_left[t], key);
        else _right[t] = Unlink(_right[t], key);
        _size[t]--;
        return t;
    }

    /// Splits the tree at t into the standings ahead of key and the rest.
    private void Split(int t, Standing key, out int ahead, out int rest)
    {
        if (t == None)
        {
            ahead = rest = None;
            return;
        }
        if (Standing.Compare(_keys[t], key) < 0)
        {
            Split(_right[t], key, out var between, out rest);
            _right[t] = between;
            ahead = t;
        }
        else
        {
            Split(_left[t], key, out ahead, out var between);
            _left[t] = between;
            rest = t;
        }
        _size[t] = Size(_left[t]) + Size(_right[t]) + 1;
    }

    /// Joins two trees whose every standing of a is ahead of every one of b.
    private int Merge(int a, int b)
    {
        if (a == None) return b;
        if (b == None) return a;
        if (_priority[a] > _priority[b])
        {
            _right[a] = Merge(_right[a], b);
            _size[a] = Size(_left[a]) + Size(_right[a]) + 1;
            return a;
        }
        _left[b] = Merge(a, _left[b]);
        _size[b] = Size(_left[b]) + Size(_right[b]) + 1;
        return b;
    }

    private int Size(int t) => t == None ? 0 : _size[t];

    private int NewNode()
    {
        if (_free != None)
        {
            var reused = _free;
            _free = _left[reused];
            return reused;
        }
        if (_used == _keys.Length)
        {
            var capacity = _keys.Length * 2;
            Array.Resize(ref _keys, capacity);
            Array.Resize(ref _left, capacity);
            Array.Resize(ref _right, capacity);
            Array.Resize(ref _size, capacity);
            Array.Resize(ref _priority, capacity);
        }
        return _used++;
    }

    // Xorshift: the shape only needs priorities in no relation to the standings.
    private uint NextPriority()
    {
        var x = _random;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        return _random = x;
    }
}

/// A player's value on a board and when it was set (ticks).
internal readonly record struct Standing(string PlayerId, long Value, long Updated)
{
    public static readonly Comparer<Standing> RankOrder = Comparer<Standing>.Create(Compare);

    public static int Compare(Standing a, Standing b)
    {
        if (a.Value != b.Value) return b.Value.CompareTo(a.Value);
        if (a.Updated != b.Updated) return a.Updated.CompareTo(b.Updated);
        return string.CompareOrdinal(a.PlayerId, b.PlayerId);
    }
}

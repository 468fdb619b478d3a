using System.Buffers;

namespace Backend.Local;

/// One statistic's board in rank order (higher values first; among equal values whoever got
/// there first, then by player id), kept in memory beside the database. It is a treap whose nodes
/// count their subtrees, so a post, a removal and a place are logarithmic in the board and a slice
/// is that plus its length. The nodes live in one array: a million players are one array, not a
/// million objects for the collector to walk, and a node is one read from memory, not five.
internal sealed class RankBoard
{
    private const int None = -1;

    private readonly Dictionary<string, int> _byPlayer = new(StringComparer.Ordinal);
    private Node[] _nodes;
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
        _nodes = new Node[Math.Max(16, sorted.Length)];
        Build(sorted);
    }

    public int Count => Size(_root);

    public bool TryGet(string playerId, out Standing standing)
    {
        if (_byPlayer.TryGetValue(playerId, out var node))
        {
            standing = _nodes[node].Key;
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
            ref var node = ref _nodes[t];
            if (Standing.Compare(standing, node.Key) <= 0) t = node.Left;
            else
            {
                ahead += Size(node.Left) + 1;
                t = node.Right;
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
        var path = ArrayPool<int>.Shared.Rent(64);
        var depth = 0;
        try
        {
            for (int t = _root, k = start; t != None;)
            {
                ref var node = ref _nodes[t];
                var left = Size(node.Left);
                if (k <= left) Push(ref path, ref depth, t);
                if (k == left) break;
                if (k < left) t = node.Left;
                else
                {
                    k -= left + 1;
                    t = node.Right;
                }
            }
            while (slice.Count < count && depth > 0)
            {
                var t = path[--depth];
                slice.Add(_nodes[t].Key);
                for (var next = _nodes[t].Right; next != None; next = _nodes[next].Left) Push(ref path, ref depth, next);
            }
        }
        finally
        {
            ArrayPool<int>.Shared.Return(path);
        }
        return slice;
    }

    public void Set(Standing standing)
    {
        if (_byPlayer.TryGetValue(standing.PlayerId, out var node))
        {
            // A change replayed after a load is often the standing the board already holds.
            if (_nodes[node].Key == standing) return;
            _root = Unlink(_root, _nodes[node].Key);
        }
        else
        {
            node = NewNode();
            _byPlayer[standing.PlayerId] = node;
        }
        _nodes[node] = new Node { Key = standing, Left = None, Right = None, Size = 1, Priority = NextPriority() };
        _root = Insert(_root, node);
    }

    public void Remove(string playerId)
    {
        if (!_byPlayer.Remove(playerId, out var node)) return;
        _root = Unlink(_root, _nodes[node].Key);
        _nodes[node] = new Node { Left = _free };
        _free = node;
    }

    private static void Push(ref int[] path, ref int depth, int node)
    {
        if (depth == path.Length)
        {
            var longer = ArrayPool<int>.Shared.Rent(path.Length * 2);
            path.CopyTo(longer, 0);
            ArrayPool<int>.Shared.Return(path);
            path = longer;
        }
        path[depth++] = node;
    }

    // The treap of sorted standings in one pass: each node's parent is the nearest one on either
    // side with a higher priority.
    private void Build(Standing[] sorted)
    {
        var spine = new Stack<int>();
        foreach (var standing in sorted)
        {
            var t = NewNode();
            ref var node = ref _nodes[t];
            node = new Node { Key = standing, Right = None, Priority = NextPriority() };
            _byPlayer[standing.PlayerId] = t;
            var last = None;
            while (spine.Count > 0 && _nodes[spine.Peek()].Priority < node.Priority) last = spine.Pop();
            node.Left = last;
            if (spine.Count > 0) _nodes[spine.Peek()].Right = t;
            spine.Push(t);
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
            ref var node = ref _nodes[t];
            if (done)
            {
                node.Size = Size(node.Left) + Size(node.Right) + 1;
                continue;
            }
            pending.Push((t, true));
            if (node.Left != None) pending.Push((node.Left, false));
            if (node.Right != None) pending.Push((node.Right, false));
        }
    }

    private int Insert(int t, int inserted)
    {
        if (t == None) return inserted;
        ref var node = ref _nodes[t];
        ref var fresh = ref _nodes[inserted];
        if (fresh.Priority > node.Priority)
        {
            Split(t, fresh.Key, out fresh.Left, out fresh.Right);
            fresh.Size = Size(fresh.Left) + Size(fresh.Right) + 1;
            return inserted;
        }
        if (Standing.Compare(fresh.Key, node.Key) < 0) node.Left = Insert(node.Left, inserted);
        else node.Right = Insert(node.Right, inserted);
        node.Size++;
        return t;
    }

    /// Takes the node holding key out of the tree rooted at t; answers the new root.
    private int Unlink(int t, Standing key)
    {
        ref var node = ref _nodes[t];
        var order = Standing.Compare(key, node.Key);
        if (order == 0) return Merge(node.Left, node.Right);
        if (order < 0) node.Left = Unlink(node.Left, key);
        else node.Right = Unlink(node.Right, key);
        node.Size--;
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
        ref var node = ref _nodes[t];
        if (Standing.Compare(node.Key, key) < 0)
        {
            Split(node.Right, key, out node.Right, out rest);
            ahead = t;
        }
        else
        {
            Split(node.Left, key, out ahead, out node.Left);
            rest = t;
        }
        node.Size = Size(node.Left) + Size(node.Right) + 1;
    }

    /// Joins two trees whose every standing of a is ahead of every one of b.
    private int Merge(int a, int b)
    {
        if (a == None) return b;
        if (b == None) return a;
        if (_nodes[a].Priority > _nodes[b].Priority)
        {
            ref var first = ref _nodes[a];
            first.Right = Merge(first.Right, b);
            first.Size = Size(first.Left) + Size(first.Right) + 1;
            return a;
        }
        ref var second = ref _nodes[b];
        second.Left = Merge(a, second.Left);
        second.Size = Size(second.Left) + Size(second.Right) + 1;
        return b;
    }

    private int Size(int t) => t == None ? 0 : _nodes[t].Size;

    private int NewNode()
    {
        if (_free != None)
        {
            var reused = _free;
            _free = _nodes[reused].Left;
            return reused;
        }
        if (_used == _nodes.Length) Array.Resize(ref _nodes, _nodes.Length * 2);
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

    private struct Node
    {
        public Standing Key;
        public int Left;
        public int Right;
        public int Size;
        public uint Priority;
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

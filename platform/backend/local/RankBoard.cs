namespace Platform.Backend.Local;

/// One statistic's board in rank order (higher values first; among equal values whoever got
/// there first, then by player id), kept in memory beside the database so that a player's place
/// and the players around it are binary searches and a slice instead of counting rows.
internal sealed class RankBoard
{
    private readonly List<Standing> _order;
    private readonly Dictionary<string, Standing> _byPlayer;

    public RankBoard(IEnumerable<Standing> standings)
    {
        _byPlayer = new Dictionary<string, Standing>(StringComparer.Ordinal);
        foreach (var s in standings) _byPlayer[s.PlayerId] = s;
        _order = [.. _byPlayer.Values];
        _order.Sort(Standing.RankOrder);
    }

    public int Count => _order.Count;

    public bool TryGet(string playerId, out Standing standing) => _byPlayer.TryGetValue(playerId, out standing);

    /// The 0-based place a standing has (or would have) on the board: how many are ahead of it.
    public int PlaceOf(Standing standing)
    {
        var at = _order.BinarySearch(standing, Standing.RankOrder);
        return at < 0 ? ~at : at;
    }

    /// The standings at places start to start + count - 1 (fewer at the end).
    public List<Standing> Slice(int start, int count)
    {
        if (start >= _order.Count || count <= 0) return [];
        return _order.GetRange(start, Math.Min(count, _order.Count - start));
    }

    public void Set(Standing standing)
    {
        Remove(standing.PlayerId);
        var at = _order.BinarySearch(standing, Standing.RankOrder);
        _order.Insert(at < 0 ? ~at : at, standing);
        _byPlayer[standing.PlayerId] = standing;
    }

    public void Remove(string playerId)
    {
        if (!_byPlayer.Remove(playerId, out var old)) return;
        var at = _order.BinarySearch(old, Standing.RankOrder);
        if (at >= 0) _order.RemoveAt(at);
    }
}

/// A player's value on a board and when it was set (ticks).
internal readonly record struct Standing(string PlayerId, long Value, long Updated)
{
    public static readonly Comparer<Standing> RankOrder = Comparer<Standing>.Create((a, b) =>
    {
        if (a.Value != b.Value) return b.Value.CompareTo(a.Value);
        if (a.Updated != b.Updated) return a.Updated.CompareTo(b.Updated);
        return string.CompareOrdinal(a.PlayerId, b.PlayerId);
    });
}

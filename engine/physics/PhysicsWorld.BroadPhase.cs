namespace Engine;

/// Sweep and prune along the axis on which the colliders spread most. Only pairs that can
/// matter are kept: at least one side with a body, not both on one body, and a trigger or a
/// dynamic body among them. Pairs come out in collider order, so events are reproducible.
public sealed partial class PhysicsWorld
{
    private static readonly Comparison<(int A, int B)> ByPair = (x, y) => x.A != y.A ? x.A.CompareTo(y.A) : x.B.CompareTo(y.B);

    private void FindCandidates()
    {
        _candidates.Clear();
        var n = _entryCount;
        if (n < 2) return;
        var axis = SpreadAxis();
        if (_sortKeys.Length < n)
        {
            _sortKeys = new float[_entries.Length];
            _sortOrder = new int[_entries.Length];
        }
        for (var i = 0; i < n; i++)
        {
            _sortKeys[i] = _entries[i].Low[axis];
            _sortOrder[i] = i;
        }
        Array.Sort(_sortKeys, _sortOrder, 0, n);
        _active.Clear();
        for (var k = 0; k < n; k++)
        {
            var i = _sortOrder[k];
            var low = _sortKeys[k];
            var kept = 0;
            for (var m = 0; m < _active.Count; m++)
            {
                var a = _active[m];
                if (_entries[a].High[axis] < low) continue;
                _active[kept++] = a;
                if (Matters(a, i) && Overlap(a, i)) _candidates.Add(a < i ? (a, i) : (i, a));
            }
            _active.RemoveRange(kept, _active.Count - kept);
            _active.Add(i);
        }
        _candidates.Sort(ByPair);
    }

    private bool Matters(int a, int b)
    {
        ref var ea = ref _entries[a];
        ref var eb = ref _entries[b];
        if (!ea.HasBody && !eb.HasBody) return false;
        if (ea.HasBody && ReferenceEquals(ea.Body, eb.Body)) return false;
        return ea.Trigger || eb.Trigger || ea.Dynamic || eb.Dynamic;
    }

    private bool Overlap(int a, int b)
    {
        ref var ea = ref _entries[a];
        ref var eb = ref _entries[b];
        return ea.Low.x <= eb.High.x && eb.Low.x <= ea.High.x &&
               ea.Low.y <= eb.High.y && eb.Low.y <= ea.High.y &&
               ea.Low.z <= eb.High.z && eb.Low.z <= ea.High.z;
    }

    private int SpreadAxis()
    {
        var n = _entryCount;
        var sum = Vector3.zero;
        var sumSq = Vector3.zero;
        for (var i = 0; i < n; i++)
        {
            var c = (_entries[i].Low + _entries[i].High) * 0.5f;
            sum += c;
            sumSq += Vector3.Scale(c, c);
        }
        var mean = sum / n;
        var variance = sumSq / n - Vector3.Scale(mean, mean);
        return variance.x >= variance.y ? (variance.x >= variance.z ? 0 : 2) : (variance.y >= variance.z ? 1 : 2);
    }
}

namespace Engine;

/// Sweep and prune along the axis on which the colliders spread most. Only pairs that can
/// matter are kept: at least one side with a body, not both on one body, and a trigger or a
/// dynamic body among them. Pairs come out in collider order, so events are reproducible.
public sealed partial class PhysicsWorld
{
    private const byte HasBodyFlag = 1;
    private const byte TriggerFlag = 2;
    private const byte DynamicFlag = 4;

    private static readonly Comparison<(int A, int B)> ByPair = (x, y) => x.A != y.A ? x.A.CompareTo(y.A) : x.B.CompareTo(y.B);

    /// An entry's bounds, compact and in sweep order.
    private struct SweepItem
    {
        public float Low;
        public float High;
        public Vector3 Min;
        public Vector3 Max;
        public int Entry;
        public int Body;
        public byte Flags;
    }

    private readonly List<int> _activeStatic = new();
    private SweepItem[] _sweep = new SweepItem[64];
    private Collider[] _sortedColliders = [];
    private int _sortedAxis = -1;
    private int _sortedCount;

    /// Static colliders pair only with colliders that have a body, so they wait in a list of their
    /// own that only body colliders sweep (and prune).
    private void FindCandidates()
    {
        _candidates.Clear();
        var n = _entryCount;
        if (n < 2) return;
        SortAlong(SpreadAxis(ofShapes: false));
        _active.Clear();
        _activeStatic.Clear();
        for (var k = 0; k < n; k++)
        {
            ref var item = ref _sweep[k];
            var hasBody = (item.Flags & HasBodyFlag) != 0;
            if (hasBody) Sweep(_activeStatic, ref item);
            Sweep(_active, ref item);
            (hasBody ? _active : _activeStatic).Add(k);
        }
        _candidates.Sort(ByPair);
    }

    private void Sweep(List<int> active, ref SweepItem item)
    {
        var kept = 0;
        for (var m = 0; m < active.Count; m++)
        {
            var a = active[m];
            ref var other = ref _sweep[a];
            if (other.High < item.Low) continue;
            active[kept++] = a;
            if (Matters(other, item) && Overlap(other, item))
                _candidates.Add(other.Entry < item.Entry ? (other.Entry, item.Entry) : (item.Entry, other.Entry));
        }
        active.RemoveRange(kept, active.Count - kept);
    }

    private static bool Matters(in SweepItem a, in SweepItem b)
    {
        if (((a.Flags | b.Flags) & HasBodyFlag) == 0) return false;
        if (a.Body >= 0 && a.Body == b.Body) return false;
        return ((a.Flags | b.Flags) & (TriggerFlag | DynamicFlag)) != 0;
    }

    private static bool Overlap(in SweepItem a, in SweepItem b) =>
        a.Min.x <= b.Max.x && b.Min.x <= a.Max.x &&
        a.Min.y <= b.Max.y && b.Min.y <= a.Max.y &&
        a.Min.z <= b.Max.z && b.Min.z <= a.Max.z;

    /// The entries by their low end on the axis. When the same colliders are live as in the last
    /// step, last step's order is nearly right and an insertion sort finishes it.
    private void SortAlong(int axis)
    {
        var n = _entryCount;
        if (_sortKeys.Length < n)
        {
            _sortKeys = new float[_entries.Length];
            _sortOrder = new int[_entries.Length];
            _sweep = new SweepItem[_entries.Length];
        }
        if (axis != _sortedAxis || n != _sortedCount || !SameEntriesAsSorted())
        {
            for (var i = 0; i < n; i++) _sortOrder[i] = i;
            for (var k = 0; k < n; k++) _sortKeys[k] = _entries[k].Low[axis];
            Array.Sort(_sortKeys, _sortOrder, 0, n);
        }
        else
        {
            for (var k = 0; k < n; k++) _sortKeys[k] = _entries[_sortOrder[k]].Low[axis];
        }
        // Ties go by entry, so the order does not depend on the previous step.
        for (var k = 1; k < n; k++)
        {
            var key = _sortKeys[k];
            var item = _sortOrder[k];
            var j = k - 1;
            while (j >= 0 && (_sortKeys[j] > key || (_sortKeys[j] == key && _sortOrder[j] > item)))
            {
                _sortKeys[j + 1] = _sortKeys[j];
                _sortOrder[j + 1] = _sortOrder[j];
                j--;
            }
            _sortKeys[j + 1] = key;
            _sortOrder[j + 1] = item;
        }
        for (var k = 0; k < n; k++)
        {
            ref var e = ref _entries[_sortOrder[k]];
            ref var s = ref _sweep[k];
            s.Low = _sortKeys[k];
            s.High = e.High[axis];
            s.Min = e.Low;
            s.Max = e.High;
            s.Entry = _sortOrder[k];
            s.Body = e.HasBody ? e.Body!.StepIndex : -1;
            s.Flags = (byte)((e.HasBody ? HasBodyFlag : 0) | (e.Trigger ? TriggerFlag : 0) | (e.Dynamic ? DynamicFlag : 0));
        }
        _sortedAxis = axis;
        _sortedCount = n;
        if (_sortedColliders.Length < n) _sortedColliders = new Collider[_entries.Length];
        for (var i = 0; i < n; i++) _sortedColliders[i] = _entries[i].Collider;
    }

    private bool SameEntriesAsSorted()
    {
        for (var i = 0; i < _entryCount; i++)
            if (!ReferenceEquals(_sortedColliders[i], _entries[i].Collider)) return false;
        return true;
    }

    /// The axis along which the entries' centres spread most: of their grown bounds (the step's
    /// sweep) or of their shapes (the ray index).
    private int SpreadAxis(bool ofShapes)
    {
        var n = _entryCount;
        var sum = Vector3.zero;
        var sumSq = Vector3.zero;
        for (var i = 0; i < n; i++)
        {
            ref var e = ref _entries[i];
            var c = ofShapes ? (e.Shape.Min + e.Shape.Max) * 0.5f : (e.Low + e.High) * 0.5f;
            sum += c;
            sumSq += Vector3.Scale(c, c);
        }
        var mean = sum / n;
        var variance = sumSq / n - Vector3.Scale(mean, mean);
        return variance.x >= variance.y ? (variance.x >= variance.z ? 0 : 2) : (variance.y >= variance.z ? 1 : 2);
    }
}

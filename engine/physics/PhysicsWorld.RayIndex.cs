namespace Engine;

/// Ray casts through the broad phase: the query entries binned along the axis on which they
/// spread most (found as the step finds its sweep axis), so a ray tests only the colliders in the
/// bins it crosses, nearest bin first, and stops once its best hit lies before the next bin. Colliders
/// that span a large part of the axis (the ground, long walls) sit in a list of their own that
/// every ray tests. Built once per set of query shapes, from arrays kept between builds.
public sealed partial class PhysicsWorld
{
    private const int EntriesPerBin = 2;
    private const int MaxBins = 4096;

    private bool _rayIndexValid;
    private int _rayAxis;
    private float _rayLow;
    private float _rayBinWidth;
    private int _rayBins;
    private Vector3 _rayWorldMin;
    private Vector3 _rayWorldMax;
    private int[] _binStart = new int[2];
    private int[] _binItems = new int[64];
    private int[] _binFill = new int[1];
    private readonly List<int> _wide = new();
    private int[] _rayStamp = new int[64];
    private int _rayId;

    /// Colliders that ray casts looked at, all casts together; for tests of how far a cast looks.
    internal long RayCandidates { get; private set; }

    private void BuildRayIndex()
    {
        _rayIndexValid = true;
        _wide.Clear();
        var n = _entryCount;
        _rayBins = 0;
        if (n == 0) return;
        _rayAxis = SpreadAxis(ofShapes: true);
        var axis = _rayAxis;
        var min = _entries[0].Shape.Min;
        var max = _entries[0].Shape.Max;
        for (var i = 1; i < n; i++)
        {
            min = Vector3.Min(min, _entries[i].Shape.Min);
            max = Vector3.Max(max, _entries[i].Shape.Max);
        }
        _rayWorldMin = min;
        _rayWorldMax = max;
        var low = min[axis];
        var high = max[axis];
        var bins = Math.Clamp(n / EntriesPerBin, 1, MaxBins);
        var width = (high - low) / bins;
        if (!(width > 0f) || float.IsInfinity(width))
        {
            bins = 1;
            width = MathF.Max(high - low, 1f);
        }
        _rayLow = low;
        _rayBinWidth = width;
        _rayBins = bins;
        // A collider wider than this is cheaper to test on every ray than to list in every bin.
        var wideBins = Math.Max(4, bins / 8);
        if (_binStart.Length < bins + 1) _binStart = new int[bins + 1];
        if (_binFill.Length < bins) _binFill = new int[bins];
        if (_rayStamp.Length < n) _rayStamp = new int[_entries.Length];
        Array.Clear(_binStart, 0, bins + 1);
        var items = 0;
        for (var i = 0; i < n; i++)
        {
            BinRange(i, out var first, out var last);
            if (last - first + 1 > wideBins)
            {
                _wide.Add(i);
                continue;
            }
            for (var b = first; b <= last; b++) _binStart[b + 1]++;
            items += last - first + 1;
        }
        for (var b = 0; b < bins; b++) _binStart[b + 1] += _binStart[b];
        if (_binItems.Length < items) _binItems = new int[Math.Max(items, _binItems.Length * 2)];
        Array.Copy(_binStart, _binFill, bins);
        for (var i = 0; i < n; i++)
        {
            BinRange(i, out var first, out var last);
            if (last - first + 1 > wideBins) continue;
            for (var b = first; b <= last; b++) _binItems[_binFill[b]++] = i;
        }
    }

    // The bins an entry's bounds touch, widened a little so a ray on a bin's edge still finds it.
    private void BinRange(int i, out int first, out int last)
    {
        ref var shape = ref _entries[i].Shape;
        var slack = _rayBinWidth * 1e-3f;
        first = BinOf(shape.Min[_rayAxis] - slack);
        last = BinOf(shape.Max[_rayAxis] + slack);
    }

    private int BinOf(float coordinate)
    {
        var b = (coordinate - _rayLow) / _rayBinWidth;
        if (!(b > 0f)) return 0;
        return b >= _rayBins ? _rayBins - 1 : (int)b;
    }

    /// The nearest hit among the entries: on equal distances the collider registered first wins.
    private int CastThroughIndex(Vector3 origin, Vector3 dir, bool includeTriggers, ref float best, out Vector3 normal)
    {
        normal = Vector3.zero;
        var found = -1;
        if (_rayBins == 0) return found;
        if (++_rayId == int.MaxValue)
        {
            Array.Clear(_rayStamp);
            _rayId = 1;
        }
        // Nothing lies outside the box around every collider: the ray is walked only inside it.
        var limit = best;
        if (!ClipToBox(_rayWorldMin, _rayWorldMax, origin, dir, ref limit)) return found;
        foreach (var i in _wide) Test(i, origin, dir, includeTriggers, ref best, ref found, ref normal);

        var o = origin[_rayAxis];
        var d = dir[_rayAxis];
        var end = _rayLow + _rayBins * _rayBinWidth;
        if (MathF.Abs(d) < 1e-9f)
        {
            if (o < _rayLow - _rayBinWidth || o > end + _rayBinWidth) return found;
            TestBin(BinOf(o), origin, dir, includeTriggers, ref best, ref found, ref normal);
            return found;
        }
        // Where along the ray it enters and leaves the binned stretch of the axis.
        var tIn = ((d > 0f ? _rayLow : end) - o) / d;
        var tOut = ((d > 0f ? end : _rayLow) - o) / d;
        if (tOut < 0f) return found;
        var t = MathF.Max(0f, tIn);
        var bin = BinOf(o + d * t);
        var step = d > 0f ? 1 : -1;
        while (bin >= 0 && bin < _rayBins && t <= best && t <= limit)
        {
            TestBin(bin, origin, dir, includeTriggers, ref best, ref found, ref normal);
            // Every collider not tested yet lies wholly beyond this bin's far edge.
            var edge = _rayLow + (d > 0f ? bin + 1 : bin) * _rayBinWidth;
            t = (edge - o) / d;
            if (best < t) break;
            bin += step;
        }
        return found;
    }

    private static bool RayMeetsBounds(Vector3 min, Vector3 max, Vector3 origin, Vector3 dir, float maxDistance) =>
        ClipToBox(min, max, origin, dir, ref maxDistance);

    /// Shortens maxDistance to where the ray leaves the box; false when it misses the box.
    private static bool ClipToBox(Vector3 min, Vector3 max, Vector3 origin, Vector3 dir, ref float maxDistance)
    {
        var tMin = 0f;
        var tMax = maxDistance;
        for (var a = 0; a < 3; a++)
        {
            var o = origin[a];
            var d = dir[a];
            if (MathF.Abs(d) < 1e-9f)
            {
                if (o < min[a] || o > max[a]) return false;
                continue;
            }
            var t1 = (min[a] - o) / d;
            var t2 = (max[a] - o) / d;
            if (t1 > t2) (t1, t2) = (t2, t1);
            tMin = MathF.Max(tMin, t1);
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax) return false;
        }
        maxDistance = tMax;
        return true;
    }

    private void TestBin(int bin, Vector3 origin, Vector3 dir, bool includeTriggers, ref float best, ref int found, ref Vector3 normal)
    {
        for (var k = _binStart[bin]; k < _binStart[bin + 1]; k++)
        {
            var i = _binItems[k];
            if (_rayStamp[i] == _rayId) continue;
            _rayStamp[i] = _rayId;
            Test(i, origin, dir, includeTriggers, ref best, ref found, ref normal);
        }
    }

    private void Test(int i, Vector3 origin, Vector3 dir, bool includeTriggers, ref float best, ref int found, ref Vector3 normal)
    {
        RayCandidates++;
        ref var e = ref _entries[i];
        if (!includeTriggers && e.Trigger) return;
        if (!e.Collider.IsLiveCollider) return;
        if (!RayMeetsBounds(e.Shape.Min, e.Shape.Max, origin, dir, best)) return;
        if (!RayTests.Cast(e.Shape, origin, dir, out var distance, out var n)) return;
        if (distance < best || (distance == best && (found < 0 || i < found)))
        {
            best = distance;
            found = i;
            normal = n;
        }
    }
}

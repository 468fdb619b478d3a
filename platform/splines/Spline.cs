using Engine;

namespace Platform.Splines;

/// A smooth curve through control points in world space (Catmull-Rom), measured by arc length:
/// a percent is a fraction of the length along the curve, 0 at the first point, 1 at the last.
public sealed class Spline : Component
{
    private const int SamplesPerSegment = 32;

    [Serialized] private List<Vector3> _points = new();
    private double[]? _distances;

    private Spline()
    {
    }

    public IReadOnlyList<Vector3> Points => _points;

    public int PointCount => _points.Count;

    public void SetPoints(IEnumerable<Vector3> points)
    {
        _points = new List<Vector3>(points);
        _distances = null;
    }

    /// The whole length, in world units.
    public double Length
    {
        get
        {
            var d = Distances();
            return d[^1];
        }
    }

    /// The length along the curve between two percents (negative when to lies before from).
    public double CalculateLength(double from = 0.0, double to = 1.0) => (Clamp01(to) - Clamp01(from)) * Length;

    /// The percent reached by going distance units along the curve from a percent, clamped to 0..1.
    public double Travel(double from, double distance)
    {
        var length = Length;
        return length > 0.0 ? Clamp01(Clamp01(from) + distance / length) : Clamp01(from);
    }

    public Vector3 EvaluatePosition(double percent)
    {
        if (_points.Count == 0) return Vector3.zero;
        if (_points.Count == 1) return _points[0];
        return Point(ToCurve(percent));
    }

    /// The unit tangent at a percent (forward for fewer than two points).
    public Vector3 EvaluateDirection(double percent)
    {
        if (_points.Count < 2) return Vector3.forward;
        var u = ToCurve(percent);
        var tangent = Tangent(u);
        if (tangent.sqrMagnitude > 1e-12f) return tangent.normalized;
        var step = 1.0 / SamplesPerSegment;
        var segments = _points.Count - 1;
        var a = Point(Math.Max(0.0, u - step));
        var b = Point(Math.Min(segments, u + step));
        var chord = b - a;
        return chord.sqrMagnitude > 1e-12f ? chord.normalized : Vector3.forward;
    }

    /// Percent to curve parameter (0 .. segment count) through the arc-length table.
    private double ToCurve(double percent)
    {
        var d = Distances();
        var target = Clamp01(percent) * d[^1];
        int lo = 0, hi = d.Length - 1;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (d[mid] <= target) lo = mid;
            else hi = mid;
        }
        var span = d[hi] - d[lo];
        var f = span > 0.0 ? (target - d[lo]) / span : 0.0;
        return (lo + f) / SamplesPerSegment;
    }

    private double[] Distances()
    {
        if (_distances != null) return _distances;
        var segments = Math.Max(0, _points.Count - 1);
        var samples = segments * SamplesPerSegment;
        var d = new double[samples + 1];
        if (segments > 0)
        {
            var previous = Point(0.0);
            for (var i = 1; i <= samples; i++)
            {
                var p = Point((double)i / SamplesPerSegment);
                d[i] = d[i - 1] + (p - previous).magnitude;
                previous = p;
            }
        }
        _distances = d;
        return d;
    }

    private Vector3 Point(double u)
    {
        Segment(u, out var p0, out var p1, out var p2, out var p3, out var t);
        var t2 = t * t;
        var t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }

    private Vector3 Tangent(double u)
    {
        Segment(u, out var p0, out var p1, out var p2, out var p3, out var t);
        var t2 = t * t;
        return 0.5f * ((p2 - p0) + 2f * (2f * p0 - 5f * p1 + 4f * p2 - p3) * t + 3f * (3f * p1 - p0 - 3f * p2 + p3) * t2);
    }

    /// The four points around the segment holding u; the ends are extended by mirroring.
    private void Segment(double u, out Vector3 p0, out Vector3 p1, out Vector3 p2, out Vector3 p3, out float t)
    {
        var segments = _points.Count - 1;
        var i = (int)Math.Floor(u);
        if (i >= segments) i = segments - 1;
        if (i < 0) i = 0;
        t = (float)(u - i);
        p1 = _points[i];
        p2 = _points[i + 1];
        p0 = i > 0 ? _points[i - 1] : 2f * p1 - p2;
        p3 = i + 2 <= segments ? _points[i + 2] : 2f * p2 - p1;
    }

    private static double Clamp01(double v) => v < 0.0 ? 0.0 : v > 1.0 ? 1.0 : v;
}

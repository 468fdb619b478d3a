/*
 * Finds where a ray first enters a box, sphere or capsule. Cast picks the test by kind and needs a
 * direction of unit length, which PhysicsWorld.RayCast provides, because the sphere formula leaves
 * out the length and distances are ray parameters. The capsule test runs the sphere test on both
 * ends and solves its side itself. On a miss the out values carry no result.
 */
namespace Engine;

/// Ray against one shape; a shape that contains the origin is not hit.
internal static class RayTests
{
    /// <summary>
    /// Any kind other than Box and Sphere falls to the capsule test, so a new kind needs its own
    /// arm.
    /// </summary>
    public static bool Cast(in PhysicsShape s, Vector3 origin, Vector3 direction, out float distance, out Vector3 normal) =>
        s.Kind switch
        {
            ShapeKind.Box => Box(s, origin, direction, out distance, out normal),
            ShapeKind.Sphere => Sphere(s.Center, s.Radius, origin, direction, out distance, out normal),
            _ => Capsule(s, origin, direction, out distance, out normal),
        };

    private static bool Box(in PhysicsShape s, Vector3 origin, Vector3 direction, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.zero;
        var o = s.ToBoxLocal(origin);
        var d = new Vector3(Vector3.Dot(direction, s.AxisX), Vector3.Dot(direction, s.AxisY), Vector3.Dot(direction, s.AxisZ));
        var h = s.HalfExtents;
        // An origin exactly on the surface counts as inside.
        if (MathF.Abs(o.x) <= h.x && MathF.Abs(o.y) <= h.y && MathF.Abs(o.z) <= h.z) return false;
        var tMin = float.NegativeInfinity;
        var tMax = float.PositiveInfinity;
        var axis = -1;
        var sign = 0f;
        for (var i = 0; i < 3; i++)
        {
            if (MathF.Abs(d[i]) < 1e-9f)
            {
                // Parallel to this pair of faces, the ray misses if it starts outside them;
                // otherwise they set no limit.
                if (MathF.Abs(o[i]) > h[i]) return false;
                continue;
            }
            var t1 = (-h[i] - o[i]) / d[i];
            var t2 = (h[i] - o[i]) / d[i];
            if (t1 > t2) (t1, t2) = (t2, t1);
            // The ray is inside only after passing the last of its entry faces, so the largest t1
            // gives distance and normal. From local (-3,0,0) along +x with half extents 1, t1 is
            // 2, t2 is 4 and the normal is -x.
            if (t1 > tMin)
            {
                tMin = t1;
                axis = i;
                sign = d[i] > 0f ? -1f : 1f;
            }
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax) return false;
        }
        // A negative entry lies behind the origin.
        if (axis < 0 || tMin < 0f) return false;
        distance = tMin;
        normal = s.BoxAxis(axis) * sign;
        return true;
    }

    private static bool Sphere(Vector3 center, float radius, Vector3 origin, Vector3 direction, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.zero;
        var m = origin - center;
        var c = m.sqrMagnitude - radius * radius;
        if (c <= 0f) return false;
        var b = Vector3.Dot(m, direction);
        // From outside, a ray heading away from the centre cannot hit.
        if (b > 0f) return false;
        var disc = b * b - c;
        if (disc < 0f) return false;
        // The nearer root: 3 from the centre of a unit sphere and aimed at it, b is -3, c is 8 and
        // the distance is 2.
        distance = MathF.Max(0f, -b - MathF.Sqrt(disc));
        // A zero radius has no surface direction to divide out, so the normal faces back along the
        // ray.
        normal = radius > 0f ? (origin + direction * distance - center) / radius : -direction;
        return true;
    }

    private static bool Capsule(in PhysicsShape s, Vector3 origin, Vector3 direction, out float distance, out Vector3 normal)
    {
        // Infinity lets the first hit found win the comparisons below.
        distance = float.PositiveInfinity;
        normal = Vector3.zero;
        var r = s.Radius;
        if ((origin - NarrowPhase.ClosestOnSegment(origin, s.P0, s.P1)).sqrMagnitude <= r * r) return false;
        var found = false;
        if (Sphere(s.P0, r, origin, direction, out var t0, out var n0))
        {
            distance = t0;
            normal = n0;
            found = true;
        }
        if (Sphere(s.P1, r, origin, direction, out var t1, out var n1) && t1 < distance)
        {
            distance = t1;
            normal = n1;
            found = true;
        }
        var axis = s.P1 - s.P0;
        var length = axis.magnitude;
        // With the ends nearly together, the two spheres already cover the shape.
        if (length > 1e-6f)
        {
            var u = axis / length;
            var m = origin - s.P0;
            // Dropping the part along the axis turns the side into a circle test; dp is no longer
            // unit length, hence the factor a below.
            var dp = direction - u * Vector3.Dot(direction, u);
            var mp = m - u * Vector3.Dot(m, u);
            var a = dp.sqrMagnitude;
            // A ray along the axis can enter only through an end.
            if (a > 1e-12f)
            {
                var b = Vector3.Dot(mp, dp);
                var c = mp.sqrMagnitude - r * r;
                var disc = b * b - a * c;
                if (disc >= 0f)
                {
                    var t = (-b - MathF.Sqrt(disc)) / a;
                    var y = Vector3.Dot(m + direction * t, u);
                    // The formula describes an endless tube, so hits beyond either end of the
                    // segment are refused.
                    if (t >= 0f && y >= 0f && y <= length && t < distance)
                    {
                        distance = t;
                        normal = (origin + direction * t - (s.P0 + u * y)) / r;
                        found = true;
                    }
                }
            }
        }
        return found;
    }
}

/*
 * Tests two world shapes against each other and yields one contact: a unit normal, a penetration
 * depth and a point. Collide picks the routine by shape kind. Spheres and capsules reduce to their
 * closest segment points, a round shape against a box reduces to one point tested in the box's own
 * axes, and two boxes go through a separating-axis search. A pair counts as touching while its gap
 * is at most the margin, so depth can go down to minus the margin. Nothing is kept between calls,
 * and a false result leaves the contact at its default.
 */
namespace Engine;

/// Contact between two shapes. Every result's normal points from b to a.
internal static class NarrowPhase
{
    /// <summary>
    /// Compared with squared lengths and distances, so it stands for a length of about 1e-6.
    /// </summary>
    private const float Epsilon = 1e-12f;
    /// <summary>
    /// About 0.618. With this ratio one of the two inner points of a search interval is also an
    /// inner point of the next, so each step of the search needs only one new distance.
    /// </summary>
    private static readonly float GoldenRatio = (MathF.Sqrt(5f) - 1f) / 2f;

    public static bool Collide(in PhysicsShape a, in PhysicsShape b, float margin, out Contact contact)
    {
        if (a.Kind == ShapeKind.Box && b.Kind == ShapeKind.Box) return BoxBox(a, b, margin, out contact);
        if (a.Kind == ShapeKind.Box)
        {
            // BoxRound's normal runs from the box to the round shape, here from a to b, so it is
            // negated to keep the rule that normals point from b to a. With the box as b it
            // already fits.
            if (!BoxRound(a, b, margin, out contact)) return false;
            contact.Normal = -contact.Normal;
            return true;
        }
        if (b.Kind == ShapeKind.Box) return BoxRound(b, a, margin, out contact);
        return RoundRound(a, b, margin, out contact);
    }

    /// Spheres and capsules: both are a segment (a point for a sphere) with a radius.
    private static bool RoundRound(in PhysicsShape a, in PhysicsShape b, float margin, out Contact contact)
    {
        // A sphere has P0 equal to P1, so it passes through the same segment code as a zero-length
        // segment.
        ClosestOnSegments(a.P0, a.P1, b.P0, b.P1, out var pa, out var pb);
        return PointPoint(pa, a.Radius, pb, b.Radius, a.Center - b.Center, margin, out contact);
    }

    /// <summary>
    /// Treats both sides as spheres around pa and pb. The fallback gives a direction when the two
    /// points coincide, as when capsule segments cross; if that is also near zero, up is used, so
    /// the normal stays a unit vector.
    /// </summary>
    private static bool PointPoint(Vector3 pa, float ra, Vector3 pb, float rb, Vector3 fallback, float margin, out Contact contact)
    {
        contact = default;
        var d = pa - pb;
        var distSq = d.sqrMagnitude;
        var reach = ra + rb + margin;
        if (distSq > reach * reach) return false;
        var dist = MathF.Sqrt(distSq);
        Vector3 n;
        if (dist > 1e-6f) n = d / dist;
        else n = fallback.sqrMagnitude > Epsilon ? fallback.normalized : Vector3.up;
        contact.Normal = n;
        contact.Depth = ra + rb - dist;
        // Halfway between the two surfaces along the normal. With both radii 1 and a distance of
        // 1.5, the depth is 0.5 and the point lies 0.75 from pb, between the surfaces at 0.5 and
        // 1.
        contact.Point = pb + n * (rb - contact.Depth * 0.5f);
        return true;
    }

    /// The round shape's contact with the box; the normal points from the box to the round shape.
    private static bool BoxRound(in PhysicsShape box, in PhysicsShape round, float margin, out Contact contact)
    {
        if (round.Kind == ShapeKind.Sphere) return BoxPoint(box, round.Center, round.Radius, margin, out contact);
        var l0 = box.ToBoxLocal(round.P0);
        var l1 = box.ToBoxLocal(round.P1);
        var t = ClosestSegmentParameter(l0, l1, box.HalfExtents);
        var local = Vector3.LerpUnclamped(l0, l1, t);
        // Once the segment enters the box, the distance is zero along a whole stretch and the
        // search result is an arbitrary point of it, so depth has to decide instead.
        if (DistanceSqToBox(local, box.HalfExtents) <= Epsilon)
        {
            // The segment itself is inside: push out the point that sits deepest.
            var best = local;
            var bestDepth = InsideDepth(local, box.HalfExtents);
            // Samples the start, middle and end of the segment (0, 0.5 and 1) against the point
            // already found.
            for (var end = 0; end <= 2; end++)
            {
                var p = Vector3.LerpUnclamped(l0, l1, end * 0.5f);
                var depth = InsideDepth(p, box.HalfExtents);
                if (depth > bestDepth)
                {
                    bestDepth = depth;
                    best = p;
                }
            }
            local = best;
        }
        return BoxPoint(box, box.FromBoxLocal(local), round.Radius, margin, out contact);
    }

    /// <summary>
    /// Contact of a sphere around a world point with the box. Clamping the point in box axes gives
    /// the nearest box point; if the two differ, the centre is outside and their difference is the
    /// normal, otherwise a face must be chosen.
    /// </summary>
    private static bool BoxPoint(in PhysicsShape box, Vector3 point, float radius, float margin, out Contact contact)
    {
        contact = default;
        var h = box.HalfExtents;
        var local = box.ToBoxLocal(point);
        var clamped = new Vector3(
            MathUtil.Clamp(local.x, -h.x, h.x),
            MathUtil.Clamp(local.y, -h.y, h.y),
            MathUtil.Clamp(local.z, -h.z, h.z));
        var diff = local - clamped;
        var distSq = diff.sqrMagnitude;
        if (distSq > Epsilon)
        {
            var reach = radius + margin;
            if (distSq > reach * reach) return false;
            var dist = MathF.Sqrt(distSq);
            var nl = diff / dist;
            // Turns the direction back into world axes; the box centre is left out because this is
            // a direction, not a position.
            contact.Normal = box.AxisX * nl.x + box.AxisY * nl.y + box.AxisZ * nl.z;
            contact.Depth = radius - dist;
            contact.Point = box.FromBoxLocal(clamped);
            return true;
        }
        // Centre inside the box: out through the nearest face.
        var axis = 0;
        var faceDistance = h.x - MathF.Abs(local.x);
        for (var i = 1; i < 3; i++)
        {
            var f = h[i] - MathF.Abs(local[i]);
            if (f < faceDistance)
            {
                faceDistance = f;
                axis = i;
            }
        }
        var sign = local[axis] >= 0f ? 1f : -1f;
        contact.Normal = box.BoxAxis(axis) * sign;
        // The centre must first reach the face and then clear it by the radius. With half extents
        // of 1, a centre at local x 0.8 and radius 0.5, the depth is 0.2 + 0.5 = 0.7.
        contact.Depth = faceDistance + radius;
        contact.Point = point + contact.Normal * faceDistance;
        return true;
    }

    /// <summary>
    /// Distance to the nearest face for a point inside the box; negative as soon as one coordinate
    /// lies outside.
    /// </summary>
    private static float InsideDepth(Vector3 local, Vector3 h) =>
        MathF.Min(h.x - MathF.Abs(local.x), MathF.Min(h.y - MathF.Abs(local.y), h.z - MathF.Abs(local.z)));

    /// <summary>
    /// Each axis adds only what sticks out past the half extent, so a point inside or on the
    /// surface gives zero.
    /// </summary>
    private static float DistanceSqToBox(Vector3 local, Vector3 h)
    {
        var dx = MathF.Max(MathF.Abs(local.x) - h.x, 0f);
        var dy = MathF.Max(MathF.Abs(local.y) - h.y, 0f);
        var dz = MathF.Max(MathF.Abs(local.z) - h.z, 0f);
        return dx * dx + dy * dy + dz * dz;
    }

    /// The distance from a box to a point moving along a segment is convex: golden-section search.
    private static float ClosestSegmentParameter(Vector3 l0, Vector3 l1, Vector3 h)
    {
        float lo = 0f, hi = 1f;
        var x1 = hi - GoldenRatio * (hi - lo);
        var x2 = lo + GoldenRatio * (hi - lo);
        var f1 = DistanceSqToBox(Vector3.LerpUnclamped(l0, l1, x1), h);
        var f2 = DistanceSqToBox(Vector3.LerpUnclamped(l0, l1, x2), h);
        // Each pass keeps about 0.618 of the interval, so 32 passes narrow it to roughly 2e-7 of
        // the segment.
        for (var i = 0; i < 32; i++)
        {
            // The minimum cannot lie beyond the worse inner point, so that side is cut off and the
            // better point is reused with its distance.
            if (f1 <= f2)
            {
                hi = x2;
                x2 = x1;
                f2 = f1;
                x1 = hi - GoldenRatio * (hi - lo);
                f1 = DistanceSqToBox(Vector3.LerpUnclamped(l0, l1, x1), h);
            }
            else
            {
                lo = x1;
                x1 = x2;
                f1 = f2;
                x2 = lo + GoldenRatio * (hi - lo);
                f2 = DistanceSqToBox(Vector3.LerpUnclamped(l0, l1, x2), h);
            }
        }
        var t = (lo + hi) * 0.5f;
        var ft = DistanceSqToBox(Vector3.LerpUnclamped(l0, l1, t), h);
        // The search only closes in on 0 or 1 without reaching them, so the exact ends are
        // compared as well.
        if (DistanceSqToBox(l0, h) < ft) return 0f;
        if (DistanceSqToBox(l1, h) < ft) return 1f;
        return t;
    }

    /// Separating axes: three faces of each box, then the nine edge pairs (taken only when
    /// clearly shallower, so resting boxes keep a face normal).
    private static bool BoxBox(in PhysicsShape a, in PhysicsShape b, float margin, out Contact contact)
    {
        contact = default;
        var t = a.Center - b.Center;
        var best = float.PositiveInfinity;
        var normal = Vector3.up;
        var source = 0;
        for (var i = 0; i < 3; i++)
        {
            // The first axis beats the infinite start value, so a face normal is in place before
            // edge pairs are tried.
            if (!TestAxis(a, b, a.BoxAxis(i), t, margin, ref best, ref normal, 1f, 0f, out var taken)) return false;
            if (taken) source = 1;
        }
        for (var i = 0; i < 3; i++)
        {
            if (!TestAxis(a, b, b.BoxAxis(i), t, margin, ref best, ref normal, 1f, 0f, out var taken)) return false;
            if (taken) source = 2;
        }
        for (var i = 0; i < 3; i++)
        {
            for (var j = 0; j < 3; j++)
            {
                var axis = Vector3.Cross(a.BoxAxis(i), b.BoxAxis(j));
                var lengthSq = axis.sqrMagnitude;
                // Nearly parallel edges give a cross product too short to normalise reliably.
                if (lengthSq < 1e-6f) continue;
                axis /= MathF.Sqrt(lengthSq);
                // An edge axis must win clearly: against a best overlap of 0.1 it needs less than
                // 0.1 * 0.95 - 0.01 = 0.085.
                if (!TestAxis(a, b, axis, t, margin, ref best, ref normal, 0.95f, 0.01f, out var taken)) return false;
                if (taken) source = 3;
            }
        }
        contact.Normal = normal;
        contact.Depth = best;
        var deepA = DeepestVertices(a, -normal);
        var deepB = DeepestVertices(b, normal);
        // When a face of one box gives the normal, the other box's deepest corners mark the
        // contact; for an edge pair the two sides are averaged.
        contact.Point = source switch
        {
            1 => deepB,
            2 => deepA,
            _ => (deepA + deepB) * 0.5f,
        };
        return true;
    }

    /// <summary>
    /// Returns false when the gap along the unit axis exceeds the margin, which proves the boxes
    /// apart and ends BoxBox. Otherwise it replaces best and normal if this overlap is small
    /// enough, turning the normal towards a by the sign of the centre offset.
    /// </summary>
    private static bool TestAxis(in PhysicsShape a, in PhysicsShape b, Vector3 axis, Vector3 t, float margin,
        ref float best, ref Vector3 normal, float factor, float bias, out bool taken)
    {
        taken = false;
        var ra = Project(a, axis);
        var rb = Project(b, axis);
        var s = Vector3.Dot(t, axis);
        var overlap = ra + rb - MathF.Abs(s);
        if (overlap < -margin) return false;
        if (overlap < best * factor - bias)
        {
            best = overlap;
            normal = s >= 0f ? axis : -axis;
            taken = true;
        }
        return true;
    }

    /// <summary>
    /// Half the length of the box's shadow on the axis, which must be a unit vector for the result
    /// to be a distance.
    /// </summary>
    private static float Project(in PhysicsShape box, Vector3 axis) =>
        box.HalfExtents.x * MathF.Abs(Vector3.Dot(axis, box.AxisX)) +
        box.HalfExtents.y * MathF.Abs(Vector3.Dot(axis, box.AxisY)) +
        box.HalfExtents.z * MathF.Abs(Vector3.Dot(axis, box.AxisZ));

    /// The mean of the box's corners that reach furthest along the direction.
    private static Vector3 DeepestVertices(in PhysicsShape box, Vector3 direction)
    {
        Span<Vector3> corners = stackalloc Vector3[8];
        var h = box.HalfExtents;
        var max = float.NegativeInfinity;
        for (var i = 0; i < 8; i++)
        {
            // The three low bits of i choose the sign on each axis, which covers all eight
            // corners.
            var c = box.Center
                + box.AxisX * ((i & 1) == 0 ? -h.x : h.x)
                + box.AxisY * ((i & 2) == 0 ? -h.y : h.y)
                + box.AxisZ * ((i & 4) == 0 ? -h.z : h.z);
            corners[i] = c;
            max = MathF.Max(max, Vector3.Dot(c, direction));
        }
        var sum = Vector3.zero;
        var count = 0;
        foreach (var c in corners)
        {
            // Corners within 0.02 of the furthest count too, so a nearly flat face yields its
            // centre, an edge its middle and a lone corner itself. The furthest corner passes, so
            // count is not zero.
            if (Vector3.Dot(c, direction) < max - 0.02f) continue;
            sum += c;
            count++;
        }
        return sum / count;
    }

    /// <summary>
    /// Finds parameters s and t in 0 to 1 for the closest points of the two segments. Segments of
    /// nearly zero length are handled as points first, since a and e are divisors below.
    /// </summary>
    public static void ClosestOnSegments(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        var a = Vector3.Dot(d1, d1);
        var e = Vector3.Dot(d2, d2);
        var f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= Epsilon && e <= Epsilon)
        {
            s = t = 0f;
        }
        else if (a <= Epsilon)
        {
            s = 0f;
            t = MathUtil.Clamp01(f / e);
        }
        else
        {
            var c = Vector3.Dot(d1, r);
            if (e <= Epsilon)
            {
                t = 0f;
                s = MathUtil.Clamp01(-c / a);
            }
            else
            {
                var b = Vector3.Dot(d1, d2);
                var denom = a * e - b * b;
                // Parallel segments make denom vanish; any s will do as a start, so 0 is taken and
                // t follows from it.
                s = denom > Epsilon ? MathUtil.Clamp01((b * f - c * e) / denom) : 0f;
                t = (b * s + f) / e;
                // Clamping t moves the point on the second segment, so s is solved again for that
                // end.
                if (t < 0f)
                {
                    t = 0f;
                    s = MathUtil.Clamp01(-c / a);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = MathUtil.Clamp01((b - c) / a);
                }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    public static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        var lengthSq = ab.sqrMagnitude;
        // A segment of almost no length would divide by nearly zero, so its start is the answer.
        if (lengthSq <= Epsilon) return a;
        return a + ab * MathUtil.Clamp01(Vector3.Dot(p - a, ab) / lengthSq);
    }
}

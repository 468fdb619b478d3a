/*
 * Holds one collider's geometry in world space, in a form the contact and overlap tests can read
 * directly. The factory methods Box, Sphere and Capsule fill in the fields their kind uses, plus
 * the bounds, and leave the others at zero, so Kind must be checked before reading them. Fields
 * are not recomputed when one changes; build a new shape instead.
 */
namespace Engine;

/// A collider in world space for one step: a box (centre, unit axes, half extents), a sphere
/// (centre, radius) or a capsule (segment P0-P1, radius), with its bounding box.
internal struct PhysicsShape
{
    public ShapeKind Kind;
    public Vector3 Center;
    public Vector3 AxisX;
    public Vector3 AxisY;
    public Vector3 AxisZ;
    public Vector3 HalfExtents;
    public float Radius;
    public Vector3 P0;
    public Vector3 P1;
    public Vector3 Min;
    public Vector3 Max;

    public static PhysicsShape Box(Vector3 center, Quaternion rotation, Vector3 halfExtents)
    {
        var s = new PhysicsShape
        {
            Kind = ShapeKind.Box,
            Center = center,
            AxisX = rotation * Vector3.right,
            AxisY = rotation * Vector3.up,
            AxisZ = rotation * Vector3.forward,
            HalfExtents = halfExtents,
        };
        // The box's reach along each world axis is the sum of its half extents weighted by the
        // axes' absolute components. A unit cube with half extents 0.5, turned 45 degrees about z,
        // reaches about 0.707 in x and y and 0.5 in z.
        var e = new Vector3(
            MathF.Abs(s.AxisX.x) * halfExtents.x + MathF.Abs(s.AxisY.x) * halfExtents.y + MathF.Abs(s.AxisZ.x) * halfExtents.z,
            MathF.Abs(s.AxisX.y) * halfExtents.x + MathF.Abs(s.AxisY.y) * halfExtents.y + MathF.Abs(s.AxisZ.y) * halfExtents.z,
            MathF.Abs(s.AxisX.z) * halfExtents.x + MathF.Abs(s.AxisY.z) * halfExtents.y + MathF.Abs(s.AxisZ.z) * halfExtents.z);
        s.Min = center - e;
        s.Max = center + e;
        return s;
    }

    public static PhysicsShape Sphere(Vector3 center, float radius)
    {
        var r = new Vector3(radius, radius, radius);
        // P0 and P1 both get the centre so that segment code can take a sphere as a capsule of
        // zero length.
        return new PhysicsShape { Kind = ShapeKind.Sphere, Center = center, Radius = radius, P0 = center, P1 = center, Min = center - r, Max = center + r };
    }

    public static PhysicsShape Capsule(Vector3 p0, Vector3 p1, float radius)
    {
        var r = new Vector3(radius, radius, radius);
        return new PhysicsShape
        {
            Kind = ShapeKind.Capsule,
            Center = (p0 + p1) * 0.5f,
            P0 = p0,
            P1 = p1,
            Radius = radius,
            Min = Vector3.Min(p0, p1) - r,
            Max = Vector3.Max(p0, p1) + r,
        };
    }

    /// <summary>
    /// Dot products suffice as the inverse rotation because the axes are unit length and
    /// perpendicular. FromBoxLocal undoes this.
    /// </summary>
    public readonly Vector3 ToBoxLocal(Vector3 world)
    {
        var d = world - Center;
        return new Vector3(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));
    }

    public readonly Vector3 FromBoxLocal(Vector3 local) => Center + AxisX * local.x + AxisY * local.y + AxisZ * local.z;

    public readonly Vector3 BoxAxis(int i) => i == 0 ? AxisX : i == 1 ? AxisY : AxisZ;

    /// <summary>
    /// Touching bounds count as overlapping, and the margin is the largest gap allowed on each
    /// axis.
    /// </summary>
    public readonly bool BoundsOverlap(in PhysicsShape other, float margin) =>
        Min.x <= other.Max.x + margin && other.Min.x <= Max.x + margin &&
        Min.y <= other.Max.y + margin && other.Min.y <= Max.y + margin &&
        Min.z <= other.Max.z + margin && other.Min.z <= Max.z + margin;
}

namespace Engine;

/// The nearest collider a ray cast met.
public readonly struct RayHit
{
    internal RayHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
    }

    public Collider Collider { get; }

    public Vector3 Point { get; }

    /// The surface normal at the point, facing the ray's origin side.
    public Vector3 Normal { get; }

    public float Distance { get; }

    public RigidBody? Body => Collider == null ? null : Collider.AttachedBody;
}

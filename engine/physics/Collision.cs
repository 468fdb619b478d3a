namespace Engine;

/// What a collision callback receives about the other side.
public sealed class Collision
{
    internal Collision(Collider collider, RigidBody? body, Vector3 point, Vector3 normal)
    {
        Collider = collider;
        Body = body;
        Point = point;
        Normal = normal;
    }

    /// The other side's collider.
    public Collider Collider { get; }

    /// The other side's rigid body, or null for a static collider.
    public RigidBody? Body { get; }

    /// The other side's body node, or its collider's node when it has no body.
    public Node Node => Body != null ? Body.Node : Collider.Node;

    /// A world point where the two touch.
    public Vector3 Point { get; }

    /// Unit vector pointing from the other side towards the receiver.
    public Vector3 Normal { get; }
}

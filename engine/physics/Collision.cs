namespace Engine;

/// What a collision callback receives; the physics world adds the body and the contact.
public sealed class Collision
{
    internal Collision(Collider collider)
    {
        Collider = collider;
    }

    /// The other side's collider.
    public Collider Collider { get; }
}

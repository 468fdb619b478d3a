namespace Engine;

/// How RigidBody.AddForce applies its vector.
public enum ForceKind
{
    /// Newtons, over the next physics step (divided by the mass).
    Force = 0,

    /// Newton-seconds, at once (divided by the mass).
    Impulse = 1,

    /// Metres per second, at once (the mass does not matter).
    VelocityChange = 2,
}

namespace Engine;

/// The node axis a capsule runs along.
public enum CapsuleAxis
{
    X = 0,
    Y = 1,
    Z = 2,
}

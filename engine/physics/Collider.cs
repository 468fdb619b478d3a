namespace Engine;

/// Base of the colliders; the physics world fills it in.
public abstract class Collider : Component
{
}

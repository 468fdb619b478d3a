/*
 * Builds a world-space box from a serialized size and the node's pose; resizing calls Changed.
 */
namespace Engine;

public sealed class BoxCollider : Collider
{
    [Serialized] private Vector3 _size = Vector3.one;

    /// Edge lengths in the node's own axes, before its scale.
    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            Changed();
        }
    }

    internal override PhysicsShape BuildShape()
    {
        var t = Transform;
        // Size 2 at world scale 3 gives half extent 3; mirrored scales count as positive.
        var half = Vector3.Scale(Abs(t.LossyScale), _size) * 0.5f;
        return PhysicsShape.Box(t.TransformPoint(Center), t.Rotation, Abs(half));
    }
}

/*
 * Turns radius, height and axis into a world-space segment with a radius; each setter stores its
 * value, then calls Changed.
 */
namespace Engine;

/// A cylinder with half-sphere ends; Height is the full length, ends included.
public sealed class CapsuleCollider : Collider
{
    [Serialized] private float _radius = 0.5f;
    [Serialized] private float _height = 2f;
    [Serialized] private CapsuleAxis _direction = CapsuleAxis.Y;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            Changed();
        }
    }

    public float Height
    {
        get => _height;
        set
        {
            _height = value;
            Changed();
        }
    }

    public CapsuleAxis Direction
    {
        get => _direction;
        set
        {
            _direction = value;
            Changed();
        }
    }

    internal override PhysicsShape BuildShape()
    {
        var t = Transform;
        var scale = Abs(t.LossyScale);
        var axis = (int)_direction;
        var along = scale[axis];
        // One radius serves both cross axes, so the larger scale wins: along Y, scale (1, 1, 3)
        // triples the radius.
        var across = MathF.Max(scale[(axis + 1) % 3], scale[(axis + 2) % 3]);
        var radius = MathF.Abs(_radius) * across;
        // Distance from the centre to each end sphere's centre: height 2 and radius 0.5 at scale 1
        // give 0.5. A height below twice the radius gives 0, leaving a sphere.
        var half = MathF.Max(0f, MathF.Abs(_height) * along * 0.5f - radius);
        var localAxis = axis == 0 ? Vector3.right : axis == 1 ? Vector3.up : Vector3.forward;
        var center = t.TransformPoint(Center);
        var offset = t.Rotation * localAxis * half;
        return PhysicsShape.Capsule(center - offset, center + offset, radius);
    }
}

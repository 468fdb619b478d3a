namespace Engine;

public sealed class SphereCollider : Collider
{
    [Serialized] private float _radius = 0.5f;

    /// Before the node's scale (the largest axis of the scale applies).
    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            Changed();
        }
    }

    internal override PhysicsShape BuildShape()
    {
        var t = Transform;
        return PhysicsShape.Sphere(t.TransformPoint(Center), MathF.Abs(_radius) * MaxAbs(t.LossyScale));
    }
}

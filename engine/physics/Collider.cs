namespace Engine;

/// A box, sphere or capsule placed and turned by its node's transform. It belongs to the rigid
/// body on its node or the nearest parent; without one it is static (it may still be moved).
public abstract class Collider : Component
{
    [Serialized] private bool _enabled = true;
    [Serialized] private bool _isTrigger;
    [Serialized] private Vector3 _center;
    private PhysicsShape _shape;
    private long _shapeStamp = -1;
    private RigidBody? _body;
    private long _bodyStamp = -1;
    private int _bodyRegistry = -1;

    private protected Collider()
    {
    }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            _enabled = value;
            Changed();
        }
    }

    /// A trigger reports overlaps and never pushes anything.
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            _isTrigger = value;
            Changed();
        }
    }

    /// Offset from the node's origin, in the node's own axes.
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            Changed();
        }
    }

    /// The rigid body on this node or the nearest parent, or null.
    public RigidBody? AttachedBody
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
            {
                foreach (var c in t.Node.Components)
                    if (c is RigidBody body && !body.IsDestroyed) return body;
            }
            return null;
        }
    }

    /// Enabled, on a node active in a scene, not destroyed.
    internal bool IsLiveCollider => _enabled && !IsDestroyed && Node.IsLive;

    internal abstract PhysicsShape BuildShape();

    /// The world shape, built again only when the transform chain or a setting changed.
    internal ref readonly PhysicsShape Shape
    {
        get
        {
            var stamp = Transform.ChainPoseVersion();
            if (stamp != _shapeStamp)
            {
                _shape = BuildShape();
                _shapeStamp = stamp;
            }
            return ref _shape;
        }
    }

    /// AttachedBody, remembered until bodies come or go or the hierarchy changes.
    internal RigidBody? BodyFor(int registryVersion)
    {
        var stamp = Transform.ChainPoseVersion();
        if (stamp != _bodyStamp || registryVersion != _bodyRegistry || (!ReferenceEquals(_body, null) && _body.IsDestroyed))
        {
            _body = AttachedBody;
            _bodyStamp = stamp;
            _bodyRegistry = registryVersion;
        }
        return _body;
    }

    private protected void Changed()
    {
        _shapeStamp = -1;
        if (IsAttached) Node.World.Physics.MarkChanged();
    }

    internal override void OnAttached()
    {
        if (!Node.InTemplateStore) Node.World.Physics.Add(this);
    }

    internal override void OnDetached() => Node.World.Physics.Remove(this);

    private protected static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.x), MathF.Max(MathF.Abs(v.y), MathF.Abs(v.z)));

    private protected static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.x), MathF.Abs(v.y), MathF.Abs(v.z));
}

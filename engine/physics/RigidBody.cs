namespace Engine;

/// Makes its node move under gravity, forces and contacts. The node's transform is the body's
/// pose: moving one moves the other. A kinematic body is moved only by its transform; forces do
/// nothing to it, yet it pushes other bodies and raises trigger events.
public sealed class RigidBody : Component
{
    [Serialized] private float _mass = 1f;
    [Serialized] private bool _isKinematic;
    [Serialized] private bool _useGravity = true;
    [Serialized] private float _drag;
    [Serialized] private float _angularDrag = 0.05f;
    private Vector3 _force;

    /// Bumped whenever the physics step moves the body, so its colliders' shapes are rebuilt.
    internal int MoveVersion;

    /// Its place among the bodies of the current physics step.
    internal int StepIndex;

    public float Mass
    {
        get => _mass;
        set => _mass = value > 1e-6f ? value : 1e-6f;
    }

    public bool IsKinematic
    {
        get => _isKinematic;
        set => _isKinematic = value;
    }

    public bool UseGravity
    {
        get => _useGravity;
        set => _useGravity = value;
    }

    /// Linear damping per second.
    public float Drag
    {
        get => _drag;
        set => _drag = MathF.Max(0f, value);
    }

    public float AngularDrag
    {
        get => _angularDrag;
        set => _angularDrag = MathF.Max(0f, value);
    }

    /// World units per second.
    public Vector3 Velocity { get; set; }

    /// Radians per second about a world axis.
    public Vector3 AngularVelocity { get; set; }

    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set => Transform.Rotation = value;
    }

    internal bool IsDynamic => !_isKinematic;

    internal float InverseMass => _isKinematic ? 0f : 1f / _mass;

    public void AddForce(Vector3 force, ForceKind kind = ForceKind.Force)
    {
        if (_isKinematic) return;
        switch (kind)
        {
            case ForceKind.Impulse:
                Velocity += force / _mass;
                break;
            case ForceKind.VelocityChange:
                Velocity += force;
                break;
            default:
                _force += force;
                break;
        }
    }

    /// Gravity, accumulated forces and drag for one step.
    internal void IntegrateVelocity(Vector3 gravity, float dt)
    {
        var v = Velocity;
        if (_useGravity) v += gravity * dt;
        v += _force * (dt / _mass);
        _force = Vector3.zero;
        if (_drag > 0f) v *= 1f / (1f + _drag * dt);
        Velocity = v;
        if (_angularDrag > 0f) AngularVelocity *= 1f / (1f + _angularDrag * dt);
    }

    internal void IntegratePose(float dt)
    {
        var t = Transform;
        var v = Velocity;
        if (v.sqrMagnitude > 0f) t.Position += v * dt;
        var w = AngularVelocity;
        var speed = w.magnitude;
        if (speed > 1e-9f)
            t.Rotation = Quaternion.Normalize(Quaternion.AngleAxis(speed * dt * MathUtil.Rad2Deg, w / speed) * t.Rotation);
    }

    internal bool IsLiveBody => !IsDestroyed && Node.IsLive;

    internal override void OnAttached()
    {
        if (!Node.InTemplateStore) Node.World.Physics.Add(this);
    }

    internal override void OnDetached() => Node.World.Physics.Remove(this);
}

namespace Engine;

/// The world's rigid bodies and colliders, its fixed-step simulation and its ray casts.
public sealed partial class PhysicsWorld : IPhysicsStep
{
    private readonly World _world;
    private readonly List<Collider> _colliders = new();
    private readonly List<RigidBody> _bodies = new();
    private int _version;
    private int _bodyVersion;
    private int _stepCount;
    private bool _queryValid;
    private int _queryFrame;
    private int _queryStep;
    private int _queryVersion;

    internal PhysicsWorld(World world)
    {
        _world = world;
    }

    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// Friction coefficient of every solid contact.
    public float Friction { get; set; } = 0.6f;

    /// Colliders closer than this count as touching, so resting contacts stay steady.
    public float ContactMargin { get; set; } = 0.01f;

    internal int ColliderCount => _colliders.Count;

    internal List<Collider> Colliders => _colliders;

    internal void Add(Collider collider)
    {
        _colliders.Add(collider);
        _version++;
    }

    internal void Remove(Collider collider)
    {
        if (_colliders.Remove(collider)) _version++;
    }

    internal void Add(RigidBody body)
    {
        _bodies.Add(body);
        _version++;
        _bodyVersion++;
    }

    internal void Remove(RigidBody body)
    {
        if (!_bodies.Remove(body)) return;
        _version++;
        _bodyVersion++;
    }

    internal void MarkChanged() => _version++;

    /// Ray casts see colliders where they were at the last physics step or at the first cast
    /// of the frame; after moving colliders by hand within a frame, call this to cast against
    /// the new places.
    public void SyncTransforms() => _queryValid = false;

    /// The nearest collider along the ray within maxDistance; colliders that contain the origin
    /// are skipped, triggers are included unless asked otherwise.
    public bool RayCast(Vector3 origin, Vector3 direction, out RayHit hit, float maxDistance = float.PositiveInfinity,
        bool includeTriggers = true)
    {
        hit = default;
        var lengthSq = direction.sqrMagnitude;
        if (lengthSq < 1e-12f || !(maxDistance >= 0f)) return false;
        var dir = direction / MathF.Sqrt(lengthSq);
        EnsureQueryShapes();
        if (!_rayIndexValid) BuildRayIndex();
        var best = maxDistance;
        var found = CastThroughIndex(origin, dir, includeTriggers, ref best, out var normal);
        if (found < 0) return false;
        hit = new RayHit(_entries[found].Collider, origin + dir * best, normal, best);
        return true;
    }

    private void EnsureQueryShapes()
    {
        var frame = _world.Time.FrameCount;
        if (_queryValid && _queryFrame == frame && _queryStep == _stepCount && _queryVersion == _version) return;
        CollectEntries();
        MarkQueryFresh();
    }

    private void MarkQueryFresh()
    {
        _queryValid = true;
        _rayIndexValid = false;
        _queryFrame = _world.Time.FrameCount;
        _queryStep = _stepCount;
        _queryVersion = _version;
    }
}

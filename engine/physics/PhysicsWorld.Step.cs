/*
 * Advances the simulation over a flat array of collider entries; candidate pairs and solver
 * contacts refer to entries by index, so they hold only until CollectEntries runs again. Step
 * fixes the order: forces change the velocities, bounds grow from those velocities, contacts
 * correct them, and only then do poses move. MoveVersion on a body and ShapeVersion on an entry
 * tell Fresh which shapes those moves made stale. Ray casts read the same entries after the step.
 */
namespace Engine;

/// One fixed step: velocities, contacts at the start (velocity-level, with friction), poses,
/// then push-out of what still overlaps, then trigger and collision events.
public sealed partial class PhysicsWorld
{
    private const int VelocityIterations = 4;
    /// <summary>
    /// More than one pass, since pushing one pair apart can press a body into another.
    /// </summary>
    private const int PositionIterations = 2;

    private struct Entry
    {
        public Collider Collider;
        public RigidBody? Body;
        public PhysicsShape Shape;
        /// <summary>
        /// Grown by ExpandBounds during a step; ray casts use the exact bounds in Shape instead.
        /// </summary>
        public Vector3 Low;
        public Vector3 High;
        /// <summary>
        /// The body's MoveVersion when Shape was read; stays 0 without a body, where Fresh never
        /// compares it.
        /// </summary>
        public int ShapeVersion;
        public bool HasBody;
        public bool Trigger;
        public bool Dynamic;
    }

    private struct SolverContact
    {
        public int A;
        public int B;
        /// <summary>
        /// Its normal points from B towards A: the solver adds along it to A and subtracts from B.
        /// </summary>
        public Contact Contact;
    }

    private readonly List<RigidBody> _stepBodies = new();
    private readonly List<SolverContact> _solverContacts = new();
    private readonly List<(int A, int B)> _candidates = new();
    private readonly List<int> _active = new();
    private Entry[] _entries = new Entry[64];
    private float[] _sortKeys = new float[64];
    private int[] _sortOrder = new int[64];
    /// <summary>
    /// Only entries below this count are current; the array is reused, so later ones may be left
    /// from an earlier collection.
    /// </summary>
    private int _entryCount;

    void IPhysicsStep.Step(float fixedDeltaTime) => Step(fixedDeltaTime);

    internal void Step(float dt)
    {
        _stepCount++;
        // Written this way round so that NaN is refused along with zero and negative steps.
        if (!(dt > 0f)) return;
        CollectBodies();
        foreach (var body in _stepBodies)
            if (body.IsDynamic) body.IntegrateVelocity(Gravity, dt);
        CollectEntries();
        ExpandBounds(dt);
        FindCandidates();
        SolveVelocities(dt);
        foreach (var body in _stepBodies)
        {
            if (!body.IsDynamic) continue;
            body.IntegratePose(dt);
            // Raised even for a body at rest, so Fresh reads the shapes of every dynamic body
            // again after the move.
            body.MoveVersion++;
        }
        for (var i = 0; i < PositionIterations; i++) SeparateSolids();
        // The last push-out leaves moved shapes stale; they are read again before touches and ray
        // casts use them.
        for (var i = 0; i < _entryCount; i++) Fresh(i);
        MarkQueryFresh();
        UpdateTouches();
        DispatchEvents();
    }

    private void CollectBodies()
    {
        _stepBodies.Clear();
        foreach (var body in _bodies)
        {
            if (!body.IsLiveBody) continue;
            // Equals the body's position in _stepBodies, so it means nothing once the list is
            // rebuilt.
            body.StepIndex = _stepBodies.Count;
            _stepBodies.Add(body);
        }
    }

    private void CollectEntries()
    {
        _entryCount = 0;
        foreach (var collider in _colliders)
        {
            if (!collider.IsLiveCollider) continue;
            // Must come before the ref below is taken, or the writes would land in the old array.
            if (_entryCount == _entries.Length) Array.Resize(ref _entries, _entries.Length * 2);
            var body = collider.BodyFor(_bodyVersion);
            ref var e = ref _entries[_entryCount++];
            e.Collider = collider;
            e.Body = body;
            e.Shape = collider.Shape;
            e.ShapeVersion = body == null ? 0 : body.MoveVersion;
            e.Trigger = collider.IsTrigger;
            e.HasBody = body != null;
            e.Dynamic = e.HasBody && body!.IsDynamic;
            e.Low = e.Shape.Min;
            e.High = e.Shape.Max;
        }
    }

    /// Bounds grow by the contact margin and by how far a dynamic body can travel this step,
    /// so the pairs found before the move still cover it.
    private void ExpandBounds(float dt)
    {
        var margin = ContactMargin;
        for (var i = 0; i < _entryCount; i++)
        {
            ref var e = ref _entries[i];
            var grow = margin;
            // At speed 10 with dt 0.02 and margin 0.01, each side grows by 0.21.
            if (e.Dynamic) grow += e.Body!.Velocity.magnitude * dt;
            var g = new Vector3(grow, grow, grow);
            e.Low = e.Shape.Min - g;
            e.High = e.Shape.Max + g;
        }
    }

    /// The shape again when its body moved since it was built.
    private ref Entry Fresh(int i)
    {
        ref var e = ref _entries[i];
        if (e.HasBody && e.ShapeVersion != e.Body!.MoveVersion)
        {
            e.Shape = e.Collider.Shape;
            e.ShapeVersion = e.Body.MoveVersion;
        }
        return ref e;
    }

    private bool IsSolidPair(int a, int b) => !_entries[a].Trigger && !_entries[b].Trigger;

    private void SolveVelocities(float dt)
    {
        _solverContacts.Clear();
        var margin = ContactMargin;
        foreach (var (a, b) in _candidates)
        {
            if (!IsSolidPair(a, b)) continue;
            // Shapes need no refresh here, since no pose has moved since CollectEntries; each
            // contact then serves all iterations.
            if (NarrowPhase.Collide(_entries[a].Shape, _entries[b].Shape, margin, out var contact))
                _solverContacts.Add(new SolverContact { A = a, B = b, Contact = contact });
        }
        if (_solverContacts.Count == 0) return;
        var friction = Friction;
        for (var iteration = 0; iteration < VelocityIterations; iteration++)
        {
            foreach (var sc in _solverContacts)
            {
                var bodyA = _entries[sc.A].Body;
                var bodyB = _entries[sc.B].Body;
                var invA = _entries[sc.A].HasBody ? bodyA!.InverseMass : 0f;
                var invB = _entries[sc.B].HasBody ? bodyB!.InverseMass : 0f;
                var total = invA + invB;
                // Neither side can be moved: both are kinematic or have no body.
                if (total <= 0f) continue;
                var n = sc.Contact.Normal;
                // A side without inverse mass counts as standing still and is never written back.
                var va = invA > 0f ? bodyA!.Velocity : Vector3.zero;
                var vb = invB > 0f ? bodyB!.Velocity : Vector3.zero;
                // A gap inside the margin may still close this step; only faster approach is removed.
                var allowed = sc.Contact.Depth < 0f ? sc.Contact.Depth / dt : 0f;
                // Negative while the two approach each other.
                var vn = Vector3.Dot(va - vb, n);
                if (vn >= allowed) continue;
                // With a gap of 0.005, dt 0.02, vn -1 and two unit masses, allowed is -0.25 and j
                // is 0.375; each side changes by 0.375, which leaves vn at -0.25.
                var j = (allowed - vn) / total;
                va += n * (j * invA);
                vb -= n * (j * invB);
                var rel = va - vb;
                var tangent = rel - n * Vector3.Dot(rel, n);
                var speed = tangent.magnitude;
                if (speed > 1e-9f)
                {
                    // The first term would stop the sliding entirely; friction times the normal
                    // impulse caps it, so a weak contact only slows it.
                    var jt = MathF.Min(speed / total, friction * j);
                    var dir = tangent / speed;
                    va -= dir * (jt * invA);
                    vb += dir * (jt * invB);
                }
                // Stored at once, so the next contact of the same body starts from the corrected
                // velocity.
                if (invA > 0f) bodyA!.Velocity = va;
                if (invB > 0f) bodyB!.Velocity = vb;
            }
        }
    }

    private void SeparateSolids()
    {
        foreach (var (a, b) in _candidates)
        {
            if (!IsSolidPair(a, b)) continue;
            // An earlier pair in this pass may have moved either body.
            ref var ea = ref Fresh(a);
            ref var eb = ref Fresh(b);
            if (!NarrowPhase.Collide(ea.Shape, eb.Shape, 0f, out var contact) || contact.Depth <= 0f) continue;
            var invA = ea.HasBody ? ea.Body!.InverseMass : 0f;
            var invB = eb.HasBody ? eb.Body!.InverseMass : 0f;
            var total = invA + invB;
            if (total <= 0f) continue;
            // Shared by inverse mass: at depth 0.1 with masses 1 and 3, A moves 0.075 and B 0.025,
            // together the whole depth.
            var push = contact.Normal * (contact.Depth / total);
            if (invA > 0f)
            {
                ea.Body!.Transform.Position += push * invA;
                ea.Body.MoveVersion++;
            }
            if (invB > 0f)
            {
                eb.Body!.Transform.Position -= push * invB;
                eb.Body.MoveVersion++;
            }
        }
    }
}

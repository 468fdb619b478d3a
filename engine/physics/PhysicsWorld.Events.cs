namespace Engine;

/// Which pairs touch, step to step: a pair that starts touching raises entered on both sides,
/// one that stops (or whose collider went away or changed its trigger flag) raises exited.
public sealed partial class PhysicsWorld
{
    private sealed class Touch
    {
        public required Collider A;
        public required Collider B;
        public RigidBody? BodyA;
        public RigidBody? BodyB;
        public bool Trigger;
        public Contact Contact;
        public bool Seen;
    }

    private enum EventKind
    {
        TriggerExited,
        CollisionExited,
        TriggerEntered,
        CollisionEntered,
    }

    private readonly List<Touch> _touches = new();
    private readonly Dictionary<long, Touch> _touchByPair = new();
    private readonly List<Touch> _nextTouches = new();
    private readonly List<(EventKind Kind, Touch Touch)> _events = new();
    private readonly List<Behaviour> _receivers = new();

    private static long PairKey(Collider a, Collider b)
    {
        var x = a.GetInstanceId();
        var y = b.GetInstanceId();
        if (x > y) (x, y) = (y, x);
        return ((long)x << 32) | (uint)y;
    }

    private void UpdateTouches()
    {
        _nextTouches.Clear();
        var margin = ContactMargin;
        foreach (var (a, b) in _candidates)
        {
            ref var ea = ref _entries[a];
            ref var eb = ref _entries[b];
            var trigger = ea.Trigger || eb.Trigger;
            if (!trigger && !ea.Dynamic && !eb.Dynamic) continue;
            if (!NarrowPhase.Collide(ea.Shape, eb.Shape, trigger ? 0f : margin, out var contact)) continue;
            if (trigger && contact.Depth <= 0f) continue;
            var key = PairKey(ea.Collider, eb.Collider);
            if (_touchByPair.TryGetValue(key, out var known) && known.Trigger == trigger)
            {
                known.Seen = true;
                known.Contact = ReferenceEquals(known.A, ea.Collider) ? contact : Flip(contact);
                _nextTouches.Add(known);
                continue;
            }
            var touch = new Touch
            {
                A = ea.Collider,
                B = eb.Collider,
                BodyA = ea.Body,
                BodyB = eb.Body,
                Trigger = trigger,
                Contact = contact,
            };
            _nextTouches.Add(touch);
            _events.Add((trigger ? EventKind.TriggerEntered : EventKind.CollisionEntered, touch));
        }
        var exits = 0;
        foreach (var old in _touches)
        {
            if (old.Seen)
            {
                old.Seen = false;
                continue;
            }
            _events.Insert(exits++, (old.Trigger ? EventKind.TriggerExited : EventKind.CollisionExited, old));
        }
        _touches.Clear();
        _touches.AddRange(_nextTouches);
        _touchByPair.Clear();
        foreach (var t in _touches) _touchByPair[PairKey(t.A, t.B)] = t;
    }

    private static Contact Flip(Contact c)
    {
        c.Normal = -c.Normal;
        return c;
    }

    private void DispatchEvents()
    {
        if (_events.Count == 0) return;
        var batch = _events.ToArray();
        _events.Clear();
        foreach (var (kind, t) in batch)
        {
            switch (kind)
            {
                case EventKind.TriggerEntered:
                case EventKind.TriggerExited:
                {
                    var entered = kind == EventKind.TriggerEntered;
                    Send(Target(t.A, t.BodyA), b => Trigger(b, t.B, entered));
                    Send(Target(t.B, t.BodyB), b => Trigger(b, t.A, entered));
                    break;
                }
                default:
                {
                    var entered = kind == EventKind.CollisionEntered;
                    var c = t.Contact;
                    var forA = new Collision(t.B, t.BodyB, c.Point, c.Normal);
                    var forB = new Collision(t.A, t.BodyA, c.Point, -c.Normal);
                    Send(Target(t.A, t.BodyA), b => Hit(b, forA, entered));
                    Send(Target(t.B, t.BodyB), b => Hit(b, forB, entered));
                    break;
                }
            }
        }
    }

    private static void Trigger(Behaviour b, Collider other, bool entered)
    {
        if (entered) b.RaiseTriggerEntered(other);
        else b.RaiseTriggerExited(other);
    }

    private static void Hit(Behaviour b, Collision collision, bool entered)
    {
        if (entered) b.RaiseCollisionEntered(collision);
        else b.RaiseCollisionExited(collision);
    }

    /// The body's node for a collider with a body (also on a child), else the collider's node.
    private static Node? Target(Collider collider, RigidBody? body)
    {
        if (body) return body!.Node;
        return collider ? collider.Node : null;
    }

    private void Send(Node? node, Action<Behaviour> raise)
    {
        if (!node) return;
        _receivers.Clear();
        foreach (var c in node!.Components)
            if (c is Behaviour b) _receivers.Add(b);
        if (_receivers.Count == 0) return;
        var receivers = _receivers.ToArray();
        foreach (var b in receivers)
            if (b.EnabledRaised && !b.IsDestroyed) raise(b);
    }
}

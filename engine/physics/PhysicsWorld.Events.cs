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
    // Pairs that stopped touching, kept for the next pairs that start: most steps begin or end some.
    private readonly Stack<Touch> _freeTouches = new();
    private readonly List<Behaviour> _receivers = new();
    private readonly List<(EventKind Kind, Touch Touch)> _events = new();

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
            var touch = _freeTouches.Count > 0 ? _freeTouches.Pop() : new Touch { A = ea.Collider, B = eb.Collider };
            touch.A = ea.Collider;
            touch.B = eb.Collider;
            touch.BodyA = ea.Body;
            touch.BodyB = eb.Body;
            touch.Trigger = trigger;
            touch.Contact = contact;
            touch.Seen = false;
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
        // Callbacks cannot step the physics, so nothing joins the list while it is sent.
        try
        {
            foreach (var (kind, t) in _events)
            {
                switch (kind)
                {
                    case EventKind.TriggerEntered:
                    case EventKind.TriggerExited:
                    {
                        var entered = kind == EventKind.TriggerEntered;
                        Send(Target(t.A, t.BodyA), t.B, null, entered);
                        Send(Target(t.B, t.BodyB), t.A, null, entered);
                        break;
                    }
                    default:
                    {
                        var entered = kind == EventKind.CollisionEntered;
                        var c = t.Contact;
                        Send(Target(t.A, t.BodyA), null, new Collision(t.B, t.BodyB, c.Point, c.Normal), entered);
                        Send(Target(t.B, t.BodyB), null, new Collision(t.A, t.BodyA, c.Point, -c.Normal), entered);
                        break;
                    }
                }
            }
        }
        finally
        {
            foreach (var (kind, t) in _events)
            {
                if (kind is not (EventKind.TriggerExited or EventKind.CollisionExited)) continue;
                t.A = null!;
                t.B = null!;
                t.BodyA = null;
                t.BodyB = null;
                _freeTouches.Push(t);
            }
            _events.Clear();
        }
    }

    /// A collision event when there is a collision, else a trigger event with the other collider.
    private void Send(Node? node, Collider? other, Collision? collision, bool entered)
    {
        if (!node) return;
        _receivers.Clear();
        foreach (var c in node!.Components)
            if (c is Behaviour b) _receivers.Add(b);
        // Receivers are taken before any runs: a callback may add or remove components. Sends
        // never nest (callbacks cannot step the physics), so one list serves them all.
        for (var i = 0; i < _receivers.Count; i++)
        {
            var b = _receivers[i];
            if (!b.EnabledRaised || b.IsDestroyed) continue;
            if (collision is null)
            {
                if (entered) b.RaiseTriggerEntered(other!);
                else b.RaiseTriggerExited(other!);
            }
            else if (entered) b.RaiseCollisionEntered(collision!);
            else b.RaiseCollisionExited(collision!);
        }
        _receivers.Clear();
    }

    /// The body's node for a collider with a body (also on a child), else the collider's node.
    private static Node? Target(Collider collider, RigidBody? body)
    {
        if (body) return body!.Node;
        return collider ? collider.Node : null;
    }
}

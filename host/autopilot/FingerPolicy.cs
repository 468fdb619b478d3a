using Engine;

namespace Host.Autopilot;

/// Plays the finger like a careful player: holds it, and lets go while an obstacle is in, or
/// will move into, the stretch of its lane that the runner is about to run through. It never
/// lets go in a slow zone. One policy per race: it learns the obstacles' motion frame by frame.
internal sealed class FingerPolicy
{
    private const float LookAhead = 6f;
    private const float RunnerHalfLength = 0.6f;
    private const float RunnerHalfWidth = 0.8f;
    private const float Slack = 0.15f;
    private const float SampleStep = 0.04f;

    private readonly Dictionary<BoxCollider, Pose> _last = new();
    private readonly Dictionary<BoxCollider, (float Low, float High)> _turnRates = new();
    private BoxCollider[] _dangers = [];
    private float _lastTime = float.NaN;
    private bool _held;

    /// How often the finger was lifted.
    public int Releases { get; private set; }

    /// Whether to hold the finger this frame, from what the scene shows now.
    public bool Decide(playerScript player)
    {
        if (_dangers.Length == 0) _dangers = FindDangers();
        var now = Time.ScaledTime;
        var elapsed = float.IsNaN(_lastTime) ? 0f : now - _lastTime;
        _lastTime = now;
        var hold = player.pushBack || !ObstacleAhead(player, elapsed);
        if (_held && !hold) Releases++;
        _held = hold;
        return hold;
    }

    private static BoxCollider[] FindDangers() => EngineObject.FindAll<BoxCollider>()
        .Where(c => c.IsTrigger && (c.CompareTag("enemy") || c.GetComponent<LaserCatch>() != null))
        .ToArray();

    // Going on now, would the runner share its place with an obstacle? Each obstacle is carried
    // on as it moves now (sliding, or turning about its parent) over the time the runner would
    // spend level with it.
    private bool ObstacleAhead(playerScript player, float elapsed)
    {
        var feet = player.Transform.Position;
        var speed = MathF.Max(1f, player.splineFollower.FollowSpeed);
        var ahead = false;
        foreach (var danger in _dangers)
        {
            if (!danger) continue;
            var now = Pose.Of(danger);
            var before = _last.TryGetValue(danger, out var last) ? last : now;
            _last[danger] = now;
            var box = Bounds3.Of(danger, now.Centre, now.Rotation);
            if (box.Max.z < feet.z - RunnerHalfLength - 3f || box.Min.z > feet.z + RunnerHalfLength + LookAhead) continue;
            var enter = MathF.Max(0f, (box.Min.z - (feet.z + RunnerHalfLength)) / speed - Slack);
            var leave = MathF.Max(0f, (box.Max.z - (feet.z - RunnerHalfLength)) / speed) + Slack;
            // A turning obstacle may start to spin again (gloves settle, then spin): it is carried
            // on at its present rate and at the fastest it has spun.
            var rate = now.TurnRate(before, elapsed);
            var seen = _turnRates.TryGetValue(danger, out var r) ? r : (0f, 0f);
            seen = (MathF.Min(seen.Item1, rate), MathF.Max(seen.Item2, rate));
            _turnRates[danger] = seen;
            foreach (var turning in (ReadOnlySpan<float>)[rate, seen.Item1])
            {
                for (var t = enter; t <= leave + 1e-4f && !ahead; t += SampleStep)
                {
                    var moved = now.Ahead(before, elapsed, turning, t);
                    var b = Bounds3.Of(danger, moved.Centre, moved.Rotation);
                    if (b.Min.z > feet.z + RunnerHalfLength + speed * t || b.Max.z < feet.z - RunnerHalfLength + speed * t) continue;
                    if (b.Min.x > feet.x + RunnerHalfWidth || b.Max.x < feet.x - RunnerHalfWidth) continue;
                    if (b.Min.y > feet.y + 2.2f || b.Max.y < feet.y - 0.1f) continue;
                    ahead = true;
                }
            }
        }
        return ahead;
    }

    /// Where a collider is now and what its parent pivot is doing.
    private readonly record struct Pose(Vector3 Centre, Quaternion Rotation, Vector3 Pivot, Quaternion PivotRotation)
    {
        public static Pose Of(BoxCollider collider)
        {
            var t = collider.Transform;
            var parent = t.Parent;
            return new Pose(t.TransformPoint(collider.Center), t.Rotation,
                parent != null ? parent.Position : t.Position, parent != null ? parent.Rotation : t.Rotation);
        }

        /// Degrees per second about the vertical axis of the parent since the last look.
        public float TurnRate(Pose before, float elapsed)
        {
            if (elapsed <= 0f) return 0f;
            var delta = PivotRotation.eulerAngles.y - before.PivotRotation.eulerAngles.y;
            if (delta > 180f) delta -= 360f;
            if (delta < -180f) delta += 360f;
            return delta / elapsed;
        }

        /// The pose t seconds on: turning about the parent at the given rate, or sliding as it
        /// slid since the last look when it does not turn.
        public Pose Ahead(Pose before, float elapsed, float turnRate, float t)
        {
            if (MathF.Abs(turnRate) > 0.5f)
            {
                var ahead = Quaternion.AngleAxis(turnRate * t, Vector3.up);
                return this with
                {
                    Centre = Pivot + ahead * (Centre - Pivot),
                    Rotation = ahead * Rotation,
                };
            }
            if (elapsed <= 0f) return this;
            return this with { Centre = Centre + (Centre - before.Centre) / elapsed * t };
        }
    }

    private readonly record struct Bounds3(Vector3 Min, Vector3 Max)
    {
        public static Bounds3 Of(BoxCollider collider, Vector3 centre, Quaternion rotation)
        {
            var half = Vector3.Scale(collider.Size, collider.Transform.LossyScale) * 0.5f;
            var extent = Abs(rotation * new Vector3(half.x, 0f, 0f)) + Abs(rotation * new Vector3(0f, half.y, 0f)) + Abs(rotation * new Vector3(0f, 0f, half.z));
            return new Bounds3(centre - extent, centre + extent);
        }

        private static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.x), MathF.Abs(v.y), MathF.Abs(v.z));
    }
}

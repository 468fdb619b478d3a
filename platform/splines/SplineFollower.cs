using Engine;

namespace Platform.Splines;

/// Moves its object along a spline while enabled, at a speed in units per second of scaled time.
/// It raises its percent events when it passes them going forward, and ReachedEnd once when it
/// arrives at the end; from then on it no longer writes the transform, so that something else
/// (physics) can move the object, until its percent is set below the end again.
public sealed class SplineFollower : Behaviour
{
    [Serialized] private Spline? _spline;
    [Serialized] private float _followSpeed;
    [Serialized] private double _percent;
    [Serialized] private SplineMotion _motion = new();
    [Serialized] private List<SplinePercentEvent> _events = new();
    [Serialized] private EngineEvent _reachedEnd = new();
    private readonly List<SplinePercentEvent> _passed = new();
    private bool _atEnd;

    private SplineFollower()
    {
    }

    public Spline? Spline
    {
        get => _spline;
        set => _spline = value;
    }

    /// Units per second of scaled time.
    public float FollowSpeed
    {
        get => _followSpeed;
        set => _followSpeed = value;
    }

    /// The place along the spline, 0 to 1.
    public double ClampedPercent => _percent;

    public bool IsAtEnd => _atEnd;

    public SplineMotion Motion => _motion;

    public EngineEvent ReachedEnd => _reachedEnd;

    /// In percent order.
    public IReadOnlyList<SplinePercentEvent> Events => _events;

    /// Adds an event raised when the follower passes the percent going forward; returns it for listeners.
    public EngineEvent AddEvent(double percent)
    {
        var entry = new SplinePercentEvent(Clamp01(percent));
        var at = _events.FindLastIndex(e => e.Percent <= entry.Percent) + 1;
        _events.Insert(at, entry);
        return entry.Reached;
    }

    /// Jumps to a percent (clamped to 0..1) without raising events; an enabled follower moves its
    /// object there at once, a disabled one only remembers it.
    public void SetPercent(double percent)
    {
        _percent = Clamp01(percent);
        _atEnd = _percent >= 1.0;
        if (IsActiveAndEnabled) Apply();
    }

    /// Where the follower would put its object at a percent, offset included.
    public Vector3 EvaluatePosition(double percent)
    {
        if (!_spline) return Transform.Position;
        var spline = _spline!;
        var position = spline.EvaluatePosition(percent);
        var offset = _motion.Offset;
        if (offset == Vector2.zero) return position;
        Frame(spline.EvaluateDirection(percent), out var right, out var up);
        return position + right * offset.x + up * offset.y;
    }

    /// The spline's length between two percents.
    public double CalculateLength(double from = 0.0, double to = 1.0) => _spline ? _spline!.CalculateLength(from, to) : 0.0;

    protected override void OnFrame()
    {
        if (!_spline) return;
        if (_atEnd && _followSpeed >= 0f) return;
        var from = _percent;
        _percent = _spline!.Travel(_percent, (double)_followSpeed * Time.DeltaTime);
        _atEnd = false;
        Apply();
        if (_percent > from) RaisePassed(from, _percent);
        // A listener may have jumped elsewhere (SetPercent decides the end state then).
        if (_atEnd || _percent < 1.0) return;
        _atEnd = true;
        if (_percent > from) _reachedEnd.Invoke();
    }

    private void RaisePassed(double from, double to)
    {
        // Most frames pass no event. Those passed are taken out first: a listener may add events.
        _passed.Clear();
        foreach (var e in _events)
        {
            if (e.Percent > to) break;
            if (e.Percent > from) _passed.Add(e);
        }
        for (var i = 0; i < _passed.Count; i++)
        {
            _passed[i].Reached.Invoke();
            // A listener that moved the follower ends this frame's events.
            if (_percent != to) break;
        }
        _passed.Clear();
    }

    private void Apply()
    {
        var spline = _spline!;
        var direction = spline.EvaluateDirection(_percent);
        var t = Transform;
        t.Position = EvaluatePosition(_percent);
        if (!_motion.ApplyYaw && !_motion.ApplyPitch) return;
        var look = Quaternion.LookRotation(direction, Vector3.up);
        if (_motion.ApplyYaw && _motion.ApplyPitch)
        {
            t.Rotation = look;
            return;
        }
        var current = t.EulerAngles;
        var target = look.eulerAngles;
        t.EulerAngles = new Vector3(_motion.ApplyPitch ? target.x : current.x, _motion.ApplyYaw ? target.y : current.y, current.z);
    }

    private static void Frame(Vector3 forward, out Vector3 right, out Vector3 up)
    {
        right = Vector3.Cross(Vector3.up, forward);
        right = right.sqrMagnitude > 1e-10f ? right.normalized : Vector3.right;
        up = Vector3.Cross(forward, right).normalized;
    }

    private static double Clamp01(double v) => v < 0.0 ? 0.0 : v > 1.0 ? 1.0 : v;
}

using System.Diagnostics;

namespace Engine;

/// The clock of one world. Times are kept in double precision internally so long runs and
/// waits compare exactly; they are read as single-precision floats.
public sealed class TimeState
{
    private readonly Stopwatch? _wallClock;
    private float _timeScale = 1f;
    private float _fixedDeltaTime;
    private float _deltaTime;
    private float _unscaledDeltaTime;

    public TimeState(float fixedDeltaTime = 0.02f, bool realTime = false)
    {
        FixedDeltaTime = fixedDeltaTime;
        if (realTime) _wallClock = Stopwatch.StartNew();
    }

    /// Scaled frame time; inside the fixed-step phase, the fixed step.
    public float DeltaTime => InFixedStep ? _fixedDeltaTime : _deltaTime;

    public float UnscaledDeltaTime => _unscaledDeltaTime;

    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale must be a finite number, 0 or more.");
            _timeScale = value;
        }
    }

    /// Scaled seconds since the start.
    public float ScaledTime => (float)ScaledSeconds;

    public float UnscaledTime => (float)UnscaledSeconds;

    /// The sum of the frame times in a deterministic run, the wall clock in a real-time run.
    public float RealtimeSinceStartup => (float)RealSeconds;

    public int FrameCount { get; private set; }

    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "The fixed step must be a finite number above 0.");
            _fixedDeltaTime = value;
        }
    }

    public bool IsRealTime => _wallClock != null;

    internal bool InFixedStep { get; set; }

    internal double ScaledSeconds { get; private set; }

    internal double UnscaledSeconds { get; private set; }

    internal double RealSeconds => _wallClock != null ? _wallClock.Elapsed.TotalSeconds : UnscaledSeconds;

    internal void BeginFrame(float dt)
    {
        FrameCount++;
        _unscaledDeltaTime = dt;
        _deltaTime = dt * _timeScale;
        UnscaledSeconds += dt;
        ScaledSeconds += _deltaTime;
    }
}

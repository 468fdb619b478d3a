namespace Engine;

/// A particle effect (nothing is drawn; the state is kept): it plays for its duration in scaled
/// time, or until stopped when it loops; it starts on each enable when it plays on enable.
public sealed class ParticleSystem : Behaviour
{
    [Serialized] private float _duration = 5f;
    [Serialized] private float _startSize = 1f;
    [Serialized] private bool _loop;
    [Serialized] private bool _playOnEnable = true;
    private float _time;

    internal ParticleSystem()
    {
    }

    /// Seconds one cycle lasts.
    public float Duration
    {
        get => _duration;
        set => _duration = MathF.Max(0f, value);
    }

    public float StartSize
    {
        get => _startSize;
        set => _startSize = value;
    }

    public bool Loop
    {
        get => _loop;
        set => _loop = value;
    }

    public bool PlayOnEnable
    {
        get => _playOnEnable;
        set => _playOnEnable = value;
    }

    public bool IsPlaying { get; private set; }

    public int PlayCount { get; private set; }

    /// Seconds since it started playing.
    public float Time => _time;

    /// Starts over from the beginning.
    public void Play()
    {
        IsPlaying = true;
        _time = 0f;
        PlayCount++;
    }

    public void Stop() => IsPlaying = false;

    protected override void OnEnabled()
    {
        if (_playOnEnable) Play();
    }

    protected override void OnDisabled() => Stop();

    protected override void OnFrame()
    {
        if (!IsPlaying) return;
        _time += Engine.Time.DeltaTime;
        if (!_loop && _time >= _duration) IsPlaying = false;
    }
}

namespace Engine;

/// Plays its clip (nothing is heard; the state is kept): on each enable when it plays on enable,
/// or when asked. It stops when disabled and, unless it loops, when the clip's length has passed
/// in real time; the global audio pause holds it.
public sealed class AudioSource : Behaviour
{
    [Serialized] private AudioClip? _clip;
    [Serialized] private bool _playOnEnable = true;
    [Serialized] private bool _loop;
    private float _position;

    internal AudioSource()
    {
    }

    public AudioClip? Clip
    {
        get => _clip;
        set => _clip = value;
    }

    public bool PlayOnEnable
    {
        get => _playOnEnable;
        set => _playOnEnable = value;
    }

    public bool Loop
    {
        get => _loop;
        set => _loop = value;
    }

    public bool IsPlaying { get; private set; }

    /// How many times it started playing.
    public int PlayCount { get; private set; }

    /// Seconds into the clip.
    public float Position => _position;

    /// Starts the clip from its beginning; without a clip nothing happens.
    public void Play()
    {
        if (!_clip) return;
        IsPlaying = true;
        _position = 0f;
        PlayCount++;
    }

    public void Stop()
    {
        IsPlaying = false;
        _position = 0f;
    }

    protected override void OnEnabled()
    {
        if (_playOnEnable) Play();
    }

    protected override void OnDisabled() => Stop();

    protected override void OnFrame()
    {
        if (!IsPlaying || Node.World.Audio.Paused) return;
        _position += Time.UnscaledDeltaTime;
        if (!_clip)
        {
            Stop();
            return;
        }
        var length = _clip!.Length;
        if (_position < length) return;
        if (_loop && length > 0f) _position %= length;
        else Stop();
    }
}

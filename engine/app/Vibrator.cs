namespace Engine;

/// The device vibrator. Nothing shakes here: it counts and remembers what it was asked to do.
public sealed class Vibrator
{
    /// What the engine's own short vibration lasts.
    public const long DefaultMilliseconds = 400;

    private long[] _lastPattern = [];

    public int Count { get; private set; }

    public long LastMilliseconds { get; private set; }

    public IReadOnlyList<long> LastPattern => _lastPattern;

    /// The pattern index repeated from, -1 for none.
    public int LastRepeat { get; private set; } = -1;

    public void Vibrate() => Vibrate(DefaultMilliseconds);

    /// A duration that is not positive is refused, as a device refuses it.
    public void Vibrate(long milliseconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(milliseconds);
        Count++;
        LastMilliseconds = milliseconds;
        _lastPattern = [];
        LastRepeat = -1;
    }

    /// Alternating off and on durations; repeat is the index to loop from, or -1 to play once.
    public void Vibrate(long[] pattern, int repeat)
    {
        ArgumentNullException.ThrowIfNull(pattern);
        if (repeat < -1 || repeat >= pattern.Length) throw new ArgumentOutOfRangeException(nameof(repeat), repeat, "The repeat index is outside the pattern.");
        Count++;
        LastMilliseconds = 0;
        _lastPattern = [.. pattern];
        LastRepeat = repeat;
    }
}

using Engine;

namespace Ulvenca.Utils;

/// Vibrates the device. The vibrator is resolved once, on first use; a failing call is ignored,
/// the device simply does not vibrate.
public static class Vibration
{
    public const string VibrateMethod = "vibrate";

    private static Vibrator? _vibrator;

    public static Vibrator? Vibrator
    {
        get
        {
            Resolve();
            return _vibrator;
        }
    }

    public static void Vibrate(long milliseconds)
    {
        try
        {
            Vibrator!.Vibrate(milliseconds);
        }
        catch (Exception)
        {
            // A refused vibration is not an error of the caller's.
        }
    }

    /// Alternating off and on durations in milliseconds; repeat is the index to loop from, -1 for none.
    public static void Vibrate(long[] pattern, int repeat)
    {
        try
        {
            Vibrator!.Vibrate(pattern, repeat);
        }
        catch (Exception)
        {
            // As above.
        }
    }

    /// Forgets the vibrator, as a new process would; for tests.
    internal static void Reset() => _vibrator = null;

    // In the editor the engine's own vibration runs once, so a developer feels that it works.
    private static void Resolve()
    {
        if (_vibrator != null) return;
        try
        {
            _vibrator = AppHost.Vibrator;
            if (AppHost.IsEditor) _vibrator.Vibrate();
        }
        catch (Exception)
        {
            // No vibrator: every call does nothing.
        }
    }
}
